namespace Broadside.Engine;

public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>What a rewarded-video listener hears.</summary>
public interface IRewardedAdListener
{
    void OnRewardedAdReady(string placementId);
    void OnRewardedAdError(string message);
    void OnRewardedAdStarted(string placementId);
    void OnRewardedAdFinished(string placementId, ShowResult result);
}

/// <summary>
/// Desktop stand-in of the advertising service. A rewarded video is an overlay that "plays" for a few seconds of real
/// time; closing it early gives <see cref="ShowResult.Skipped"/>. The banner loads but nothing is drawn for it.
/// </summary>
public static class AdService
{
    public const double VideoSeconds = 3.0;
    private static readonly HashSet<string> s_loaded = new(StringComparer.Ordinal);
    private static readonly List<IRewardedAdListener> s_listeners = new();

    public static bool IsInitialized { get; private set; }

    public static bool TestMode { get; private set; }

    public static BannerPosition BannerPosition { get; private set; }

    public static bool BannerShown { get; private set; }

    /// <summary>The video now playing, or none.</summary>
    public static string? PlayingPlacement { get; private set; }

    /// <summary>Real seconds left of the playing video.</summary>
    public static double RemainingSeconds { get; private set; }

    public static void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        TestMode = testMode;
    }

    public static void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    public static void Load(string placementId)
    {
        s_loaded.Add(placementId);
        foreach (var l in s_listeners.ToArray()) l.OnRewardedAdReady(placementId);
    }

    public static bool IsReady(string placementId) => IsInitialized && s_loaded.Contains(placementId) && PlayingPlacement is null;

    public static void ShowBanner(string placementId) => BannerShown = s_loaded.Contains(placementId);

    public static void AddListener(IRewardedAdListener listener)
    {
        if (!s_listeners.Contains(listener)) s_listeners.Add(listener);
    }

    public static void RemoveListener(IRewardedAdListener listener) => s_listeners.Remove(listener);

    /// <summary>Starts the video of the placement; the listeners hear its start now and its result when it ends.</summary>
    public static void Show(string placementId)
    {
        if (!IsReady(placementId))
        {
            foreach (var l in s_listeners.ToArray()) l.OnRewardedAdError($"placement {placementId} is not ready");
            foreach (var l in s_listeners.ToArray()) l.OnRewardedAdFinished(placementId, ShowResult.Failed);
            return;
        }
        PlayingPlacement = placementId;
        RemainingSeconds = VideoSeconds;
        foreach (var l in s_listeners.ToArray()) l.OnRewardedAdStarted(placementId);
    }

    /// <summary>Advances the playing video by real time (the overlay calls this every frame).</summary>
    public static void Tick(double realSeconds)
    {
        if (PlayingPlacement is null) return;
        RemainingSeconds -= realSeconds;
        if (RemainingSeconds <= 0) End(ShowResult.Finished);
    }

    /// <summary>The player closed the video before its end.</summary>
    public static void Close() => End(ShowResult.Skipped);

    private static void End(ShowResult result)
    {
        var placement = PlayingPlacement;
        if (placement is null) return;
        PlayingPlacement = null;
        RemainingSeconds = 0;
        foreach (var l in s_listeners.ToArray()) l.OnRewardedAdFinished(placement, result);
        // A watched video is loaded again for the next offer.
        Load(placement);
    }

    public static void Reset()
    {
        s_loaded.Clear();
        s_listeners.Clear();
        IsInitialized = false;
        BannerShown = false;
        PlayingPlacement = null;
        RemainingSeconds = 0;
    }
}
