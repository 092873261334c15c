using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>Starts the advertising service: the bottom banner is loaded (never shown) and the rewarded video preloaded.</summary>
public sealed class AdvertisementManager
{
    public const string BannerPlacement = "Banner";
    public const string RewardedVideoPlacement = "rewardedVideo";

    private static AdvertisementManager? _instance;

    public string m_ApplicationId = "";
    public Component? m_Sender;

    public AdvertisementManager()
    {
        if (_instance is not null) SingletonMessages.LogSecond(nameof(AdvertisementManager));
        else _instance = this;

        m_ApplicationId = ServiceSettings.AdGameId;
        AdService.Initialize(m_ApplicationId, testMode: false);
        AdService.SetBannerPosition(BannerPosition.BottomCenter);
        AdService.Load(BannerPlacement);
        AdService.Load(RewardedVideoPlacement);
    }

    public static AdvertisementManager? Instance => _instance;

    /// <summary>Shows the banner when it is ready, else loads it (nothing subscribes this).</summary>
    public void OnLevelStart(EventType eventType, Component? sender, object? param)
    {
        if (AdService.IsReady(BannerPlacement))
        {
            AdService.SetBannerPosition(BannerPosition.BottomCenter);
            AdService.ShowBanner(BannerPlacement);
        }
        else
        {
            AdService.Load(BannerPlacement);
        }
    }

    internal static void ResetInstance() => _instance = null;
}
