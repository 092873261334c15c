using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;

namespace Broadside.Game.Combat;

/// <summary>
/// The footprint on the sea of the battle camera's view from a pose, and the scratch pose that trial moves and turns
/// are taken on, so the camera itself only moves once a trial is accepted.
/// </summary>
internal sealed class CameraFootprint
{
    // The footprint's horizontal half-angle is this share of the vertical field of view.
    private const float WidthShare = 0.5625f;

    private readonly CameraController _cam;
    private SceneObject? _scratch;

    public CameraFootprint(CameraController cam) => _cam = cam;

    public void Awake() => _scratch = new SceneObject("CameraScratch");

    /// <summary>Puts the scratch pose at the position and rotation, with the camera's scale.</summary>
    public Transform PlaceScratch(Vector3 position, Quaternion rotation)
    {
        if (_scratch is null || !EngineObject.IsAlive(_scratch)) _scratch = new SceneObject("CameraScratch");
        var t = _scratch.Transform;
        t.Position = position;
        t.Rotation = rotation;
        t.LocalScale = _cam.Transform.LossyScale;
        return t;
    }

    /// <summary>The footprint of a camera placed at the position with the camera's rotation.</summary>
    public Perimeter At(Vector3 position) => Of(PlaceScratch(position, _cam.Transform.Rotation));

    /// <summary>The footprint of the camera's view from the given pose; the pose is not changed.</summary>
    public Perimeter Of(Transform pose)
    {
        var camera = CameraController.camera;
        float fov = EngineObject.IsAlive(camera) ? camera!.fieldOfView : _cam.GetComponent<Camera>()?.fieldOfView ?? 60f;
        var p = pose.Position;
        var rot = pose.Rotation;
        float halfPitch = fov / 2f;
        float halfTurn = fov * WidthShare / 2f;
        var far = Quaternion.Normalize(rot * MathEx.FromEuler(-halfPitch, 0f, 0f));
        var near = Quaternion.Normalize(rot * MathEx.FromEuler(halfPitch, 0f, 0f));
        Vector3 Hit(Quaternion q)
        {
            var d = Vector3.Transform(Vector3.UnitZ, q);
            return p - d * (p.Y / DownwardY(d.Y));
        }
        Vector3 Turned(Quaternion q, float yaw) => Hit(Quaternion.Normalize(q * MathEx.FromEuler(0f, yaw, 0f)));
        var farLeft = Turned(far, -halfTurn);
        var farRight = Turned(far, halfTurn);
        var nearLeft = Turned(near, -halfTurn);
        var nearRight = Turned(near, halfTurn);
        return new Perimeter
        {
            up = Hit(far).Z,
            down = Hit(near).Z,
            up_left = farLeft.X,
            up_right = farRight.X,
            down_left = nearLeft.X,
            down_right = nearRight.X,
            left = nearLeft.X,
            right = nearRight.X,
        };
    }

    /// <summary>Moves a proposed camera position up and sideways until its footprint's near edge lies inside the map.</summary>
    public Vector3 KeepNearEdgeInside(Vector3 proposed, Perimeter map)
    {
        var footprint = At(proposed);
        if (footprint.down < map.down) proposed.Z += map.down - footprint.down;
        if (footprint.right > map.right) proposed.X -= footprint.right - map.right;
        if (footprint.left < map.left) proposed.X += map.left - footprint.left;
        return proposed;
    }

    /// <summary>The point of the sea plane on the pose's view line.</summary>
    public static Vector3 SeaPointAhead(Transform t)
    {
        var p = t.Position;
        var f = t.Forward;
        return p - f * (p.Y / DownwardY(f.Y));
    }

    // A view line that never meets the sea is treated as barely sloping down, so the results stay finite.
    public static float DownwardY(float y) => y < -1e-4f ? y : -1e-4f;
}
