using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.UI.Framework;

/// <summary>A screen under a <see cref="UI_Manager"/>; every hide plays the tap sound and saves the profile.</summary>
public class UI_State : Component
{
    [NotSerialized] public UI_Manager? manager;
    public string tapSoundName = "tapSound";

    /// <summary>Raised after each save a hide made (the profile written once per hide).</summary>
    public static event Action? ProfileSaved;

    public virtual void ConnectState(UI_Manager manager) => this.manager = manager;

    public virtual void Show() => SceneObject.SetActive(true);

    public virtual void Hide() => Close(save: true);

    /// <summary>Hides the screen with the tap sound; a caller that saves once itself afterwards passes save: false.</summary>
    protected void Close(bool save)
    {
        PlayTapSound();
        if (save) SaveProfile();
        SceneObject.SetActive(false);
    }

    public void PlayTapSound() => AudioManager.Instance?.PlayOnce(tapSoundName, true);

    internal static void SaveProfile()
    {
        GameManager.Instance?.SavePlayer();
        ProfileSaved?.Invoke();
    }
}

/// <summary>A window over the screens: not part of the history; its hide refreshes the wallet first.</summary>
public class ModalWindow : UI_State
{
    public override void Show()
    {
        PlayTapSound();
        base.Show();
    }

    public override void Hide()
    {
        manager?.ShowMoney();
        base.Hide();
    }

    /// <summary>The framework's close, bound to a window's cancel control.</summary>
    public void Close() => Hide();
}
