using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// The perk that puts the player behind the guns of one ship side. It raises its activate event when it starts and
/// again when it ends; the battle camera toggles its view on each. Only the player's ship can hold it.
/// </summary>
public class FirstPersonShootingPerk : ActivePerk
{
    public const string BotMessage = "Бот пытается использовать FPS";
    public const string NoControlsMessage = "Не найден объект UI_FirstPersonShootController";

    public SceneObject? BulletTemplate;
    public List<SceneObject> ShootEffectList = new();
    public float FireCooldown;
    public string fpsEnterSoundName = "fpsEnterSound";
    public string fpsExitSoundName = "fpsExitSound";
    [NotSerialized] public FirstPersonShootController? m_FirstPersonShootController;

    public event Action OnOnActivateButtonClicked = () => { };

    protected void RaiseActivateButtonClicked() => OnOnActivateButtonClicked();

    public override void LinkController(StatController statController)
    {
        var followed = CameraController.Instance?.player;
        if (followed is null || !IsAlive(followed) || !ReferenceEquals(followed.SceneObject, statController.SceneObject))
        {
            Log.Warning(BotMessage);
            return;
        }
        base.LinkController(statController);
        var ship = statController.SceneObject;
        var shooter = ship.GetComponent<FirstPersonShootController>() ?? ship.AddComponent<FirstPersonShootController>();
        shooter.StatController ??= statController;
        shooter.BulletTemplate = BulletTemplate;
        shooter.CooldownTime = FireCooldown;
        shooter.ShootEffects = ShootEffectList;
        m_FirstPersonShootController = shooter;
        if (FindFirstObjectByType<IFirstPersonControls>(includeInactive: true) is { } controls) controls.fpsPerk = this;
        else Log.Warning(NoControlsMessage);
        CameraController.Instance?.ConnectFps(this);
    }

    public override void UnLinkController()
    {
        // Leave the ship view while the camera still listens, or it would stay there with the game slowed down.
        if (isActive) DeActivate();
        CameraController.Instance?.DisConnectFps(this);
        base.UnLinkController();
    }

    public override void Activate()
    {
        base.Activate();
        // The base refuses a perk that cannot start; the view must not switch then.
        if (!isActive) return;
        MissionHud.Current?.ClosePerksPanel();
        RaiseActivateButtonClicked();
        AudioManager.Instance?.PlayOnce(fpsEnterSoundName, true);
    }

    public override void DeActivate()
    {
        bool wasActive = isActive;
        if (wasActive && ShipObject is { ActiveInHierarchy: false })
        {
            // The ship goes with its scene: there is no view to glide back from and no gauge to refill.
            Base_DeActivate();
            m_FirstPersonShootController?.ReleaseSlowMotion();
            return;
        }
        base.DeActivate();
        // A pause or an end of a perk that never started leaves the view as it is.
        if (!wasActive) return;
        RaiseActivateButtonClicked();
        m_FirstPersonShootController?.ReleaseSlowMotion();
        MissionHud.Current?.OpenPerksPanel();
        AudioManager.Instance?.PlayOnce(fpsExitSoundName, true);
    }
}
