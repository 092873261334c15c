using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>The kick of a fired ball on the ship that fired it.</summary>
internal static class BroadsideRecoil
{
    /// <summary>A roll of one unit about the ship's length, away from the side that fired.</summary>
    public static void Roll(Transform ship, Vector3 targetPosition)
    {
        var a = ship.Position;
        var b = targetPosition;
        float s;
        if (MathEx.Angle(a, b) == 0f) s = 0f;
        else s = Vector3.Dot(-ship.Forward, Vector3.Cross(a, b)) < 0f ? -1f : 1f;
        PhysicsBridge.AddRelativeTorqueImpulse(ship.SceneObject, new Vector3(0f, 0f, s));
    }
}
