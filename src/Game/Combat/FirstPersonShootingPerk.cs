namespace Broadside.Game;

/// <summary>
/// The perk that puts the player behind the guns of one ship side. It raises its activate event when it starts and
/// again when it ends; the battle camera toggles its view on each.
/// </summary>
public class FirstPersonShootingPerk : ActivePerk
{
    public event Action OnOnActivateButtonClicked = () => { };

    protected void RaiseActivateButtonClicked() => OnOnActivateButtonClicked();
}
