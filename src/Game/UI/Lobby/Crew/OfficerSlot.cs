using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// One crew slot: empty, filled with an officer and its badges, marked as selected, or closed until the captain's
/// leadership reaches a value. A press on a filled slot announces its officer on the event bus, so that the garage can
/// select it and hand it over by dragging.
/// </summary>
public sealed class OfficerSlot : Component, IPointerDownHandler
{
    public SceneObject? emptyImage;
    public SceneObject? activeImage;
    public SceneObject? selectedImage;
    public Image? officerImage;
    public string closedSprite = "UI/Officers/Closed";
    public Text? officerNameText;
    public SceneObject? needHealIcon;
    public SceneObject? isCapturedIcon;
    public SceneObject? onShipIcon;

    [NotSerialized] public Officer? currentOfficer;
    [NotSerialized] public Action? UpgradeLeadershipAction;

    private readonly Subscriptions _subs = new();

    public bool isFree { get; private set; }

    /// <summary>Whether the slot shows the closed picture (a value of leadership is still missing).</summary>
    public bool IsClosed => officerImage is not null && officerImage.sprite == closedSprite && officerImage.SceneObject.ActiveSelf;

    public void SetInactive()
    {
        officerImage?.SceneObject.SetActive(false);
        activeImage?.SetActive(false);
        selectedImage?.SetActive(false);
        emptyImage?.SetActive(true);
        isFree = true;
        StopListening();
    }

    public void SetActive(Officer officer)
    {
        SetOfficer(officer);
        if (!_subs.Any) _subs.Listen(EventManager.Instance, EventType.OFFICER_IN_SHIPCREW_SELECTED, OnOfficerInShipSelected);
    }

    /// <summary>Fills the slot without following the selection (the losses window's copies).</summary>
    public void SetOfficer(Officer officer)
    {
        currentOfficer = officer;
        if (officerImage is not null)
        {
            officerImage.sprite = officer.officerSmallIcon;
            officerImage.SceneObject.SetActive(true);
        }
        if (officerNameText is not null) officerNameText.text = officer.Name.LocalizedName();
        emptyImage?.SetActive(false);
        selectedImage?.SetActive(false);
        activeImage?.SetActive(true);
        isFree = false;
    }

    public void SetClosed(int leadershipLevel, Action? onClosedSlotClickAction)
    {
        if (officerImage is not null)
        {
            officerImage.sprite = closedSprite;
            officerImage.SceneObject.SetActive(true);
        }
        if (officerNameText is not null) officerNameText.text = leadershipLevel.ToString(CultureInfo.InvariantCulture);
        emptyImage?.SetActive(false);
        selectedImage?.SetActive(false);
        activeImage?.SetActive(true);
        UpgradeLeadershipAction = onClosedSlotClickAction;
        isFree = false;
    }

    public void SetNeedHeal(bool value) => needHealIcon?.SetActive(value);

    public void SetCaptured(bool value) => isCapturedIcon?.SetActive(value);

    public void SetOnShip(bool value) => onShipIcon?.SetActive(value);

    public void SetSelected(bool value) => selectedImage?.SetActive(value);

    public bool IsSelected => selectedImage is { ActiveSelf: true };

    // The press, not the release: the same press that selects an officer may carry it off the crew panel.
    public void OnPointerDown(PointerEventData e) => OnOfficerButtonClick();

    public void OnOfficerButtonClick()
    {
        bool closed = IsClosed;
        if (currentOfficer is not null && !closed)
            EventManager.Instance?.PostNotification(EventType.OFFICER_IN_SHIPCREW_SELECTED, this, currentOfficer);
        if (closed) UpgradeLeadershipAction?.Invoke();
    }

    /// <summary>The drop notification: the drag icon was let go over this slot.</summary>
    public void Show() => EventManager.Instance?.PostNotification(EventType.StopDragFromCarousel, this);

    private void OnOfficerInShipSelected(EventType eventType, Component? sender, object? param) =>
        StartRoutine(MarkSelectedAtFrameEnd(sender));

    // Every filled slot hears the announcement; the mark is set once the frame's handlers have run.
    private IEnumerator<Wait> MarkSelectedAtFrameEnd(Component? sender)
    {
        yield return Wait.EndOfFrame;
        if (!EngineObject.IsAlive(sender) || SceneObject.IsDestroyed) yield break;
        SetSelected(ReferenceEquals(sender, this));
    }

    private void StopListening() => _subs.Dispose();

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }
}
