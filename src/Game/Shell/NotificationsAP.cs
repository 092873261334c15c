/*
 * Defines what a notification backend must do and implements it for the desktop over
 * LocalNotifications. Init has to run first: it registers the channel and stores it, and the other
 * operations check that stored channel through IsInitialized before they touch the engine.
 */
using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>A local-notification backend.</summary>
public abstract class NotificationsAP
{
    /// <summary>A timed routine that prepares the backend.</summary>
    public abstract IEnumerator<Wait> Init();

    public abstract int SendNotification(string message, DateTime localTime);

    public abstract void ClearAllNotifations();

    public abstract void Dispose();

    public abstract bool IsInitialized();
}

/// <summary>The desktop backend over the engine's local notifications, with the game's one channel.</summary>
public sealed class NotificationDesktop : NotificationsAP
{
    public const string ChannelId = "velmora_channel";
    public const string ChannelName = "channel # 010101";
    public const string ChannelDescription = "Generic notifications";
    public const int DefaultImportance = 3;

    public NotificationChannel? channel;

    public override IEnumerator<Wait> Init()
    {
        channel = new NotificationChannel(ChannelId, ChannelName, ChannelDescription, DefaultImportance);
        LocalNotifications.RegisterChannel(channel);
        // Replaces the local object with the one looked up by id, so IsInitialized reflects what
        // the engine returned.
        channel = LocalNotifications.GetChannel(ChannelId);
        yield return Wait.NextFrame;
    }

    public override int SendNotification(string message, DateTime localTime)
    {
        // Before Init has stored a channel nothing is sent and the result is 0.
        if (!IsInitialized()) return 0;
        return LocalNotifications.Send(channel!.Id, "", message, localTime);
    }

    public override void ClearAllNotifations()
    {
        if (IsInitialized()) LocalNotifications.CancelAll();
    }

    public override void Dispose()
    {
        if (IsInitialized()) LocalNotifications.DeleteChannel(channel!.Id);
    }

    /// <summary>
    /// False for a missing channel as well as an empty id, which is why the callers may use
    /// channel! after it.
    /// </summary>
    public override bool IsInitialized() => !string.IsNullOrEmpty(channel?.Id);
}
