using Broadside.Engine;

namespace Broadside.Game;

/// <summary>
/// Tells the player what an aimed perk waits for: a marked ship in reach, or a point on the water, and says so
/// when the ship clicked lies out of reach. The tutorial's lesson texts are never displaced by it.
/// </summary>
public class AimGuidance : Component
{
    public const float HintSeconds = 3f;
    public const string HintColour = "#FFEE3B";

    private EventManager? _bus;

    protected override void OnEnable()
    {
        _bus = EventManager.Instance;
        _bus?.AddListener(EventType.UI_PERK_SELECTED, OnPerkSelected);
        _bus?.AddListener(EventType.IThrowableStartAim, OnThrowableAim);
        AimController.OutOfRange += OnOutOfRange;
    }

    protected override void OnDisable()
    {
        _bus?.RemoveListener(EventType.UI_PERK_SELECTED, OnPerkSelected);
        _bus?.RemoveListener(EventType.IThrowableStartAim, OnThrowableAim);
        AimController.OutOfRange -= OnOutOfRange;
    }

    // Chosen on the perk bar: the ships it can reach are marked now.
    private void OnPerkSelected(EventType type, Component? sender, object? param)
    {
        if ((param as Perk ?? (sender as IPerkSlot)?.perk) is IAimable) Say("aimPickShip");
    }

    private void OnThrowableAim(EventType type, Component? sender, object? param) => Say("aimPickPoint");

    private void OnOutOfRange(TargetController target) => Say("aimOutOfRange");

    private static void Say(string key)
    {
        if (UI_Game_MainManager.Instance?.GetComponent<FloatingTextManager>() is not { } news || news is TutorialMissionTextManager) return;
        news.ShowText(key.LocalizedName(), TextAnimationType.simpleMessageDown, HintSeconds, HintColour);
    }
}
