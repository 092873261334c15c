/*
 * Loads a mission scene directly, without the launch that creates the GameManager, and checks that
 * localisation works all the same. The environment variable chooses the language and must be set
 * before the load. A second load then shows that the manager is carried over instead of being
 * created again.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class SceneLanguageTests : GameFixture
{
    public override void Dispose()
    {
        // Cleared before the base class cleans up, since the variable would otherwise force its
        // language on later tests.
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, null);
        base.Dispose();
    }

    [Theory]
    [InlineData("ru_RU", "Команда")]
    [InlineData("en_US", "Crew")]
    public void A_scene_started_on_its_own_speaks_the_players_language_across_loads(string language, string crewCaption)
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, language);
        SceneManager.LoadScene("Mission_Tutorial");
        Host.Step(3);
        Assert.Null(GameManager.Instance);
        // Searches afresh on each call, because the second load replaces the label; Single also
        // fails if the key occurs twice.
        string Label() => EngineObject.FindObjectsByType<LocalizedText>().Single(t => t.key == "hudCrew").GetComponent<Text>()!.text;
        Assert.Equal(crewCaption, Label());
        Assert.Equal(language, LocalizationExtensions.Manager!.currentLanguage);
        Assert.False(Logs.Contains("No localization manager"), "a lookup found no localisation");

        // The next scene keeps the same one.
        var manager = LocalizationExtensions.Manager;
        SceneManager.LoadScene("Mission_Tutorial");
        Host.Step(3);
        Assert.Same(manager, LocalizationExtensions.Manager);
        // Inactive objects are counted too, so a duplicate that was merely switched off would be
        // found.
        Assert.Single(EngineObject.FindObjectsByType<LocalizationManager>(includeInactive: true));
        Assert.Equal(crewCaption, Label());
    }
}
