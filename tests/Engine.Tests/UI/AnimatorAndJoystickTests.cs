/*
 * Runs an animator and a joystick inside the headless host and checks what they do over time. The
 * tests change flags, the time scale or the mouse, step the host, and then read the transform, the
 * input axes or the log. The expected numbers rest on steps of 0.02 seconds and on one canvas unit
 * being one pixel. The time scale and the mouse carry over from one check to the next, so the
 * order of changes and steps matters.
 */
using System.Numerics;
using Broadside.Engine.UI;

namespace Broadside.Engine.Tests.UI;

public sealed class AnimatorAndJoystickTests : UiFixture
{
    [Fact]
    public void Flags_switch_states_and_the_tweens_run_on_the_chosen_clock()
    {
        var so = Centered("PerksPanel", Canvas, new(100f, 100f), Vector2.Zero, typeof(Image));
        var anim = so.AddComponent<Animator>();
        anim.states.Add(new AnimatorState { name = "Folded", whenFlag = "maximize", whenValue = false,
            tweens = { new Tween { property = TweenProperty.Scale, from = Vector3.One, to = Vector3.One, duration = 0f } } });
        anim.states.Add(new AnimatorState { name = "Open", whenFlag = "maximize", whenValue = true,
            tweens = { new Tween { property = TweenProperty.Scale, from = Vector3.One, to = new Vector3(2f), duration = 0.5f, smooth = false } } });
        Host.Step();
        Assert.Equal("", anim.CurrentState);

        anim.SetBool("maximize", true);
        Assert.True(anim.GetBool("maximize"));
        Assert.Equal("Open", anim.CurrentState);
        // Ten steps are 0.2 of the tween's 0.5 seconds, and without smoothing the scale is 1 + 0.4
        // * (2 - 1) = 1.4.
        Host.Step(10);
        Assert.Equal(1.4f, so.Transform.LocalScale.X, 3);
        Host.Step(20);
        Assert.Equal(2f, so.Transform.LocalScale.X, 3);

        anim.SetBool("maximize", false);
        // SetBool enters the state itself and a tween of zero length lands at once, so both checks
        // hold without a step.
        Assert.Equal("Folded", anim.CurrentState);
        Assert.Equal(1f, so.Transform.LocalScale.X, 3);

        // With the game clock stopped only an animator on real time moves.
        Time.TimeScale = 0f;
        anim.Play("Open");
        Host.Step(10);
        Assert.Equal(1f, so.Transform.LocalScale.X, 3);
        anim.unscaledTime = true;
        Host.Step(10);
        // The ten frames under the stopped clock added nothing to the tween, so ten real ones
        // bring it to 1.4.
        Assert.Equal(1.4f, so.Transform.LocalScale.X, 3);
        Time.TimeScale = 1f;

        anim.Play("Nowhere");
        Assert.Equal("Open", anim.CurrentState);
        Assert.True(Logs.Contains("Nowhere", LogLevel.Warning));
    }

    [Fact]
    public void The_stick_feeds_the_axes_while_dragged_and_lets_go_to_zero()
    {
        var ring = Element("Joystick", Canvas, Vector2.Zero, Vector2.Zero, new(200f, 200f), new(150f, 150f), typeof(Image), typeof(Joystick));
        var knob = Centered("Knob", ring.GetComponent<RectTransform>()!, new(80f, 80f), Vector2.Zero, typeof(Image));
        Host.Step();

        Mouse.MoveMouse(new Vector2(150f, 150f));
        Mouse.MouseDown();
        Host.Step();
        Mouse.MoveMouse(new Vector2(200f, 150f));
        Host.Step();
        // The ring is 200 wide, so 50 pixels from its centre is half of its radius of 100.
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"), 3);
        Assert.Equal(new Vector2(50f, 0f), knob.GetComponent<RectTransform>()!.anchoredPosition);

        // Beyond the ring the deflection stays at full length.
        Mouse.MoveMouse(new Vector2(150f, 450f));
        Host.Step();
        Assert.Equal(1f, Input.GetAxis("Vertical"), 3);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"), 3);

        Mouse.MouseUp();
        Host.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Vertical"));
        Assert.Equal(Vector2.Zero, knob.GetComponent<RectTransform>()!.anchoredPosition);
    }
}
