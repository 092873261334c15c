namespace Broadside.Engine;

/// <summary>
/// Draws the object's unit plane (scaled by its transform) as open water: a gradient between a shallow and a deep
/// colour with slow broad patches and moving ripples fixed to the world, so that the camera's travel shows on it.
/// The two colours are this renderer's own, so a scene can change them while it runs (a time-of-day look, say).
/// </summary>
public sealed class WaterRenderer : Component
{
    /// <summary>The names under which the two colours are set by name.</summary>
    public const string ShallowColorProperty = "_DepthGradientShallow";
    public const string DeepColorProperty = "_DepthGradientDeep";

    public static readonly Color DefaultShallow = new(0x1f / 255f, 0x6c / 255f, 0x92 / 255f);
    public static readonly Color DefaultDeep = new(0x10 / 255f, 0x4b / 255f, 0x6e / 255f);

    private static readonly RuntimeList<WaterRenderer> s_enabled = new();

    public Color shallowColor = DefaultShallow;
    public Color deepColor = DefaultDeep;
    public bool visible = true;

    internal static IReadOnlyList<WaterRenderer> AllEnabled => s_enabled.Items;

    /// <summary>How many water surfaces are drawn: the water is never culled, it reaches past every view.</summary>
    internal static int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var w in s_enabled.Items)
                if (w.visible && !w.IsDestroyed) n++;
            return n;
        }
    }

    /// <summary>Sets one of the two colours by its name; false (and nothing changed) for another name.</summary>
    public bool SetColor(string property, Color value)
    {
        switch (property)
        {
            case ShallowColorProperty: shallowColor = value; return true;
            case DeepColorProperty: deepColor = value; return true;
            default: return false;
        }
    }

    /// <summary>One of the two colours by its name; none for another name.</summary>
    public Color? GetColor(string property) => property switch
    {
        ShallowColorProperty => shallowColor,
        DeepColorProperty => deepColor,
        _ => null,
    };

    protected override void OnEnable()
    {
        s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    protected override void OnDestroy() => s_enabled.Remove(this);
}
