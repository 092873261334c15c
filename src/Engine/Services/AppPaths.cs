namespace Broadside.Engine;

/// <summary>The user's data folder for the game: preferences, the log and the analytics log.</summary>
public static class AppPaths
{
    private static string? s_dataDir;

    /// <summary>--data-dir, else BROADSIDE_DATA_DIR, else the XDG data home (~/.local/share) + "/broadside".</summary>
    public static string DataDir
    {
        get => s_dataDir ??= Default();
        set => s_dataDir = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    private static string Default()
    {
        var env = Environment.GetEnvironmentVariable("BROADSIDE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, "broadside");
    }
}
