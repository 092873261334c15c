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
    public void A_piece_of_debris_falls_through_the_sea_and_rests_once_far_below_it()
    {
        var piece = Debris(2f);
        Host.Step();
        Assert.NotNull(piece.GetComponent<SunkenDebris>());
        float lowest = float.MaxValue;
        for (int i = 0; i < 400 && !piece.IsSleeping; i++)
        {
            Host.Step();
            Assert.True(piece.IsSleeping || piece.Position.Y < lowest, $"the piece stopped at {piece.Position.Y:F1} before it was deep enough");
            lowest = piece.Position.Y;
        }
        Assert.True(piece.IsSleeping, $"the piece still falls at {piece.Position.Y:F1}");
        Assert.True(piece.Position.Y < -SunkenDebris.RestDepth, $"the piece rested at {piece.Position.Y:F1}, within sight of the surface");
        var rest = piece.Position;
        Host.Step(60);
        Assert.Equal(rest, piece.Position);
    }
}
