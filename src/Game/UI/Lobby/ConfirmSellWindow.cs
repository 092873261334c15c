using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Asks before something is sold for a fixed coin amount. The sale runs before the hide, so the hide's save holds it;
/// a cancel runs the caller's cancel step so that the caller can take input again.
/// </summary>
public sealed class ConfirmSellWindow : ModalWindow
{
    public Text? captionText;
    public Text? itemNameText;
    public Text? itemDescriptionText;
    public Image? itemIcon;
    public SceneObject? coinsPriceTransform;
    public Text? coinsPriceText;

    [NotSerialized] public Action? OnConfirmButton;

    /// <summary>Run when the window is closed without selling; <see cref="SetWindow"/> clears it.</summary>
    [NotSerialized] public Action? OnCancelButton;

    public void SetWindow(string caption, IBuyable item, Action onConfirmClick, int coinsPrice)
    {
        if (captionText is not null) captionText.text = caption;
        if (itemNameText is not null) itemNameText.text = item.VisibleName;
        if (itemDescriptionText is not null) itemDescriptionText.text = item.Description;
        if (itemIcon is not null)
        {
            itemIcon.Sprite = item.Icon ?? "";
            itemIcon.SceneObject.SetActive(!string.IsNullOrEmpty(item.Icon));
        }
        OnConfirmButton = onConfirmClick;
        OnCancelButton = null;
        coinsPriceTransform?.SetActive(coinsPrice > 0);
        if (coinsPrice > 0 && coinsPriceText is not null) coinsPriceText.text = coinsPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void SellButton()
    {
        var confirm = OnConfirmButton;
        OnConfirmButton = null;
        OnCancelButton = null;
        try
        {
            confirm?.Invoke();
        }
        finally
        {
            Hide();
        }
    }

    public void CancelButton()
    {
        var cancel = OnCancelButton;
        OnConfirmButton = null;
        OnCancelButton = null;
        Hide();
        cancel?.Invoke();
    }
}
