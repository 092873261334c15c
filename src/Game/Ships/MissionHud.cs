using Broadside.Engine;

namespace Broadside.Game.Ships;

/// <summary>
/// What ships, their weapons and their perks ask of the mission's heads-up display: the revival offer and the
/// perk slots. The display installs itself when its type is first used; until then (and in scenes without one)
/// <see cref="Current"/> finds nothing and every call is skipped.
/// </summary>
public interface IMissionHud
{
    /// <summary>The revival offer while its window is alive, else none.</summary>
    IRevivalOffer? Revival { get; }

    /// <summary>The officer choice after a won boarding, when the display has one.</summary>
    IOfficerChoice? OfficerChoice { get; }

    /// <summary>Locks the first-person slot (a boarding is under way).</summary>
    void LockSlotFPS();

    void UnlockSlotFPS();

    /// <summary>Redraws the perk slots from the player's ship.</summary>
    void UpdatePerksPanel();

    void OpenPerksPanel();

    void ClosePerksPanel();

    /// <summary>Shows the seconds left of a stage's countdown in the floating texts, when the display has them.</summary>
    void ViewTimer(float remaining);

    /// <summary>Offers the boosters of the stage ahead.</summary>
    void OpenBoosterSelectWindow();

    /// <summary>The display's root: its parts are its children.</summary>
    SceneObject SceneObject { get; }
}

/// <summary>The revival window as a sinking player's ship sees it.</summary>
public interface IRevivalOffer
{
    bool IsOpen { get; }

    /// <summary>Whether the offer is still to be had in this run.</summary>
    bool CanOffer { get; }

    /// <summary>Opens the offer for the ship.</summary>
    void Offer(ShipController ship);
}

/// <summary>Where ships find the mission's heads-up display.</summary>
public static class MissionHud
{
    private static Func<IMissionHud?> s_find = () => null;

    /// <summary>The live display, or none.</summary>
    public static IMissionHud? Current => s_find();

    /// <summary>Called once by the display's type with the way to find its live instance.</summary>
    public static void Install(Func<IMissionHud?> find) => s_find = find;
}
