using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>
/// Routes the pointer (the mouse as one finger; positions with the origin at the bottom left) to the interface:
/// enter and exit, down, up and click, drag begin, drag, drop and drag end, and the wheel. Keeps the selected object.
/// Its own hit test and dispatch serve tests too (<see cref="UiTestDriver"/>).
/// </summary>
public sealed class EventSystem : Component
{
    private static readonly List<EventSystem> s_all = new();

    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public float dragThreshold = 5f;

    private readonly PointerEventData _pointer = new() { PointerId = 0 };
    private SceneObject? _selected;
    private long _processedFrame = -1;

    public static EventSystem? Current
    {
        get
        {
            for (int i = 0; i < s_all.Count; i++)
                if (s_all[i].IsActiveAndEnabled) return s_all[i];
            return null;
        }
    }

    /// <summary>The object a click or code selected last (set before the click's listeners run).</summary>
    public SceneObject? CurrentSelectedGameObject => EngineObject.IsAlive(_selected) ? _selected : null;

    public void SetSelectedGameObject(SceneObject? so) => _selected = so;

    public PointerEventData Pointer => _pointer;

    protected override void OnEnable()
    {
        if (!s_all.Contains(this)) s_all.Add(this);
    }

    protected override void OnDisable()
    {
        s_all.Remove(this);
        if (_pointer.Dragging) EndDrag(null);
    }

    protected override void OnDestroy() => s_all.Remove(this);

    /// <summary>Every interface element under the screen point, front-most first.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var hits = new HitTest(screenPoint, new List<RaycastResult>());
        UiLayout.Visit(ref hits);
        hits.All!.Reverse();
        return hits.All;
    }

    /// <summary>The front-most element under the screen point, if any (the first of <see cref="RaycastAll"/>).</summary>
    internal static RaycastResult? RaycastTop(Vector2 screenPoint)
    {
        var hits = new HitTest(screenPoint, null);
        UiLayout.Visit(ref hits);
        if (hits.Count == 0) return null;
        var node = hits.Last.ToNode();
        return new RaycastResult(node.Object, hits.LastGraphic!, node);
    }

    /// <summary>Whether the pointer stands over an element of the interface this frame.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverUI(Input.MousePosition);

    /// <summary>The same for one pointer: the mouse is finger 0 and the only one on a desktop.</summary>
    public bool IsPointerOverGameObject(int pointerId) => pointerId <= 0 && IsPointerOverGameObject();

    /// <summary>Whether a screen point (origin at the bottom left) lies on an element of the interface.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint)
    {
        var hits = new HitTest(screenPoint, null);
        UiLayout.Visit(ref hits);
        return hits.Count > 0;
    }

    /// <summary>
    /// Finds the elements under a point during the layout walk (back to front); only the hits become nodes, and
    /// only when a list of them is asked for.
    /// </summary>
    private struct HitTest(Vector2 point, List<RaycastResult>? all) : IUiNodeVisitor
    {
        public readonly List<RaycastResult>? All = all;
        public int Count;
        public UiNodeState Last;
        public Graphic? LastGraphic;

        public void Visit(in UiNodeState n)
        {
            if (!n.BlocksRaycasts || !n.Screen.Contains(point)) return;
            if (n.Clip is { } clip && !clip.Contains(point)) return;
            var g = n.Object.GetComponent<Graphic>();
            if (g is null || !g.raycastTarget || !g.Enabled) return;
            Count++;
            Last = n;
            LastGraphic = g;
            if (All is not null)
            {
                var node = n.ToNode();
                All.Add(new RaycastResult(node.Object, g, node));
            }
        }
    }

    protected override void Update() => Process();

    /// <summary>Reads the pointer once per frame and dispatches what happened.</summary>
    internal void Process()
    {
        if (_processedFrame == Time.FrameCount) return;
        _processedFrame = Time.FrameCount;
        ForgetDestroyed();
        var pos = Input.MousePosition;
        var top = RaycastTop(pos);
        _pointer.CurrentRaycast = top;
        UpdateHover(top?.Object);

        // Every press and release since the previous frame, in order: a click inside one frame is still a click.
        var events = Input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.IsButton || e.Button != MouseButton.Left) continue;
            var hit = top;
            if (e.Position != pos) hit = RaycastTop(e.Position);
            MovePointer(e.Position);
            if (e.IsDown)
            {
                if (_pointer.IsPressed) Release(hit);
                Press(hit);
            }
            else if (_pointer.IsPressed)
            {
                Move();
                Release(hit);
            }
        }
        MovePointer(pos);
        if (_pointer.IsPressed && Input.IsMouseButtonHeld(MouseButton.Left)) Move();
        // A release this object missed (it was off when the button came up) still ends the press.
        if (_pointer.IsPressed && !Input.IsMouseButtonHeld(MouseButton.Left)) Release(top);

        float wheel = Input.ScrollDelta;
        if (wheel != 0f && top is { } t)
        {
            _pointer.ScrollDelta = new Vector2(0f, wheel);
            ExecuteEvents.ExecuteHierarchy<IScrollHandler>(t.Object, h => h.OnScroll(_pointer));
        }
    }

    // What outlives a press is let go of once its object is destroyed (a scene that has gone), as this object outlives
    // scenes: the selection, which reads as none then anyway, and, once the press is over, where it landed. While the
    // pointer is down the press keeps its landing place, so that its release still counts as one on the interface.
    private void ForgetDestroyed()
    {
        if (_selected is not null && !EngineObject.IsAlive(_selected)) _selected = null;
        if (!_pointer.IsPressed && _pointer.PressRaycast is { } press && !EngineObject.IsAlive(press.Object)) _pointer.PressRaycast = null;
    }

    private void UpdateHover(SceneObject? now)
    {
        var was = _pointer.PointerEnter;
        if (ReferenceEquals(was, now)) return;
        if (EngineObject.IsAlive(was)) ExecuteEvents.ExecuteHierarchy<IPointerExitHandler>(was, h => h.OnPointerExit(_pointer));
        _pointer.PointerEnter = now;
        if (now is not null) ExecuteEvents.ExecuteHierarchy<IPointerEnterHandler>(now, h => h.OnPointerEnter(_pointer));
    }

    /// <summary>A press on the element (none: on empty space, which clears the selection).</summary>
    public void Press(RaycastResult? hit)
    {
        _pointer.IsPressed = true;
        _pointer.PressPosition = _pointer.Position;
        _pointer.PressRaycast = hit;
        _pointer.EligibleForClick = true;
        _pointer.Dragging = false;
        _pointer.Delta = Vector2.Zero;
        var obj = hit?.Object;
        var down = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(obj, h => h.OnPointerDown(_pointer));
        var press = down ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(obj);
        if (press is null && obj is null) _selected = null;
        _pointer.PointerPress = press;
        _pointer.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(obj);
    }

    private void Move()
    {
        var drag = _pointer.PointerDrag;
        if (!EngineObject.IsAlive(drag)) return;
        if (!_pointer.Dragging && Vector2.Distance(_pointer.Position, _pointer.PressPosition) >= dragThreshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler>(drag, h => h.OnBeginDrag(_pointer));
            _pointer.Dragging = true;
            // A drag that another object handles takes the press away from the pressed control (no click).
            if (!ReferenceEquals(_pointer.PointerPress, drag))
            {
                if (_pointer.PointerPress is { } p) ExecuteEvents.Execute<IPointerUpHandler>(p, h => h.OnPointerUp(_pointer));
                _pointer.EligibleForClick = false;
                _pointer.PointerPress = null;
            }
        }
        if (_pointer.Dragging && _pointer.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler>(drag, h => h.OnDrag(_pointer));
    }

    /// <summary>The pointer let go over the element (none: over empty space).</summary>
    public void Release(RaycastResult? hit)
    {
        _pointer.IsPressed = false;
        var press = _pointer.PointerPress;
        if (press is not null) ExecuteEvents.Execute<IPointerUpHandler>(press, h => h.OnPointerUp(_pointer));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit?.Object);
        if (press is not null && _pointer.EligibleForClick && ReferenceEquals(clickTarget, press))
            ExecuteEvents.Execute<IPointerClickHandler>(press, h => h.OnPointerClick(_pointer));
        if (_pointer.Dragging) EndDrag(hit);
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _pointer.Dragging = false;
    }

    private void EndDrag(RaycastResult? hit)
    {
        if (hit is { } h0) ExecuteEvents.ExecuteHierarchy<IDropHandler>(h0.Object, h => h.OnDrop(_pointer));
        var drag = _pointer.PointerDrag;
        if (EngineObject.IsAlive(drag)) ExecuteEvents.Execute<IEndDragHandler>(drag, h => h.OnEndDrag(_pointer));
        _pointer.Dragging = false;
    }

    /// <summary>Moves the pointer's recorded position (tests that drive the dispatch directly).</summary>
    internal void MovePointer(Vector2 position)
    {
        _pointer.Delta = position - _pointer.Position;
        _pointer.Position = position;
    }

    internal void DragStep(Vector2 position)
    {
        MovePointer(position);
        if (_pointer.IsPressed) Move();
    }
}
