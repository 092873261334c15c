using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The hand-over gestures: a press on a crew slot selects its officer and lifts it; a drag that leaves the carousel
/// upward lifts the selected officer; the drag icon reports the slot it was let go over, then the drop resolves.
/// </summary>
public sealed partial class UI_Menu_OfficerGarage
{
    private void Subscribe()
    {
        if (_subs.Any) return;
        var events = EventManager.Instance;
        _subs.Listen(events, EventType.OFFICER_IN_SHIPCREW_SELECTED, OnOfficerInShipSelected);
        _subs.Listen(events, EventType.CarouselStopDrag, SetCarouselDragStop);
        _subs.Listen(events, EventType.StartDragFromCarousel, OnStartDragFromCarousel);
        _subs.Listen(events, EventType.StopDragFromCarousel, OnStopDragFromCarousel);
    }

    private void OnOfficerInShipSelected(EventType eventType, Component? sender, object? param)
    {
        selectedOfficer = param as Officer;
        if (selectedOfficer is null) return;
        SetSelecterOfficer(false);
        OnDragStartFromTop();
    }

    public void OnDragStartFromTop() => Lift();

    private void OnStartDragFromCarousel(EventType eventType, Component? sender, object? param) => BeginOfficerDrag();

    /// <summary>The drag icon takes the selected officer's picture and follows the pointer.</summary>
    public void BeginOfficerDrag()
    {
        if (selectedOfficer is null || draggable is null || draggable.dragging) return;
        // After a placement the selection is the placed officer, who is no longer on the carousel: what leaves the
        // carousel is the officer in its centre.
        if (!carouselOfficers.Contains(selectedOfficer)) SwitchOfficer();
        Lift();
    }

    private void Lift()
    {
        if (draggable is null || selectedOfficer is not { } o) return;
        draggable.SetImage(o.officerSmallIcon);
        draggable.SceneObject.SetActive(true);
        draggable.StartDrag(false);
    }

    private void OnStopDragFromCarousel(EventType eventType, Component? sender, object? param) => lastOfficerSlot = sender as OfficerSlot;

    private void SetCarouselDragStop(EventType eventType, Component? sender, object? param)
    {
        if (!isDragFromCarouselToSlot) TapToOfficer();
        isDragFromCarouselToSlot = false;
    }

    /// <summary>The carousel came to rest: its centred officer is selected, and an icon still held is put down.</summary>
    public void TapToOfficer()
    {
        SwitchOfficer();
        if (draggable is { dragging: true }) draggable.StopDrag();
    }

    protected override void Update()
    {
        if (officersCarousel is null) return;
        if (officersCarousel.IsBeingDragged)
        {
            m_IsCarouselBeingDragged = true;
            return;
        }
        if (m_IsCarouselBeingDragged)
        {
            // The frame after a drag ends ignores touches: the release is not a tap.
            m_IsCarouselBeingDragged = false;
            return;
        }
        // A press this frame, also one let go inside the frame (it reads as ended).
        if (Input.TouchCount == 1 && Input.GetMouseButtonDown(MouseButton.Left)) HandleCarouselMoveByClick(Input.GetTouch(0).FingerId);
    }

    /// <summary>A tap on a carousel box brings that box to the centre.</summary>
    public void HandleCarouselMoveByClick(int pointerId)
    {
        if (!m_IsActiveWindow || officersCarousel is null || officersCarousel.IsBeingDragged) return;
        if (EventSystem.Current is not { } es || !es.IsPointerOverGameObject(pointerId)) return;
        foreach (var hit in EventSystem.RaycastAll(Input.MousePosition))
            if (hit.Object.GetComponent<ListBox>() is { } box && box.positionCtrl == officersCarousel)
                officersCarousel.StartRoutine(officersCarousel.SetElementAsCentral(box));
    }
}
