namespace Broadside.Game.Profile;

/// <summary>
/// How the profile's shop items find their localised texts. The localisation connects itself here when it
/// starts; until then a name reads as its key and a description as empty.
/// </summary>
public static class Localized
{
    public static Func<string, string> NameLookup { get; set; } = key => key;

    public static Func<string, string> DescriptionLookup { get; set; } = _ => "";

    public static string Name(string key) => NameLookup(key ?? "");

    public static string Description(string key) => DescriptionLookup(key ?? "");
}
