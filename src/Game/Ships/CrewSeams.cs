namespace Broadside.Game;

/// <summary>
/// What crew members ask of the shell and the profile: whether an interrupted run is being continued, whether a
/// member is one of the player's own, and how a key reads in the current language. The root object and the
/// profile fill these in; unset, a fresh run with no profile and untranslated keys is assumed.
/// </summary>
public static class CrewSeams
{
    public static Func<bool> IsContinue = () => false;

    public static Func<OfficerBase, bool> IsProfileOfficer = _ => false;

    public static Func<OfficerBase, bool> IsProfileCaptain = _ => false;

    public static Func<string, string> LocalizedName = key => key;
}
