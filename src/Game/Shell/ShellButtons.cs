using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The lobby's battle button: starts its mission (the first one until the map chooses).</summary>
public class ShellButtons : Component
{
    /// <summary>The mission the battle button starts.</summary>
    public Mission? mission;

    public void StartBattle()
    {
        var root = GameManager.Instance;
        if (root is null || mission is null)
        {
            Log.Error("ShellButtons: no root object or no mission to start");
            return;
        }
        root.StartMission(mission, 0, root.IsContinue);
    }
}
