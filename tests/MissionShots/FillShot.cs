using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;

namespace Broadside.MissionShots;

/// <summary>
/// `fill`: two radial fills all but complete over a white screen, as the interface's timers draw them: on the left one
/// without a sprite (a wedge of its square), in the middle one of the round sprite (a wedge of the disc). At 1280x720
/// each is 300 pixels square, the round one centred on the screen, the plain one 400 pixels to its left.
/// </summary>
public static class FillShot
{
    public static bool Handles(string mode) => mode == "fill";

    public static int Run(string png, string dataDir)
    {
        using var run = new ShotRun(png, dataDir, "1280x720");
        int frames = 0;
        for (long f = 0; f < 1_000 && !run.Window.QuitRequested; f++)
        {
            run.Runtime.RunFrame(0.02);
            if (SceneManager.ActiveScene is null || run.Runtime.Scenes.HasPendingLoads) continue;
            if (frames++ == 0) Build();
            // A frame to lay the canvas out, then the picture.
            if (frames == 3) run.Window.QuitRequested = true;
        }
        return run.End(true, "no screenshot written: the first scene never loaded");
    }

    private static void Build()
    {
        var root = new SceneObject("FillProbe");
        UiKit.MakeCanvas(root, sortingOrder: 1000);
        var white = UiKit.Fill("White", root).AddComponent<Image>();
        white.color = new Color(1f, 1f, 1f, 1f);
        // A ring drawn first, as a button's face would be: the fills come after another sprite.
        UiKit.Node("Ring", root, new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(0f, -20f)).AddComponent<Image>().sprite = "UI/Ring";
        Fill(UiKit.Node("Plain", root, new Vector2(0.5f, 0.5f), new Vector2(450f, 450f), new Vector2(-600f, 0f)), "");
        Fill(UiKit.Node("Round", root, new Vector2(0.5f, 0.5f), new Vector2(450f, 450f), Vector2.Zero), "UI/Circle");
    }

    private static void Fill(SceneObject node, string sprite)
    {
        var image = node.AddComponent<Image>();
        image.sprite = sprite;
        image.color = new Color(0f, 0f, 0f, 1f);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0.99f;
        image.raycastTarget = false;
    }
}
