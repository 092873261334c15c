using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Color = Broadside.Engine.Color;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The three looks of a perk control, shared by the perk bar's slots and the officer column's perk buttons: ready
/// (pressable, the plain background), selected (the gold background, pulsing) and greyed out (not pressable).
/// </summary>
internal static class PerkLooks
{
    public const string EnabledFlag = "enabled";

    public static void Ready(Button? button, Graphic? inactive, Graphic? background, Graphic? selected, Animator? anim)
    {
        if (button is not null) button.Interactable = true;
        Show(inactive, false);
        Show(background, true);
        Show(selected, false);
        anim?.SetBool(EnabledFlag, false);
    }

    public static void Selected(Graphic? background, Graphic? selected, Animator? anim)
    {
        Show(background, false);
        Show(selected, true);
        anim?.SetBool(EnabledFlag, true);
    }

    public static void Greyed(Button? button, Graphic? inactive, Graphic? selected, Animator? anim)
    {
        if (button is not null) button.Interactable = false;
        Show(inactive, true);
        Show(selected, false);
        anim?.SetBool(EnabledFlag, false);
    }

    private static void Show(Graphic? g, bool shown)
    {
        if (g is not null) g.Enabled = shown;
    }

    /// <summary>A clear image over the whole control and the button it drives.</summary>
    public static Button PressArea(SceneObject root)
    {
        var hit = root.AddComponent<Image>();
        hit.color = Color.Clear;
        var button = root.AddComponent<Button>();
        button.targetGraphic = hit;
        return button;
    }

    /// <summary>The animator of a control that pulses while selected, in real time.</summary>
    public static Animator SelectedPulse(SceneObject root)
    {
        var animator = root.AddComponent<Animator>();
        animator.unscaledTime = true;
        animator.states.Add(new AnimatorState { name = "Idle", whenFlag = EnabledFlag, whenValue = false, tweens = { new Tween { from = Vector3.One, to = Vector3.One, duration = 0.01f } } });
        animator.states.Add(new AnimatorState
        {
            name = "Selected",
            whenFlag = EnabledFlag,
            whenValue = true,
            tweens = { new Tween { from = Vector3.One, to = new Vector3(1.08f), duration = 0.4f, loop = TweenLoop.PingPong } },
        });
        return animator;
    }
}
