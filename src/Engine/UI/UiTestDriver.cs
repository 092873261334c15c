using System.Numerics;

namespace Broadside.Engine.UI;

/// <summary>A control that a test named cannot be used (missing, switched off, or not under a visible canvas).</summary>
public sealed class UiLookupException : Exception
{
    public UiLookupException(string message) : base(message) { }
}

/// <summary>
/// Drives the interface from tests through the event system's own dispatch: clicks and drags by path, or by screen
/// point through the hit test.
/// </summary>
public static class UiTestDriver
{
    /// <summary>The active object at a path from a root ("Canvas/Panel/BattleButton"); fails naming what is there instead.</summary>
    public static SceneObject Find(string path)
    {
        var so = SceneObject.Find(path);
        if (so is not null) return so;
        throw new UiLookupException($"No active object \"{path}\"{Nearest(path)}");
    }

    public static T Find<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new UiLookupException($"\"{path}\" has no {typeof(T).Name}");

    /// <summary>The screen centre of the object's rectangle.</summary>
    public static Vector2 CenterOf(string path) => CenterOf(Find(path));

    public static Vector2 CenterOf(SceneObject so) =>
        (UiLayout.Compute(so) ?? throw new UiLookupException($"\"{so.Name}\" is not on a visible canvas")).Screen.Center;

    /// <summary>
    /// Presses and lets go of the object at the path: pointer down, up and click go to it as the event system sends
    /// them (a control that is not interactable ignores them).
    /// </summary>
    public static void Click(string path)
    {
        var so = Find(path);
        var es = System();
        var centre = UiLayout.Compute(so)?.Screen.Center ?? Vector2.Zero;
        var hit = HitOn(so);
        es.MovePointer(centre);
        es.Press(hit);
        es.Release(hit);
    }

    /// <summary>Presses and lets go at a screen point, on whatever the hit test finds there (or on empty space).</summary>
    public static void Tap(Vector2 screenPoint)
    {
        var es = System();
        es.MovePointer(screenPoint);
        var hits = EventSystem.RaycastAll(screenPoint);
        RaycastResult? top = hits.Count > 0 ? hits[0] : null;
        es.Press(top);
        es.Release(top);
    }

    /// <summary>Presses on one object, drags over the given number of steps and lets go over another (dropping there).</summary>
    public static void Drag(string fromPath, string toPath, int steps = 5)
    {
        var from = Find(fromPath);
        var to = Find(toPath);
        var es = System();
        var a = CenterOf(from);
        var b = CenterOf(to);
        es.MovePointer(a);
        es.Press(HitOn(from));
        for (int i = 1; i <= Math.Max(1, steps); i++) es.DragStep(Vector2.Lerp(a, b, i / (float)Math.Max(1, steps)));
        es.Release(HitOn(to));
    }

    /// <summary>Every element under a screen point, front-most first.</summary>
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint) => EventSystem.RaycastAll(screenPoint);

    private static RaycastResult HitOn(SceneObject so)
    {
        var node = UiLayout.Compute(so) ?? throw new UiLookupException($"\"{so.Name}\" is not on a visible canvas");
        var g = so.GetComponent<Graphic>() ?? so.GetComponentInChildren<Graphic>();
        if (g is null) throw new UiLookupException($"\"{so.Name}\" has nothing the pointer can hit");
        return new RaycastResult(so, g, node);
    }

    private static EventSystem System()
    {
        var es = EventSystem.Current;
        if (es is not null) return es;
        return new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    private static string Nearest(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (int n = parts.Length - 1; n >= 1; n--)
        {
            var so = SceneObject.Find(string.Join('/', parts.Take(n)));
            if (so is null) continue;
            var names = so.Transform.Children.Select(c => c.SceneObject.ActiveSelf ? c.Name : c.Name + " (inactive)");
            return $"; \"{string.Join('/', parts.Take(n))}\" holds: {string.Join(", ", names)}";
        }
        return "";
    }
}
