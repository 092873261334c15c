namespace Broadside.Engine;

/// <summary>
/// The one reset of what a run keeps in statics (singletons, registries, switches and swapped seams): each owner
/// registers its reset once, and <see cref="ResetAll"/> brings the process back to a fresh start's state, as a new
/// game in the same process and every test that plays one need. Content caches that a run does not change (the
/// resource index, the type registry, the layer names) are not run state and stay.
/// </summary>
public static class StaticState
{
    private static readonly object s_lock = new();
    private static readonly List<(string Name, Action Reset)> s_resets = new();

    static StaticState()
    {
        Register("AudioListener", static () =>
        {
            AudioListener.Pause = false;
            AudioListener.Mute = false;
            AudioListener.Volume = 1f;
        });
        Register("Prefs overrides", static () =>
        {
            // A save still being written finishes with the overrides it began with.
            Prefs.WaitForBackgroundSave();
            Prefs.OpenWriteOverride = null;
            Prefs.ReadOverride = null;
        });
        Register("Canvas.WorldToScreen", static () => UI.Canvas.WorldToScreen = p => Camera.Main?.WorldToScreenPoint(p));
        Register("RenderSettings", RenderSettings.Reset);
        Register("QualitySettings", static () => QualitySettings.antiAliasing = 4);
        Register("Physics.QueriesHitTriggers", static () => Physics.QueriesHitTriggers = true);
        Register("Screen size", static () =>
        {
            Screen.Width = 1280;
            Screen.Height = 720;
        });
        Register("SocialSdk", SocialSdk.Reset);
        Register("LocalNotifications", LocalNotifications.Reset);
        Register("AdService", AdService.Reset);
    }

    /// <summary>Registers the reset of one static (once per name: a second registration replaces the first).</summary>
    public static void Register(string name, Action reset)
    {
        lock (s_lock)
        {
            int at = s_resets.FindIndex(r => r.Name == name);
            if (at >= 0) s_resets[at] = (name, reset);
            else s_resets.Add((name, reset));
        }
    }

    /// <summary>The names of what is registered, in registration order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (s_lock) return s_resets.ConvertAll(r => r.Name);
        }
    }

    /// <summary>Runs every registered reset in registration order.</summary>
    public static void ResetAll()
    {
        (string Name, Action Reset)[] resets;
        lock (s_lock) resets = s_resets.ToArray();
        foreach (var (_, reset) in resets) reset();
    }
}
