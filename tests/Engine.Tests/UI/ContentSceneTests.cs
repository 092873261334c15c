/*
 * Loads a scene from JSON, copies its roots into a headless host and works its controls through
 * their paths. The constructor does the loading for each test and Dispose shuts the host down. The
 * window is set to 1280 x 720 before the scene is built, and one step runs before a test looks at
 * it.
 */
using System.Numerics;
using Broadside.Engine.UI;

namespace Broadside.Engine.Tests.UI;

/// <summary>The interface objects of the demonstration scene, read from content JSON and used through their paths.</summary>
public sealed class ContentSceneTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ContentSceneTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        _host = new HeadlessHost(0.02);
        var file = FindUp(Path.Combine("tests", "Engine.Tests", "UI", "UiDemoScene.json"));
        // Paths begin with the name of a root, so each copy is given the name of the root it came
        // from.
        foreach (var root in ContentBinder.ReadScene(JsonText.Load(file)))
            EngineObject.Instantiate(root).Name = root.Name;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private static string FindUp(string relative)
    {
        // Climbs from the folder of the test binaries until the relative path exists under a
        // parent, and throws once the drive's root has been passed.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, relative);
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException(relative);
    }

    [Fact]
    public void Labels_button_slider_and_stick_work_from_the_content_file()
    {
        Assert.Equal("Привет, капитан! Полный вперёд!", UiTestDriver.Find<Text>("Canvas/LabelRu").text);
        Assert.Equal("DejaVuSans.ttf", UiTestDriver.Find<Text>("Canvas/LabelEn").font!.file);

        int clicks = 0;
        UiTestDriver.Find<Button>("Canvas/BattleButton").onClick.AddListener(() => clicks++);
        UiTestDriver.Tap(UiTestDriver.CenterOf("Canvas/BattleButton/Label"));
        Assert.Equal(1, clicks);

        var slider = UiTestDriver.Find<Slider>("Canvas/Slider");
        Assert.Equal(0.65f, slider.Value, 3);
        Assert.Equal(0.65f, UiTestDriver.Find<RectTransform>("Canvas/Slider/Fill").anchorMax.X, 3);

        var stick = UiTestDriver.CenterOf("Canvas/Joystick");
        // A pull of 500 straight down goes past the stick's reach, so the axis stops at -1.
        UiTestDriver.Find<Joystick>("Canvas/Joystick").Follow(stick + new Vector2(0f, -500f));
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"), 3);
    }
}
