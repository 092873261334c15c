using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.AI;
using Broadside.Game.Combat;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.AI;

/// <summary>A mover that only records what the tasks command, with its path state set by the test.</summary>
public sealed class FakeMover : Component, IShipMover
{
    public float maxSpeed { get; set; } = 1f;
    public float endReachedDistance { get; set; } = 10f;
    public bool isStopped { get; set; }
    public bool canMove { get; private set; } = true;
    public bool updateRotation { get; set; } = true;
    public float rotationSpeed { get; set; } = 90f;
    public float radius { get; set; } = 1f;
    public bool HasJoint { get; set; }
    public Vector3 Destination { get; set; } = new(float.PositiveInfinity);
    public float RemainingDistance { get; set; } = float.PositiveInfinity;
    public bool HasPath { get; set; }
    public bool PathPending { get; set; }
    public Vector3 Velocity { get; set; }

    public int Stops;
    public readonly List<Vector3> Destinations = new();
    public readonly List<Vector3> Steering = new();

    public void SetDestination(Vector3 point)
    {
        canMove = true;
        Destination = point;
        Destinations.Add(point);
    }

    public void Stop()
    {
        canMove = false;
        Stops++;
    }

    public void MoveByJoystick(Vector3 direction)
    {
        canMove = false;
        Steering.Add(direction);
    }

    /// <summary>The mover arrives wherever it was sent.</summary>
    public void Arrive() => RemainingDistance = 0f;
}

/// <summary>Ships with a recording mover and a tree built from content text, on a headless runtime.</summary>
public abstract class AiFixture : GameFixture
{
    protected AiFixture(double frameTime = 0.02) : base(frameTime) { }

    protected static BehaviorTreeAsset Tree(string root, string name = "Tree") =>
        (BehaviorTreeAsset)ContentBinder.ReadAsset(JsonText.Parse(name + ".json",
            $$"""{ "type": "BehaviorTreeAsset", "variables": [{ "type": "SharedTargetController", "name": "Target" }], "root": {{root}} }"""), name, "Tests/" + name);

    /// <summary>A ship at the position, registered in its team; its tree (when given) is loaded but not started.</summary>
    protected SceneObject Ship(Vector3 position, TargetController.Team team = TargetController.Team.Enemy, BehaviorTreeAsset? tree = null, string name = "Ship")
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        so.Transform.Position = position;
        so.AddComponent<StatController>().stat = ShipKit.Sheet(speed: 10f);
        so.AddComponent<TargetController>().TeamID = team;
        so.AddComponent<FakeMover>();
        if (tree is not null)
        {
            var bt = so.AddComponent<BehaviorTree>();
            bt.startWhenEnabled = false;
            bt.externalBehavior = tree;
        }
        so.SetActive(true);
        return so;
    }

    /// <summary>Lets new ships run their first frame (they enter the target registry then) and starts their trees.</summary>
    protected void Begin(params SceneObject[] ships)
    {
        Host.Step();
        foreach (var s in ships) s.GetComponent<BehaviorTree>()?.EnableBehavior();
    }

    protected static T Task<T>(SceneObject ship) where T : TreeTask => ship.GetComponent<BehaviorTree>()!.Tasks.OfType<T>().First();

    protected static FakeMover Mover(SceneObject ship) => ship.GetComponent<FakeMover>()!;

    protected static void Aim(SceneObject ship, SceneObject target) =>
        ship.GetComponent<BehaviorTree>()!.SetVariableValue("Target", target.GetComponent<TargetController>());

    protected static TargetController? TargetOf(SceneObject ship) =>
        ship.GetComponent<BehaviorTree>()!.GetVariable<SharedTargetController>("Target")!.Live;
}
