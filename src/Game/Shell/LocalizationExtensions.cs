using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>
/// Texts by key, through the root object's localisation component. A missing key never throws: it logs and gives
/// the key (an empty text for a description).
/// </summary>
public static class LocalizationExtensions
{
    /// <summary>Finds the root object's localisation component; the first one in the loaded scenes unless set.</summary>
    public static Func<LocalizationManager?>? ManagerSource { get; set; }

    private static LocalizationManager? s_found;

    public static LocalizationManager? Manager
    {
        get
        {
            if (ManagerSource is { } source) return source();
            // Lookups happen every frame in places; the search runs again only once the found one is gone.
            if (EngineObject.IsAlive(s_found) && s_found!.SceneObject.IsLive) return s_found;
            s_found = EngineRuntime.HasCurrent ? EngineObject.FindFirstObjectByType<LocalizationManager>(includeInactive: true) : null;
            return s_found;
        }
    }

    public static string LocalizedName(this string key) => Name(Manager, key);

    public static string LocalizedDescription(this string key) => Description(Manager, key);

    public static string LocalizedUI(this string key) => UI(Manager, key);

    public static string LocalizedPurchasingInfo(this string key) => PurchasingInfo(Manager, key);

    internal static string Name(LocalizationManager? m, string key)
    {
        if (m is null)
        {
            Log.Error("No localization manager");
            return key;
        }
        var v = m.GetLocalizedItemName(key);
        if (v is not null) return v;
        Log.Warning(key + " - no localeName");
        return key;
    }

    internal static string Description(LocalizationManager? m, string key)
    {
        if (m is null)
        {
            Log.Error("No localization manager");
            return key;
        }
        var v = m.GetLocalizedItemDescription(key);
        if (v is not null) return v;
        Log.Warning(key + " - no localeDescription");
        return "";
    }

    internal static string UI(LocalizationManager? m, string key)
    {
        if (m is null)
        {
            Log.Error("No localization manager");
            return key;
        }
        var v = m.GetLocalizedUI(key);
        if (v is not null) return v;
        Log.Error(key + " - no localeText");
        return key;
    }

    internal static string PurchasingInfo(LocalizationManager? m, string key)
    {
        if (m is null)
        {
            Log.Error("No localization purchasing info");
            return key;
        }
        var v = m.GetLocalizedPurchasingInfo(key);
        if (v is not null) return v;
        Log.Warning(key + " - no localePurchasingInfo");
        return key;
    }
}
