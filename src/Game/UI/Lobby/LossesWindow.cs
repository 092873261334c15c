using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Shown as the lobby opens when officers fell in the last mission: every fallen officer of the crew or in command of
/// a fleet ship, one sum to heal them all in coins or in gems, or a dismissal from their posts (they stay owned and
/// unhealed).
/// </summary>
public sealed class LossesWindow : PaymentConfirmWindow
{
    public const string NeedHealName = "NeedHeal";

    public SceneObject? officerImagesParentTr;

    /// <summary>One officer's slot: an image (in a child) showing the officer's icon, and a "NeedHeal" child switched on here.</summary>
    public SceneObject? slotTemplate;
    public Button? coinsButton;
    public Button? crystalsButton;

    [NotSerialized] public List<Officer> officers = new();

    private readonly Subscriptions _subs = new();

    public override void ConnectState(UI_Manager manager)
    {
        base.ConnectState(manager);
        if (!_subs.Any) _subs.Listen(EventManager.Instance, EventType.UI_Initilized, OnUiInitialized);
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        base.OnDestroy();
    }

    private void OnUiInitialized(EventType type, Component? sender, object? parameter)
    {
        if (!ReferenceEquals(sender, manager)) return;
        OpenIfAnyFell();
    }

    /// <summary>Opens over the lobby when a crew officer or a ship's commander has no health left, unless a run is resumed.</summary>
    public void OpenIfAnyFell()
    {
        if (PlayerData.RuntimeMissionData.IsCurrentlyActive || PlayerData.IsContinue()) return;
        var fallen = PlayerData.GetOfficersInCrew().Where(o => !o.isAlive).ToList();
        foreach (var officer in PlayerData.GetOfficersOnShips())
            if (!officer.isAlive && !fallen.Contains(officer)) fallen.Add(officer);
        if (fallen.Count == 0) return;
        SetWindow(fallen);
        Show();
    }

    public void SetWindow(List<Officer> injuredOfficers)
    {
        officers = injuredOfficers.ToList();
        if (officerImagesParentTr is not null)
            foreach (var child in officerImagesParentTr.Transform.Children.ToArray()) EngineObject.DestroyImmediate(child.SceneObject);
        coinsPrice = 0;
        diamondsPrice = 0;
        foreach (var officer in officers)
        {
            Slot(officer);
            coinsPrice += Math.Max(0, officer.HealPriceCoins());
            diamondsPrice += Math.Max(0, officer.HealPriceGems());
        }
        // Nothing to pay must not read as paid: a sum of 0 offers no heal in that currency.
        if (coinsButton is not null) coinsButton.interactable = coinsPrice > 0 && PlayerData.CoinsLobbyAmount >= coinsPrice;
        if (crystalsButton is not null) crystalsButton.interactable = diamondsPrice > 0 && PlayerData.DiamondsLobbyAmount >= diamondsPrice;
        if (coinsPriceText is not null) coinsPriceText.text = coinsPrice.ToString(CultureInfo.InvariantCulture);
        if (diamondsPriceText is not null) diamondsPriceText.text = diamondsPrice.ToString(CultureInfo.InvariantCulture);
    }

    private void Slot(Officer officer)
    {
        if (officerImagesParentTr is null || slotTemplate is null) return;
        var slot = EngineObject.Instantiate(slotTemplate, officerImagesParentTr.Transform);
        slot.Name = officer.Name;
        slot.SetActive(true);
        slot.Transform.LocalScale = System.Numerics.Vector3.One;
        if (slot.GetComponentInChildren<Image>(includeInactive: true) is { } picture)
        {
            picture.Sprite = officer.officerSmallIcon;
            picture.Enabled = SpriteFiles.TryGetSize(officer.officerSmallIcon, out _);
        }
        slot.Transform.Find(NeedHealName)?.SceneObject.SetActive(true);
    }

    public void HealByCoins()
    {
        if (coinsPrice > 0 && PlayerData.BuyViaCoins(coinsPrice)) Healed();
    }

    public void HealByCrystals()
    {
        if (diamondsPrice > 0 && PlayerData.BuyViaCrystals(diamondsPrice)) Healed();
    }

    private void Healed()
    {
        foreach (var officer in officers) officer.FullHeal();
        manager?.ShowMoney();
        Hide();
    }

    /// <summary>The fallen leave the crew and their ships; they stay owned and keep their wounds.</summary>
    public void CancelClick()
    {
        foreach (var officer in officers)
        {
            PlayerData.RemoveOfficerFromCrew(officer.NoVisibleName);
            PlayerData.RemoveCaptainFromShip(officer.NoVisibleName);
        }
        Hide();
    }
}
