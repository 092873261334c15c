/*
 * Plays a headless game whose preference store throws on each attempt to open it for writing. The
 * profile is seeded on disk first, then the fault is switched on, the game runs to the lobby
 * scene, and taking the focus away makes it save. The test follows the notice on screen through
 * its one showing and finally compares both store files with the bytes read at the start.
 */
using Broadside.Engine;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Profile;

/// <summary>
/// A whole headless game over a data folder that takes no writes: the game plays on, the player is told once,
/// and the profile on disk stays as it was.
/// </summary>
public sealed class SaveFailureTests : GameFixture
{
    /// <summary>
    /// Each fault is a function because the path in its message is known only when the store opens
    /// a file.
    /// </summary>
    public static TheoryData<string, Func<string, Exception>> Faults => new()
    {
        { "read-only folder", path => new UnauthorizedAccessException($"Access to the path '{path}' is denied.") },
        { "full disk", path => new IOException($"No space left on device : '{path}'") },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_folder_that_takes_no_writes_is_told_once_on_screen_and_loses_nothing(string fault, Func<string, Exception> failure)
    {
        SeedProfile(coins: 999);
        var (main, backup) = (File.ReadAllBytes(Prefs.FilePath), File.ReadAllBytes(Prefs.BackupPath));
        Prefs.Reload();
        // The override is static, so the finally block has to clear it or later tests could not
        // save either.
        Prefs.OpenWriteOverride = path => throw failure(path);
        try
        {
            SceneManager.LoadScene("LogoScene");
            Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == "S_Scene" && !Host.Runtime.Scenes.HasPendingLoads, 400), fault);
            Assert.Equal(999, PlayerData.CoinsLobbyAmount);
            var notice = GameManager.Instance!.GetComponent<SaveFailureNotice>()!;
            Assert.False(notice.IsShowing);

            Host.Platform.HasFocus = false;
            Host.Step(2);
            Assert.True(Logs.Contains("could not be written", LogLevel.Error), fault);
            Assert.True(notice.IsShowing, "the player is told that progress cannot be saved");
            Assert.Equal(SaveFailureNotice.TextKey.LocalizedUI(), notice.Label!.text);
            // A lookup that finds no translation could give back the key itself, so the text must
            // also differ from the key.
            Assert.NotEqual(SaveFailureNotice.TextKey, notice.Label.text);

            Host.Platform.HasFocus = true;
            // Steps of 0.02 seconds cover the whole showing time, and five more allow for
            // rounding.
            Host.Step((int)(SaveFailureNotice.ShowSeconds / 0.02f) + 5);
            Assert.False(notice.IsShowing);
            Host.Platform.HasFocus = false;
            Host.Step(2);
            Assert.False(notice.IsShowing, "told once per session");
        }
        finally
        {
            Prefs.OpenWriteOverride = null;
        }
        Assert.Equal(main, File.ReadAllBytes(Prefs.FilePath));
        Assert.Equal(backup, File.ReadAllBytes(Prefs.BackupPath));
        // Three spaces and "at" begin a line of a .NET stack trace.
        Assert.DoesNotContain(Logs.Messages(), m => m.Contains("   at ", StringComparison.Ordinal));
    }

    /// <summary>A profile past the tutorial, saved twice so that the store and its backup both hold it.</summary>
    private static void SeedProfile(int coins)
    {
        // The catalogue is built before the profile, as in the other profile tests.
        _ = new BaseGO();
        var data = new PlayerData(Resources.Load<StartLoadout>(StartLoadout.ResourcePath)!);
        PlayerData.CoinsLobbyAmount = coins;
        PlayerData.IsTutorialMissionFinished = true;
        data.SaveData();
        data.SaveData();
    }
}
