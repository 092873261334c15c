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

    /// <summary>
    /// Makes the folder the data folder when it is one or can be made; otherwise false with one line that says
    /// why (it is a file, it lies under a file, it cannot be made). A folder that exists but takes no writes is
    /// used: the game runs and tells the player that progress cannot be saved.
    /// </summary>
    public static bool TryUseDataDir(string folder, out string error)
    {
        error = "";
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--data-dir \"{folder}\" cannot be used: {ex.Message}";
            return false;
        }
        for (var p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (!File.Exists(p)) continue;
            error = p == full
                ? $"--data-dir \"{folder}\" cannot be used: it is a file, not a folder"
                : $"--data-dir \"{folder}\" cannot be used: it lies under the file \"{p}\"";
            return false;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"--data-dir \"{folder}\" cannot be used: the folder cannot be made ({(ex is UnauthorizedAccessException ? "permission denied: " : "")}{ex.Message})";
            return false;
        }
        DataDir = full;
        return true;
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
