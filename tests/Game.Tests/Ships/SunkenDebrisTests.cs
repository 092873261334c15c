using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Tests.Ships;

public sealed class SunkenDebrisTests : GameFixture
{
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
        for (int i = 0; i < 400 && piece.Enabled; i++)
        {
            Host.Step();
            Assert.True(!piece.Enabled || piece.Position.Y < lowest, $"the piece stopped at {piece.Position.Y:F1} before it was deep enough");
            lowest = piece.Position.Y;
        }
        Assert.False(piece.Enabled, $"the piece still falls at {piece.Position.Y:F1}");
        Assert.True(piece.Transform.Position.Y < -SunkenDebris.RestDepth, $"the piece rested at {piece.Transform.Position.Y:F1}, within sight of the surface");
        Assert.All(piece.GetComponents<Collider>(), c => Assert.False(c.Enabled));
        var rest = piece.Transform.Position;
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
        hull.UseGravity = false;
        var piece = Debris(-60f);
        piece.Transform.SetParent(ship.Transform, true);
        Host.Step(3);
        Assert.False(piece.Enabled);
        Host.Step(60);
        Assert.True(Physics.OverlapSphere(piece.Transform.Position, 1f).Length == 0, "the parked piece's shape went to the ship above it");
        Assert.Equal(System.Numerics.Vector3.Zero, hull.Velocity);
        Assert.Equal(System.Numerics.Vector3.Zero, ship.Transform.Position);
    }
}
