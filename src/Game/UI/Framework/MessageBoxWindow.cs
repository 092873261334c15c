/*
 * Shows one reusable message box in two forms, with a cancel button or without. Each SetWindow
 * overload replaces the texts, both callbacks and the visibility of both buttons before showing
 * the window, so nothing carries over from its last use. A button click goes through the inherited
 * Hide, which refreshes the wallet and saves the profile, and then runs its callback.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;

namespace Broadside.Game.UI.Framework;

/// <summary>A message with a caption and a green (continue) and an optional red (cancel) button.</summary>
public class MessageBoxWindow : ModalWindow
{
    /// <summary>
    /// Both callbacks run only from the two click methods; closing by Escape or by the inherited
    /// Close hides the window and runs neither.
    /// </summary>
    [NotSerialized] public Action? okAction;
    [NotSerialized] public Action? cancelAction;
    public Text? captionText;
    public Text? messageText;
    public SceneObject? redButtonGO;
    public SceneObject? greenButtonGO;
    public Text? redButtonText;
    public Text? greenButtonText;

    public void SetWindow(string caption, string message, Action? onOkAction, Action? onCancelAction)
    {
        if (captionText is not null) captionText.text = caption;
        if (messageText is not null) messageText.text = message;
        okAction = onOkAction;
        cancelAction = onCancelAction;
        if (redButtonText is not null) redButtonText.text = "uiPaymentCancelButton".LocalizedUI();
        redButtonGO?.SetActive(true);
        if (greenButtonText is not null) greenButtonText.text = "continueButton".LocalizedUI();
        greenButtonGO?.SetActive(true);
        Show();
    }

    public void SetWindow(string message, Action? onOkAction)
    {
        if (captionText is not null) captionText.text = "notificationHeader".LocalizedUI();
        if (messageText is not null) messageText.text = message;
        okAction = onOkAction;
        // Cleared because the window is reused: a cancel callback from an earlier message would
        // otherwise stay attached.
        cancelAction = null;
        redButtonGO?.SetActive(false);
        if (greenButtonText is not null) greenButtonText.text = "continueButton".LocalizedUI();
        greenButtonGO?.SetActive(true);
        Show();
    }

    /// <summary>Hidden before the callback runs, so that the callback may open the window again.</summary>
    public void OkButtonClick()
    {
        Hide();
        okAction?.Invoke();
    }

    public void CancelButtonClick()
    {
        Hide();
        cancelAction?.Invoke();
    }
}
