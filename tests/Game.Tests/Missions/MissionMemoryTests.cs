using System.Runtime.CompilerServices;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Missions;

/// <summary>A mission the player has left takes none of its objects along into the lobby.</summary>
public sealed class MissionMemoryTests : GameFixture
{
    /// <summary>Threaded, the physics library's worker pool keeps its last step's tasks, which name the stage's world.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_in_the_lobby_after_a_fought_mission_nothing_keeps_its_ships_alive(bool threadedPhysics)
    {
        if (threadedPhysics) PhysicsSystem.Current.ThreadedBodies = 1;
        GameRandom.SetSeed(7);
        GameLaunch.IntoLobby(Host);
        IntoMission1(Host);
        // The stage fought for a while: the broadsides have scanned for targets and fired.
        Host.RunFor(15);
        var ships = TrackShips();
        Assert.NotEmpty(ships);
        Assert.True(TargetGrid.HeldTargets() > 0, "the broadside scan never ran");

        GameManager.Instance!.EndCurrentMission();
        Assert.True(GameLaunch.WaitForScene(Host, "S_Scene"), $"not back in the lobby but in {GameLaunch.ActiveScene}");
        Host.RunFor(1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, TargetGrid.HeldTargets());
        Assert.Equal("", StillAlive(ships));
    }

    // Each in a frame of its own, so that no local of the test keeps a ship alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void IntoMission1(HeadlessHost host) => GameLaunch.SteeringInMission1(host);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference> TrackShips() =>
        EngineObject.FindObjectsByType<ShootController>().Select(s => new WeakReference(s.SceneObject)).ToList();

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string StillAlive(List<WeakReference> ships) =>
        string.Join(", ", ships.Select(s => s.Target).OfType<SceneObject>().Select(s => s.Name));
}
