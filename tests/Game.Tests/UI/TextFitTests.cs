using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.UI;

public sealed class TextFitTests : GameFixture
{
    public override void Dispose()
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, null);
        Screen.Width = 1280;
        Screen.Height = 720;
        base.Dispose();
    }

    [Theory]
    [InlineData("en_US", 1280, 720)]
    [InlineData("ru_RU", 1280, 720)]
    [InlineData("ru_RU", 1920, 1080)]
    [InlineData("ru_RU", 1080, 1920)]
    public void EveryLabelOfTheLobbyAndTheMissionFitsItsBox(string language, int width, int height)
    {
        Environment.SetEnvironmentVariable(LocalizationManager.LanguageOverrideVariable, language);
        Screen.Width = width;
        Screen.Height = height;
        var misfits = new List<string>();
        var seen = new List<string>();
        foreach (var scene in new[] { "S_Scene", "Mission_Mission_1" })
        {
            SceneManager.LoadScene(scene);
            Host.Step(2);
            var root = SceneObject.Find("Canvas")!;
            // Every window open at once, so that each label is laid out and shows its language's text.
            foreach (var child in root.Transform.Children) child.SceneObject.SetActive(true);
            var end = root.GetComponentInChildren<UI_EndMissionWindowController>();
            if (end is not null)
            {
                end.GameOverLabile!.text = "Mission Complited!".LocalizedName();
                end.MissionName!.text = "Mission 1".LocalizedName();
            }
            Host.Step(3);
            foreach (var fit in root.GetComponentsInChildren<FitText>())
            {
                var t = fit.GetComponent<Text>()!;
                var box = fit.GetComponent<RectTransform>()!.RectSize;
                seen.Add(t.text);
                if (!FitText.Fits(t.text, t.fontSize, box)) misfits.Add($"{scene}: \"{t.text}\" at {t.fontSize} in {box}");
            }
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        Assert.Contains("ConfirmExitText".LocalizedUI(), seen);
        Assert.Contains("Battle".LocalizedUI(), seen);
    }
}
