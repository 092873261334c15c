/*
 * Puts an authored ship into the sandbox, lets two steps pass, and checks that its hold starts
 * with an unlimited ball of its own. The ball-loading perk is then linked to the ship's
 * StatController, the only tie it gets to that ship, and activated: its own ball must become the
 * active one, with five aboard. Destroying the ship must take the hold's first ball along.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Perks;

/// <summary>The authored ball-loading perk aboard each authored ship.</summary>
public sealed class ShipHoldPerkTests : SandboxFixture
{
    [Theory]
    [InlineData("Brig_player")]
    [InlineData("Frigate")]
    [InlineData("Galleon")]
    [InlineData("Schooner")]
    public void TheLoadingPerkFillsTheShipsHoldAndLoadsItsBalls_AndTheHoldGoesWithItsShip(string template)
    {
        _ = new BaseGO();
        var ship = EngineObject.Instantiate(Resources.Load<SceneObject>("Ships/" + template)!, new Vector3(0, 0, 60), Quaternion.Identity);
        Host.Step(2);
        var hold = ship.GetComponentInChildren<ShipHoldController>();
        Assert.NotNull(hold);
        var cannonball = hold!.GetActiveBullet();
        // An amount of -1 means no limit, in contrast to the counted 5 that the perk loads below.
        Assert.True(cannonball is not null && hold.m_BulletsAmount[cannonball] == -1, "the ship's own balls are in the hold without limit");

        var perk = (AddBulletPerk)BaseGO.m_Perks["AddBullet_5"].Clone();
        perk.LinkController(ship.GetComponent<StatController>()!);
        Assert.True(perk.canActivate);
        perk.Activate();
        Assert.Same(perk.bulletTemplate, hold.GetActiveBullet());
        Assert.Equal(5, hold.m_BulletsAmount[perk.bulletTemplate!]);
        Assert.True(perk.inCooldown);

        EngineObject.Destroy(ship);
        Host.Step();
        Assert.False(EngineObject.IsAlive(cannonball), "the hold's hidden ball outlives its ship");
    }
}
