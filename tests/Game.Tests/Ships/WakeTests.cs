/*
 * Checks the trail that a ship draws on the water, from its first points to its fading. Ships are
 * placed with a velocity, time is run, and the points of the TrailRenderer are read back. The
 * first test sails and then stops each ship template, while the second sinks the frigate under
 * way.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Tests.Ships;

public sealed class WakeTests : SandboxFixture
{
    /// <summary>
    /// Insists on exactly one trail per ship, and counts inactive ones so that a hidden second
    /// trail would fail too.
    /// </summary>
    private static TrailRenderer WakeOf(SceneObject ship) =>
        Assert.Single(ship.GetComponentsInChildren<TrailRenderer>(includeInactive: true));

    [Theory]
    [InlineData("Brig_player")]
    [InlineData("Frigate")]
    [InlineData("Galleon")]
    [InlineData("Schooner")]
    public void A_sailing_ship_leaves_a_wake_on_the_water_that_fades_once_it_stops(string template)
    {
        var start = new Vector3(0, 0, 30);
        var ship = EngineObject.Instantiate(Resources.Load<SceneObject>("Ships/" + template)!, start, Quaternion.Identity);
        Host.Step(2);
        var wake = WakeOf(ship);
        // A forward axis pointing almost straight up or down means the ribbon lies level.
        Assert.True(MathF.Abs(wake.Transform.Forward.Y) > 0.99f, "the wake does not lie flat on the water");

        Place(ship, start, 0f, velocity: new Vector3(0, 0, 9));
        Host.RunFor(2.0);
        var points = wake.Points.Select(p => p.point).ToList();
        Assert.True(points.Count >= 6, $"only {points.Count} wake points after 2 s under way");
        // Points run from oldest to newest, so on a course along +Z the last minus the first is
        // the length of the wake.
        Assert.True(points[^1].Z - points[0].Z > 6f, $"the wake spans {points[^1].Z - points[0].Z:F1} units");
        Assert.All(points, p => Assert.InRange(p.Y, 0f, 0.3f));

        Place(ship, ship.Transform.Position, 0f);
        // Points live for wake.time seconds, so shortly after that the old ones are gone; one may
        // remain at the ship itself.
        Host.RunFor(wake.time + 0.2);
        Assert.True(wake.PositionCount <= 1, $"a ship at rest still trails {wake.PositionCount} points");
    }

    [Fact]
    public void A_sunk_ship_leaves_no_wake_behind()
    {
        var wake = WakeOf(Frigate);
        Place(Frigate, Frigate.Transform.Position, 0f, velocity: new Vector3(0, 0, 7));
        Host.RunFor(1.0);
        Assert.True(wake.PositionCount > 2);
        Hull(Frigate).Sink();
        Host.RunFor(1.0);
        // Either end is accepted: destroyed with the ship, or still there but switched off.
        Assert.True(wake.IsDestroyed || !wake.IsActiveAndEnabled, "the wake outlives its ship");
    }
}
