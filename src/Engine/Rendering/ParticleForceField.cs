using System.Numerics;

namespace Broadside.Engine;

/// <summary>
/// A sphere that draws the particles of emitters with external forces towards its centre: a particle within
/// <see cref="endRange"/> is accelerated by <see cref="gravity"/> units a second per second.
/// </summary>
public sealed class ParticleForceField : Component
{
    private static readonly RuntimeList<ParticleForceField> s_enabled = new();

    public float endRange = 300f;
    public float gravity = 20f;

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);

    protected override void OnDestroy() => s_enabled.Remove(this);

    /// <summary>The summed pull of every enabled field at a point.</summary>
    public static Vector3 AccelerationAt(Vector3 point)
    {
        var sum = Vector3.Zero;
        foreach (var field in s_enabled.Items)
        {
            var d = field.Transform.Position - point;
            float len = d.Length();
            if (len <= 1e-5f || len > field.endRange) continue;
            sum += d / len * field.gravity;
        }
        return sum;
    }
}
