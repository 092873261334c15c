using Broadside.Engine;

namespace Broadside.Game.Profile;

/// <summary>
/// Every table of the content, read in one go before the first scene of a start, however the scene is chosen:
/// a table that cannot be read stops the start with its file and line, before any profile is read or clamped.
/// </summary>
public static class ContentTables
{
    public static void LoadAll()
    {
        PriceList.Initialize();
        BaseGO.LoadShipsToChange();
        BaseGO.LoadDailyRewards();
        // Every scene of the game carries the sound table: a clip that cannot be read stops the start here, in one line,
        // rather than failing each scene that plays it.
        var sounds = Path.Combine(ContentRoot.Path, "Sounds");
        if (!Directory.Exists(sounds)) return;
        foreach (var file in Directory.EnumerateFiles(sounds, "*.wav").Order(StringComparer.Ordinal))
            Resources.Load<AudioClip>("Sounds/" + Path.GetFileNameWithoutExtension(file));
    }
}
