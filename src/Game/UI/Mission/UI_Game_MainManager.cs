using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The root of the mission interface.</summary>
public class UI_Game_MainManager : Component
{
    public static UI_Game_MainManager? Instance { get; protected set; }

    protected override void Awake() => Instance = this;

    /// <summary>Rebuilds the heads-up perk bar from the ship the battle camera follows.</summary>
    public virtual void UpdatePerksPanel() { }
}
