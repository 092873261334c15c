/*
 * Lets a developer fire the player's perks by hand from buttons. Start finds the ship's
 * StatController and swaps the numbered perk fields for clones linked to it, and the button
 * handlers pass those fields to Fire, which logs the perk's name and activates it. Separately, the
 * pointer handlers select this object while the pointer is over it and clear the selection when it
 * leaves.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.DevTools;

/// <summary>A developer panel that links four active perks and a mine perk to the player's ship and fires them from buttons.</summary>
public class Test_Perks : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const string NoShipMessage = "Не указан корабль игрока!";

    public SceneObject? playerShip;
    public ActivePerk? perk1;
    public ActivePerk? perk2;
    public ActivePerk? perk3;
    public ActivePerk? perk4;
    public ActivePerk? perkMine;
    [NotSerialized] public StatController? statController;

    protected override void Start()
    {
        if (!IsAlive(playerShip))
        {
            Log.Info(NoShipMessage);
            return;
        }
        if (playerShip!.GetComponent<ShootController>() is null) return;
        // Must be set before the LinkClone calls: LinkClone reads this field and hands the perk
        // back unlinked while it is null.
        statController = playerShip.GetComponent<StatController>();
        if (statController is null) return;
        perk1 = LinkClone(perk1);
        perk2 = LinkClone(perk2);
        perk3 = LinkClone(perk3);
        perk4 = LinkClone(perk4);
        // The mine perk's clone is linked, but the field keeps the asset: its button does nothing.
        LinkClone(perkMine);
    }

    private ActivePerk? LinkClone(ActivePerk? perk)
    {
        if (perk is null || statController is null) return perk;
        // The clone is linked, not the perk that was assigned, so the caller must store the result
        // to fire the linked one.
        var clone = (ActivePerk)perk.Clone();
        clone.LinkController(statController);
        return clone;
    }

    public void activate_Perk1() => Fire(perk1);

    public void activate_Perk2() => Fire(perk2);

    public void activate_Perk3() => Fire(perk3);

    public void activate_Perk4() => Fire(perk4);

    public void activate_PerkMine() { }

    private static void Fire(ActivePerk? perk)
    {
        // An empty perk slot makes its button do nothing.
        if (perk is null) return;
        Log.Info("ACTIVATE PERK: " + perk.Name);
        perk.Activate();
    }

    public void OnPointerEnter(PointerEventData e) => EventSystem.Current?.SetSelectedGameObject(SceneObject);

    public void OnPointerExit(PointerEventData e) => EventSystem.Current?.SetSelectedGameObject(null);
}
