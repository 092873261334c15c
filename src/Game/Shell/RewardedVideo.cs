using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>
/// The rewarded video a window offers. It listens to the ad service only from the request to the video's end (or
/// until the window cancels it), hands the window the result once, and logs an error or a failed show; the windows
/// pass their own listener operations on to it.
/// </summary>
public sealed class RewardedVideo : IRewardedAdListener
{
    public const string Placement = AdvertisementManager.RewardedVideoPlacement;
    public const string FailedWarning = "The ad did not finish due to an error.";

    private Action<ShowResult>? _onEnd;

    /// <summary>Whether the video can be offered now.</summary>
    public static bool IsReady => AdService.IsReady(Placement);

    /// <summary>A video was asked for and has not ended yet.</summary>
    public bool Waiting => _onEnd is not null;

    /// <summary>Plays the video; <paramref name="onEnd"/> hears its result (at once when it cannot play).</summary>
    public void Play(Action<ShowResult> onEnd)
    {
        _onEnd = onEnd;
        AdService.AddListener(this);
        AdService.Show(Placement);
    }

    /// <summary>Stops listening: a result that comes later reaches nobody.</summary>
    public void Cancel()
    {
        _onEnd = null;
        AdService.RemoveListener(this);
    }

    public void OnRewardedAdReady(string placementId) { }

    public void OnRewardedAdStarted(string placementId) { }

    public void OnRewardedAdError(string message) => Log.Error("Ads error. " + message);

    public void OnRewardedAdFinished(string placementId, ShowResult result)
    {
        if (_onEnd is not { } onEnd) return;
        Cancel();
        if (result == ShowResult.Failed) Log.Warning(FailedWarning);
        onEnd(result);
    }
}
