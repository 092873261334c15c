/*
 * Checks the camera's part in a boarding, which runs through the states zoom_1, zoom_2, zoom_back
 * and none. The rope starts the first stage, the fight lowers the target height for the second,
 * and losing the rope sends the camera back up. Heights are compared frame by frame with Step, the
 * distance the camera may move down in one frame.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Combat;

public sealed class BoardingZoomTests : BoardingFixture
{
    /// <summary>
    /// The flag is static and so outlives a single test; it is set after the base constructor has
    /// built the camera.
    /// </summary>
    public BoardingZoomTests() => CameraController.InGlobalView = true;

    /// <summary>
    /// The vertical share of the view direction, about 0.87 at the fixture's pitch of 60 degrees.
    /// It turns a distance along the view into a height.
    /// </summary>
    private float Fy => MathF.Abs(Camera.Transform.Forward.Y);

    private float Step => 0.7f * Camera.speed * 0.02f * Fy;

    private float Y => Camera.Transform.Position.Y;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void TheCameraClosesInOnTheRopedPairInTwoStages_AndBacksOutWhenTheRopeGoes()
    {
        CaptainOnly(Player, 1000f, 1f);
        CaptainOnly(Enemy, 1000f, 1f);
        var connector = Connector(Player);
        float half = Vector2.Distance(Flat(Player.Transform.Position), Flat(Enemy.Transform.Position)) / 2f;
        connector.Connect(Enemy.Transform);
        Assert.Equal(CameraBoardingStatus.zoom_1, Camera.inBoarding);
        Assert.Same(Enemy.Transform, Camera.objectBoarding);
        // With the ships 4.5 apart half is 2.25, which gives 13 + 0.87 * 22.25, or about 32.3.
        Assert.Equal(13f + Fy * (half + 20f), Camera.Zoom.TargetY, 3);

        for (int frame = 0; frame < 20; frame++)
        {
            float before = Y;
            Host.Step();
            Assert.Equal(before - Step, Y, 3);
            var middle = (Flat(Player.Transform.Position) + Flat(Enemy.Transform.Position)) / 2f;
            Assert.True(Vector2.Distance(middle, Flat(Camera.Follow.FocusPoint)) < 0.2f, $"frame {frame}: the view's centre {Camera.Follow.FocusPoint} is off the pair's middle {middle}");
        }

        Assert.True(Host.RunUntil(() => Camera.inBoarding == CameraBoardingStatus.zoom_2, 400), "the fight did not lower the zoom");
        half = Vector2.Distance(Flat(Player.Transform.Position), Flat(Enemy.Transform.Position)) / 2f;
        // The extra 20 of the first stage is gone, so at the same spacing the target drops to
        // about 15. The tolerance is wider here because the ships are still moving.
        Assert.Equal(13f + Fy * half, Camera.Zoom.TargetY, 1);
        Assert.True(Host.RunUntil(() => Y <= Camera.Zoom.TargetY, 2000), "the zoom never reached its height");
        // The camera moves in whole steps and stops after the first one that reaches the target,
        // so it may rest up to one step below it.
        Assert.True(Y > Camera.Zoom.TargetY - Step - 1e-3f, "the last step went further than one step below the zoom height");
        float low = Y;
        Host.Step(10);
        Assert.Equal(low, Y, 4);

        connector.ResetJoint();
        Assert.Equal(CameraBoardingStatus.zoom_back, Camera.inBoarding);
        Host.Step();
        Assert.True(Y > low, "the camera did not back out");
        Assert.True(Host.RunUntil(() => Camera.inBoarding == CameraBoardingStatus.none, 2000), "the zoom-out never ended");
        Assert.True(Y >= Camera.mainYCam);
        var at = Camera.Transform.Position;
        Host.Step(5);
        Assert.Equal(at.Y, Camera.Transform.Position.Y, 4);
    }

    [Fact]
    public void ACameraAlreadyAtItsHeightEndsTheZoomOutWithoutMoving_AndAStoppedClockHoldsTheZoom()
    {
        Camera.inBoarding = CameraBoardingStatus.zoom_back;
        var at = Camera.Transform.Position;
        Assert.True(at.Y >= Camera.mainYCam);
        Host.Step();
        Assert.Equal(CameraBoardingStatus.none, Camera.inBoarding);
        Assert.Equal(at, Camera.Transform.Position);

        // A target of 20 lies far below the camera, so the zoom would sink at once if the stopped
        // clock did not hold it.
        Camera.Zoom.TargetY = 20f;
        Camera.inBoarding = CameraBoardingStatus.zoom_2;
        TimeManager.Instance!.DoFullStop();
        Host.Step(5);
        Assert.Equal(at.Y, Y, 4);
    }

    [Fact]
    public void ThroughTheCloseZoomTheBoardedShipsBarsStayUp_AndTheOthersChangeWithoutAFlash()
    {
        CaptainOnly(Player, 1000f, 1f);
        CaptainOnly(Enemy, 1000f, 1f);
        var third = EngineObject.Instantiate(BaseGO.m_Ships["Schooner"], new System.Numerics.Vector3(-30f, 0f, 0f), System.Numerics.Quaternion.Identity);
        Host.Step(2);
        // Inactive children are searched too, so the bars are found even while their canvas is
        // switched off.
        var boarded = Enemy.GetComponentInChildren<ShipCanvasController>(includeInactive: true)!;
        var other = third.GetComponentInChildren<ShipCanvasController>(includeInactive: true)!;
        Connector(Player).Connect(Enemy.Transform);
        Assert.True(Host.RunUntil(() => Camera.inBoarding == CameraBoardingStatus.zoom_2, 400));
        Seconds(4.5);
        // Assert.All passes on an empty list, so the list is first shown to hold something.
        Assert.NotEmpty(boarded.images);
        Assert.All(boarded.images, i => Assert.Equal(1f, i.color.A));
        // The new health must reach the slider although the images stay transparent.
        other.SetShipHP(5f);
        Host.Step();
        Assert.All(other.images, i => Assert.Equal(0f, i.color.A));
        Assert.Equal(5f, other.shipSlider!.Value);
    }
}
