using Broadside.Engine;

namespace Broadside.Game.UI.Mission;

/// <summary>A heads-up part of the mission interface that the root hands the player's ship to.</summary>
public abstract class UI_GameManagerBase : Component
{
    public abstract void SetPlayerShip(SceneObject? playerShip);
}
