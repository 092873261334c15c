/*
 * Feeds clicks and key taps that begin and end between two frames, and checks that buttons,
 * joystick and steering still react. Input is queued on the host's platform and takes effect at
 * the next Step, after which the tests read click counts, stick value, ship heading and posted
 * events. Clicks on the interface must not also raise GOTO_USED.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Ships;

/// <summary>At 5 frames a second a press and release inside one frame still counts: a click, a stick push, a key tap.</summary>
public sealed class InstantInputTests : SandboxFixture
{
    /// <summary>
    /// The argument is the frame length in seconds: 0.2 s is 5 frames a second.
    /// </summary>
    public InstantInputTests() : base(0.2) { }

    /// <summary>
    /// Heading in degrees, 0 along +Z and 90 along +X. It jumps at 180, so the differences taken
    /// below hold only for turns that stay clear of that point.
    /// </summary>
    private float Yaw() => MathF.Atan2(Player.Transform.Forward.X, Player.Transform.Forward.Z) * MathEx.Rad2Deg;

    [Fact]
    public void A_press_and_release_inside_one_frame_clicks_a_button()
    {
        var canvas = EngineObject.FindFirstObjectByType<Canvas>()!;
        var so = new SceneObject("QuickButton");
        so.Transform.SetParent(canvas.Transform, false);
        var rt = so.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.sizeDelta = new Vector2(160f, 60f);
        so.AddComponent<Image>();
        var button = so.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Host.Step();
        var centre = UiLayout.Compute(so)!.Screen.Center;
        var gotos = Listen(EventType.GOTO_USED);

        Host.Platform.Input.QuickClick(centre);
        Host.Step();
        Assert.Equal(1, clicks);

        // Two quick clicks between the same two frames are two clicks, in order.
        Host.Platform.Input.QuickClick(centre);
        Host.Platform.Input.QuickClick(centre);
        Host.Step();
        Assert.Equal(3, clicks);
        // Two more frames give a late GOTO_USED time to appear before the list is checked.
        Host.Step(2);
        Assert.Empty(gotos);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_moves_the_stick_and_the_ship_turns()
    {
        var gotos = Listen(EventType.GOTO_USED);
        var stick = EngineObject.FindFirstObjectByType<Joystick>()!;
        var ring = UiLayout.Compute(stick.SceneObject)!.Screen;
        float start = Yaw();
        // 0.45 of the ring's width from its centre is nine tenths of the way to the right edge,
        // well inside the ring and far enough to push the stick past half.
        Host.Platform.Input.QuickClick(ring.Center + new Vector2(ring.Size.X * 0.45f, 0f));
        Host.Step();
        // The release has already arrived, yet the push must still be readable for this frame; it
        // is back to zero three frames later.
        Assert.True(stick.Value.X > 0.5f, $"stick {stick.Value}");
        Host.Step(3);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.False(stick.IsHeld);
        Assert.True(Yaw() - start > 5f, $"the ship turned {Yaw() - start} degrees");
        Assert.Empty(gotos);
    }

    [Theory]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.A, -1f)]
    public void A_key_tapped_inside_one_frame_steers(Key key, float side)
    {
        var used = Listen(EventType.JOYSTICK_USED);
        float start = Yaw();
        Host.Platform.Input.QuickTap(key);
        Host.Step(3);
        Assert.NotEmpty(used);
        // Multiplying by the side turns a left turn positive, so one check serves both directions.
        Assert.True((Yaw() - start) * side > 5f, $"the ship turned {Yaw() - start} degrees");
    }

    [Fact]
    public void After_a_window_button_was_clicked_the_keys_and_the_stick_steer_without_a_click_on_the_water()
    {
        // A button stays the selected object after its window has gone; steering must not wait for a click elsewhere.
        var window = new SceneObject("Window");
        var events = EventSystem.Current!;
        // The window has to be selected while active and hidden afterwards, which leaves the event
        // system with an inactive selection.
        events.SetSelectedGameObject(window);
        window.SetActive(false);
        var used = Listen(EventType.JOYSTICK_USED);
        float start = Yaw();
        Host.Platform.Input.Press(Key.D);
        Host.Step(4);
        Host.Platform.Input.Release(Key.D);
        Assert.NotEmpty(used);
        Assert.True(Yaw() - start > 5f, $"the ship turned {Yaw() - start} degrees");
    }
}
