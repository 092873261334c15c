namespace Broadside.Game.Combat;

/// <summary>
/// The heads-up controls of the first-person view, as the battle camera, the first-person perk and the mission
/// reach them: found among the scene's components, so that the display is never named here.
/// </summary>
public interface IFirstPersonControls
{
    /// <summary>The camera's view toggle waits here.</summary>
    event Action? OnOnExitButtonClicked;

    event Action? OnOnSwitchSideButtonClicked;

    /// <summary>The perk whose shots the controls fire.</summary>
    FirstPersonShootingPerk? fpsPerk { get; set; }

    /// <summary>Binds the switch-side button to the handlers present now.</summary>
    void AddCameraListeners();

    /// <summary>Leaves the first-person view.</summary>
    void Leave();
}
