using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Combat;

/// <summary>
/// Every ship the player can sail looks out from each of its sides through a view point of its own, away from the
/// ship's middle, with none of its own masts in the way (from the middle of the deck the bow's view looked straight
/// into the foremast).
/// </summary>
public sealed class FirstPersonViewPointTests : GameFixture
{
    [Theory]
    [InlineData("Brig_player")]
    [InlineData("Frigate")]
    [InlineData("Galleon")]
    [InlineData("Schooner")]
    public void EachSideLooksOutwardPastTheMasts(string template)
    {
        var ship = EngineObject.Instantiate(Resources.Load<SceneObject>("Ships/" + template)!, Vector3.Zero, Quaternion.Identity);
        var shooter = ship.GetComponent<ShootController>()!;
        shooter.SetTeam(TargetController.Team.Player);
        Host.Step(2);

        var masts = ship.Transform.Find("Parts")!.Children.Where(c => c.SceneObject.Name.StartsWith("Mast")).ToList();
        Assert.NotEmpty(masts);
        Assert.NotEmpty(shooter.ShipSides);
        foreach (var side in shooter.ShipSides)
        {
            var point = side.fps_view_point;
            Assert.True(point is not null && point.SceneObject.Tag == Tags.FPSViewPoint, $"{template} {side.SideName}: no view point of its own");
            var eye = Flat(point!.Position);
            var look = Vector2.Normalize(Flat(point.Forward));
            Assert.True(Vector2.Dot(look, Vector2.Normalize(eye)) > 0.99f, $"{template} {side.SideName}: the view does not look away from the ship's middle");
            foreach (var mast in masts)
            {
                // How near the sight line ahead of the eye passes the mast's upright axis.
                var toMast = Flat(mast.Position) - eye;
                float ahead = Vector2.Dot(toMast, look);
                if (ahead <= 0f) continue;
                float aside = (toMast - ahead * look).Length();
                Assert.True(aside > 1f, $"{template} {side.SideName}: \"{mast.SceneObject.Name}\" stands {aside:F2} from the middle of the view");
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
