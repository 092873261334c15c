/*
 * Follows wreckage from sinking to its parked state, in which the Rigidbody is disabled, the piece
 * no longer moves and its colliders take no part in physics. ShipPartController.Sink puts loose
 * parts under the watch of SunkenDebris, and ShipController.Sink does so for the pieces of the
 * cracked hull. Parking happens during a host step once a piece is below RestDepth, so each test
 * sinks first, then steps, then looks at Enabled. The tests cover a free piece, one parented to a
 * ship and the hull pieces of a whole frigate.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

public sealed class SunkenDebrisTests : GameFixture
{
    /// <summary>
    /// Builds a sinking piece at the given height. No Rigidbody is added here, so the returned one
    /// exists only because of the part controller and its Sink.
    /// </summary>
    private static Rigidbody Debris(float height)
    {
        var so = new SceneObject("Mast");
        so.Transform.Position = new Vector3(0f, height, 0f);
        so.AddComponent<BoxCollider>();
        so.AddComponent<ShipPartController>().Sink();
        return so.GetComponent<Rigidbody>()!;
    }

    [Fact]
    public void A_piece_of_debris_falls_through_the_sea_and_is_parked_once_far_below_it()
    {
        var piece = Debris(2f);
        Host.Step();
        Assert.NotNull(piece.GetComponent<SunkenDebris>());
        float lowest = float.MaxValue;
        // Ends as soon as the piece is parked; the 400 steps only bound a piece that never gets
        // there.
        for (int i = 0; i < 400 && piece.Enabled; i++)
        {
            Host.Step();
            // While the piece is live, each step must bring it lower than the last, so coming to
            // rest on the surface or anywhere above the parking depth fails at once.
            Assert.True(!piece.Enabled || piece.Position.Y < lowest, $"the piece stopped at {piece.Position.Y:F1} before it was deep enough");
            lowest = piece.Position.Y;
        }
        Assert.False(piece.Enabled, $"the piece still falls at {piece.Position.Y:F1}");
        Assert.True(piece.Transform.Position.Y < -SunkenDebris.RestDepth, $"the piece rested at {piece.Transform.Position.Y:F1}, within sight of the surface");
        Assert.All(piece.GetComponents<Collider>(), c => Assert.False(c.Enabled));
        var rest = piece.Transform.Position;
        // Another 60 steps show that the position is final and not just a pause in the fall.
        Host.Step(60);
        Assert.Equal(rest, piece.Transform.Position);
    }

    // A piece that hangs under a ship (a sail fallen with its mast) is parked without its shapes going to the ship.
    [Fact]
    public void A_piece_parked_under_a_ship_leaves_the_ship_its_own_shapes_alone()
    {
        var ship = new SceneObject("Ship");
        ship.AddComponent<BoxCollider>();
        var hull = ship.AddComponent<Rigidbody>();
        // With gravity off and no push of its own, any motion of the hull could come only from the
        // piece.
        hull.UseGravity = false;
        // Starts at -60, already deep enough to be parked within the next few steps.
        var piece = Debris(-60f);
        piece.Transform.SetParent(ship.Transform, true);
        Host.Step(3);
        Assert.False(piece.Enabled);
        Host.Step(60);
        // If the piece's collider had passed to the ship's Rigidbody when its own was disabled,
        // this query would still find it.
        Assert.True(Physics.OverlapSphere(piece.Transform.Position, 1f).Length == 0, "the parked piece's shape went to the ship above it");
        Assert.Equal(System.Numerics.Vector3.Zero, hull.Velocity);
        Assert.Equal(System.Numerics.Vector3.Zero, ship.Transform.Position);
    }

    // A sunk frigate's hull pieces are watched like its masts; parked, a piece is out of the world: a falling ball
    // passes where it lies and no query finds it.
    [Fact]
    public void A_sunk_ships_hull_pieces_are_parked_deep_down_and_then_collide_with_nothing()
    {
        var ship = EngineObject.Instantiate(Resources.Load<SceneObject>("Ships/Frigate")!, Vector3.Zero, Quaternion.Identity);
        Host.Step();
        var hull = ship.GetComponent<ShipController>()!;
        // The cracked state is fetched before the sinking, and its children are the pieces
        // examined below.
        var cracked = hull.m_ShipCrackedState!;
        hull.Sink();
        Host.Step();
        // OfType drops the nulls of children that have no Rigidbody; NotEmpty then guards the
        // checks that follow from passing on an empty list.
        var pieces = cracked.Transform.Children.Select(c => c.SceneObject.GetComponent<Rigidbody>()).OfType<Rigidbody>().ToList();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.NotNull(p.GetComponent<SunkenDebris>()));

        var piece = pieces[0];
        // Moves the piece straight to 5 below the resting depth, which spares the test the long
        // fall.
        piece.Position = new Vector3(0f, -SunkenDebris.RestDepth - 5f, 0f);
        Host.Step(2);
        Assert.False(piece.Enabled);
        var rest = piece.Transform.Position;
        Assert.Empty(Physics.OverlapSphere(rest, 0.5f));

        var ball = new SceneObject("Ball");
        ball.Transform.Position = rest + new Vector3(0f, 4f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        Host.Step(100);
        // The ball starts 4 above the piece and must end more than 5 below it, so it has to cross
        // the very spot where the piece lies.
        Assert.True(body.Position.Y < rest.Y - 5f, $"the ball stopped at {body.Position.Y:F1} on the parked piece at {rest.Y:F1}");
        Assert.Equal(rest, piece.Transform.Position);
    }
}
