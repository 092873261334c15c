/*
 * Sets up and tears down the small world the UI tests run in: a headless host, captured logs, an
 * event system and one root canvas. The host is created before the first SceneObject, and Dispose
 * releases it last. Derived tests build their trees with Element or Centered and work the pointer
 * through MouseDrag, which steps the host itself.
 */
using System.Numerics;
using Broadside.Engine.UI;

namespace Broadside.Engine.Tests.UI;

/// <summary>A headless runtime with a 1280x720 screen, a pixel-for-unit canvas and an event system.</summary>
public abstract class UiFixture : IDisposable
{
    protected UiFixture()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Host = new HeadlessHost(0.02);
        Logs = Log.Capture();
        Log.ConsoleEnabled = false;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        Canvas = canvasObject.AddComponent<Canvas>();
        Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
    }

    protected HeadlessHost Host { get; }

    protected LogCapture Logs { get; }

    protected Canvas Canvas { get; }

    protected ScriptedInput Mouse => Host.Platform.Input;

    /// <summary>An element under a parent: anchors, size and position in canvas units, plus components.</summary>
    protected static SceneObject Element(string name, Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, params Type[] components)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        var rt = so.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        // With both anchors at one point this is the plain size. With anchors apart it is added to
        // the span between them, so zero size with anchors at zero and one fills the parent.
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        foreach (var t in components) so.AddComponent(t);
        return so;
    }

    protected static SceneObject Centered(string name, Component parent, Vector2 size, Vector2 position, params Type[] components) =>
        Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), size, position, components);

    /// <summary>Presses at one point, moves to another over some frames and lets go.</summary>
    protected void MouseDrag(Vector2 from, Vector2 to, int steps = 4)
    {
        Mouse.MoveMouse(from);
        Mouse.MouseDown();
        Host.Step();
        // With four steps a drag from 0 to 100 visits 25, 50, 75 and 100, and takes six frames
        // counting press and release. The cast avoids integer division, which would give 0 until
        // the last step.
        for (int i = 1; i <= steps; i++)
        {
            Mouse.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Mouse.MouseUp();
        Host.Step();
    }

    public void Dispose()
    {
        Canvas.WorldToScreen = null;
        Logs.Dispose();
        Host.Dispose();
    }
}
