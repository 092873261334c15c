using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Missions;

/// <summary>What a played stage leaves on the sea: the wreckage of a sunk ship, its splashes, and the watchtower that blows.</summary>
public sealed class WreckagePlayThroughTests : GameFixture
{
    [Fact]
    public void A_sunk_ship_throws_debris_that_splashes_and_floats_slowed_and_the_watchtower_breaks_under_its_bombs()
    {
        GameRandom.SetSeed(5);
        GameLaunch.IntoLobby(Host);
        var captain = new ScriptedCaptain();
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 1, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"));
        var tower = SceneObject.Find("Stage 1/Active/Watchtower")!.GetComponent<ModelSwapper>()!;
        int deaths = 0;
        EventManager.Instance!.AddListener(EventType.SHIP_DEAD, (t, s, p) => deaths++);

        Assert.True(Host.RunUntil(() =>
        {
            captain.Step();
            return deaths > 0 && tower.switched;
        }, 20000), $"sinkings {deaths}, tower broken {tower.switched}");
        Assert.False(tower.onePiece!.SceneObject.ActiveSelf);

        // The pieces the sinking throws; the ship's own broken parts are parked below the sea and are not counted.
        List<SceneObject> Debris() => SceneObject.FindGameObjectsWithTag("Debris").Where(d => d.ActiveInHierarchy && d.GetComponent<DebrisController>() is not null).ToList();
        Assert.True(Host.RunUntil(() =>
        {
            captain.Step();
            return Debris().Count(d => d.GetComponent<Rigidbody>()!.Drag >= 2f) >= 2;
        }, 300), $"no wreckage reached the water: {Debris().Count} pieces");
        Assert.Contains(ObjectPoolSplashes(), s => s.ActiveInHierarchy);
        Assert.True(Host.RunUntil(() => Debris().Count == 0, 1000), "the wreckage stays for ever");
    }

    private static IEnumerable<SceneObject> ObjectPoolSplashes() =>
        EngineObject.FindObjectsByType<EffectPoolController>().Select(e => e.SceneObject).Where(o => o.Name.StartsWith("Splash", StringComparison.Ordinal));
}
