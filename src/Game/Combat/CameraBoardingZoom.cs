using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>
/// The close-up on a roped pair: two stages down towards the pair and, when the rope goes, back up to the normal
/// height. The stage and the pair are written on the camera by the grappling rope; the steps run in the global view.
/// </summary>
internal sealed class CameraBoardingZoom
{
    private readonly CameraController _cam;
    private readonly CameraFootprint _footprint;

    public CameraBoardingZoom(CameraController cam, CameraFootprint footprint) => (_cam, _footprint) = (cam, footprint);

    /// <summary>The height the close-up descends to.</summary>
    public float TargetY;

    private Transform Transform => _cam.Transform;

    /// <summary>The height of the close-up over a pair this far apart (the view is centred by the follow).</summary>
    public void SetTargetY(float focusY, float radius) => TargetY = _cam.margin + (focusY - Transform.Forward.Y * radius) + 10f;

    /// <summary>Moves the view's centre onto the midpoint of the player's ship and the roped ship, inside the map.</summary>
    public void CentreOnPair(Vector3 s)
    {
        if (_cam.objectBoarding is null || !EngineObject.IsAlive(_cam.objectBoarding)) return;
        var o = _cam.objectBoarding.Position;
        _cam.centerBoarding = new Vector3((s.X + o.X) / 2f, 0f, (s.Z + o.Z) / 2f);
        var focus = _cam.Follow.FocusPoint;
        var map = _cam.mapPerimeter;
        var c = Transform.Position;
        var proposed = new Vector3(c.X + _cam.centerBoarding.X - focus.X, c.Y, c.Z + _cam.centerBoarding.Z - focus.Z);
        var footprint = _footprint.At(proposed);
        var mask = footprint.VectorInPerimeter_Down(map);
        float x = mask.X == 0f ? c.X : proposed.X;
        bool zAllowed = mask.Z != 0f && !(_cam.inBarrier && footprint.down < map.up);
        float z = !zAllowed && proposed.Z <= c.Z ? c.Z : proposed.Z;
        Transform.Position = new Vector3(x, c.Y, z);
    }

    /// <summary>Descends along the view line down to the zoom height, or backs out to the normal height, clamped to the map.</summary>
    public void Step()
    {
        float step = 0.7f * _cam.speed * Time.DeltaTime;
        switch (_cam.inBoarding)
        {
            case CameraBoardingStatus.zoom_1:
            case CameraBoardingStatus.zoom_2:
                if (Transform.Position.Y > TargetY) Transform.Position += Transform.Forward * step;
                break;
            case CameraBoardingStatus.zoom_back:
                if (Transform.Position.Y >= _cam.mainYCam)
                {
                    _cam.inBoarding = CameraBoardingStatus.none;
                    break;
                }
                Transform.Position = _footprint.KeepNearEdgeInside(Transform.Position - Transform.Forward * step, _cam.mapPerimeter);
                break;
        }
    }
}
