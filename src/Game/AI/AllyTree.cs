using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Missions;
using Broadside.Game.Ships;

namespace Broadside.Game.AI;

/// <summary>
/// Puts a ship of the player's side under the ally tree: it escorts the player's ship, fights what comes within
/// reach of the two of them, and falls back into the player's wake when nothing does. Fleet ships, prizes and
/// summoned allies all sail this way; the player's own ship is steered by the player and left alone.
/// </summary>
public static class AllyTree
{
    public const string TreeAsset = "BehaviorTrees/BT_Ally";

    /// <summary>The tree variable naming the ship the ally escorts.</summary>
    public const string EscortedVariable = "Escorted";

    public static void Follow(SceneObject ship)
    {
        if (!EngineObject.IsAlive(ship) || ship.GetComponent<PlayerController>() is not null) return;
        var asset = Resources.Load<BehaviorTreeAsset>(TreeAsset);
        if (asset is null)
        {
            Log.Error($"{ship.Name}: no ally tree \"{TreeAsset}\"; the ship keeps its own");
            return;
        }
        var tree = ship.GetComponent<BehaviorTree>() ?? ship.AddComponent<BehaviorTree>();
        var leader = Leader();
        tree.variables.RemoveAll(v => v.name == EscortedVariable);
        tree.variables.Add(new SharedTransform { name = EscortedVariable, value = leader });
        tree.ExternalBehavior = asset;
        tree.restartWhenComplete = true;
        tree.startWhenEnabled = true;
        if (tree.Enabled && ship.ActiveInHierarchy) tree.EnableBehavior();
        // A tree loaded earlier keeps its variables: the escorted ship is handed to it as well.
        if (tree.GetVariable(EscortedVariable) is { } escorted) escorted.BoxedValue = leader;
    }

    /// <summary>The player's ship: the one the mission placed, else the one the player steers.</summary>
    public static Transform? Leader()
    {
        if (LevelController.Player is { } placed && EngineObject.IsAlive(placed)) return placed.Transform;
        return EngineObject.FindFirstObjectByType<PlayerController>()?.Transform;
    }
}
