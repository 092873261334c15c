using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;

namespace Broadside.Game.Tests.Combat;

/// <summary>The sector count a vector of targets at a time decides every target as the one-target rule does.</summary>
public sealed class SectorCountTests
{
    // The half-angles a side can have (10 to 120 degrees, 90 as the game rounds it) and the extremes of the cosine.
    private static readonly float[] Cosines =
    {
        MathF.Cos(60f * MathEx.Deg2Rad), (float)Math.Cos(90 * 0.017453292), MathF.Cos(120f * MathEx.Deg2Rad),
        MathF.Cos(10f * MathEx.Deg2Rad), 1f, -1f, 0f, 1e-6f,
    };

    [Theory]
    [InlineData(1, 0f, 1f)]
    [InlineData(2, 0f, 300f)]
    [InlineData(3, 25_000f, 50f)]
    [InlineData(4, -1e6f, 5000f)]
    public void The_vector_count_decides_each_target_as_the_rule_does(int seed, float offset, float spread)
    {
        var rng = new Random(seed);
        for (int round = 0; round < 40; round++)
        {
            var pos = new Vector3(offset + (float)rng.NextDouble() * spread, 0f, -offset + (float)rng.NextDouble() * spread);
            var axes = Cosines.Select(_ =>
            {
                float a = (float)(rng.NextDouble() * 2 * Math.PI);
                return MathEx.SafeNormalize(new Vector2(MathF.Cos(a), MathF.Sin(a)));
            }).ToArray();
            var points = new List<(float x, float z, bool live)>();
            for (int i = 0; i < 200; i++)
            {
                // Where a side's decision turns (its cosine less the margin), give or take a few units of the last
                // place, near and far.
                int s = rng.Next(Cosines.Length);
                double half = Math.Acos(Math.Clamp(Cosines[s] - 1e-6, -1, 1)) * (rng.Next(2) == 0 ? 1 : -1);
                double turn = Math.Atan2(axes[s].Y, axes[s].X) + half;
                double r = Math.Pow(10, rng.NextDouble() * 8 - 4);
                float x = (float)(pos.X + r * Math.Cos(turn)), z = (float)(pos.Z + r * Math.Sin(turn));
                for (int k = rng.Next(4); k > 0; k--) x = rng.Next(2) == 0 ? MathF.BitIncrement(x) : MathF.BitDecrement(x);
                for (int k = rng.Next(4); k > 0; k--) z = rng.Next(2) == 0 ? MathF.BitIncrement(z) : MathF.BitDecrement(z);
                points.Add((x, z, rng.Next(8) != 0));
                points.Add((pos.X + (float)(rng.NextDouble() - 0.5) * spread * 4, pos.Z + (float)(rng.NextDouble() - 0.5) * spread * 4, rng.Next(8) != 0));
            }
            // On the shooter, a hair off it, and positions that are not finite.
            points.Add((pos.X, pos.Z, true));
            points.Add((MathF.BitIncrement(pos.X), pos.Z, true));
            points.Add((pos.X + 1e-6f, pos.Z - 1e-6f, true));
            points.Add((float.NaN, pos.Z, true));
            points.Add((float.PositiveInfinity, 0f, true));
            points.Add((3e38f, -3e38f, true));
            var team = Team(points);
            var counts = new int[Cosines.Length];
            BroadsideScan.CountInSectors(team, pos, Cosines, axes, counts);
            for (int s = 0; s < Cosines.Length; s++)
            {
                int expected = points.Count(p => p.live &&
                    BroadsideScan.InSector(Cosines[s], MathEx.SafeNormalize(new Vector2(p.x - pos.X, p.z - pos.Z)), axes[s]));
                Assert.True(expected == counts[s], $"round {round}, side {s}: {counts[s]} counted, {expected} by the rule");
            }
        }
    }

    private static TargetGrid.Team Team(List<(float x, float z, bool live)> points)
    {
        int size = (points.Count + TargetGrid.Lanes - 1) / TargetGrid.Lanes * TargetGrid.Lanes + TargetGrid.Lanes;
        var team = new TargetGrid.Team { Count = points.Count, Xs = new float[size], Zs = new float[size], Live = new int[size] };
        for (int i = 0; i < points.Count; i++)
        {
            team.Xs[i] = points[i].x;
            team.Zs[i] = points[i].z;
            team.Live[i] = points[i].live ? -1 : 0;
        }
        // Padding beyond the count is never counted, whatever it holds.
        for (int i = points.Count; i < size; i++) team.Xs[i] = team.Zs[i] = 0f;
        return team;
    }
}
