/*
 * Keeps five child marker objects on the sea plane, with X running left to right and Z down to up.
 * CreateMarker fills the empty slots, and the edge properties then read the area straight from the
 * markers' world positions, so the markers themselves are the stored state. UpdateMarkers tidies
 * them after they have been moved, SetPerimeter places them from given edges, and ClearPosition
 * restores the starting cross. The slot table and Slot share one index order, which the loops
 * depend on.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Missions;

/// <summary>
/// A level-building aid: five marker spheres (up, down, left, right, centre) that lay out an area of the sea plane.
/// </summary>
public class PerimeterMarkerController : Component
{
    public SceneObject? up;
    public SceneObject? down;
    public SceneObject? left;
    public SceneObject? right;
    public SceneObject? center;
    public float height = 20f;
    public bool simmetry = true;
    public Color color = Color.Black;
    public float scaleMarkers = 5f;

    /// <summary>
    /// The four edges and the centre are read live from the markers, so each property throws a null
    /// reference while its slot is empty; check the slot with IsAlive first.
    /// </summary>
    public float Left => left!.Transform.Position.X;
    public float Right => right!.Transform.Position.X;
    public float Up => up!.Transform.Position.Z;
    public float Down => down!.Transform.Position.Z;
    public Vector3 Center => center!.Transform.Position;

    /// <summary>
    /// Offsets are local to this object. An entry's index must match the case in Slot that returns
    /// the field of the same name.
    /// </summary>
    private static readonly (string name, Vector3 local)[] s_layout =
    {
        ("up", new Vector3(0f, 0f, 20f)), ("down", new Vector3(0f, 0f, -20f)),
        ("left", new Vector3(-20f, 0f, 0f)), ("right", new Vector3(20f, 0f, 0f)), ("center", Vector3.Zero),
    };

    /// <summary>
    /// Returns the field itself by reference, so that a caller holding a ref local can fill or
    /// clear it. Any index past 3 gives the centre.
    /// </summary>
    private ref SceneObject? Slot(int i)
    {
        switch (i)
        {
            case 0: return ref up;
            case 1: return ref down;
            case 2: return ref left;
            case 3: return ref right;
            default: return ref center;
        }
    }

    /// <summary>Makes every missing marker, in the order up, down, left, right, centre.</summary>
    public void CreateMarker()
    {
        for (int i = 0; i < s_layout.Length; i++)
        {
            ref var slot = ref Slot(i);
            // A live marker is kept where it stands, so calling this again only fills gaps.
            if (IsAlive(slot)) continue;
            var marker = new SceneObject(s_layout[i].name);
            marker.AddComponent<MeshRenderer>().shape = PrimitiveShape.Sphere;
            marker.Transform.SetParent(Transform, false);
            marker.Transform.LocalPosition = s_layout[i].local;
            marker.Transform.LocalScale = new Vector3(scaleMarkers);
            slot = marker;
        }
    }

    /// <summary>Lines the markers up on the centre's axes (with <see cref="simmetry"/> keeping the area centred on it).</summary>
    public void UpdateMarkers()
    {
        if (!IsAlive(up) || !IsAlive(down) || !IsAlive(left) || !IsAlive(right) || !IsAlive(center)) return;
        float h = Center.Y;
        if (simmetry)
        {
            // The centre stays and the spans are shared out evenly: with the centre at X 0, left
            // at -20 and right at 30, the half width is 25 and the edges become -25 and 25.
            var c = Center;
            float halfDepth = (Up - Down) / 2f, halfWidth = (Right - Left) / 2f;
            up!.Transform.Position = new Vector3(c.X, h, c.Z + halfDepth);
            down!.Transform.Position = new Vector3(c.X, h, c.Z - halfDepth);
            left!.Transform.Position = new Vector3(c.X - halfWidth, h, c.Z);
            right!.Transform.Position = new Vector3(c.X + halfWidth, h, c.Z);
        }
        // Here the edges stay and the centre moves between them: -20 and 30 put it at X 5. After
        // the symmetric step the edges are already even, so the centre keeps its place.
        float l = Left, r = Right, u = Up, d = Down;
        center!.Transform.Position = new Vector3(l + (r - l) / 2f, h, d + (u - d) / 2f);
        var cc = Center;
        up!.Transform.Position = new Vector3(cc.X, h, u);
        down!.Transform.Position = new Vector3(cc.X, h, d);
        left!.Transform.Position = new Vector3(l, h, cc.Z);
        right!.Transform.Position = new Vector3(r, h, cc.Z);
    }

    /// <summary>Lays the markers out on the given area.</summary>
    public void SetPerimeter(Perimeter perimeter)
    {
        // Read before the move below, because the centre marker is a child and travels with this
        // object.
        float h = IsAlive(center) ? Center.Y : Transform.Position.Y;
        Transform.Position = new Vector3((perimeter.left + perimeter.right) / 2f, h, (perimeter.down + perimeter.up) / 2f);
        var c = Transform.Position;
        // World positions are written only after the parent has moved, otherwise that move would
        // shift them again.
        if (IsAlive(up)) up!.Transform.Position = new Vector3(c.X, h, perimeter.up);
        if (IsAlive(down)) down!.Transform.Position = new Vector3(c.X, h, perimeter.down);
        if (IsAlive(left)) left!.Transform.Position = new Vector3(perimeter.left, h, c.Z);
        if (IsAlive(right)) right!.Transform.Position = new Vector3(perimeter.right, h, c.Z);
    }

    /// <summary>Moves the layout to a point and puts every marker back at its starting place.</summary>
    public void ClearPosition(Vector3 position)
    {
        float h = IsAlive(center) ? Center.Y : Transform.Position.Y;
        // Only X and Z come from the argument; the height is kept.
        Transform.Position = new Vector3(position.X, h, position.Z);
        for (int i = 0; i < s_layout.Length; i++)
        {
            var slot = Slot(i);
            if (IsAlive(slot)) slot!.Transform.LocalPosition = s_layout[i].local;
        }
    }

    public void Destroy()
    {
        for (int i = 0; i < s_layout.Length; i++)
        {
            ref var slot = ref Slot(i);
            // The call with an argument is the inherited one, not this method again. Clearing the
            // slot afterwards lets CreateMarker build a new marker there.
            if (IsAlive(slot)) Destroy(slot);
            slot = null;
        }
    }
}
