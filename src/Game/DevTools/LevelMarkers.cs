using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.DevTools;

/// <summary>
/// Level-building drawers. The level editor of a desktop game is its window: with BROADSIDE_DEV=1 each drawer shows
/// its outline in the scene; a player's game draws none of them.
/// </summary>
public static class DevOverlay
{
    public static bool Enabled => UI_Manager.IsDevelopmentBuild;
}

/// <summary>Draws each listed stage's map limits as a rectangle at a height.</summary>
public class AutomaticPerimetersTool : Component
{
    public Color color = Color.Black;
    public float height = 20f;
    public List<LevelController> levels = new();

    public void AddLevel(LevelController stage) => levels.Add(stage);

    public void Clear() => levels.Clear();

    /// <summary>The corners of a stage's rectangle: x from left to right, z from down to up.</summary>
    public IReadOnlyList<Vector3> Corners(Perimeter p) => new[]
    {
        new Vector3(p.left, height, p.down), new Vector3(p.right, height, p.down),
        new Vector3(p.right, height, p.up), new Vector3(p.left, height, p.up),
    };

    protected override void Update()
    {
        if (!DevOverlay.Enabled) return;
        foreach (var stage in levels)
        {
            if (!IsAlive(stage)) continue;
            var c = Corners(stage.MapPerimeter);
            for (int i = 0; i < c.Count; i++) Gizmos.DrawLine(c[i], c[(i + 1) % c.Count], color);
        }
    }
}

/// <summary>Lays out four markers as the corners of a ship-sized area.</summary>
public class SizeMeter : Component
{
    public void Small() => Set(80f, 170f);

    public void Medium() => Set(100f, 200f);

    public void Long() => Set(80f, 230f);

    public void Large() => Set(130f, 250f);

    private void Set(float width, float length)
    {
        if (Transform.ChildCount < 4)
        {
            Log.Warning($"SizeMeter \"{SceneObject.Name}\" needs four child markers");
            return;
        }
        Transform.GetChild(0).LocalPosition = Vector3.Zero;
        Transform.GetChild(1).LocalPosition = new Vector3(0f, 0f, length);
        Transform.GetChild(2).LocalPosition = new Vector3(width, 0f, 0f);
        Transform.GetChild(3).LocalPosition = new Vector3(width, 0f, length);
    }
}

/// <summary>Marks a point with a see-through red sphere of a radius.</summary>
public class GizmoSphereDrawer : Component
{
    public static readonly Color GizmoColor = new(0.5f, 0f, 0f, 0.5f);

    public float radius;

    protected override void Start()
    {
        if (!DevOverlay.Enabled) return;
        var so = new SceneObject("Gizmo");
        so.Transform.SetParent(Transform, false);
        // The sphere primitive has a diameter of 1.
        so.Transform.LocalScale = new Vector3(radius * 2f);
        var mesh = so.AddComponent<MeshRenderer>();
        mesh.shape = PrimitiveShape.Sphere;
        mesh.color = GizmoColor;
    }
}

/// <summary>Marks a point with a small ship's icon; the window has no editor icons, so a small marker stands for it.</summary>
public class GizmoTest : Component
{
    public const string Icon = "SmallShip.png";

    protected override void Start()
    {
        if (!DevOverlay.Enabled) return;
        var so = new SceneObject(Icon);
        so.Transform.SetParent(Transform, false);
        so.Transform.LocalScale = new Vector3(2f, 1f, 4f);
        so.AddComponent<MeshRenderer>().shape = PrimitiveShape.Cone;
    }
}
