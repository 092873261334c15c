/*
 * Checks where the icon of an enemy target stands while the target is out of the camera's view,
 * and when that icon is hidden. The constructor gives each test a 1280 by 720 screen, a main
 * camera and one marker system; Enemy then adds targets, and Host.Step lets the system place or
 * hide their icons. The expected coordinates rest on that screen size and field of view, so they
 * change together. The current system and the list of tracked objects are reached through static
 * members.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Combat;

public sealed class TrackingMarkerTests : GameFixture
{
    /// <summary>
    /// Kept so that the second-system test can check that this one holds Instance, and then destroy
    /// it.
    /// </summary>
    private readonly TrackingNavigationSystem _system;

    public TrackingMarkerTests()
    {
        _ = new EventManager();
        Screen.Width = 1280;
        Screen.Height = 720;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().fieldOfView = 60f;
        _system = new SceneObject("TargetNavigationSystem").AddComponent<TrackingNavigationSystem>();
    }

    /// <summary>
    /// The collider matters: a target without one keeps its icon hidden even when it is far out of
    /// view.
    /// </summary>
    private static TargetController Enemy(Vector3 position)
    {
        var so = new SceneObject("Enemy");
        so.Transform.Position = position;
        so.AddComponent<BoxCollider>();
        var t = so.AddComponent<TargetController>();
        t.TeamID = TargetController.Team.Enemy;
        return t;
    }

    /// <summary>
    /// With a vertical view of 60 degrees the focal length is 360 / tan(30), about 623.54 pixels,
    /// so a target at y 20 and z 50 projects to 360 + 20 / 50 * 623.54 = 609.415. The left, right
    /// and bottom limits lie 12 pixels inside the screen, half the 24-pixel icon, while the top
    /// limit is 720 itself.
    /// </summary>
    [Theory]
    [InlineData(-400f, 0f, 50f, 12f, 360f)]     // far to the left: pinned to the left edge at its own height
    [InlineData(-400f, 20f, 50f, 12f, 609.415f)]
    [InlineData(0f, 500f, 10f, 640f, 720f)]     // above the view: centred on the top edge
    [InlineData(0f, -500f, 10f, 640f, 12f)]     // below the view
    [InlineData(900f, -500f, 10f, 1268f, 12f)]
    public void AnOffScreenTargetShowsItsIconClampedToTheScreenEdge(float x, float y, float z, float iconX, float iconY)
    {
        var enemy = Enemy(new Vector3(x, y, z));
        Host.Step(2);
        Assert.False(enemy.IsVisible);
        Assert.True(enemy.m_ShipNavIcon!.ActiveSelf);
        var at = enemy.NavIconPosition!.Value;
        Assert.Equal(iconX, at.X, 2);
        Assert.Equal(iconY, at.Y, 1);
        Assert.Equal(new Vector2(24f, 24f), enemy.SpriteSize);
        Assert.Equal("UI/check icon", enemy.m_ShipNavIcon.GetComponent<Broadside.Engine.UI.Image>()!.Sprite);
    }

    [Fact]
    public void ATargetInViewHidesItsIconAndDisablingHidesItAtOnce()
    {
        var inView = Enemy(new Vector3(0f, 0f, 30f));
        var away = Enemy(new Vector3(-400f, 0f, 50f));
        Host.Step(2);
        Assert.True(inView.IsVisible);
        Assert.False(away.IsVisible);

        // No step runs before the check, so disabling has to hide the icon by itself.
        away.Enabled = false;
        Assert.False(away.m_ShipNavIcon!.ActiveSelf);
        Host.Step(2);
        Assert.False(away.m_ShipNavIcon.ActiveSelf);   // tracking off: no longer updated

        inView.Enabled = false;
        inView.Enabled = true;
        Assert.True(inView.m_ShipNavIcon!.ActiveSelf);   // shown again until the next step decides
        Host.Step();
        Assert.False(inView.m_ShipNavIcon.ActiveSelf);
        Assert.True(TrackingNavigationSystem.IsObjectOnScreen(inView));
        Assert.False(TrackingNavigationSystem.IsObjectOnScreen(away));
    }

    [Fact]
    public void DestroyingATargetTakesItsCanvasDownTheSameFrame()
    {
        var enemy = Enemy(new Vector3(-400f, 0f, 50f));
        Host.Step(2);
        // Taken before the target is destroyed, so that the canvas's own end can be checked
        // afterwards.
        var canvas = enemy.m_Canvas!;
        Assert.Equal("EnemyCanvas", canvas.Name);
        EngineObject.Destroy(enemy.SceneObject);
        Host.Step();
        Assert.False(EngineObject.IsAlive(canvas));
        Assert.DoesNotContain(enemy, TrackingObject.TrackingObjects);
    }

    [Fact]
    public void ASecondMarkerSystemStaysInertAndTheFirstKeepsTheIcons()
    {
        var second = new SceneObject("Second").AddComponent<TrackingNavigationSystem>();
        var enemy = Enemy(new Vector3(-400f, 0f, 50f));
        Host.Step(2);
        Assert.True(second.secondInit);
        Assert.True(EngineObject.IsAlive(second));
        Assert.Same(_system, TrackingNavigationSystem.Instance);
        Assert.Equal(12f, enemy.NavIconPosition!.Value.X, 2);

        EngineObject.Destroy(_system.SceneObject);
        Host.Step();
        // A working system would now pin the icon to the right edge at 1268. The old 12 shows that
        // the second system does not take over when the first is gone.
        enemy.Transform.Position = new Vector3(400f, 0f, 50f);
        Host.Step(2);
        Assert.Equal(12f, enemy.NavIconPosition!.Value.X, 2);   // nobody moves it any more
    }

    [Fact]
    public void AnObjectWithoutAColliderKeepsItsIconHidden()
    {
        // Stands where the other tests see an icon pinned to the left edge, so it is the missing
        // collider that keeps this one hidden.
        var so = new SceneObject("Buoy");
        so.Transform.Position = new Vector3(-400f, 0f, 50f);
        var t = so.AddComponent<TargetController>();
        t.TeamID = TargetController.Team.Enemy;
        Host.Step(2);
        Assert.False(t.m_ShipNavIcon!.ActiveSelf);
        Assert.False(TrackingNavigationSystem.IsObjectOnScreen(t));
    }
}
