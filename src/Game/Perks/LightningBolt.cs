using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Perks;

/// <summary>
/// A lightning bolt between a source and a destination object, drawn while its own object is shown: a jagged line
/// through the lines of the object and its children, struck anew a few times a second. A missing end draws nothing.
/// </summary>
public class LightningBolt : Component
{
    [NotSerialized] public Transform? source;
    [NotSerialized] public Transform? destination;
    public int segments = 10;
    /// <summary>Greatest sideways jag of a point, as a share of the bolt's length.</summary>
    public float jitter = 0.08f;
    /// <summary>Seconds between two shapes of the bolt.</summary>
    public float restrike = 0.05f;
    private float m_Since;
    private readonly List<LineRenderer> m_Lines = new();

    public void SetEnds(Transform? from, Transform? to)
    {
        (source, destination) = (from, to);
        m_Since = float.PositiveInfinity;
        Strike();
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public bool IsShown => SceneObject.ActiveInHierarchy;

    protected override void OnEnable()
    {
        m_Since = float.PositiveInfinity;
        Strike();
    }

    protected override void LateUpdate()
    {
        m_Since += Time.DeltaTime;
        if (m_Since >= restrike) Strike();
    }

    private void Strike()
    {
        m_Lines.Clear();
        SceneObject.GetComponentsInChildren(true, m_Lines);
        bool ends = source is not null && IsAlive(source) && destination is not null && IsAlive(destination);
        if (!ends)
        {
            foreach (var l in m_Lines) l.PositionCount = 0;
            return;
        }
        m_Since = 0f;
        var a = source!.Position;
        var b = destination!.Position;
        var along = b - a;
        float length = along.Length();
        var side = MathEx.SafeNormalize(Vector3.Cross(along, Vector3.UnitY));
        if (side == Vector3.Zero) side = Vector3.UnitX;
        var up = MathEx.SafeNormalize(Vector3.Cross(side, along));
        int n = Math.Max(2, segments);
        var points = new Vector3[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float t = i / (float)n;
            var p = a + along * t;
            if (i > 0 && i < n)
            {
                float j = jitter * length * MathF.Sin(t * MathF.PI);
                p += side * GameRandom.Range(-j, j) + up * GameRandom.Range(-j, j);
            }
            points[i] = p;
        }
        foreach (var l in m_Lines)
        {
            l.useWorldSpace = true;
            l.SetPositions(points);
        }
    }
}
