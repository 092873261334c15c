/*
 * Fights the BattleSandbox scene twice from one seed with no player input and compares the
 * outcomes. Fight seeds the random source, loads the scene, lets it run and boils the result down
 * to a sunk count and a string of hull healths. The test checks the first battle by itself, then
 * drops the singletons and scene objects so that the second starts afresh.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Combat;

public sealed class SandboxBattleTests : GameFixture
{
    private (int sunk, string fingerprint, int shots) Fight(int seed, double seconds)
    {
        GameRandom.SetSeed(seed);
        TargetController.ResetRegistry();
        int sunk = 0;
        SceneManager.LoadScene("BattleSandbox");
        Host.Step();
        // Subscribed once the scene has taken its first step, so only sinkings after that step are
        // counted.
        EventManager.Instance!.AddListener(EventType.SHIP_DEAD, (t, s, p) => sunk++);
        Host.RunFor(seconds);
        // Sorted by name so that the fingerprint does not depend on the order in which the ships
        // are found.
        var hulls = EngineObject.FindObjectsByType<ShipController>()
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .Select(s => $"{s.Name}:{s.CurrentBaseHealth:F3}");
        int shots = Logs.Count("crit mod");
        return (sunk, string.Join("|", hulls), shots);
    }

    [Fact]
    public void InTwoMinutesWithNoInputAShipSinks_CleanlyAndTheSameWayTwice()
    {
        var first = Fight(11, 120);
        Assert.True(first.sunk >= 1, "no ship sank");
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
        Assert.False(Logs.Contains("Пул переполнен!!!"), "a ball pool overflowed");

        // The same seed in a fresh run of the same scene gives the same battle.
        EventManager.ResetInstance();
        TimeManager.ResetInstance();
        ObjectPool.ResetInstance();
        Host.Runtime.Scenes.DestroyAllForTests();
        var second = Fight(11, 120);
        Assert.Equal(first.sunk, second.sunk);
        Assert.Equal(first.fingerprint, second.fingerprint);
    }
}
