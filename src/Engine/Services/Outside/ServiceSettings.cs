/*
 * Resolves each key at the moment it is asked for: the environment variable is looked up on every
 * call, and only when it gives nothing is the settings file consulted. The file's texts are parsed
 * once into a shared dictionary, which serves later lookups until Reload drops it.
 */
using System.Text.Json;

namespace Broadside.Engine;

/// <summary>
/// Keys of the outside services. None is built in: each comes from the environment or from "settings.json" in the
/// user's data folder, and is empty by default. The values are never logged.
/// </summary>
public static class ServiceSettings
{
    public const string AdGameIdKey = "adGameId";
    public const string ProductAnalyticsKeyKey = "productAnalyticsKey";
    public const string AttributionKeyKey = "attributionKey";

    /// <summary>
    /// Null means not read yet; an absent or unreadable file leaves an empty dictionary, so it is
    /// not tried again before Reload.
    /// </summary>
    private static Dictionary<string, string>? s_file;

    public static string AdGameId => Get(AdGameIdKey, "BROADSIDE_AD_GAME_ID");

    public static string ProductAnalyticsKey => Get(ProductAnalyticsKeyKey, "BROADSIDE_PRODUCT_ANALYTICS_KEY");

    public static string AttributionKey => Get(AttributionKeyKey, "BROADSIDE_ATTRIBUTION_KEY");

    public static void Reload() => s_file = null;

    private static string Get(string key, string env)
    {
        var fromEnv = Environment.GetEnvironmentVariable(env);
        // A variable set to empty text counts as unset and falls through to the file.
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
        s_file ??= ReadFile();
        return s_file.TryGetValue(key, out var v) ? v : "";
    }

    private static Dictionary<string, string> ReadFile()
    {
        var path = Path.Combine(AppPaths.DataDir, "settings.json");
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return result;
        try
        {
            // A root that is not an object, such as [1], parses but makes EnumerateObject throw
            // InvalidOperationException, hence that type in the filter.
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            // Values of other kinds are skipped, so 123 without quotes gives no key; of duplicate
            // names the last text wins.
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) result[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Warning($"The settings file {path} could not be read ({ex.GetType().Name}); the outside services run without keys");
        }
        return result;
    }
}
