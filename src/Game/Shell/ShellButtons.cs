using Broadside.Engine;

namespace Broadside.Game;

/// <summary>What the shell's own scenes let the player do: start a mission, end the running one.</summary>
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

    public void EndMission() => GameManager.Instance?.EndCurrentMission();
}
