using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// Tells the player what an aimed perk waits for: a marked ship in reach, or a point on the water, and says so
/// when the ship clicked lies out of reach. The tutorial's lesson texts are never displaced by it. While the bomb
/// perk waits for its point, the area it would strike is drawn on the water under the pointer.
/// </summary>
public class AimGuidance : Component
{
    public const float HintSeconds = 3f;
    public const string HintColour = "#FFEE3B";

    private readonly Subscriptions _subs = new();
    private Bombing? _aimedBomb;

    protected override void OnEnable()
    {
        var bus = EventManager.Instance;
        _subs.Listen(bus, EventType.UI_PERK_SELECTED, OnPerkSelected);
        _subs.Listen(bus, EventType.IThrowableStartAim, OnThrowableAim);
        _subs.Listen(bus, EventType.IAimableStartAim, OnAimEnded);
        _subs.Listen(bus, EventType.StopAim, OnAimEnded);
        _subs.Add(() => AimController.OutOfRange += OnOutOfRange, () => AimController.OutOfRange -= OnOutOfRange);
    }

    protected override void OnDisable()
    {
        _subs.Dispose();
        EndAreaPreview();
    }

    protected override void Update()
    {
        // Once the bombs fall their area stays where the tap put it.
        if (_aimedBomb is null || _aimedBomb.isActive) return;
        if (PointUnderPointer() is { } point) _aimedBomb.ShowAimArea(point);
        else _aimedBomb.HideAimArea();
    }

    /// <summary>Where a tap at the pointer would put the perk's point: the first thing its ray meets.</summary>
    private static Vector3? PointUnderPointer()
    {
        if (Camera.Main is not { } cam) return null;
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit) ? hit.Point : null;
    }

    private void EndAreaPreview()
    {
        _aimedBomb?.HideAimArea();
        _aimedBomb = null;
    }

    private void OnAimEnded(EventType type, Component? sender, object? param) => EndAreaPreview();

    // Chosen on the perk bar: the ships it can reach are marked now.
    private void OnPerkSelected(EventType type, Component? sender, object? param)
    {
        if ((param as Perk ?? (sender as IPerkSlot)?.perk) is IAimable) Say("aimPickShip");
    }

    private void OnThrowableAim(EventType type, Component? sender, object? param)
    {
        EndAreaPreview();
        _aimedBomb = param as Bombing;
        Update();
        Say("aimPickPoint");
    }

    private void OnOutOfRange(TargetController target) => Say("aimOutOfRange");

    private static void Say(string key)
    {
        if (UI_Game_MainManager.Instance?.GetComponent<FloatingTextManager>() is not { } news || news is TutorialMissionTextManager) return;
        news.ShowText(key.LocalizedName(), TextAnimationType.simpleMessageDown, HintSeconds, HintColour);
    }
}
