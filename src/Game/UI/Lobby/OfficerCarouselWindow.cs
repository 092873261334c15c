using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// A window that picks an officer from a carousel: a tapped box slides to the centre unless the list is being dragged
/// (or was until this frame), and the carousel's drag events reach the window once however often it is connected.
/// </summary>
public abstract class OfficerCarouselWindow : ModalWindow
{
    public ListPositionCtrl? officersCarousel;

    [NotSerialized] public bool isDrag;
    [NotSerialized] public bool m_IsCarouselBeingDragged;

    private readonly Subscriptions _subs = new();
    private bool _connected;

    public override void ConnectState(UI_Manager manager)
    {
        base.ConnectState(manager);
        // The manager connects a window both as a screen and as a modal: the tap is heard once all the same.
        if (!_connected) officersCarousel?.onBoxClick.AddListener(HandleCarouselMoveByClick);
        _connected = true;
        if (!_subs.Any) _subs.ListenCarouselDrags(SetCarouselDragStart, SetCarouselDragStop);
    }

    protected override void OnDestroy()
    {
        _subs.Dispose();
        base.OnDestroy();
    }

    public abstract void SetCarouselDragStart(EventType type, Component? sender, object? parameter);

    public abstract void SetCarouselDragStop(EventType type, Component? sender, object? parameter);

    /// <summary>A tapped box slides to the centre; the description follows when the list comes to rest.</summary>
    public void HandleCarouselMoveByClick(int contentId)
    {
        if (officersCarousel is null || officersCarousel.IsBeingDragged || m_IsCarouselBeingDragged) return;
        officersCarousel.SlideToCentre(contentId);
    }

    /// <summary>Remembers, for the next tap, whether the carousel is being dragged this frame.</summary>
    protected void TrackCarouselDrag()
    {
        if (officersCarousel is null) return;
        m_IsCarouselBeingDragged = officersCarousel.IsBeingDragged;
    }
}
