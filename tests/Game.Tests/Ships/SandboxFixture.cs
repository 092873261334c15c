/*
 * Loads the ship sandbox for the tests derived from it and hands them its three ships, with
 * helpers to read, move and re-team a ship and to record events. The constructor does the loading,
 * so a test body starts with the scene running and the ships found. TestBang lets a test call a
 * ship's Hit without firing a shot.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.DevTools;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

/// <summary>The ship sandbox scene loaded headless, its opening damage switched off.</summary>
public abstract class SandboxFixture : GameFixture
{
    protected SandboxFixture(double frameTime = 0.02) : base(frameTime)
    {
        SceneManager.LoadScene("ShipSandbox");
        // A load takes effect while frames run, so the ships can be looked up only once the scene
        // is active and no load is pending.
        Assert.True(Host.RunUntil(() => SceneManager.ActiveScene?.Name == "ShipSandbox" && !Host.Runtime.Scenes.HasPendingLoads, 100));
        EngineObject.FindFirstObjectByType<SandboxBootstrap>()!.openingDamage = 0f;
        Host.Step(2);
        Player = SceneObject.Find("Player Ship")!;
        Frigate = SceneObject.Find("Enemy Frigate")!;
        Schooner = SceneObject.Find("Enemy Schooner")!;
    }

    protected SceneObject Player { get; }
    protected SceneObject Frigate { get; }
    protected SceneObject Schooner { get; }

    protected static ShipController Hull(SceneObject ship) => ship.GetComponent<ShipController>()!;

    protected static StatContainer Stats(SceneObject ship) => ship.GetComponent<StatController>()!.stat;

    /// <summary>Counts the posts of one event type.</summary>
    protected List<(Component? sender, object? param)> Listen(EventType type)
    {
        // The returned list stays live: later posts are added to it, so call this before the
        // action under test and read the list afterwards.
        var heard = new List<(Component?, object?)>();
        EventManager.Instance!.AddListener(type, (_, sender, param) => heard.Add((sender, param)));
        return heard;
    }

    /// <summary>Moves the ship's target to another team's list.</summary>
    protected static void Join(SceneObject ship, TargetController.Team team)
    {
        var target = ship.GetComponent<TargetController>()!;
        // The removal needs the old TeamID to find the right list, so it comes before the
        // assignment, and the adding comes after it.
        TargetController.RemoveController(target.TeamID, target);
        target.TeamID = team;
        target.AddNewTargetObject();
    }

    protected static void Place(SceneObject ship, Vector3 position, float yaw, Vector3 velocity = default)
    {
        var rb = ship.GetComponent<Rigidbody>()!;
        var rotation = MathEx.FromEuler(0f, yaw, 0f);
        // Transform and body are set to the same pose so that they agree at the next physics step.
        // Spin is cleared, and without a given velocity the ship lies at rest.
        ship.Transform.SetPositionAndRotation(position, rotation);
        rb.Position = position;
        rb.Rotation = rotation;
        rb.AngularVelocity = Vector3.Zero;
        rb.Velocity = velocity;
    }
}

/// <summary>A bang record for hits from a test.</summary>
public sealed record TestBang(float baseDmg, float sailDmg = 0f, float crewDmg = 0f, bool IsCritical = false) : IBangInitiator
{
    public float bang_force => 0f;
    public Vector3 bang_position => Vector3.Zero;
    public float bang_radius => 0f;
    public float bang_modifier => 1f;
}
