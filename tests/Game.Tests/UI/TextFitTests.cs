/*
 * Checks that FitText keeps captions inside their boxes. One test changes a single label step by
 * step and compares its font size with FitText.FittedSize. The other loads the lobby and a mission
 * in several languages and screen sizes and measures the fitted labels. Language and screen size
 * are process-wide settings, so they are chosen before a scene loads and put back in Dispose.
 */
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

    [Fact]
    public void ALabelIsFittedAgainWhenItsTextOrItsBoxChanges()
    {
        var canvas = new SceneObject("FitCanvas");
        canvas.AddComponent<RectTransform>();
        // With constant pixel size the box keeps the dimensions given here, whatever the screen
        // size.
        canvas.AddComponent<Canvas>().scaleMode = CanvasScaleMode.ConstantPixelSize;
        var label = new SceneObject("Label");
        label.Transform.SetParent(canvas.Transform, false);
        var rt = label.AddComponent<RectTransform>();
        rt.sizeDelta = new System.Numerics.Vector2(200f, 40f);
        var text = label.AddComponent<Text>();
        text.fontSize = 30;
        text.text = "Short";
        label.AddComponent<FitText>();
        // Each step pairs a change with the caption and box in force after it, as changes add up.
        // The last puts "Short" back in a 120 wide box, where the size must rise again: the fit
        // has to start from 30, not from the shrunken size.
        var steps = new (Action change, string text, System.Numerics.Vector2 box)[]
        {
            (() => { }, "Short", new(200f, 40f)),
            (() => text.text = "A much longer caption", "A much longer caption", new(200f, 40f)),
            (() => rt.sizeDelta = new(600f, 40f), "A much longer caption", new(600f, 40f)),
            (() => rt.sizeDelta = new(120f, 40f), "A much longer caption", new(120f, 40f)),
            (() => text.text = "Short", "Short", new(120f, 40f)),
        };
        var sizes = new List<int>();
        foreach (var (change, caption, box) in steps)
        {
            change();
            Host.Step();
            // The 30 is written out because text.fontSize no longer holds it once a fit has
            // overwritten it.
            Assert.Equal(FitText.FittedSize(caption, 30, box), text.fontSize);
            sizes.Add(text.fontSize);
        }
        // Every change above moves the size, so none of them can pass on a stale fit.
        Assert.All(sizes.Zip(sizes.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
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
        // Misfits are collected, not asserted one by one, so a single run reports them for both
        // scenes.
        var misfits = new List<string>();
        var seen = new List<string>();
        foreach (var scene in new[] { "S_Scene", "Mission_Mission_1" })
        {
            SceneManager.LoadScene(scene);
            Host.Step(2);
            var root = SceneObject.Find("Canvas")!;
            // Every window open at once, so that each label is laid out and shows its language's text.
            foreach (var child in root.Transform.Children) child.SceneObject.SetActive(true);
            // Null in a scene without an end window. Where there is one, its captions are filled
            // in by hand, as no mission is finished here to do it.
            var end = root.GetComponentInChildren<UI_EndMissionWindowController>();
            if (end is not null)
            {
                end.GameOverLabile!.text = "Mission Complited!".LocalizedName();
                end.MissionName!.text = "Mission 1".LocalizedName();
            }
            // Steps after the windows open and the captions change, so that the labels are fitted
            // anew before being measured.
            Host.Step(3);
            // Only labels carrying FitText are measured.
            foreach (var fit in root.GetComponentsInChildren<FitText>())
            {
                var t = fit.GetComponent<Text>()!;
                var box = fit.GetComponent<RectTransform>()!.RectSize;
                seen.Add(t.text);
                if (!FitText.Fits(t.text, t.fontSize, box)) misfits.Add($"{scene}: \"{t.text}\" at {t.fontSize} in {box}");
            }
        }
        Assert.True(misfits.Count == 0, string.Join("\n", misfits));
        // Guards against an empty sweep: with no labels visited there would be no misfits either.
        // These two texts show that labels were reached and carry the chosen language.
        Assert.Contains("ConfirmExitText".LocalizedUI(), seen);
        Assert.Contains("Battle".LocalizedUI(), seen);
    }
}
