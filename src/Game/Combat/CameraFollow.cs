using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;

namespace Broadside.Game.Combat;

/// <summary>
/// The global view's follow: the player's ship drifts freely inside a dead-zone circle round the view's centre on
/// the sea, and the camera slides only when the ship leaves it, never letting the view's footprint cross the map
/// limits; the camera also yaws a little as the ship moves sideways in either half of the map.
/// </summary>
internal sealed class CameraFollow
{
    private readonly CameraController _cam;
    private readonly CameraFootprint _footprint;

    public CameraFollow(CameraController cam, CameraFootprint footprint) => (_cam, _footprint) = (cam, footprint);

    /// <summary>The point of the sea at the centre of the view.</summary>
    public Vector3 FocusPoint = new(0f, 0f, -27f);

    /// <summary>The dead zone's radius on the sea round <see cref="FocusPoint"/>.</summary>
    public float RadiusPlayer = 5f;

    /// <summary>Half the map's width.</summary>
    public float MapDX = 100f;

    /// <summary>The yaw scale, worked out from the footprint's slope when the camera is made.</summary>
    public float MaxAngleT;

    /// <summary>The ship's x and z at the end of the previous step.</summary>
    public float OldPlayerPosX, OldPlayerPosZ;

    private Transform Transform => _cam.Transform;

    private Perimeter Map => _cam.mapPerimeter;

    public void Awake()
    {
        // The footprint's shape does not depend on the height, but at sea level it collapses to a point.
        var pose = Transform.Position;
        if (pose.Y <= 0f) pose.Y = _cam.mainYCam > 0f ? _cam.mainYCam : 1f;
        float slope = _footprint.Of(_footprint.PlaceScratch(pose, Transform.Rotation)).AngleUp();
        MaxAngleT = float.IsFinite(slope) ? 90f - slope : 0f;
    }

    public void Start()
    {
        FocusPoint = CameraFootprint.SeaPointAhead(Transform);
        RadiusPlayer = _cam.maxRadiusPlayer;
    }

    /// <summary>One follow step towards the ship at <paramref name="s"/>; the boarding close-up centres on the pair instead.</summary>
    public void Step(Vector3 s, CameraBoardingZoom zoom)
    {
        var c = Transform.Position;
        var toShip = new Vector2(s.X - FocusPoint.X, s.Z - FocusPoint.Z);
        float m = toShip.Length();
        if (m > RadiusPlayer && _cam.inBoarding != CameraBoardingStatus.zoom_1)
        {
            var n2 = MathEx.SafeNormalize(toShip);
            var proposed = c + new Vector3(n2.X, 0f, n2.Y) * MathF.Abs(RadiusPlayer - m);
            var footprint = _footprint.At(proposed);
            var mask = footprint.VectorInPerimeter_Down(Map);

            float x = _cam.lock_x_trecking || mask.X == 0f ? c.X : proposed.X;
            bool zAllowed = mask.Z == 1f && !(_cam.inBarrier && footprint.down < Map.up);
            float z;
            if (_cam.lock_trecking_z_down)
            {
                z = c.Z;
                bool insideBand = s.Z > FocusPoint.Z - RadiusPlayer && s.Z < FocusPoint.Z + RadiusPlayer;
                if (insideBand || s.Z > FocusPoint.Z)
                {
                    _cam.lock_trecking_z_down = false;
                }
                else if (s.Z < OldPlayerPosZ && Map.down < _footprint.Of(Transform).down - 1f)
                {
                    // Down only as far as the ship itself went down.
                    z = c.Z - (OldPlayerPosZ - s.Z);
                }
            }
            else
            {
                z = proposed.Z > c.Z || zAllowed ? proposed.Z : c.Z;
            }
            Transform.Position = new Vector3(x, c.Y, z);
        }
        if (_cam.inBoarding == CameraBoardingStatus.zoom_1 || (_cam.inBoarding == CameraBoardingStatus.zoom_2 && m <= RadiusPlayer)) zoom.CentreOnPair(s);

        ApplyYaw(s);
        OldPlayerPosX = s.X;
        OldPlayerPosZ = s.Z;
        FocusPoint = CameraFootprint.SeaPointAhead(Transform);
    }

    /// <summary>A slight turn as the ship moves sideways in the outer halves, kept while the far edge stays wider.</summary>
    private void ApplyYaw(Vector3 s)
    {
        float centre = Map.right - MapDX;
        bool rightHalf = s.X > centre;
        bool leftHalf = !rightHalf && s.X < Map.left + MapDX;
        if (!rightHalf && !leftHalf) return;
        float angle = MapDX == 0f ? 0f : (s.X - OldPlayerPosX) / MapDX * MaxAngleT;
        if (!float.IsFinite(angle) || angle == 0f) return;
        float turn = -1.5f * angle;
        var trial = _footprint.PlaceScratch(Transform.Position, Transform.Rotation);
        trial.RotateAround(Vector3.UnitY, turn);
        var footprint = _footprint.Of(trial);
        bool keep = rightHalf ? footprint.up_right > footprint.down_right + 2f : footprint.up_left < footprint.down_left - 2f;
        if (keep) Transform.RotateAround(Vector3.UnitY, turn);
    }

    /// <summary>Places the camera over the ship on its view line, inside the map's bottom and side limits.</summary>
    public void PlaceOver(Vector3 s)
    {
        var f = Transform.Forward;
        float h = Transform.Position.Y;
        Transform.Position = _footprint.KeepNearEdgeInside(s + f * (h / CameraFootprint.DownwardY(f.Y)), Map);
        ApplyYaw(s);
        OldPlayerPosX = s.X;
        OldPlayerPosZ = s.Z;
    }

    public void SetMap(Perimeter map)
    {
        MapDX = (map.right - map.left) / 2f;
        if (OldPlayerPosX == 0f) OldPlayerPosX = (map.right + map.left) / 2f;
    }
}
