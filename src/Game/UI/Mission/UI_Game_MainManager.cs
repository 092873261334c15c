using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The root of the mission interface.</summary>
public class UI_Game_MainManager : Component
{
    public static UI_Game_MainManager? Instance => IsAlive(s_instance) ? s_instance : null;

    private static UI_Game_MainManager? s_instance;

    /// <summary>The once-per-run revival offer.</summary>
    public UI_ResurrectWindow? resurrectWindow;

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) s_instance = null;
    }

    /// <summary>Rebuilds the heads-up perk bar from the ship the battle camera follows.</summary>
    public virtual void UpdatePerksPanel() { }
}
