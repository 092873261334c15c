/*
 * Holds channels and scheduled notifications in two in-memory lists, and every change to either
 * rewrites the whole JSON file from both. Nothing here reads the file back, so a new process
 * starts empty and its first change replaces what an earlier run left. Fire times are only
 * recorded; no code here acts on them.
 */
using System.Text.Json;

namespace Broadside.Engine;

public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

public sealed record ScheduledNotification(int Id, string ChannelId, string Title, string Text, DateTime FireTime);

/// <summary>
/// Desktop stand-in of the operating system's local notifications: channels and scheduled notifications are kept in
/// "notifications.json" in the user's data folder, where a person or a test can read them.
/// </summary>
public static class LocalNotifications
{
    private static readonly List<NotificationChannel> s_channels = new();
    private static readonly List<ScheduledNotification> s_scheduled = new();
    /// <summary>
    /// Only Reset rewinds this, so ids are not reused after CancelAll: two sends give 1 and 2, and
    /// the next send after a cancel gives 3.
    /// </summary>
    private static int s_nextId = 1;

    public static string FilePath => Path.Combine(AppPaths.DataDir, "notifications.json");

    /// <summary>
    /// A live view, not a copy: a later Send or CancelAll shows through it.
    /// </summary>
    public static IReadOnlyList<ScheduledNotification> Scheduled => s_scheduled;

    public static void RegisterChannel(NotificationChannel channel)
    {
        // Removing first keeps ids unique; registering an id again replaces its entry and moves it
        // to the end.
        s_channels.RemoveAll(c => c.Id == channel.Id);
        s_channels.Add(channel);
        Persist();
    }

    public static NotificationChannel? GetChannel(string id) => s_channels.FirstOrDefault(c => c.Id == id);

    public static void DeleteChannel(string id)
    {
        // Notifications already scheduled on the channel stay.
        s_channels.RemoveAll(c => c.Id == id);
        Persist();
    }

    public static int Send(string channelId, string title, string text, DateTime fireTime)
    {
        var n = new ScheduledNotification(s_nextId++, channelId, title, text, fireTime);
        s_scheduled.Add(n);
        Persist();
        return n.Id;
    }

    public static void CancelAll()
    {
        s_scheduled.Clear();
        Persist();
    }

    /// <summary>Forgets everything in memory (tests); the file is left as it is.</summary>
    public static void Reset()
    {
        s_channels.Clear();
        s_scheduled.Clear();
        s_nextId = 1;
    }

    private static void Persist()
    {
        try
        {
            Directory.CreateDirectory(AppPaths.DataDir);
            // Fire times lose fractions and carry no zone: 09:30:15.750 is written as 09:30:15.
            var data = new
            {
                channels = s_channels,
                scheduled = s_scheduled.Select(n => new { n.Id, n.ChannelId, n.Title, n.Text, FireTime = n.FireTime.ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) }),
            };
            var tmp = FilePath + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(data, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
            // Moving a finished file into place keeps a failed write from truncating the previous
            // one.
            File.Move(tmp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The lists keep the change, so the next successful write includes it.
            Log.FileWriteFailed(FilePath, ex);
            try
            {
                File.Delete(FilePath + ".tmp");
            }
            catch (Exception inner) when (inner is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
