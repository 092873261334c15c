using System.Globalization;
using Broadside.Engine;
using Broadside.Game.Profile;

namespace Broadside.Game.Shell;

/// <summary>The subscribers told that the texts were (re)loaded.</summary>
public delegate void ChangeLangText();

/// <summary>One entry of a language file.</summary>
public sealed class LocalizationItem
{
    public string key = "";
    public string value = "";
}

/// <summary>A language file: four lists of key and text.</summary>
public sealed class LocalizationData
{
    public List<LocalizationItem> ui = new();
    public List<LocalizationItem> names = new();
    public List<LocalizationItem> descriptions = new();
    public List<LocalizationItem> purchasingInfo = new();
}

/// <summary>
/// Reads the language chosen from the system's language once, keeps its four key-to-text maps and its font list,
/// and tells the subscribed widgets when the texts were loaded.
/// </summary>
public sealed class LocalizationManager : Component
{
    /// <summary>Names a language code ("ru_RU") or a locale ("uk_UA", "de") to use instead of the system's; for tests.</summary>
    public const string LanguageOverrideVariable = "BROADSIDE_LANG";

    public const string LanguagePrefKey = "Language";

    public string currentLanguage = "";
    public Dictionary<string, string> localizeUItexts = new(StringComparer.Ordinal);
    public Dictionary<string, string> localizedItemsNames = new(StringComparer.Ordinal);
    public Dictionary<string, string> localizedItemsDescriptions = new(StringComparer.Ordinal);
    public Dictionary<string, string> localizedPurchasingInfo = new(StringComparer.Ordinal);
    private static bool isReady;
    public FontData? fontData;

    public event ChangeLangText? OnLanguageChanged;

    public static bool IsReady => isReady;

    /// <summary>The language code; setting it stores it under "Language" and reads it back (the texts stay as loaded).</summary>
    public string CurrentLanguage
    {
        get => currentLanguage;
        set
        {
            Prefs.SetString(LanguagePrefKey, value ?? "");
            currentLanguage = Prefs.GetString(LanguagePrefKey);
        }
    }

    /// <summary>
    /// The localisation of the running game: the root object's, or, in a scene started on its own (without the
    /// logo scene's root object), one made for it that stays for the rest of the run, so that every scene speaks
    /// the player's language.
    /// </summary>
    public static LocalizationManager? SetUp()
    {
        if (LocalizationExtensions.Manager is { } found) return found;
        if (!EngineRuntime.HasCurrent) return null;
        var holder = new SceneObject(nameof(LocalizationManager));
        DontDestroyOnLoad(holder);
        var made = holder.AddComponent<LocalizationManager>();
        Localized.NameLookup = key => key.LocalizedName();
        Localized.DescriptionLookup = key => key.LocalizedDescription();
        return made;
    }

    protected override void Awake()
    {
        var code = SystemLanguageCode();
        currentLanguage = code;
        LoadLocalizedText(code);
        fontData = Resources.Load<FontData>("LocalizedFonts/" + currentLanguage);
    }

    /// <summary>"ru_RU" for a Russian, Ukrainian or Belarusian system, else "en_US"; the override variable wins.</summary>
    public static string SystemLanguageCode()
    {
        var env = Environment.GetEnvironmentVariable(LanguageOverrideVariable);
        if (!string.IsNullOrWhiteSpace(env)) return CodeForLocale(env);
        return CodeForLocale(CultureInfo.CurrentUICulture.Name);
    }

    /// <summary>The language code for a locale name such as "uk_UA", "be-BY", "ru" or "de_DE".</summary>
    public static string CodeForLocale(string? locale)
    {
        var lang = (locale ?? "").Trim();
        int cut = lang.IndexOfAny(new[] { '_', '-', '.', '@' });
        if (cut >= 0) lang = lang[..cut];
        return lang.ToLowerInvariant() is "ru" or "uk" or "be" ? "ru_RU" : "en_US";
    }

    /// <summary>The path of a language's file among the streaming assets.</summary>
    public static string LanguageFilePath(string code) => Path.Combine(ContentRoot.StreamingAssetsPath, "Languages", code + ".json");

    /// <summary>
    /// Reads the language's file and rebuilds the four maps; a file that cannot be read or is not a language file
    /// fails with an error naming it (there is no fallback language).
    /// </summary>
    public void LoadLocalizedText(string code)
    {
        var path = LanguageFilePath(code);
        var data = ReadLanguageFile(path);
        localizeUItexts = BuildMap(data.ui);
        localizedItemsNames = BuildMap(data.names);
        localizedItemsDescriptions = BuildMap(data.descriptions);
        localizedPurchasingInfo = BuildMap(data.purchasingInfo);
        Prefs.SetString(LanguagePrefKey, code);
        currentLanguage = Prefs.GetString(LanguagePrefKey);
        isReady = true;
        OnLanguageChanged?.Invoke();
    }

    private static Dictionary<string, string> BuildMap(List<LocalizationItem> items)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in items)
        {
            if (!map.TryAdd(item.key, item.value)) Log.Error(item.key + " already exists in dictionary");
        }
        return map;
    }

    /// <summary>Parses a language file (UTF-8, with or without the byte-order mark).</summary>
    public static LocalizationData ReadLanguageFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, 0, "", "the language file cannot be read: " + ex.Message, ex);
        }
        var doc = JsonText.Parse(path, bytes);
        if (doc.Root is not JObject root) throw doc.Error(doc.Root, "", "a language file must be a JSON object");
        var data = new LocalizationData();
        foreach (var m in root.Members)
        {
            if (m.Key is not ("ui" or "names" or "descriptions" or "purchasingInfo"))
                throw doc.Error(m.Value, "$." + m.Key, "unknown list (a language file holds ui, names, descriptions and purchasingInfo)");
        }
        data.ui = ReadList(doc, root, "ui");
        data.names = ReadList(doc, root, "names");
        data.descriptions = ReadList(doc, root, "descriptions");
        data.purchasingInfo = ReadList(doc, root, "purchasingInfo");
        return data;
    }

    private static List<LocalizationItem> ReadList(JsonText doc, JObject root, string name)
    {
        if (root[name] is not JArray arr) throw doc.Error(root[name] ?? root, "$." + name, $"missing the list \"{name}\"");
        var list = new List<LocalizationItem>();
        for (int i = 0; i < arr.Items.Count; i++)
        {
            string p = $"$.{name}[{i}]";
            if (arr.Items[i] is not JObject o) throw doc.Error(arr.Items[i], p, "an entry must be {\"key\": ..., \"value\": ...}");
            list.Add(new LocalizationItem { key = Text(doc, o, "key", p), value = Text(doc, o, "value", p) });
        }
        return list;
    }

    private static string Text(JsonText doc, JObject o, string member, string path)
    {
        if (o[member] is JValue { Kind: JKind.String } v) return v.Text;
        throw doc.Error(o[member] ?? o, $"{path}.{member}", $"\"{member}\" must be a text");
    }

    /// <summary>The interface text of the key; none when missing.</summary>
    public string? GetLocalizedUI(string key) => localizeUItexts.TryGetValue(key, out var v) ? v : null;

    public string? GetLocalizedItemName(string key) => localizedItemsNames.TryGetValue(key, out var v) ? v : null;

    public string? GetLocalizedItemDescription(string key) => localizedItemsDescriptions.TryGetValue(key, out var v) ? v : null;

    public string? GetLocalizedPurchasingInfo(string key) => localizedPurchasingInfo.TryGetValue(key, out var v) ? v : null;
}
