/*
 * Groups controllers by fleet number and hands a fleet one shared target point. TargetFound
 * settles which target the fleet keeps and passes its position through SetTarget to TargetHere on
 * each listed controller, whose body is empty, so no ship reacts. Both tables are static and
 * belong to no single FleetController. A controller takes itself out of its fleet when it is
 * destroyed, going through Instance.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>A registry of computer ships by fleet number (nothing registers a ship, so every fleet is empty).</summary>
public sealed class FleetController
{
    private static FleetController? _instance;
    public static Dictionary<int, List<EnemyController>> aiControllers = new();
    public static Dictionary<int, Transform> currentTargets = new();

    public FleetController()
    {
        if (_instance is not null)
        {
            // The first instance stays in place; a later one only logs and never becomes Instance,
            // though its methods still work on the same static tables.
            SingletonMessages.LogSecond(nameof(FleetController));
            return;
        }
        _instance = this;
    }

    public static FleetController? Instance => _instance;

    /// <summary>
    /// A known fleet yields the live list, so changes to it change the registry; an unknown one
    /// yields a new list that is not stored.
    /// </summary>
    public List<EnemyController> GetFleet(int fleetNumber) =>
        aiControllers.TryGetValue(fleetNumber, out var list) ? list : new List<EnemyController>();

    public void Add(EnemyController controller)
    {
        if (!aiControllers.TryGetValue(controller.fleetNumber, out var list)) aiControllers[controller.fleetNumber] = list = new List<EnemyController>();
        list.Add(controller);
    }

    public void Remove(EnemyController controller)
    {
        // Looks under the controller's present fleetNumber, so that number must not change between
        // Add and Remove. An emptied list keeps its entry.
        if (aiControllers.TryGetValue(controller.fleetNumber, out var list)) list.Remove(controller);
    }

    public void TargetFound(int fleetNumber, Transform target)
    {
        // The first target holds until it is no longer alive. If fleet 3 already has live target A
        // and B is reported, the fleet is sent to A's position again.
        if (!currentTargets.TryGetValue(fleetNumber, out var current) || !EngineObject.IsAlive(current)) currentTargets[fleetNumber] = target;
        SetTarget(fleetNumber, currentTargets[fleetNumber].Position);
    }

    public void SetTarget(int fleetNumber, System.Numerics.Vector3 point)
    {
        if (!aiControllers.TryGetValue(fleetNumber, out var list)) return;
        // Walks a copy, so a handler that adds or removes a controller cannot break the loop.
        foreach (var c in list.ToArray()) c.TargetHere(point);
    }

    internal static void ResetInstance()
    {
        // The tables are static and would outlive the instance, so they are cleared with it.
        _instance = null;
        aiControllers.Clear();
        currentTargets.Clear();
    }
}

/// <summary>The shell of an earlier computer-ship controller: its fields remain, its handlers do nothing.</summary>
public class EnemyController : Component
{
    public enum State
    {
        Scenario = 0,
        Iddle = 1,
        Aggro = 2,
    }

    public List<Transform> scenarioTransforms = new();
    public int curScenarioPoint;
    public List<Transform> idleTransforms = new();
    public int curIdlePoint;
    public State curState;
    public int fleetNumber;
    public ShipMoveController? ship;
    public TargetController.Team team;
    public float enemyDetectingRadius = 30f;
    public float routineFrequency = 2f;
    public List<TargetController> targets = new();
    public List<TargetController> friends = new();
    public StatController? statController;
    public float perkUseChance = 0.3f;
    public float maxCoordinatesOffset = 50f;
    public float radiusForShooting = 20f;
    public Transform? playerTransform;

    public void OnDestinationReached() { }
    public void HandleScenario() { }
    public void HandleIddle() { }
    public void HandleEnemyIddle() { }
    public void HandleAllyIddle() { }
    public void HandleAggro() { }
    public void SwitchToIddleState() { }
    public void SwitchToAggroState() { }
    public void TargetHere(System.Numerics.Vector3 point) { }
    public void FindTargets() { }
    public void SetScenarioTransforms(List<Transform> points) { }
    public void SetIdleTransforms(List<Transform> points) { }

    public IEnumerator<Wait> EnemyAIRoutine()
    {
        while (true)
        {
            FindTargets();
            // The value is a pause in seconds, not a rate, and is read anew on each pass; the loop
            // ends only when the routine is stopped.
            yield return Wait.Seconds(routineFrequency);
        }
    }

    /// <summary>The idle point nearest to this controller (the first on ties); 0 when there is none.</summary>
    public int GetIndexOfClosestIddlePoint()
    {
        // An empty list also gives 0, so check the count before indexing with the result.
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < idleTransforms.Count; i++)
        {
            // Squared distances order the points as true ones would, without a root. Squares of 9,
            // 4 and 4 give index 1.
            float d = System.Numerics.Vector3.DistanceSquared(idleTransforms[i].Position, Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    protected override void OnDestroy()
    {
        StopAllRoutines();
        FleetController.Instance?.Remove(this);
    }
}
