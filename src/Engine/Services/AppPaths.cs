namespace Broadside.Engine;

/// <summary>The user's data folder for the game: preferences, the log and the analytics log.</summary>
public static class AppPaths
{
    public const string FolderName = "broadside";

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
    public static bool TryUseDataDir(string folder, out string error) => TryUse("--data-dir", folder, folder, out error);

    /// <summary>
    /// Chooses the data folder as a start does: --data-dir (when given), else BROADSIDE_DATA_DIR, else
    /// XDG_DATA_HOME + "/broadside", else HOME + "/.local/share/broadside". Whichever names it is checked the same
    /// way, and a folder that is missing is made there; false with one line naming the source when it cannot be
    /// used. The current directory is never taken in place of a home that cannot be found.
    /// </summary>
    public static bool TryChoose(string? commandLine, out string error)
    {
        if (!string.IsNullOrEmpty(commandLine)) return TryUseDataDir(commandLine, out error);
        var (source, given, folder) = Source();
        if (folder is null)
        {
            error = given is null
                ? "The data folder cannot be chosen: HOME is not set (set HOME, XDG_DATA_HOME, BROADSIDE_DATA_DIR or give --data-dir)"
                : $"{source} \"{given}\" cannot be used: it is not an absolute path";
            return false;
        }
        return TryUse(source, given ?? folder, folder, out error);
    }

    private static bool TryUse(string source, string given, string folder, out string error)
    {
        error = "";
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"{source} \"{given}\" cannot be used: {ex.Message}";
            return false;
        }
        for (var p = full; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (!File.Exists(p)) continue;
            error = p == full
                ? $"{source} \"{given}\" cannot be used: {Describe(full, given)} is a file, not a folder"
                : $"{source} \"{given}\" cannot be used: {Describe(full, given)} lies under the file \"{p}\"";
            return false;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"{source} \"{given}\" cannot be used: the folder \"{full}\" cannot be made ({(ex is UnauthorizedAccessException ? "permission denied: " : "")}{ex.Message})";
            return false;
        }
        DataDir = full;
        return true;
    }

    private static string Describe(string full, string given) => full == Path.GetFullPath(given) ? "it" : $"\"{full}\"";

    /// <summary>The source that names the data folder, what it says, and the folder (none when it cannot name one).</summary>
    private static (string source, string? given, string? folder) Source()
    {
        var env = Environment.GetEnvironmentVariable("BROADSIDE_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(env)) return ("BROADSIDE_DATA_DIR", env, env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is to be ignored, as the base-directory rules say.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return ("XDG_DATA_HOME", xdg, Path.Combine(xdg, FolderName));
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrWhiteSpace(home)) return ("HOME", null, null);
        if (!Path.IsPathRooted(home)) return ("HOME", home, null);
        return ("HOME", home, Path.Combine(home, ".local", "share", FolderName));
    }

    private static string Default()
    {
        var (_, _, folder) = Source();
        return folder is null ? Path.Combine(Path.GetTempPath(), FolderName) : Path.GetFullPath(folder);
    }
}
