using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

/// <summary>The first-person controls of the mission interface: the exit and the switch-side buttons.</summary>
public class UI_FirstPersonShootController : Component
{
    public Button? SwitchSideButton;

    /// <summary>The player ship's first-person perk, stored by the perk when it is linked.</summary>
    [NotSerialized] public FirstPersonShootingPerk? fpsPerk;

    private Action? _onExitButtonClicked;

    /// <summary>The camera's view toggle waits here; the controls themselves never raise it.</summary>
    public event Action? OnOnExitButtonClicked
    {
        add => _onExitButtonClicked += value;
        remove => _onExitButtonClicked -= value;
    }

    public event Action? OnOnSwitchSideButtonClicked;

    public void Initialize(FirstPersonShootingPerk perk) => fpsPerk = perk;

    /// <summary>Binds the switch-side button to the handlers present now; handlers added later are not bound.</summary>
    public void AddCameraListeners()
    {
        var handlers = OnOnSwitchSideButtonClicked;
        if (handlers is null || SwitchSideButton is null) return;
        SwitchSideButton.onClick.AddListener(() => handlers());
    }
}
