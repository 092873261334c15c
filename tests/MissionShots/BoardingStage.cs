using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.Tests.Missions;

namespace Broadside.MissionShots;

/// <summary>
/// A roped pair for the pictures: the player's ship holds its fire, closes on the nearest enemy of the first stage
/// and answers the standing hook aim with it; the picture is taken while the camera closes in on the pair.
/// </summary>
public static class BoardingStage
{
    private static int s_connectedAt = -1;

    /// <summary>One step of the staging; true once the picture may be taken.</summary>
    public static bool Step(SceneObject ship, ScriptedCaptain captain, int frame)
    {
        // A mission scene without its own picker gets the one it is meant to hold.
        if (AimController.Instance is null) new SceneObject("AimController").AddComponent<AimController>();
        var connector = ship.GetComponent<JointConnector>();
        if (connector is { IsConnected: true })
        {
            if (s_connectedAt < 0) s_connectedAt = frame;
            return frame - s_connectedAt >= 20;
        }
        if (ship.GetComponent<ShootController>() is { } guns) guns.IsAlive = false;
        captain.Step();
        var here = ship.Transform.Position;
        var enemy = TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy)
            .Where(t => EngineObject.IsAlive(t) && t.IsAlive)
            .OrderBy(t => Vector3.DistanceSquared(t.Transform.Position, here))
            .FirstOrDefault();
        if (enemy is not null && AimController.Instance is { } picker && picker.IsAnswerable(enemy)) picker.OnTargetClick(enemy);
        return false;
    }
}
