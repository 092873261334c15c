namespace Broadside.Engine;

/// <summary>
/// The key-value preference store of the game (the profile lives here under "playerData").
/// </summary>
public static class Prefs
{
    private static readonly Dictionary<string, string> s_values = new(StringComparer.Ordinal);

    public static bool HasKey(string key) => s_values.ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") => s_values.TryGetValue(key, out var v) ? v : defaultValue;

    public static void SetString(string key, string value) => s_values[key] = value ?? "";

    public static void DeleteKey(string key) => s_values.Remove(key);

    public static void DeleteAll() => s_values.Clear();

    /// <summary>Writes the store to disk.</summary>
    public static void Save() { }
}
