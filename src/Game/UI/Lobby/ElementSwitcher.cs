using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// Slides the panels below it one at a time: the chosen panel moves to the middle while the one it replaces moves
/// out to the side it came from, at a speed in canvas units per second of real time.
/// </summary>
public class ElementSwitcher : Component
{
    public float animationVelocity = 1f;
    public Vector2 leftPos = new(-1800f, 0f);
    public Vector2 rightPos = new(1800f, 0f);

    [NotSerialized] public Transform? currentElement;
    [NotSerialized] public Transform? switchedElement;
    [NotSerialized] public Vector2 destPos;
    [NotSerialized] public int CurrentIndex;
    [NotSerialized] public List<Transform> elements = new();

    /// <summary>Collects the panels; the last slides in from the left while the first leaves to the right.</summary>
    public void RefreshElements()
    {
        CurrentIndex = 0;
        elements = Transform.Children.ToList();
        foreach (var e in elements) SetPos(e, leftPos);
        if (elements.Count == 0)
        {
            currentElement = switchedElement = null;
            return;
        }
        currentElement = elements[0];
        SetPos(currentElement, Vector2.Zero);
        switchedElement = elements[^1];
        PrevElementButton();
    }

    public void PrevElementButton()
    {
        if (elements.Count == 0) return;
        CurrentIndex = CurrentIndex - 1 < 0 ? elements.Count - 1 : CurrentIndex - 1;
        Switch(toLeft: true);
    }

    public void NextElementButton()
    {
        if (elements.Count == 0) return;
        CurrentIndex = CurrentIndex + 1 >= elements.Count ? 0 : CurrentIndex + 1;
        Switch(toLeft: false);
    }

    private void Switch(bool toLeft)
    {
        if (currentElement is null || switchedElement is null) return;
        switchedElement.SceneObject.SetActive(false);
        switchedElement = currentElement;
        currentElement = elements[CurrentIndex];
        destPos = toLeft ? rightPos : leftPos;
        SetPos(currentElement, toLeft ? leftPos : rightPos);
        currentElement.SceneObject.SetActive(true);
        // With one panel the outgoing and incoming are the same: it stays shown and comes back to the middle.
        if (!ReferenceEquals(switchedElement, currentElement)) switchedElement.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (currentElement is null || currentElement.IsDestroyed) return;
        float d = (float)Time.UnscaledDeltaTime * animationVelocity;
        SetPos(currentElement, MoveTowards(Pos(currentElement), Vector2.Zero, d));
        if (elements.Count >= 2 && switchedElement is not null && !switchedElement.IsDestroyed)
            SetPos(switchedElement, MoveTowards(Pos(switchedElement), destPos, d));
    }

    /// <summary>A panel's place in the switcher: its anchored position, the one the layout draws by.</summary>
    public static Vector2 Pos(Transform t) => RectTransform.Of(t.SceneObject)?.anchoredPosition ?? new Vector2(t.LocalPosition.X, t.LocalPosition.Y);

    private static void SetPos(Transform t, Vector2 p)
    {
        if (RectTransform.Of(t.SceneObject) is { } rt) rt.anchoredPosition = p;
        else t.LocalPosition = new Vector3(p, 0f);
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var delta = to - from;
        float length = delta.Length();
        return length <= step || length == 0f ? to : from + delta / length * step;
    }
}
