using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Lobby;

/// <summary>One tile of the officer shop: the officer's icon and name on a button that selects it in the shop.</summary>
public sealed class OfficerShopButton : Component
{
    public const float UnaffordableAlpha = 0.3f;

    public SceneObject? selectedImage;
    public SceneObject? nonSelecterImage;
    public Text? nameText;
    /// <summary>The officer's small icon: its picture when it has one, else the drawn officer sign.</summary>
    public Graphic? officerIcon;
    public Button? button;

    [NotSerialized] public Officer? currentOfficer;
    [NotSerialized] public UI_Menu_OfficerShop? shop;

    public bool ShownAsAffordable => officerIcon is null || officerIcon.color.A > UnaffordableAlpha + 0.01f;

    /// <summary>Binds the officer; the icon is dimmed when the wallet pays neither of its prices.</summary>
    public void Set(Officer officer, UI_Menu_OfficerShop owner)
    {
        currentOfficer = officer;
        shop = owner;
        if (nameText is not null) nameText.text = officer.Name.LocalizedName();
        bool noCoins = PlayerData.CoinsLobbyAmount < PriceList.CoinsPrice(officer);
        bool noGems = PlayerData.DiamondsLobbyAmount < PriceList.CrystalsPrice(officer);
        if (officerIcon is not null)
        {
            if (officerIcon is Image picture && officer.officerSmallIcon.Length > 0) picture.Sprite = officer.officerSmallIcon;
            officerIcon.color = officerIcon.color with { A = noCoins && noGems ? UnaffordableAlpha : 1f };
        }
        button?.onClick.AddListener(OnClick);
        Deactivate();
    }

    public void OnClick() => shop?.OnOfficerSelected(this);

    public void Activate()
    {
        nonSelecterImage?.SetActive(false);
        selectedImage?.SetActive(true);
    }

    public void Deactivate()
    {
        selectedImage?.SetActive(false);
        nonSelecterImage?.SetActive(true);
    }

    public bool IsSelected => selectedImage is { ActiveSelf: true };
}

/// <summary>A small perk tile: the perk's icon with its name, or with the level that opens it.</summary>
public sealed class PerkIconInShop : Component
{
    public Image? image;
    public Text? nameText;
    public SceneObject? closedImage;
    public SceneObject? openImage;
    public Text? levelText;

    public void Set(Perk perk)
    {
        SetIcon(perk);
        if (nameText is not null) nameText.text = perk.UI_name.LocalizedName();
        Transform.LocalScale = System.Numerics.Vector3.One;
    }

    public void Set(Perk perk, int needLevel)
    {
        SetIcon(perk);
        if (nameText is not null) nameText.text = "";
        if (needLevel <= 0)
        {
            openImage?.SetActive(true);
            return;
        }
        closedImage?.SetActive(true);
        if (levelText is null) return;
        levelText.SceneObject.SetActive(true);
        levelText.text = needLevel.ToString(CultureInfo.InvariantCulture);
    }

    private void SetIcon(Perk perk) => ShowIcon(image, perk.Icon);

    public const string DrawnIconName = "Drawn";

    /// <summary>
    /// The perk's picture, or, for a perk whose picture file is missing, the drawn sign below the image (a child named
    /// "Drawn") in place of a blank square.
    /// </summary>
    public static void ShowIcon(Image? image, string sprite)
    {
        if (image is null) return;
        bool found = sprite.Length > 0 && SpriteFiles.TryGetSize(sprite, out _);
        image.Sprite = found ? sprite : "";
        image.Enabled = found;
        image.Transform.Find(DrawnIconName)?.SceneObject.SetActive(!found);
    }
}
