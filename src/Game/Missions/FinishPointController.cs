using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Ships;

namespace Broadside.Game.Missions;

/// <summary>A finish line inside a stage: records the first and the latest arrival and which kinds have arrived.</summary>
public class FinishPointController : Component
{
    public SceneObject? visualFinish;
    public bool useVisualFinish;
    public int layer = 9;
    [NotSerialized] public SceneObject? firstGO;
    [NotSerialized] public SceneObject? lastGO;
    [NotSerialized] public bool registeredEnemy;
    [NotSerialized] public bool registeredAlly;
    [NotSerialized] public bool registeredPlayer;

    protected override void Start()
    {
        if (visualFinish is not null && useVisualFinish)
            visualFinish = Instantiate(visualFinish, Transform.Position, System.Numerics.Quaternion.Identity, Transform);
    }

    protected override void OnTriggerEnter(Collider other) => Arrive(other.AttachedRigidbody?.SceneObject ?? other.SceneObject);

    /// <summary>Records one arrival (the trigger contact of a ship's collider).</summary>
    public void Arrive(SceneObject who)
    {
        if (who.Layer == layer)
        {
            if (!IsAlive(firstGO)) firstGO = who;
            lastGO = who;
        }
        if (who.GetComponent<TargetController>() is not { } target) return;
        if (target.TeamID == TargetController.Team.Enemy) registeredEnemy = true;
        if (target.TeamID == TargetController.Team.Player) registeredAlly = true;
        if (who.GetComponent<PlayerController>() is not null) registeredPlayer = true;
    }

    public SceneObject? First() => IsAlive(firstGO) ? firstGO : null;

    public SceneObject? Last() => IsAlive(lastGO) ? lastGO : null;

    /// <summary>
    /// The kind of the first arrival: the player's own ship counts as the player (not as an ally), other ships of
    /// its team as allies, ships of both enemy teams as enemies.
    /// </summary>
    public RegisteredObjects RO_First()
    {
        if (First() is not { } go || go.GetComponent<TargetController>() is not { } target) return RegisteredObjects.None;
        if (go.GetComponent<PlayerController>() is not null) return RegisteredObjects.Player;
        return target.TeamID == TargetController.Team.Player ? RegisteredObjects.Ally : RegisteredObjects.Enemy;
    }

    public bool isRegistered(RegisteredObjects kind) => kind switch
    {
        RegisteredObjects.Player => registeredPlayer,
        RegisteredObjects.Ally => registeredAlly,
        RegisteredObjects.Enemy => registeredEnemy,
        _ => false,
    };

    public void DestroyEffect()
    {
        if (useVisualFinish && IsAlive(visualFinish)) Destroy(visualFinish);
    }
}
