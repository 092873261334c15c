/*
 * Lets four tree-driven enemies fight an idle player's ship in the battle sandbox and checks both
 * the outcome and its repeatability. Fight plays one battle from a seed, samples the enemies every
 * half second and returns a summary. The test judges the first summary, clears the shared state,
 * plays the same seed again and compares the two.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;

namespace Broadside.Game.Tests.AI;

/// <summary>The battle sandbox with its enemies on their trees and the player's ship left alone.</summary>
public sealed class TreeBattleTests : GameFixture
{
    /// <summary>
    /// In seconds of game time. It ends the loop when the player's ship does not sink.
    /// </summary>
    private const double Limit = 240;

    /// <summary>
    /// sunkAt is infinite for a player's ship that survives, so the comparison with Limit fails as
    /// it should. The fingerprint joins the sampled positions of the living enemies, to two
    /// decimals, and so shows where two runs part.
    /// </summary>
    private sealed record Run(double sunkAt, double closest, int broadsideShips, string fingerprint);

    private Run Fight(int seed)
    {
        // The seed and the registry are set before the scene loads, because ships that wake during
        // loading may already use both.
        GameRandom.SetSeed(seed);
        TargetController.ResetRegistry();
        SceneManager.LoadScene("BattleSandbox");
        Host.Step();
        var player = SceneObject.Find("Player Ship")!;
        var hull = player.GetComponent<ShipController>()!;
        var enemies = EngineObject.FindObjectsByType<BehaviorTree>().Where(t => t.SceneObject != player).Select(t => t.SceneObject).ToList();
        Assert.True(enemies.Count == 4 && enemies.All(e => e.GetComponent<BehaviorTree>()!.IsRunning), "the sandbox's enemies do not run their trees");
        Assert.False(player.GetComponent<BehaviorTree>()!.Enabled, "the player's ship runs a tree");

        double start = Host.Runtime.Time.GameTime, closest = double.MaxValue;
        var abeam = new HashSet<string>();
        var track = new System.Text.StringBuilder();
        while (!hull.isDead && Host.Runtime.Time.GameTime - start < Limit)
        {
            Host.RunFor(0.5);
            foreach (var e in enemies.Where(e => EngineObject.IsAlive(e)))
            {
                var to = player.Transform.Position - e.Transform.Position;
                to.Y = 0f;
                closest = Math.Min(closest, to.Length());
                // 0 is dead ahead and 90 straight abeam. The height was removed above, so only the
                // heading on the sea counts.
                float angle = MathEx.Angle(to, e.Transform.Forward);
                // In gun range with the player off the beam: a broadside bears.
                if (to.Length() < 45f && angle is > 60f and < 120f) abeam.Add(e.Name);
                track.Append($"{e.Name}:{e.Transform.Position.X:F2},{e.Transform.Position.Z:F2};");
            }
        }
        return new Run(hull.isDead ? Host.Runtime.Time.GameTime - start : double.PositiveInfinity, closest, abeam.Count, track.ToString());
    }

    [Fact]
    public void TreeDrivenEnemiesCloseInBringBroadsidesToBearAndSinkTheIdlePlayer_TheSameWayTwice()
    {
        var first = Fight(5);
        Assert.True(first.sunkAt < Limit, $"the idle player still floats after {Limit} s");
        Assert.True(first.closest < 25, $"no enemy came closer than {first.closest:F1}");
        Assert.True(first.broadsideShips >= 2, $"only {first.broadsideShips} enemies turned a broadside to the player");
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));

        // The singletons and the loaded objects outlive a battle. If any of them were carried
        // over, the second run would start from another state and the fingerprints could differ
        // despite the equal seed.
        EventManager.ResetInstance();
        TimeManager.ResetInstance();
        ObjectPool.ResetInstance();
        Host.Runtime.Scenes.DestroyAllForTests();
        var second = Fight(5);
        Assert.Equal(first.sunkAt, second.sunkAt, 3);
        Assert.Equal(first.fingerprint, second.fingerprint);
    }
}
