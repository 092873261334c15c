using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The close-up on a roped pair: two stages down towards the pair and, when the rope goes, back up.</summary>
public partial class CameraController
{
    /// <summary>The height of the close-up over a pair this far apart (the centre is not needed: the view is centred by the follow).</summary>
    public void SetTargetY(Vector3 center, float radius) => targetY = margin + (focusPoint.Y - Transform.Forward.Y * radius) + 10f;

    /// <summary>Moves the view's centre onto the midpoint of the player's ship and the roped ship, inside the map.</summary>
    private void CentreOnBoarding(Vector3 s)
    {
        if (objectBoarding is null || !IsAlive(objectBoarding)) return;
        var o = objectBoarding.Position;
        centerBoarding = new Vector3((s.X + o.X) / 2f, 0f, (s.Z + o.Z) / 2f);
        var c = Transform.Position;
        var proposed = new Vector3(c.X + centerBoarding.X - focusPoint.X, c.Y, c.Z + centerBoarding.Z - focusPoint.Z);
        var footprint = perimeterPoints(PlaceScratch(proposed, Transform.Rotation));
        var mask = footprint.VectorInPerimeter_Down(mapPerimeter);
        float x = mask.X == 0f ? c.X : proposed.X;
        bool zAllowed = mask.Z != 0f && !(inBarrier && footprint.down < mapPerimeter.up);
        float z = !zAllowed && proposed.Z <= c.Z ? c.Z : proposed.Z;
        Transform.Position = new Vector3(x, c.Y, z);
    }

    /// <summary>Descends along the view line down to the zoom height, or backs out to the normal height, clamped to the map.</summary>
    private void BoardingZoomStep()
    {
        float step = 0.7f * speed * Time.DeltaTime;
        switch (inBoarding)
        {
            case CameraBoardingStatus.zoom_1:
            case CameraBoardingStatus.zoom_2:
                if (Transform.Position.Y > targetY) Transform.Position += Transform.Forward * step;
                break;
            case CameraBoardingStatus.zoom_back:
                if (Transform.Position.Y >= mainYCam)
                {
                    inBoarding = CameraBoardingStatus.none;
                    break;
                }
                var moved = Transform.Position - Transform.Forward * step;
                var footprint = perimeterPoints(PlaceScratch(moved, Transform.Rotation));
                if (footprint.down < mapPerimeter.down) moved.Z += mapPerimeter.down - footprint.down;
                if (footprint.right > mapPerimeter.right) moved.X -= footprint.right - mapPerimeter.right;
                if (footprint.left < mapPerimeter.left) moved.X += mapPerimeter.left - footprint.left;
                Transform.Position = moved;
                break;
        }
    }
}
