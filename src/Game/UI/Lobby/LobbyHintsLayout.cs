using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The pointing hands of the new player's guidance and the battle button's pulse, placed on the lobby's controls
/// they point at. A control the lobby does not have gets no hand.
/// </summary>
public static class LobbyHintsLayout
{
    public const string HandName = "HelpingHand";
    public const string OfficerGarageButtonName = "OfficerGarageButton";

    public static void Build(SceneObject root, UI_Manager manager)
    {
        var hints = manager.helpingHand ??= root.GetComponent<HelpingHandController>() ?? root.AddComponent<HelpingHandController>();
        hints.manager = manager;
        if (root.Transform.Find("StartScreen")?.SceneObject is { } start)
        {
            if (start.Transform.Find("MapButton")?.SceneObject is { } map) hints.mapHand ??= Hand(map);
            if (start.Transform.Find(OfficerGarageButtonName)?.SceneObject is { } garage) hints.crewHand ??= Hand(garage);
        }
        // Inside the garage the hand points at the officer in the carousel's middle (its box drawn larger), the one Use
        // puts in the crew.
        if (root.Transform.Find(OfficerGarageLayout.ScreenName + "/CarouselPanel")?.SceneObject is { } panel
            && panel.GetComponentInChildren<ListPositionCtrl>() is { } carousel)
        {
            var middle = UiKit.Node("CentredOfficer", panel, new Vector2(0.5f, 0.5f), CarouselBuilder.BoxSize * (1f + carousel.centerBoxScaleRatio), Vector2.Zero);
            hints.helpingHandInCrewWindow ??= Hand(middle);
        }
        if (hints.toBattleButtonAnimator is null && root.Transform.Find(MapScreenLayout.ScreenName + "/BattleButton")?.SceneObject is { } battle)
        {
            var pulse = battle.AddComponent<Animator>();
            pulse.states.Add(new AnimatorState
            {
                name = "Pulse",
                tweens = { new Tween { from = Vector3.One, to = new Vector3(1.08f), duration = 0.5f, loop = TweenLoop.PingPong } },
            });
            pulse.Enabled = false;
            hints.toBattleButtonAnimator = pulse;
        }
    }

    /// <summary>A hidden hand at the left of the control, nudging towards it.</summary>
    public static SceneObject Hand(SceneObject target)
    {
        var hand = UiKit.Node(HandName, target, new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(-120f, 0f));
        UiKit.Icon(hand, UiIconKind.Play, UiTheme.Gold);
        var nudge = hand.AddComponent<Animator>();
        nudge.states.Add(new AnimatorState
        {
            name = "Nudge",
            tweens = { new Tween { property = TweenProperty.Position, from = new Vector3(-130f, 0f, 0f), to = new Vector3(-100f, 0f, 0f), duration = 0.45f, loop = TweenLoop.PingPong } },
        });
        hand.SetActive(false);
        return hand;
    }
}
