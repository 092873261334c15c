using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>An interface element under a point, with the object it belongs to.</summary>
public readonly record struct RaycastResult(SceneObject Object, Graphic Graphic, UiNode Node);

/// <summary>What a pointer (the mouse, or a finger) is doing; handed to the handlers.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; init; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public MouseButton Button { get; set; } = MouseButton.Left;

    /// <summary>The front-most element under the pointer now.</summary>
    public RaycastResult? CurrentRaycast { get; set; }

    /// <summary>The element the press landed on.</summary>
    public RaycastResult? PressRaycast { get; set; }

    public SceneObject? PointerEnter { get; set; }
    public SceneObject? PointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public bool Dragging { get; set; }
    public bool EligibleForClick { get; set; }
    public bool IsPressed { get; set; }
    public bool Used { get; set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IDropHandler { void OnDrop(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>Delivers pointer events to the components that handle them.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls the handler on every enabled component of the object that implements it; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (!EngineObject.IsAlive(target) || !target!.ActiveInHierarchy) return false;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            any = true;
            try
            {
                call(h);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{typeof(T).Name} on \"{target.Name}\"");
            }
        }
        return any;
    }

    /// <summary>The object itself or its nearest ancestor that handles the event.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            foreach (var c in so.Components)
                if (c is T && c.IsActiveAndEnabled) return so;
        }
        return null;
    }

    /// <summary>Delivers to the nearest handler up the hierarchy; gives the object that took it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }
}
