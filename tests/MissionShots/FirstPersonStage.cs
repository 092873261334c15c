using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Missions;

namespace Broadside.MissionShots;

/// <summary>
/// The first-person view in "Mission 1": the scripted player sails at the enemies until one is within the
/// first-person reach, presses the first-person perk's slot and, once the camera is at the ship's side, keeps the
/// crosshair on that enemy; the picture is taken when the crosshair has turned green.
/// </summary>
public static class FirstPersonStage
{
    private static TargetController? s_enemy;
    private static int s_onTargetFrames;

    private static TargetController? Nearest(Vector3 here) =>
        TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy)
            .Where(t => EngineObject.IsAlive(t) && t.IsAlive)
            .OrderBy(t => Vector3.Distance(t.Transform.Position, here)).FirstOrDefault();

    /// <summary>One step of the staging; true once the picture may be taken.</summary>
    public static bool Step(SceneObject ship, ScriptedCaptain captain)
    {
        var bar = UI_Game_MainManager.Instance?.perksPanel;
        var controls = EngineObject.FindFirstObjectByType<UI_FirstPersonShootController>();
        var shooter = ship.GetComponent<FirstPersonShootController>();
        if (bar?.slot_fps is not { } slot || controls is null || shooter is null) return false;
        if (s_enemy is null)
        {
            captain.Step();
            var here = ship.Transform.Position;
            var near = Nearest(here);
            if (near is null || Vector3.Distance(near.Transform.Position, here) > shooter.FirstPersonRange * 0.7f) return false;
            s_enemy = near;
            slot.OnClick();
            return false;
        }
        if (!controls.m_IsInShipView || CameraController.Instance is not { } cam) return false;
        // The enemy first chosen may sink meanwhile (the crew's other perks fight on): the view turns to the nearest one left.
        if (!EngineObject.IsAlive(s_enemy) || !s_enemy.IsAlive)
        {
            s_enemy = Nearest(ship.Transform.Position);
            s_onTargetFrames = 0;
            if (s_enemy is null) return false;
        }
        // The player's aim: the view turned onto the enemy's hull.
        var look = s_enemy.Transform.Position + new Vector3(0f, 1.5f, 0f) - cam.Transform.Position;
        cam.Transform.Rotation = MathEx.LookRotation(look, Vector3.UnitY);
        var crosshair = controls.AimObject?.GetComponent<UiAimController>();
        if (crosshair?.m_CurrentTargetGo is not null) s_onTargetFrames++;
        return s_onTargetFrames >= 20;
    }
}
