/*
 * Tests the desktop versions of the services around the game: notifications, analytics and
 * rewarded ads. These keep static state or write files, so the tests call the service and then
 * read its list, its log file or what a listener heard. The order of calls matters: a notification
 * needs an initialised backend, the social service expects its SDK to be started first, and an
 * advert moves on only when Tick is called.
 */
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class OutsideServicesTests : GameFixture
{
    /// <summary>
    /// Records the callbacks in order as short strings, so a test can compare the whole course of
    /// an advert with a list.
    /// </summary>
    private sealed class AdListener : IRewardedAdListener
    {
        public readonly List<string> Heard = new();
        public void OnRewardedAdReady(string placementId) => Heard.Add("ready:" + placementId);
        public void OnRewardedAdError(string message) => Heard.Add("error");
        public void OnRewardedAdStarted(string placementId) => Heard.Add("started");
        public void OnRewardedAdFinished(string placementId, ShowResult result) => Heard.Add("finished:" + result);
    }

    [Fact]
    public void TheNotificationManagerRegistersItsChannelAtOnce_AndSchedulesOnlyWhenInitialised()
    {
        var backend = new NotificationDesktop();
        // A backend that hasn't been initialised refuses quietly: it returns 0 as the id and
        // schedules nothing.
        Assert.Equal(0, backend.SendNotification("x", DateTime.Now));
        Assert.Empty(LocalNotifications.Scheduled);

        var manager = NotificationManager.Instance;
        Assert.Same(manager, NotificationManager.Instance);
        var ap = manager.notificationManager!;
        Assert.True(ap.IsInitialized());
        var when = new DateTime(2026, 12, 19, 9, 0, 0, DateTimeKind.Local);
        // Asking for the manager has already initialised its backend, so this call gives a real
        // id, which differs from 0.
        Assert.NotEqual(0, ap.SendNotification("Возвращайтесь!", when));
        var n = Assert.Single(LocalNotifications.Scheduled);
        Assert.Equal(("velmora_channel", "", "Возвращайтесь!", when), (n.ChannelId, n.Title, n.Text, n.FireTime));
        // The schedule is written to a file as well as held in memory.
        Assert.Contains("Возвращайтесь!", File.ReadAllText(LocalNotifications.FilePath));
        Assert.Equal("channel # 010101", LocalNotifications.GetChannel("velmora_channel")!.Name);

        ap.ClearAllNotifations();
        Assert.Empty(LocalNotifications.Scheduled);

        Host.Runtime.Scenes.Register("Next", _ => { });
        SceneManager.LoadScene("Next");
        Host.Step();
        // The manager isn't tied to a scene, so the same instance must be found after a load.
        Assert.Same(manager, NotificationManager.Instance);
    }

    [Fact]
    public void AnalyticsEventsGoToEveryServiceAsJsonLines_AndTheSocialSdkGateIsLogged()
    {
        // Sent before SocialSdk.Init on purpose: the early call is logged as an error, but the
        // event still reaches the engine's service.
        MetricKeys.PostAnalyticsEvent(MetricKeys.mcMissionStart, new Dictionary<string, object?> { ["missionName"] = "Mission 1" });
        Assert.True(Logs.Contains("before the social SDK", LogLevel.Error));
        SocialSdk.Init(null, null);
        MetricKeys.PostAnalyticsEvent(MetricKeys.tmProgress, new Dictionary<string, object?> { ["stageNumber"] = 2 });
        MetricKeys.PostAttributionEvent(MetricKeys.attributionProgress, new Dictionary<string, string> { ["Level"] = "Mission 1", ["Status"] = "win" });

        var lines = File.ReadAllLines(AnalyticsLog.FilePath);
        // The exact total covers all three posts, so a line written twice or a service left out
        // would show up here.
        Assert.Equal(6, lines.Length);
        Assert.Contains(lines, l => l.Contains("\"service\":\"engine\"") && l.Contains("\"event\":\"mc_mission_start\"") && l.Contains("\"missionName\":\"Mission 1\""));
        Assert.Contains(lines, l => l.Contains("\"service\":\"social\"") && l.Contains("\"stageNumber\":2"));
        Assert.Contains(lines, l => l.Contains("\"service\":\"attribution\"") && l.Contains("\"Status\":\"win\""));
    }

    [Fact]
    public void TheRewardedVideoStandInFinishesAfterItsTime_OrIsSkippedWhenClosedEarly()
    {
        var listener = new AdListener();
        AdService.AddListener(listener);
        // The instance isn't kept; it is created for its effect on AdService, whose rewarded
        // placement is ready right afterwards.
        _ = new AdvertisementManager();
        Assert.True(AdService.IsReady(AdvertisementManager.RewardedVideoPlacement));
        Assert.False(AdService.BannerShown);

        AdService.Show(AdvertisementManager.RewardedVideoPlacement);
        // One second must stay below VideoSeconds, or the video would finish before Close and
        // never count as skipped.
        AdService.Tick(1.0);
        AdService.Close();
        AdService.Show(AdvertisementManager.RewardedVideoPlacement);
        AdService.Tick(AdService.VideoSeconds + 0.1);
        // The filter leaves out the ready and started calls, so only the two outcomes and their
        // order are compared.
        Assert.Equal(new[] { "finished:Skipped", "finished:Finished" }, listener.Heard.Where(h => h.StartsWith("finished")));
        Assert.True(AdService.IsReady(AdvertisementManager.RewardedVideoPlacement));
    }
}
