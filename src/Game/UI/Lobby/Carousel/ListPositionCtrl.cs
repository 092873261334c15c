using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The curved, snapping list of a carousel: its boxes (the object's children) follow the pointer while dragged, glide
/// on after release (farther after a flick), optionally snap the nearest box to the centre, wrap round in a circular
/// list or stop at the ends of a linear one, and step one unit at a time by buttons, the wheel or a routine.
/// </summary>
public sealed class ListPositionCtrl : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum ListType { Circular = 0, Linear = 1 }

    public enum ControlMode { Drag = 0, Button = 1, MouseWheel = 2 }

    public enum Direction { Vertical = 0, Horizontal = 1 }

    /// <summary>A drag shorter than this many input frames that covers enough ground is a flick.</summary>
    private const int FlickFrames = 15;

    /// <summary>How much farther a flick glides than a slow drag.</summary>
    private const float FlickFactor = 5f;

    public ListType listType = ListType.Circular;
    public ControlMode controlMode = ControlMode.Drag;
    public bool alignMiddle;
    public Direction direction = Direction.Vertical;
    public float dragFromCarouselOffset = 70f;
    [NotSerialized] public BaseListBank? listBank;
    public int centeredContentID;
    [NotSerialized] public ListBox[] listBoxes = Array.Empty<ListBox>();
    [NotSerialized] public ListBoxClickEvent onBoxClick = new();
    [NotSerialized] public Button[] controlButtons = Array.Empty<Button>();
    public float boxGapFactor = 2f;
    public int boxSlidingFrames = 35;
    public float boxSlidingSpeedFactor = 0.2f;
    public float listCurvature = 0.3f;
    public float positionAdjust = -0.7f;
    public float centerBoxScaleRatio = 0.32f;

    public Vector2 canvasMaxPos_L { get; private set; }
    public Vector2 unitPos_L { get; private set; }
    public Vector2 lowerBoundPos_L { get; private set; }
    public Vector2 upperBoundPos_L { get; private set; }

    [NotSerialized] public int numOfUpperDisabledBoxes;
    [NotSerialized] public int numOfLowerDisabledBoxes;
    private int _maxNumOfDisabledBoxes;

    private Canvas? _canvas;
    private Action<PointerEventData, TouchPhase>? _inputHandler;
    private Action<Vector2>? _scrollHandler;
    private Vector2 _startInputPos;
    private Vector2 _endInputPos;
    private Vector2 _deltaInputPos;
    private int _numOfInputFrames;
    private int _slidingFramesLeft;
    private Vector2 _slidingDistance;
    private Vector2 _slidingDistanceLeft;
    private bool _needToAlignToCenter;

    public enum TouchPhase { Began, Moved, Ended }

    public bool IsBeingDragged { get; private set; }

    /// <summary>The distance still to slide, in canvas units (what the next frames will move the boxes by).</summary>
    public Vector2 SlidingDistanceLeft => _slidingDistanceLeft;

    /// <summary>The frames left of the slide in progress (0 or below when the list only settles).</summary>
    public int SlidingFramesLeft => _slidingFramesLeft;

    /// <summary>Takes the boxes (the contents' order) and sets the list up; with two or more it starts the opening pass.</summary>
    public void Initialize(IReadOnlyList<ListBox> boxes)
    {
        listBoxes = boxes.ToArray();
        int n = listBoxes.Length;
        _canvas = Canvas.RootOf(SceneObject);
        canvasMaxPos_L = (_canvas?.Size ?? UiKit.Reference) / 2f;
        unitPos_L = canvasMaxPos_L / boxGapFactor;
        lowerBoundPos_L = unitPos_L * (-(n / 2) - 1);
        upperBoundPos_L = unitPos_L * ((n / 2) + 1);
        if (n % 2 == 0)
        {
            lowerBoundPos_L += unitPos_L / 2f;
            upperBoundPos_L -= unitPos_L / 2f;
        }

        _inputHandler = null;
        _scrollHandler = null;
        if (controlMode == ControlMode.Drag) _inputHandler = DragPositionHandler;
        else if (controlMode == ControlMode.MouseWheel) _scrollHandler = ScrollDeltaHandler;
        if (controlMode != ControlMode.Button)
            foreach (var b in controlButtons) b.SceneObject.SetActive(false);

        for (int i = 0; i < n; i++)
        {
            listBoxes[i].listBoxID = i;
            listBoxes[i].lastListBox = listBoxes[(i - 1 + n) % n];
            listBoxes[i].nextListBox = listBoxes[(i + 1) % n];
        }
        _maxNumOfDisabledBoxes = n / 2;
        numOfUpperDisabledBoxes = numOfLowerDisabledBoxes = 0;
        foreach (var box in listBoxes) box.Initialize(this, n);
        _slidingFramesLeft = 0;
        _slidingDistanceLeft = Vector2.Zero;
        _needToAlignToCenter = false;
        IsBeingDragged = false;
        if (n >= 2) StartRoutine(OpeningPass());
    }

    // ---- pointer ----

    public void OnBeginDrag(PointerEventData e)
    {
        EventManager.Instance?.PostNotification(EventType.CarouselStartDrag, this);
        IsBeingDragged = true;
        _inputHandler?.Invoke(e, TouchPhase.Began);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.Position.Y <= LinePosition().Y + dragFromCarouselOffset)
        {
            _inputHandler?.Invoke(e, TouchPhase.Moved);
            return;
        }
        // Above the line the finger has left the list with whatever it is dragging.
        if (IsBeingDragged) EndDrag(e);
        EventManager.Instance?.PostNotification(EventType.StartDragFromCarousel, this);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (IsBeingDragged) EndDrag(e);
    }

    public void OnScroll(PointerEventData e) => _scrollHandler?.Invoke(e.ScrollDelta);

    private void EndDrag(PointerEventData e)
    {
        _inputHandler?.Invoke(e, TouchPhase.Ended);
        IsBeingDragged = false;
    }

    /// <summary>The carousel's own position on the screen: the line a drag leaves the list above.</summary>
    private Vector2 LinePosition() => RectTransform.Of(SceneObject)?.ScreenPivot ?? Vector2.Zero;

    private float CanvasScale => _canvas?.ScaleFactor is > 0f and var s ? s : 1f;

    private void DragPositionHandler(PointerEventData e, TouchPhase phase)
    {
        var pos = e.Position / CanvasScale;
        switch (phase)
        {
            case TouchPhase.Began:
                _numOfInputFrames = 0;
                _startInputPos = pos;
                _slidingFramesLeft = 0;
                break;
            case TouchPhase.Moved:
                _numOfInputFrames++;
                _deltaInputPos = e.Delta / CanvasScale;
                _slidingDistanceLeft = _deltaInputPos;
                _slidingFramesLeft = 1;
                break;
            case TouchPhase.Ended:
                _endInputPos = pos;
                SetSlidingEffect();
                break;
        }
    }

    private void SetSlidingEffect()
    {
        bool vertical = direction == Direction.Vertical;
        float moved = MathF.Abs(vertical ? _endInputPos.Y - _startInputPos.Y : _endInputPos.X - _startInputPos.X);
        float reach = (vertical ? canvasMaxPos_L.Y : canvasMaxPos_L.X) * 2f / 3f;
        bool fast = _numOfInputFrames < FlickFrames && moved > reach;
        _slidingDistanceLeft = fast ? _deltaInputPos * FlickFactor : _deltaInputPos;
        if (!alignMiddle)
        {
            _slidingFramesLeft = fast ? boxSlidingFrames * 2 : boxSlidingFrames;
        }
        else
        {
            _needToAlignToCenter = true;
            _slidingFramesLeft = boxSlidingFrames >> (fast ? 1 : 2);
        }
    }

    private void ScrollDeltaHandler(Vector2 scroll)
    {
        float w = scroll.Y;
        if (w == 0f) return;
        bool forward = direction == Direction.Vertical ? w > 0f : w < 0f;
        if (forward) MoveOneUnitUp();
        else MoveOneUnitDown();
    }

    // ---- motion ----

    public void MoveOneUnitUp() => SetUnitMove(1);

    public void MoveOneUnitDown() => SetUnitMove(-1);

    private void SetUnitMove(int unit)
    {
        var d = unitPos_L * unit;
        if (_slidingFramesLeft != 0) d += _slidingDistanceLeft;
        _slidingDistanceLeft = d;
        _slidingFramesLeft = boxSlidingFrames;
    }

    protected override void Update()
    {
        if (Transform.ChildCount == 0 || listBoxes.Length == 0) return;
        if (listType == ListType.Linear) StopAtTheEnds();

        // Past zero the count only marks an idle list; held there it cannot wrap round to a positive count.
        _slidingFramesLeft = Math.Max(-1, _slidingFramesLeft - 1);
        if (_slidingFramesLeft == 0)
        {
            if (!_needToAlignToCenter)
            {
                _slidingDistance = _slidingDistanceLeft;
            }
            else
            {
                _needToAlignToCenter = false;
                _slidingDistanceLeft = DeltaToCenter();
                _slidingFramesLeft = boxSlidingFrames;
            }
            EventManager.Instance?.PostNotification(EventType.CarouselStopDrag, this);
        }
        else
        {
            _slidingDistance = _slidingDistanceLeft * Math.Clamp(boxSlidingSpeedFactor, 0f, 1f);
        }

        foreach (var box in listBoxes)
        {
            box.UpdatePosition(_slidingDistance);
            if (box.content is CarouselElement element) element.IsActive = false;
        }
        _slidingDistanceLeft -= _slidingDistance;

        var centred = GetCenteredBox();
        if (centred is null) return;
        int id = centred.GetContentID();
        if (id >= 0 && id < listBoxes.Length) listBoxes[id].Transform.SetAsLastSibling();
        if (centred.content is CarouselElement active) active.IsActive = true;
    }

    private void StopAtTheEnds()
    {
        bool upperFull = numOfUpperDisabledBoxes >= _maxNumOfDisabledBoxes;
        bool lowerFull = numOfLowerDisabledBoxes >= _maxNumOfDisabledBoxes;
        if (direction == Direction.Horizontal)
        {
            if ((upperFull && _slidingDistanceLeft.X > 0f) || (lowerFull && _slidingDistanceLeft.X < 0f))
                _slidingDistanceLeft = _slidingDistanceLeft with { X = DeltaToCenter().X };
        }
        else if ((upperFull && _slidingDistanceLeft.Y < 0f) || (lowerFull && _slidingDistanceLeft.Y > 0f))
        {
            _slidingDistanceLeft = _slidingDistanceLeft with { Y = DeltaToCenter().Y };
            if (_slidingFramesLeft == 1) _slidingFramesLeft = boxSlidingFrames;
        }
    }

    /// <summary>The move that puts the shown box nearest the centre exactly on it (zero across the list).</summary>
    private Vector2 DeltaToCenter()
    {
        ListBox? best = null;
        float bestDistance = float.MaxValue;
        foreach (var box in listBoxes)
        {
            if (!box.SceneObject.ActiveSelf) continue;
            float d = MathF.Abs(AlongList(box.LocalPosition));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = box;
            }
        }
        if (best is null) return Vector2.Zero;
        float along = -AlongList(best.LocalPosition);
        return direction == Direction.Vertical ? new Vector2(0f, along) : new Vector2(along, 0f);
    }

    private float AlongList(Vector2 p) => direction == Direction.Vertical ? p.Y : p.X;

    // ---- queries ----

    public ListBox? GetCenteredBox()
    {
        ListBox? best = null;
        float bestDistance = float.MaxValue;
        foreach (var box in listBoxes)
        {
            float d = MathF.Abs(AlongList(box.LocalPosition));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = box;
            }
        }
        return best;
    }

    public int GetCenteredContentID() => GetCenteredBox()?.GetContentID() ?? -1;

    public int GetBoxIndex(ListBox? box) => box is null ? -1 : Array.IndexOf(listBoxes, box);

    /// <summary>The shown box that holds the given content, if any.</summary>
    public ListBox? ShownBox(int contentId) => listBoxes.FirstOrDefault(b => b.GetContentID() == contentId && b.SceneObject.ActiveSelf);

    /// <summary>Slides the shown box that holds the given content to the centre; nothing when no box holds it.</summary>
    public void SlideToCentre(int contentId)
    {
        if (ShownBox(contentId) is { } box) StartRoutine(SetElementAsCentral(box));
    }

    // ---- routines ----

    /// <summary>Steps the list the shorter way, a unit every 0.15 s of real time, until the box is centred.</summary>
    public IEnumerator<Wait> SetElementAsCentral(ListBox box)
    {
        int c = GetBoxIndex(GetCenteredBox());
        int t = GetBoxIndex(box);
        if (c < 0 || t < 0) yield break;
        int n = listBoxes.Length;
        int d = c - t;
        bool shorter = Math.Abs(d) < n - Math.Abs(d);
        bool forward = shorter ? d > 0 : d <= 0;
        for (int step = 0; step <= n && !ReferenceEquals(GetCenteredBox(), box); step++)
        {
            if (forward) MoveOneUnitUp();
            else MoveOneUnitDown();
            yield return Wait.RealSeconds(0.15);
        }
    }

    /// <summary>
    /// A ship list opens on the main ship: one-frame unit steps until it is centred, then the snap. A list without the
    /// main ship stops after one full round of its contents.
    /// </summary>
    private IEnumerator<Wait> OpeningPass()
    {
        int saved = boxSlidingFrames;
        boxSlidingFrames = 1;
        var centred = GetCenteredBox();
        if (centred?.content is CarouselElement { ShipData: not null })
        {
            string main = PlayerData.MainShip;
            int round = Math.Max(listBank?.GetListLength() ?? 0, listBoxes.Length);
            for (int steps = 0; Centred(centred)?.ShipId != main; steps++)
            {
                if (steps >= round)
                {
                    Log.Warning($"{SceneObject.Name}: the main ship \"{main}\" is not in the list");
                    break;
                }
                var before = centred;
                MoveOneUnitUp();
                int waited = 0;
                yield return Wait.Until(() => !ReferenceEquals(GetCenteredBox(), before) || ++waited > 3);
                centred = GetCenteredBox();
            }
        }
        boxSlidingFrames = saved;
        _slidingDistanceLeft = DeltaToCenter();
        _slidingFramesLeft = boxSlidingFrames;
    }

    private static ShipData? Centred(ListBox? box) => (box?.content as CarouselElement)?.ShipData;
}
