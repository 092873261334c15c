/*
 * Shows one perk on the captain screen and passes clicks on to that screen. SetPerk comes first,
 * binding the perk, the owner and the button; the screen then marks the tile with SetUpgradable,
 * SetLocked or SetUnlocked. A click goes through OnClick to the screen's OnPerkSelected, which
 * calls ShowSelected on each tile.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Perks;
using Broadside.Game.Shell;

namespace Broadside.Game.UI.Lobby;

/// <summary>A perk tile of the captain screen: owned perks with their upgrade mark, perks on sale dimmed when unaffordable.</summary>
public sealed class PerkIconInCharacterInfo : Component
{
    public const float Height = 160f;
    public const int Columns = 3;
    public const float LockedAlpha = 0.4f;

    [NotSerialized] public Perk? currentPerk;
    [NotSerialized] public CharacterInfoWindow? screen;
    public Text? perkNameText;
    public Image? backgroundImage;
    public Image? perkIconImage;
    public SceneObject? lockImage;
    public string lockedSprite = "";
    /// <summary>
    /// These two sprites also tell an unselected tile from a selected one, because ShowSelected
    /// swaps between them.
    /// </summary>
    public string lockedBackgroundSprite = CarouselElement.InactiveFrameSprite;
    public string unlockedBackgroundSprite = CarouselElement.ActiveFrameSprite;
    public Button? perkButton;
    public SceneObject? upgradeImage;

    public float size => Height;

    /// <summary>
    /// Read back from the icon's alpha, which SetLocked lowers to 0.4; without an icon image the
    /// result is false.
    /// </summary>
    public bool IsLocked => perkIconImage is not null && perkIconImage.color.A < 1f;

    public void SetPerk(Perk perk, CharacterInfoWindow owner)
    {
        currentPerk = perk;
        screen = owner;
        if (perkNameText is not null) perkNameText.text = perk.UI_name.LocalizedName();
        PerkIconInShop.ShowIcon(perkIconImage, perk.Icon);
        perkButton?.onClick.AddListener(OnClick);
        ShowSelected(false);
    }

    public void SetUnlocked()
    {
        lockImage?.SetActive(true);
        if (perkButton is not null) perkButton.interactable = true;
    }

    public void SetLocked()
    {
        if (perkIconImage is not null)
        {
            perkIconImage.color = perkIconImage.color with { A = LockedAlpha };
            // An empty lockedSprite keeps the perk's own picture, merely dimmed.
            if (lockedSprite.Length > 0) perkIconImage.Sprite = lockedSprite;
        }
        if (backgroundImage is not null) backgroundImage.Sprite = lockedBackgroundSprite;
        // An unaffordable perk stays clickable, so its description and price can still be shown.
        if (perkButton is not null) perkButton.interactable = true;
    }

    public void SetUpgradable(bool canUpgrade) => upgradeImage?.SetActive(canUpgrade);

    public void OnClick() => screen?.OnPerkSelected(this);

    public void ShowSelected(bool selected)
    {
        if (backgroundImage is not null) backgroundImage.Sprite = selected ? unlockedBackgroundSprite : lockedBackgroundSprite;
    }
}
