/*
 * Builds random chains of transforms and compares the engine's pose at each level with one worked
 * out here by walking up the parents. Position and Point call each other, one level higher each
 * time, until the root returns its local position. The comparisons are exact, so the order of
 * operations in these helpers matters as much as the formulas.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Engine.Tests.Core;

/// <summary>A world pose worked out in one pass down the hierarchy is the one the parent-by-parent sums give, to the bit.</summary>
public sealed class TransformPoseTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.02);

    public void Dispose() => _host.Dispose();

    // The world pose as each level's parent gives it, one property at a time.
    private static Vector3 Scale(Transform t) => t.Parent is null ? t.LocalScale : Scale(t.Parent) * t.LocalScale;

    /// <summary>
    /// Normalizes after each product; doing it once at the end could round differently.
    /// </summary>
    private static Quaternion Rotation(Transform t) => t.Parent is null ? t.LocalRotation : Quaternion.Normalize(Rotation(t.Parent) * t.LocalRotation);

    private static Vector3 Point(Transform t, Vector3 local) => Position(t) + Vector3.Transform(local * Scale(t), Rotation(t));

    private static Vector3 Position(Transform t) => t.Parent is null ? t.LocalPosition : Point(t.Parent, t.LocalPosition);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Every_level_of_a_turned_and_scaled_hierarchy_has_the_pose_its_parents_give(int depth)
    {
        var rng = new Random(depth);
        float R(float range) => (float)(rng.NextDouble() * 2 - 1) * range;
        Transform? parent = null;
        var chain = new List<Transform>();
        for (int i = 0; i < depth; i++)
        {
            var t = new SceneObject("level" + i).Transform;
            t.SetParent(parent, worldPositionStays: false);
            t.LocalPosition = new Vector3(R(20), R(5), R(20));
            t.LocalRotation = MathEx.FromEuler(R(180), R(180), R(180));
            // Scales stay between 0.5 and 1.5, so the division by scale below never meets zero.
            t.LocalScale = new Vector3(1 + R(0.5f), 1 + R(0.5f), 1 + R(0.5f));
            chain.Add(t);
            parent = t;
        }
        var probe = new Vector3(R(3), R(3), R(3));
        foreach (var t in chain)
        {
            Assert.Equal(Position(t), t.Position);
            Assert.Equal(Rotation(t), t.Rotation);
            Assert.Equal(Point(t, probe), t.TransformPoint(probe));
            var world = Point(t, probe);
            // Undoes the move, then the turn, then the scale. The result is compared instead of
            // the probe, which rounding may keep it from matching exactly.
            var back = Vector3.Transform(world - Position(t), Quaternion.Inverse(Rotation(t))) / Scale(t);
            Assert.Equal(back, t.InverseTransformPoint(world));
            t.GetWorldPose(out var p, out var q);
            Assert.Equal((Position(t), Rotation(t)), (p, q));
        }
    }
}
