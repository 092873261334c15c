/*
 * Builds the first-person controls in code and wires them into one UI_FirstPersonShootController.
 * Build makes a root under the HUD object, then calls a private helper for each control; each
 * helper adds its nodes to that root and returns the piece the controller keeps. The class holds
 * no state, so a second call makes a second set of controls.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.UI.Framework;
using Color = Broadside.Engine.Color;
using static Broadside.Engine.UI.Anchors;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The first-person controls of the mission interface, hidden until the camera reaches the side view: the aim mark
/// in the middle, the shooting stick in the movement stick's place, the switch-side button and the exit button with
/// the used time.
/// </summary>
public static class FirstPersonControlsLayout
{
    public const string KnobSprite = "UI/Circle";
    public const string FireSprite = "UI/Perks/Damage";

    /// <summary>
    /// The movement stick is only stored on the controller, null included; nothing here moves or
    /// hides it.
    /// </summary>
    public static UI_FirstPersonShootController Build(SceneObject hud, SceneObject? movementJoystick)
    {
        var root = UiKit.Fill("FirstPersonControls", hud);
        // The controls object itself takes no clicks: only its buttons and the stick do.
        var controls = root.AddComponent<UI_FirstPersonShootController>();
        controls.movementJoystick = movementJoystick;
        controls.KnobSprite = KnobSprite;
        controls.FireSprite = FireSprite;

        controls.AimObject = Aim(root);
        controls.shootingJoystick = ShootingStick(root, out var knob);
        controls.Knob = knob;
        controls.SwitchSideButton = SwitchSide(root);
        controls.fpsExitButton = Exit(root);
        // Runs after the four fields are set, because it reads the parts back from them. The root
        // carrying the controller is not switched off with them.
        foreach (var part in new[] { controls.AimObject, controls.shootingJoystick, controls.SwitchSideButton.SceneObject, controls.fpsExitButton.SceneObject })
            part.SetActive(false);
        return controls;
    }

    private static SceneObject Aim(SceneObject root)
    {
        var aim = UiKit.Node("Aim", root, Centre, new Vector2(96f, 96f), Vector2.Zero);
        var ring = aim.AddComponent<Image>();
        ring.sprite = "UI/Ring";
        ring.raycastTarget = false; // a click at the crosshair fires; it is no button
        aim.AddComponent<UiAimController>();
        // Two upright and two flat ticks, centred 62 units out. Being 30 long, each runs from 47
        // to 77, so it starts just inside the edge of the 96-unit ring (48) and sticks out past
        // it.
        foreach (var (size, at) in new[] { (new Vector2(6f, 30f), new Vector2(0f, 62f)), (new Vector2(6f, 30f), new Vector2(0f, -62f)), (new Vector2(30f, 6f), new Vector2(62f, 0f)), (new Vector2(30f, 6f), new Vector2(-62f, 0f)) })
        {
            var tick = UiKit.Node("Tick", aim, Centre, size, at);
            UiKit.Panel(tick, new Color(1f, 1f, 1f, 0.85f), 3f, border: false, shadow: false).raycastTarget = false;
        }
        return aim;
    }

    private static SceneObject ShootingStick(SceneObject root, out Image knobImage)
    {
        var stick = UiKit.Node("ShootingJoystick", root, BottomLeft, new Vector2(250f, 250f), new Vector2(60f, 50f));
        var ring = stick.AddComponent<RoundedPanel>();
        ring.color = new Color(0.16f, 0.05f, 0.04f, 0.45f);
        // Half of the 250-unit side, which rounds the square panel into a circle; change the two
        // together.
        ring.cornerRadius = 125f;
        ring.borderWidth = 5f;
        ring.borderColor = UiTheme.ButtonRed with { A = 0.8f };
        var joystick = stick.AddComponent<Joystick>();
        var knob = UiKit.Node("Knob", stick, Centre, new Vector2(120f, 120f), Vector2.Zero);
        knobImage = knob.AddComponent<Image>();
        knobImage.sprite = KnobSprite;
        // A press on the knob passes through to the ring panel, whose object carries the Joystick.
        knobImage.raycastTarget = false;
        joystick.knob = knob.GetComponent<RectTransform>();
        return stick;
    }

    private static Button SwitchSide(SceneObject root)
    {
        // The exit button covers 50 to 200 units from the right edge; starting at 230 leaves a gap
        // of 30 between them.
        var node = UiKit.Node("SwitchSideButton", root, BottomRight, new Vector2(130f, 130f), new Vector2(-230f, 60f));
        return UiKit.IconButton(node, UiIconKind.Ship, UiTheme.ButtonBlue);
    }

    private static FirstPersonShootingExitButton Exit(SceneObject root)
    {
        var node = UiKit.Node("ExitButton", root, BottomRight, new Vector2(150f, 150f), new Vector2(-50f, 50f));
        var button = UiKit.IconButton(node, UiIconKind.Close, UiTheme.ButtonRed);
        var fill = UiKit.Fill("CoolDown", node, 6f);
        var image = fill.AddComponent<Image>();
        image.sprite = "UI/Circle";
        image.color = new Color(0f, 0f, 0f, 0.45f);
        image.type = ImageType.Filled;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0f;
        // The disc lies over the button, so it must let clicks through to it.
        image.raycastTarget = false;
        // Sits above the button: 100 up with a height of 44 spans 78 to 122, clear of the button's
        // top edge at 75.
        var text = UiKit.Node("CooldownText", node, Centre, new Vector2(150f, 44f), new Vector2(0f, 100f));
        var exit = node.AddComponent<FirstPersonShootingExitButton>();
        exit.cooldownText = UiKit.Label(text, "", UiTheme.BodySize, UiTheme.Text);
        exit.coolDownImage = image;
        button.onClick.AddListener(exit.ExitButton);
        return exit;
    }
}
