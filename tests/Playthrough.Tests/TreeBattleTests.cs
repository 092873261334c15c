/*
 * Lets four enemy ships, all on the same behaviour tree, attack a player's ship that does nothing,
 * and measures how they go about it. Fight sets the scene up, then advances it in half-second
 * slices and samples every living enemy after each one, gathering closest distance, broadside
 * positions and a track of the paths. The test judges the first Run on its own and then repeats
 * the fight from the same seed, expecting the same time and track.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.AI;

/// <summary>The battle sandbox with its enemies on their trees and the player's ship left alone.</summary>
public sealed class TreeBattleTests : GameFixture
{
    /// <summary>
    /// Seconds of game time, looked at only between slices.
    /// </summary>
    private const double Limit = 120;

    /// <summary>
    /// sunkAt counts from the start of the fight and is infinite if the player survives, which
    /// fails the limit check; broadsideShips counts different ships, not moments.
    /// </summary>
    private sealed record Run(double sunkAt, double closest, int broadsideShips, string fingerprint, string afloat);

    private Run Fight(int seed)
    {
        GameRandom.SetSeed(seed);
        TargetController.ResetRegistry();
        SceneManager.LoadScene("BattleSandbox");
        Host.Step();
        var player = SceneObject.Find("Player Ship")!;
        var hull = player.GetComponent<ShipController>()!;
        var skirmisher = Resources.Load<BehaviorTreeAsset>("BehaviorTrees/BT_Skirmisher")!;
        // A fixed list taken at the start: enemies lost later stay in it, so the sampling loop has
        // to skip them.
        var enemies = EngineObject.FindObjectsByType<BehaviorTree>().Where(t => t.SceneObject != player).Select(t => t.SceneObject).ToList();
        Assert.False(player.GetComponent<BehaviorTree>()!.Enabled, "the player's ship runs a tree");
        // Every enemy skirmishes (the sandbox leaves its easier prizes at anchor) and starts well beyond its ring,
        // out of gun range: they must close in.
        Place("Enemy Frigate", new Vector3(-55f, 0f, -12f));
        Place("Enemy Schooner", new Vector3(55f, 0f, -14f));
        Place("Enemy Galleon", new Vector3(0f, 0f, 43f));
        Place("Enemy Brig", new Vector3(0f, 0f, -67f));
        foreach (var tree in enemies.Select(e => e.GetComponent<BehaviorTree>()!))
        {
            // The tree is chosen before it is enabled and started, so that the ship starts on the
            // skirmisher's.
            tree.ExternalBehavior = skirmisher;
            tree.Enabled = true;
            tree.EnableBehavior();
        }
        Assert.True(enemies.Count == 4 && enemies.All(e => e.GetComponent<BehaviorTree>()!.IsRunning), "the sandbox's enemies do not run their trees");

        double start = Host.Runtime.Time.GameTime, closest = double.MaxValue;
        var abeam = new HashSet<string>();
        var track = new System.Text.StringBuilder();
        while (!hull.isDead && Host.Runtime.Time.GameTime - start < Limit)
        {
            // A sinking is noticed at the end of its slice: one at 40.2 s is reported as about
            // 40.5 s.
            Host.RunFor(0.5);
            foreach (var e in enemies.Where(e => EngineObject.IsAlive(e)))
            {
                var to = player.Transform.Position - e.Transform.Position;
                to.Y = 0f;
                closest = Math.Min(closest, to.Length());
                // Zero means the player lies dead ahead, 90 square off the side. An enemy facing
                // +Z with the player 30 units away along +X gives 90 and counts; one sailing
                // straight at the player does not.
                float angle = MathEx.Angle(to, e.Transform.Forward);
                // In gun range with the player off the beam: a broadside bears.
                if (to.Length() < 48f && angle is > 60f and < 120f) abeam.Add(e.Name);
                // The whole path goes into the fingerprint, so two fights that end alike but sail
                // differently still compare as different.
                track.Append($"{e.Name}:{e.Transform.Position.X:F2},{e.Transform.Position.Z:F2};");
            }
        }
        var afloat = string.Join(", ", EngineObject.FindObjectsByType<ShipController>().Select(h => $"{h.Name} {h.CurrentBaseHealth:F0}{(h.isDead ? " sunk" : "")}"));
        return new Run(hull.isDead ? Host.Runtime.Time.GameTime - start : double.PositiveInfinity, closest, abeam.Count, track.ToString(), afloat);
    }

    private static void Place(string name, Vector3 at)
    {
        var ship = SceneObject.Find(name)!;
        ship.Transform.Position = at;
        // The body holds a position of its own; moving the transform alone would leave the two at
        // odds.
        if (ship.GetComponent<Rigidbody>() is { } rb) rb.Position = at;
    }

    [Fact]
    public void TreeDrivenEnemiesCloseInBringBroadsidesToBearAndSinkTheIdlePlayer_TheSameWayTwice()
    {
        var first = Fight(5);
        Assert.True(first.sunkAt < Limit, $"the idle player still floats after {Limit} s; {first.afloat}");
        Assert.True(first.closest < 35, $"no enemy came closer than {first.closest:F1}");
        Assert.True(first.broadsideShips >= 2, $"only {first.broadsideShips} enemies turned a broadside to the player");
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));

        // Cleared before the scene is loaded again, so that the first fight's listeners, timers
        // and pooled objects do not reach the second.
        EventManager.ResetInstance();
        TimeManager.ResetInstance();
        ObjectPool.ResetInstance();
        Host.Runtime.Scenes.DestroyAllForTests();
        var second = Fight(5);
        Assert.Equal(first.sunkAt, second.sunkAt, 3);
        Assert.Equal(first.fingerprint, second.fingerprint);
    }
}
