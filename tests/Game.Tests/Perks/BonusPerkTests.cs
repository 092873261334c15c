/*
 * Builds a bare ship with a right-hand broadside, gives its officer and captain perks written as
 * JSON, and checks what gathering, linking and unlinking them leaves on the shooter, the hold and
 * the coin multiplier. Most tests assign perk lists first and then call ReInitAllPerks, which
 * merges perks of a kind; others link clones by hand to go round that merge. The ball and bomb
 * templates made in the constructor are told apart by name when shots and perk bullets are
 * counted.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Perks;

public sealed class BonusPerkTests : GameFixture
{
    private readonly SceneObject _ball;
    private readonly SceneObject _bomb;

    public BonusPerkTests()
    {
        // The instances are discarded, so the tests rely on what these constructors set up, and
        // they must run before a ship or perk is made.
        _ = new EventManager();
        _ = new ObjectPool();
        _ball = SceneObject.CreateTemplate("Ball");
        _ball.Tag = "Bullet";
        _ball.AddComponent<BulletController>().BaseDamage = 10f;
        _bomb = SceneObject.CreateTemplate("Bomb");
        _bomb.Tag = "Bullet";
        _bomb.AddComponent<BulletController>().BaseDamage = 30f;
    }

    /// <summary>A ship with a broadside of the given cannons on its right and a crew bringing the given perks.</summary>
    private (StatController stats, ShootController shooter, Captain captain, Officer officer) Ship(int cannons = 3)
    {
        var sheet = PerkKit.Asset<StatContainer>("""
            { "type": "StatContainer", "cooldownTime": { "base_v": 10, "max_value": 100 }, "sideAngle": { "base_v": 45, "max_value": 180 },
              "damageBase": { "base_v": 1, "max_value": 10 }, "criticalDamageChance": { "base_v": 0, "max_value": 1 },
              "stat_RightSide": { "MaxRange": { "base_v": 50 } } }
            """);
        var officer = ShipKit.Officer("A");
        var captain = ShipKit.Captain();
        var ship = ShipKit.Ship(sheet, captain, officer);
        // The team is held separately by the target and by the shooter, so both are set and must
        // agree.
        ship.AddComponent<TargetController>().TeamID = Team.Player;
        var shooter = ship.AddComponent<ShootController>();
        shooter.TeamId = Team.Player;
        shooter.BulletTemplate = _ball;
        var right = new ShipSide { SideName = ShipSideName.RightSide, CannonsAmount = cannons };
        for (int i = 0; i < cannons; i++)
        {
            var c = new SceneObject("Cannon" + i);
            c.Transform.SetParent(ship.Transform, false);
            right.Cannons.Add(c.Transform);
        }
        shooter.ShipSides.Add(right);
        return (ship.GetComponent<StatController>()!, shooter, captain, officer);
    }

    private T Perk<T>(string json) where T : Perk
    {
        var perk = PerkKit.Asset<T>(json);
        // JSON carries no template, so the bomb is put in here. AddBulletPerk does not pass
        // through this step, which lets its test start with no template.
        if (perk is PerkBullets pb) pb.bulletTemplate = _bomb;
        return perk;
    }

    [Fact]
    public void ExtraBulletsMergeIntoOneCount_WrittenToTheShooterAndClearedOnUnlink()
    {
        var (stats, shooter, captain, officer) = Ship();
        officer.perks = new List<Perk> { Perk<AdditionalBullets>("""{ "type": "AdditionalBullets", "countBonus": 1 }""") };
        captain.perks = new List<Perk> { Perk<AdditionalBullets>("""{ "type": "AdditionalBullets", "countBonus": 2 }""") };
        stats.ReInitAllPerks();
        // The officer's 1 and the captain's 2 become one perk of 3, and the shooter gets the same
        // number rather than a second addition.
        Assert.Equal(3, Assert.IsType<AdditionalBullets>(Assert.Single(stats.perks)).countBonus);
        Assert.Equal(3, shooter.additionalBullets);
        Assert.Equal(1, ((BonusPerk)officer.perks[0]).countBonus); // the crew's own copies stay as they were
        stats.ClearAllPerks();
        Assert.Equal(0, shooter.additionalBullets);
    }

    [Fact]
    public void CoinMultipliersMergeBySum_CountsDoNot()
    {
        var (stats, _, captain, officer) = Ship();
        officer.perks = new List<Perk> { Perk<AdditionalCoins>("""{ "type": "AdditionalCoins", "multiplier": 0.1, "countBonus": 4 }""") };
        captain.perks = new List<Perk> { Perk<AdditionalCoins>("""{ "type": "AdditionalCoins", "multiplier": 0.2, "countBonus": 4 }""") };
        stats.ReInitAllPerks();
        var merged = Assert.IsType<AdditionalCoins>(Assert.Single(stats.perks));
        Assert.Equal(4, merged.countBonus);
        // Multipliers add up, 0.1 + 0.2 = 0.3, while the two counts of 4 stay at 4 and do not
        // become 8.
        Assert.Equal(0.3f, stats.GetAdditionalCoinsMultiplier(), 5);
        stats.ClearAllPerks();
        Assert.Equal(0f, stats.GetAdditionalCoinsMultiplier());
    }

    [Fact]
    public void PerkBulletsAreKeyedByTheirTemplate_SwitchedOff_AndGoneAfterUnlink_AcrossReinitialisations()
    {
        var (stats, shooter, captain, _) = Ship();
        captain.perks = new List<Perk> { Perk<PerkBullets>("""{ "type": "PerkBullets", "countBonus": 2 }""") };
        // The second round repeats the gathering without a clear in between: leftovers of the
        // first would show as extra or clashing keys.
        for (int round = 0; round < 2; round++)
        {
            stats.ReInitAllPerks();
            Assert.Equal(new[] { "Bomb0", "Bomb1" }, shooter.perkBullets.Keys.Order());
            Assert.All(shooter.perkBullets.Values, b => Assert.False(b.ActiveSelf));
            Assert.All(shooter.perkBullets.Values, b => Assert.Same(stats.SceneObject, b.GetComponent<BulletController>()!.Parent));
        }
        // Copied before the clear, because the shooter's dictionary is empty afterwards and the
        // bullets could no longer be reached.
        var bullets = shooter.perkBullets.Values.ToList();
        stats.ClearAllPerks();
        Assert.Empty(shooter.perkBullets);
        // Destruction is looked at a frame later, when pending removals have been carried out.
        Host.Step();
        Assert.All(bullets, b => Assert.True(b.IsDestroyed));
    }

    [Fact]
    public void ATwiceLinkedPerkBulletIsLoggedAndSkipped_AndTheRestOfTheCrewStillComesAboard()
    {
        var (stats, shooter, captain, _) = Ship();
        var bombs = Perk<PerkBullets>("""{ "type": "PerkBullets", "countBonus": 1 }""");
        // Both clones make a bullet from the same template with index 0, so both ask for the key
        // "Bomb0"; the second must be skipped and logged instead of throwing.
        bombs.Clone().LinkController(stats); // as the enemy's own perk additions do, without a merge
        bombs.Clone().LinkController(stats);
        Assert.Single(shooter.perkBullets);
        Assert.True(Logs.Contains("Bomb0"), "the duplicate is reported by its key");

        // The bombs stand first in the list, so an additionalBullets of 1 shows that the gathering
        // went on past them to the next perk.
        captain.perks = new List<Perk> { bombs, Perk<AdditionalBullets>("""{ "type": "AdditionalBullets", "countBonus": 1 }""") };
        stats.ReInitAllPerks();
        Assert.Equal(InitPerksStatus.end_init, stats.GetInitPerksStatus());
        Assert.Equal(1, shooter.additionalBullets);
    }

    [Fact]
    public void AVolleyFiresEveryCannon_ThenTheExtraShots_ThenEachPerkBullet()
    {
        var (stats, _, captain, officer) = Ship(cannons: 3);
        officer.perks = new List<Perk> { Perk<AdditionalBullets>("""{ "type": "AdditionalBullets", "countBonus": 1 }""") };
        captain.perks = new List<Perk>
        {
            Perk<AdditionalBullets>("""{ "type": "AdditionalBullets", "countBonus": 1 }"""),
            Perk<PerkBullets>("""{ "type": "PerkBullets", "countBonus": 2 }"""),
        };
        stats.ReInitAllPerks();
        var enemy = new SceneObject("Enemy").AddComponent<TargetController>();
        enemy.TeamID = Team.Enemy;
        // Twenty units along +X, on the broadside's side and inside its MaxRange of 50.
        enemy.Transform.Position = new Vector3(20, 0, 0);

        var shots = new List<SceneObject>();
        // Records the object whose velocity is set and does not pass the velocity on; being
        // launched is what counts as a shot here.
        PhysicsBridge.Hooks.SetVelocity = (so, _) => shots.Add(so);
        // One second is short against the sheet's cooldownTime of 10, so the counts below belong
        // to a single volley.
        Host.RunFor(1.0);
        // Three cannons plus the merged extra shots, 1 + 1, make five balls; the perk bullets are
        // counted apart as two bombs.
        Assert.Equal(5, shots.Count(s => s.Name.StartsWith("Ball", StringComparison.Ordinal)));
        Assert.Equal(2, shots.Count(s => s.Name.StartsWith("Bomb", StringComparison.Ordinal)));
    }

    [Fact]
    public void LoadingBallsNeedsAHoldATemplateAndACount()
    {
        var (stats, _, _, _) = Ship();
        // Linked with no hold, no template and a count of 0, which must pass without an exception.
        var none = (AddBulletPerk)PerkKit.Asset<AddBulletPerk>("""{ "type": "AddBulletPerk", "bulletCount": 0 }""").Clone();
        none.LinkController(stats);
        var hold = stats.SceneObject.AddComponent<ShipHoldController>();
        var five = PerkKit.Asset<AddBulletPerk>("""{ "type": "AddBulletPerk", "bulletCount": 5, "cooldownTime": 3 }""");
        five.bulletTemplate = _bomb;
        var linked = (AddBulletPerk)five.Clone();
        linked.LinkController(stats);
        // Linked again now that the ship has a hold and the perk a template, so the count of 0 is
        // the one thing left that can keep canActivate false.
        none.UnLinkController();
        none.bulletTemplate = _bomb;
        none.LinkController(stats);
        Assert.False(none.canActivate, "a count of 0 never activates");

        linked.Activate();
        Assert.Equal(5, hold.m_BulletsAmount[_bomb]);
        Assert.Same(_bomb, hold.GetActiveBullet());
        Assert.True(linked.inCooldown);
        // Still in cooldown, so this second call must leave the hold at 5 and not raise it to 10.
        linked.Activate();
        Assert.Equal(5, hold.m_BulletsAmount[_bomb]);
    }
}
