using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The officer picture that follows the pointer while an officer is handed between the carousel and the crew panel.
/// When the pointer lets go it tells the slot under the release point (if any) and then runs the top-panel or the
/// bottom-panel action, in that order, so the garage knows the target slot when it resolves the drop.
/// </summary>
public sealed class DraggableIcon : Component
{
    public Image? itemImage;

    /// <summary>The crew panel: a release inside it counts as a drop on the crew.</summary>
    public RectTransform? topRectTransform;

    [NotSerialized] public Action IfOnTopPanelDragStop = static () => { };
    [NotSerialized] public Action IfOnBottomPanelDragStop = static () => { };

    [NotSerialized] public bool dragging;

    /// <summary>The last pointer position seen while dragging, in screen pixels.</summary>
    [NotSerialized] public Vector2 lastPosOfDrag;

    public void SetImage(string sprite)
    {
        if (itemImage is not null) itemImage.sprite = sprite;
    }

    /// <summary>Starts following the pointer at once; a drag with no pointer held ends where the last one did.</summary>
    public void StartDrag(bool fromTopPanel)
    {
        dragging = true;
        DragStep();
    }

    public void StopDrag()
    {
        dragging = false;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (dragging) DragStep();
    }

    private void DragStep()
    {
        // One pointer held: follow it. Let go (or more than one finger): drop at the last place it was followed to.
        if (Input.TouchCount == 1 && Input.GetTouch(0) is { Phase: not TouchPhase.Ended } touch)
        {
            Place(touch.Position);
            lastPosOfDrag = touch.Position;
            return;
        }
        OnStopDrag(lastPosOfDrag);
    }

    /// <summary>Puts the icon under a screen point (pixels, origin at the bottom left).</summary>
    public void Place(Vector2 screen)
    {
        if (RectTransform.Of(SceneObject) is not { } rect) return;
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor is > 0f and var s ? s : 1f;
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.anchoredPosition = screen / scale;
    }

    public void OnStopDrag(Vector2 point)
    {
        foreach (var hit in EventSystem.RaycastAll(point))
        {
            if (hit.Object.Transform.Parent?.SceneObject.GetComponent<OfficerSlot>() is not { } slot) continue;
            slot.Show();
            break;
        }
        bool onTop = topRectTransform is not null && UiLayout.Compute(topRectTransform.SceneObject) is { } node && node.Screen.Contains(point);
        dragging = false;
        SceneObject.SetActive(false);
        if (onTop) IfOnTopPanelDragStop();
        else IfOnBottomPanelDragStop();
    }
}
