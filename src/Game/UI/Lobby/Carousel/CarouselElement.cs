/*
 * Holds what one carousel box shows and switches its frame and badges. CarouselBuilder sets the
 * image and badge references before it binds an item or ship. ListPositionCtrl then clears
 * IsActive on the boxes each frame and sets it on the centred one.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.UI.Lobby;

/// <summary>The content of a carousel box: an icon in a frame, with the badges the screens switch on.</summary>
public sealed class CarouselElement : Component
{
    public const string ActiveFrameSprite = "UI/Carousel/FrameActive";
    public const string InactiveFrameSprite = "UI/Carousel/FrameInactive";

    [NotSerialized] public IBuyable? buyableItem;
    public Image? IconHolder;
    public Image? ElementHolder;
    public string ActiveElementImage = ActiveFrameSprite;
    public string UnactivatedElementImage = InactiveFrameSprite;
    public SceneObject? needHealIcon;
    public SceneObject? isCapturedIcon;
    public SceneObject? inShipIcon;
    public SceneObject? inCrewIcon;

    [NotSerialized] private ShipData? m_ShipData;
    private bool m_IsActive;

    public ShipData? ShipData => m_ShipData;

    public bool IsActive
    {
        get => m_IsActive;
        set
        {
            m_IsActive = value;
            // Compares pictures, not flags: the builder's first IsActive = false matches the
            // flag's default, yet must still apply the inactive frame.
            var sprite = value ? ActiveElementImage : UnactivatedElementImage;
            // The list marks every box each frame: the frame is sized (a read of the picture's file) only on a change.
            if (ElementHolder is null || ElementHolder.Sprite == sprite) return;
            ElementHolder.Sprite = sprite;
            ElementHolder.SetNativeSize();
        }
    }

    /// <summary>
    /// Leaves ShipData null on a new element, which makes the list's opening pass skip its search
    /// for the main ship.
    /// </summary>
    public void InitializeElement(IBuyable item)
    {
        buyableItem = item;
        if (IconHolder is not null) IconHolder.Sprite = item.Icon;
        SceneObject.Name = item.VisibleName;
    }

    /// <summary>
    /// Chosen by the argument's compile-time type; a ship passed as IBuyable would leave ShipData
    /// unset.
    /// </summary>
    public void InitializeElement(ShipData shipData)
    {
        m_ShipData = shipData;
        buyableItem = shipData;
        if (IconHolder is not null) IconHolder.Sprite = shipData.ShipIcon;
        SceneObject.Name = shipData.ShipTextName;
    }

    /// <summary>
    /// Hides the captured badge because the builder places both in the same corner.
    /// </summary>
    public void SetNeedHeal()
    {
        needHealIcon?.SetActive(true);
        isCapturedIcon?.SetActive(false);
    }

    public void SetIsCaptured()
    {
        isCapturedIcon?.SetActive(true);
        needHealIcon?.SetActive(false);
    }

    public void SetOnShip() => inShipIcon?.SetActive(true);

    public void SetInCrew() => inCrewIcon?.SetActive(true);
}
