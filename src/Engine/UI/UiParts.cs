namespace Broadside.Engine.UI;

/// <summary>
/// The components of one interface object that every layout walk asks for: found once and again only when the
/// object's components change or one of those found is destroyed, so that a walk (the paint, the pointer's hit test,
/// each frame) does not search every object's components five times over. The answers are those of
/// <see cref="SceneObject.GetComponent{T}"/>.
/// </summary>
internal sealed class UiParts
{
    private int _version = -1;

    public RectTransform? Rect { get; private set; }
    public CanvasGroup? Group { get; private set; }
    public LayoutGroup? Layout { get; private set; }
    private RectMask? _mask;
    private ScrollRect? _scroll;

    /// <summary>Whether the object clips its children to its rectangle now (an enabled mask or scroll view).</summary>
    public bool Clips => _mask is { Enabled: true } || _scroll is { Enabled: true };

    public static UiParts Of(SceneObject so)
    {
        var parts = so.LayoutParts ??= new UiParts();
        if (parts._version != so.ComponentsVersion || parts.AnyDestroyed()) parts.Find(so);
        return parts;
    }

    private bool AnyDestroyed() =>
        Rect is { IsDestroyed: true } || Group is { IsDestroyed: true } || Layout is { IsDestroyed: true } ||
        _mask is { IsDestroyed: true } || _scroll is { IsDestroyed: true };

    private void Find(SceneObject so)
    {
        Rect = so.GetComponent<RectTransform>();
        Group = so.GetComponent<CanvasGroup>();
        Layout = so.GetComponent<LayoutGroup>();
        _mask = so.GetComponent<RectMask>();
        _scroll = so.GetComponent<ScrollRect>();
        _version = so.ComponentsVersion;
    }
}
