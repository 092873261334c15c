using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The purchase window for a captain perk or its next level. Once paid it gives the perk to the player's captain
/// itself, before the caller's step runs; the caller only reports and refreshes. With several perks it shows them on a
/// carousel and follows the centred one while the carousel slides.
/// </summary>
public sealed class PerkUpgradeWindow : PaymentConfirmWindow
{
    public ListPositionCtrl? PerksCarousel;

    [NotSerialized] public bool isDrag;
    [NotSerialized] public List<Perk> elementsList = new();
    [NotSerialized] public Perk? selectedPerk;

    private readonly Subscriptions _subs = new();

    public override void ConnectState(UI_Manager manager)
    {
        base.ConnectState(manager);
        if (!_subs.Any) _subs.ListenCarouselDrags(OnStartDrag, OnStopDrag);
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        base.OnDestroy();
    }

    private void OnStartDrag(EventType e, Component? sender, object? param) => isDrag = true;

    private void OnStopDrag(EventType e, Component? sender, object? param) => isDrag = false;

    /// <summary>One perk, no carousel.</summary>
    public void SetWindow(Perk item, Action onConfirmClick, bool needHideMoney)
    {
        selectedPerk = item;
        SetWindow("UPGRADE PERKS".LocalizedName(), item, Combined(item, onConfirmClick), needHideMoney);
        if (itemDescriptionText is not null) itemDescriptionText.text = item.keyUpgradeDescription.LocalizedDescription();
    }

    /// <summary>Several perks on the carousel, the first one chosen.</summary>
    public void SetWindow(IReadOnlyList<Perk> items, Action onConfirmClick, bool needHideMoney)
    {
        if (items.Count == 0)
        {
            Log.Error("Perk window: no perk to offer");
            return;
        }
        elementsList = items.ToList();
        BuildCarousel();
        SetWindow(items[0], onConfirmClick, needHideMoney);
    }

    // The success step reads the perk chosen at the moment of paying (the carousel may have moved on since opening).
    private Action Combined(Perk opened, Action onConfirmClick) => () =>
    {
        PerkUpgradeSuccess(selectedPerk ?? opened);
        onConfirmClick();
    };

    /// <summary>The captain owns the perk once: a second grant of the same perk object is not added again.</summary>
    public static void PerkUpgradeSuccess(Perk perk)
    {
        if (PlayerData.m_Captain is not { } captain) return;
        if (!captain.captainPerks.Contains(perk)) captain.captainPerks.Add(perk);
        if (!captain.purchasedPerks.Contains(perk.Name)) captain.purchasedPerks.Add(perk.Name);
    }

    private void BuildCarousel()
    {
        if (PerksCarousel is null) return;
        foreach (var child in PerksCarousel.Transform.Children.ToArray()) EngineObject.DestroyImmediate(child.SceneObject);
        if (elementsList.Count < 2) return;
        CarouselBuilder.Fill(PerksCarousel, elementsList.Cast<IBuyable>().ToList());
    }

    protected override void Update()
    {
        if (!isDrag || PerksCarousel?.GetCenteredBox()?.content is not CarouselElement { buyableItem: Perk perk }) return;
        selectedPerk = perk;
        RefreshUI(perk);
    }
}
