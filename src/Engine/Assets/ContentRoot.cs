namespace Broadside.Engine;

/// <summary>
/// Where the authored content lives: the "content" folder next to the executable, else the first one found above it
/// (a developer's checkout), unless BROADSIDE_CONTENT or <see cref="Override"/> names another.
/// </summary>
public static class ContentRoot
{
    private static string? s_path;

    public static string Path => s_path ??= Find();

    public static string ResourcesPath => System.IO.Path.Combine(Path, "Resources");

    public static string StreamingAssetsPath => System.IO.Path.Combine(Path, "StreamingAssets");

    /// <summary>Points the engine at another content folder (tests with their own fixtures).</summary>
    public static void Override(string? path)
    {
        s_path = path;
        Resources.ClearCache();
        Layers.Reset();
    }

    private static string Find()
    {
        var env = Environment.GetEnvironmentVariable("BROADSIDE_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return System.IO.Path.GetFullPath(env);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = System.IO.Path.Combine(d.FullName, "content");
            if (Directory.Exists(System.IO.Path.Combine(candidate, "Resources")) || Directory.Exists(System.IO.Path.Combine(candidate, "Scenes")))
                return candidate;
        }
        return System.IO.Path.Combine(AppContext.BaseDirectory, "content");
    }
}
