using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.UI.Lobby;

/// <summary>One tile of the ship store: a ship's icon and name on a button that selects it in the store.</summary>
public sealed class UI_Ship_Store_Grid_Element : Component
{
    /// <summary>Opacity of the icon of a ship the player can pay for in neither currency.</summary>
    public const float UnaffordableAlpha = 0.3f;

    /// <summary>The store screen every tile reports to: the one shown last.</summary>
    public static UI_Menu_Ship_Store? ShipStoreRef;

    public Button? ShipButton;
    public string ButtonActiveSprite = CarouselElement.ActiveFrameSprite;
    public string ButtonUnactivatedSprite = CarouselElement.InactiveFrameSprite;
    public Image? ShipIconHolder;
    public Text? ShipNameTextField;

    private Action? _onShipButtonClick;

    public ShipData? ShipData { get; private set; }

    public event Action OnShipButtonClickEvent
    {
        add => _onShipButtonClick += value;
        remove => _onShipButtonClick -= value;
    }

    public int ShipStrength => ShipData?.ShipHP ?? 0;

    public int CannonsAmount => ShipData?.CannonsAmount ?? 0;

    public int ShipSpeed => ShipData?.ShipSpeed ?? 0;

    public int Damage => ShipData?.ShipBaseDamage ?? 0;

    public int ShipSidesAmount => ShipData?.Cannons.Count ?? 0;

    public float CooldownTime => ShipData?.CooldownTime ?? 0f;

    /// <summary>Whether the icon shows the ship as one the player can pay for.</summary>
    public bool ShownAsAffordable => ShipIconHolder is null || ShipIconHolder.color.A > UnaffordableAlpha + 0.01f;

    protected override void Start()
    {
        OnShipButtonClickEvent += OnShipButtonClicked;
        ShipButton?.onClick.AddListener(() => _onShipButtonClick?.Invoke());
    }

    public void OnShipButtonClicked()
    {
        SetButtonSprite(ButtonActiveSprite);
        ShipStoreRef?.SetActiveShip(this);
    }

    public void DeactivateElement() => SetButtonSprite(ButtonUnactivatedSprite);

    /// <summary>Binds the record: icon, localised name, and the icon dimmed when neither price can be paid.</summary>
    public void SetShipInfo(ShipData record)
    {
        ShipData = record;
        if (ShipIconHolder is not null) ShipIconHolder.Sprite = record.ShipIcon;
        if (ShipNameTextField is not null) ShipNameTextField.text = record.ShipTextName.LocalizedName();
        bool noCoins = PlayerData.CoinsLobbyAmount < PriceList.CoinsPrice(record);
        bool noGems = PlayerData.DiamondsLobbyAmount < PriceList.CrystalsPrice(record);
        if (noCoins && noGems) SetNotCanBuy();
        else SetCanBuy();
    }

    public void SetCanBuy() => SetIconAlpha(1f);

    public void SetNotCanBuy() => SetIconAlpha(UnaffordableAlpha);

    private void SetIconAlpha(float a)
    {
        if (ShipIconHolder is not null) ShipIconHolder.color = ShipIconHolder.color with { A = a };
    }

    private void SetButtonSprite(string sprite)
    {
        if (ShipButton?.SceneObject.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }
}
