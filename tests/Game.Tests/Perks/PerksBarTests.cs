/*
 * Checks the bar of perk slots on a small hand-built canvas, without a mission. The constructor
 * sets up the event bus, the canvas and the anchor, then hangs the bar and records four kinds of
 * events in _posts; Ship, Linked and Press supply a player's ship, a linked perk and a tap. The
 * tests call UpdatePanel after linking, since it builds the slots from the perks the ship has at
 * that moment. Slots answer to taps, to number keys and to events on the bus, and much of what is
 * checked is the order of those events.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Perks;

/// <summary>A perk that aims first: its activation only opens the picker's phase, as the aimed perks do.</summary>
public sealed class AimingPerk : ActivePerk
{
    public int aims;

    /// <summary>
    /// The base is not called, so there is no cooldown, no use spent and no PERK_ACTIVATED; the
    /// slot therefore stays in its aiming state.
    /// </summary>
    public override void Activate() => aims++;
}

public sealed class PerksBarTests : GameFixture
{
    private readonly EventManager _bus;
    private readonly UI_PerksPanel _bar;
    /// <summary>
    /// In the order of posting. Tests compare the whole list, so an extra or missing event fails
    /// them as well.
    /// </summary>
    private readonly List<EventType> _posts = new();

    public PerksBarTests()
    {
        // Made before the bar, which exchanges its events over this bus.
        _bus = new EventManager();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        // The bar looks for its place by this name, so the anchor has to exist before HangUnder is
        // called.
        var anchor = new SceneObject(UI_PerksPanel.AnchorName);
        anchor.Transform.SetParent(canvas.Transform, false);
        var rt = anchor.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        // The lowest 30 % of the canvas at full width; with a sizeDelta of zero the rectangle is
        // exactly that.
        rt.anchorMax = new Vector2(1f, 0.3f);
        rt.sizeDelta = Vector2.Zero;
        _bar = UI_PerksPanel.HangUnder(canvas);
        foreach (var t in new[] { EventType.StopAim, EventType.UI_PERK_SELECTED, EventType.UI_PERK_DESELECTED, EventType.PERK_ACTIVATED })
            _bus.AddListener(t, (type, _, _) => _posts.Add(type));
    }

    private (SceneObject ship, StatController stats, Captain captain, Officer officer) Ship()
    {
        var officer = ShipKit.Officer("Mate");
        officer.officerSmallIcon = "UI/Perks/Coins";
        var captain = ShipKit.Captain();
        var ship = ShipKit.Ship(ShipKit.Sheet(), captain, officer);
        // The camera's player tells which ship is the player's own, which matters where another
        // ship activates a perk.
        var cam = new SceneObject("Camera").AddComponent<CameraController>();
        cam.player = ship.Transform;
        return (ship, ship.GetComponent<StatController>()!, captain, officer);
    }

    private static T Linked<T>(T perk, StatController stats, OfficerBase? officer) where T : ActivePerk
    {
        // The officer is set before linking, so the perk already has its owner when it reaches the
        // ship.
        perk.officer = officer;
        perk.LinkController(stats);
        return perk;
    }

    private void Press(UI_PerksSlotGame slot)
    {
        // A new slot has no position until a frame has laid it out, and the tap is aimed at its
        // centre.
        Host.Step(); // laid out
        UiTestDriver.Tap(UiTestDriver.CenterOf(slot.SceneObject));
    }

    /// <summary>
    /// A missing graphic counts as not shown.
    /// </summary>
    private static bool Shown(Graphic? g) => g is { Enabled: true };

    [Fact]
    public void OnlyPerksWaitingForARequestGetASlot_AndOnlyOfficersPerksABadge()
    {
        var (ship, stats, captain, officer) = Ship();
        // Five perks are linked and two slots expected: the officer's and the captain's ordinary
        // active ones. The Starting, the Finish and the passive perk wait for no press and get
        // none.
        Linked(PerkKit.Active(), stats, officer);
        var starting = Linked(PerkKit.Active(), stats, officer);
        starting.actionType = ActionType.Starting;
        var finish = Linked(PerkKit.Active(), stats, captain);
        finish.actionType = ActionType.Finish;
        Linked(PerkKit.Active(), stats, captain);
        new Perk { Name = "Passive" }.LinkController(stats);
        _bar.UpdatePanel(ship);
        Assert.Equal(2, _bar.slots.Count);
        Assert.True(_bar.slots[0].slotOfficer!.ActiveSelf);
        Assert.Equal("UI/Perks/Coins", _bar.slots[0].OfficerIcon());
        Assert.False(_bar.slots[1].slotOfficer!.ActiveSelf, "the captain's perks carry no badge");
        Assert.All(_bar.slots, s => Assert.Same(_bar.perksGroup!.Transform, s.Transform.Parent));

        // No ship means an empty bar.
        _bar.UpdatePanel(null);
        Host.Step();
        Assert.Empty(_bar.slots);
    }

    [Fact]
    public void APressSwitchesThePerkOn_ThenTheCooldownCountsDownOnTheSlotInRealTime()
    {
        var (ship, stats, _, officer) = Ship();
        var perk = Linked(PerkKit.Active(cooldown: 3f), stats, officer);
        _bar.UpdatePanel(ship);
        var slot = _bar.slots[0];
        // Game time stands still, so a countdown that goes on must be running on real time.
        Time.TimeScale = 0f;
        Press(slot);
        // The selection is announced before the activation, although both come from one tap.
        Assert.Equal(new[] { EventType.UI_PERK_SELECTED, EventType.PERK_ACTIVATED }, _posts);
        Assert.True(perk.inCooldown);
        Assert.False(slot.IsSelected, "an instant perk is selected only for the moment of its activation");
        Host.Step();
        Assert.Equal("3.0s", slot.cooldownText!.text);
        Host.RunFor(1.0);
        Assert.Equal("2.0s", slot.cooldownText.text);
        // 2 of 3 seconds are left; the radial image shows the other third.
        Assert.Equal(2f / 3f, slot.coolDownImage!.fillAmount, 1);
        Assert.Equal(1f - slot.coolDownImage.fillAmount, slot.radialHP!.fillAmount, 4);
        Press(slot); // still cooling down: nothing happens
        Assert.Equal(2, _posts.Count);
        // With the second above this makes 3.1 s, just past the cooldown of 3.
        Host.RunFor(2.1);
        Assert.Equal("", slot.cooldownText.text);
        Assert.Equal(0f, slot.coolDownImage.fillAmount);
    }

    [Fact]
    public void AnAimedPerkKeepsItsSlotSelectedAndTheOthersGreyed_UntilASecondPressOrAnyActivation()
    {
        var (ship, stats, _, officer) = Ship();
        var aimed = Linked(new AimingPerk { Name = "Aimed", activateCount = -1f }, stats, officer);
        Linked(PerkKit.Active(), stats, officer);
        _bar.UpdatePanel(ship);
        var (slot, other) = (_bar.slots[0], _bar.slots[1]);
        Press(slot);
        Assert.Equal(1, aimed.aims);
        Assert.True(slot.IsSelected);
        Assert.True(Shown(other.inactiveImave) && !other.IsInteractable, "the other slot is greyed out");
        Press(other); // greyed out: takes no press
        // The refused tap posts nothing, so the list still holds the single selection.
        Assert.Equal(new[] { EventType.UI_PERK_SELECTED }, _posts);

        Press(slot);
        // A second press on the aiming slot calls the aim off: first StopAim, then the deselection
        // that frees the other slots. Activate is not called again, as the count of aims shows.
        Assert.Equal(new[] { EventType.UI_PERK_SELECTED, EventType.StopAim, EventType.UI_PERK_DESELECTED }, _posts);
        Assert.Equal(1, aimed.aims);
        Assert.All(_bar.slots, s => Assert.True(!s.IsSelected && s.IsInteractable && !Shown(s.inactiveImave)));

        Press(slot);
        // Linked to a second ship which the camera does not follow, so this perk has no slot on
        // the bar.
        var enemy = PerkKit.Active();
        enemy.LinkController(PerkKit.Ship());
        enemy.Activate(); // an enemy's activation turns the player's slots ready
        Assert.All(_bar.slots, s => Assert.True(!s.IsSelected && s.IsInteractable));
    }

    [Fact]
    public void APausedGaugeCountsDownTheRefillOfWhatWasUsed()
    {
        var (ship, stats, _, officer) = Ship();
        // Holds 4 s of use and takes 10 s to refill when quite empty.
        var gauge = Linked(PerkKit.Active(CooldownType.Accumulative, active: 4f, cooldown: 10f), stats, officer);
        _bar.UpdatePanel(ship);
        var slot = _bar.slots[0];
        Press(slot);
        Assert.True(gauge.isActive);
        Host.RunFor(1.0);
        Assert.Equal("1.0s", slot.cooldownText!.text); // time used so far
        Host.RunFor(1.0);
        // On a running gauge a press pauses it instead of starting it again.
        Press(slot);
        Assert.False(gauge.isActive);
        Assert.True(gauge.inCooldown);
        // 2 of the 4 seconds were used, so half of the full refill is due: 10 * 2 / 4 = 5.
        Assert.Equal("5.0s", slot.cooldownText.text);
    }

    [Fact]
    public void ASlotWhosePerkHasNoUsesLeftStaysGreyed()
    {
        var (ship, stats, _, officer) = Ship();
        var once = Linked(PerkKit.Active(count: 1f), stats, officer);
        _bar.UpdatePanel(ship);
        var slot = _bar.slots[0];
        Press(slot);
        // The single use is gone: 1 became 0, and 0 means none left, whereas a negative count sets
        // no limit.
        Assert.Equal(0f, once.activateCount);
        Assert.True(Shown(slot.inactiveImave) && !slot.IsInteractable);
        // This event makes other slots ready again, but it must not revive a slot whose perk is
        // used up.
        _bus.PostNotification(EventType.UI_PERK_DESELECTED, null);
        Assert.False(slot.IsInteractable);
    }

    /// <summary>
    /// Rounded to one decimal, and below one second the leading zero is dropped: 0.46 reads ".5s".
    /// </summary>
    [Theory]
    [InlineData(2.34f, "2.3s")]
    [InlineData(0.46f, ".5s")]
    [InlineData(10f, "10.0s")]
    public void SecondsReadWithOneDecimal(float seconds, string shown) => Assert.Equal(shown, UI_PerksSlotGame.Seconds(seconds));

    [Fact]
    public void ARebuildDropsTheRunningCountdown()
    {
        var (ship, stats, _, officer) = Ship();
        Linked(PerkKit.Active(cooldown: 5f), stats, officer);
        _bar.UpdatePanel(ship);
        var old = _bar.slots[0];
        Press(old);
        Host.Step(3);
        // Makes sure that a countdown really was running, otherwise its absence after the rebuild
        // would prove nothing.
        Assert.NotEqual("", old.cooldownText!.text);
        _bar.UpdatePanel(ship);
        Host.Step(3);
        // UpdatePanel makes new slots even for the same ship and perks, so a reference to a slot
        // must not be kept across it.
        Assert.True(old.IsDestroyed);
        var fresh = _bar.slots[0];
        Assert.Equal("", fresh.cooldownText!.text);
        Assert.True(fresh.IsInteractable && !fresh.IsSelected);
    }

    [Fact]
    public void NumberKeysPressTheSlotsInOrder_OnceAPress()
    {
        var (ship, stats, _, officer) = Ship();
        var first = Linked(PerkKit.Active(), stats, officer);
        var second = Linked(PerkKit.Active(), stats, officer);
        _bar.UpdatePanel(ship);
        Host.Step();
        var input = Host.Platform.Input;
        input.Press(Key.Alpha2);
        // The key is held for ten frames and must still count as one press.
        Host.Step(10);
        input.Release(Key.Alpha2);
        Host.Step();
        // Each activation takes one off, even from an unlimited count: the second perk goes from
        // -1 to -2 and the first stays at -1.
        Assert.Equal((-1f, -2f), (first.activateCount, second.activateCount));
        input.Press(Key.Alpha4); // no fourth slot
        Host.Step();
        input.Release(Key.Alpha4);
        Assert.Single(_posts, EventType.PERK_ACTIVATED);

        // An inactive slot refuses its number key just as it refuses a tap, so the count stays at
        // -1.
        _bar.slots[0].SetInactive();
        input.Press(Key.Alpha1);
        Host.Step();
        Assert.Equal(-1f, first.activateCount);
    }

    [Fact]
    public void TheFirstPersonSlotLocksAndUnlocks_AndAnyActivationFreesIt()
    {
        var (ship, stats, _, officer) = Ship();
        Linked(new FirstPersonShootingPerk { Name = "Fps", activateCount = -1f }, stats, officer);
        _bar.UpdatePanel(ship);
        // This perk gets a slot field of its own; the type check also proves that the slot was
        // made.
        var fps = Assert.IsType<UI_PerksSlotGame>(_bar.slot_fps);
        _bar.LockSlotFPS();
        Assert.False(fps.IsInteractable);
        // The event frees the locked slot without a call to UnlockSlotFPS, so a lock does not
        // outlast the next deselection.
        _bus.PostNotification(EventType.UI_PERK_DESELECTED, null);
        Assert.True(fps.IsInteractable);
        _bar.LockSlotFPS();
        _bar.UnlockSlotFPS();
        Assert.True(fps.IsInteractable);
    }
}
