using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>
/// The on-screen stick: a knob dragged inside a ring feeds the named axes from -1 to 1 and springs back to the
/// centre (and the axes to 0) when let go or switched off.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IBeginDragHandler, IEndDragHandler
{
    /// <summary>The knob; the child named "Knob" when unset.</summary>
    public RectTransform? knob;
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";

    /// <summary>How far the knob travels, as a fraction of the ring's half size.</summary>
    public float handleRange = 1f;

    /// <summary>Deflections shorter than this (0..1) count as none.</summary>
    public float deadZone;

    public Vector2 Value { get; private set; }

    public bool IsHeld { get; private set; }

    private long _pressFrame = -1;
    private bool _releaseDue;

    public void OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        _releaseDue = false;
        _pressFrame = EngineRuntime.HasCurrent ? Time.FrameCount : -1;
        Follow(e.Position);
    }

    public void OnBeginDrag(PointerEventData e) => Follow(e.Position);

    public void OnDrag(PointerEventData e) => Follow(e.Position);

    public void OnEndDrag(PointerEventData e) { }

    /// <summary>A press let go inside the frame it began keeps its deflection through the next frame, so the ship reads it.</summary>
    public void OnPointerUp(PointerEventData e)
    {
        if (EngineRuntime.HasCurrent && Time.FrameCount == _pressFrame)
        {
            _releaseDue = true;
            return;
        }
        Release();
    }

    protected override void LateUpdate()
    {
        if (_releaseDue && Time.FrameCount > _pressFrame) Release();
    }

    protected override void OnDisable() => Release();

    /// <summary>Points the stick at a screen position (origin at the bottom left).</summary>
    public void Follow(Vector2 screen)
    {
        var node = UiLayout.Compute(SceneObject);
        if (node is null) return;
        var r = node.Screen;
        var half = r.Size * 0.5f * Math.Max(0.01f, handleRange);
        if (half.X <= 0f || half.Y <= 0f) return;
        var d = (screen - r.Center) / half;
        if (d.Length() > 1f) d = Vector2.Normalize(d);
        if (d.Length() < deadZone) d = Vector2.Zero;
        Set(d, node);
    }

    /// <summary>Lets go: the knob returns to the centre and the axes to 0.</summary>
    public void Release()
    {
        IsHeld = false;
        _releaseDue = false;
        Set(Vector2.Zero, null);
    }

    private void Set(Vector2 v, UiNode? node)
    {
        Value = v;
        if (EngineRuntime.HasCurrent)
        {
            Input.SetVirtualAxis(horizontalAxis, v.X);
            Input.SetVirtualAxis(verticalAxis, v.Y);
        }
        if (knob is null || knob.IsDestroyed) knob = Transform.Find("Knob")?.SceneObject.GetComponent<RectTransform>();
        if (knob is null) return;
        var local = node?.Local.Size ?? GetComponent<RectTransform>()?.sizeDelta ?? Vector2.Zero;
        knob.anchoredPosition = v * local * 0.5f * Math.Max(0.01f, handleRange);
    }
}
