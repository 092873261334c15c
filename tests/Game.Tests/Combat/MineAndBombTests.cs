/*
 * Checks what mines and bombs do to ships in the sandbox: who is hit, how much health is lost, and
 * whether the weapon remains. Most tests set the weapon off by calling OnContact or Blow, step a
 * frame and compare health with values read before; one lets the physics bring ship and mine
 * together. Resistances are set to zero beforehand so that base and sail damage arrive in full.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Combat;

public sealed class MineAndBombTests : SandboxFixture
{
    private static void NoResist(SceneObject ship)
    {
        var s = Stats(ship);
        s.resistBase.calc_v = 0f;
        s.resistSail.calc_v = 0f;
        s.resistCrew.calc_v = 0f;
    }

    /// <summary>
    /// The explosion effect decides more than looks: with one in the list the mine is used up by
    /// its blast, while without it the mine stays and can strike again. The parent is the ship
    /// whose damage stats scale the blast.
    /// </summary>
    private static MineController Mine(TargetController.Team layer, SceneObject? parent = null, bool withEffect = true)
    {
        var so = new SceneObject("Mine");
        var mine = so.AddComponent<MineController>();
        mine.BaseDamage = 20f;
        mine.SailDamage = 4f;
        mine.CrewDamage = 2f;
        mine.parent_team = layer;
        mine.Parent = parent;
        if (withEffect) mine.ExplosionEffects.Add(Resources.Load<SceneObject>("FX/Explosion")!);
        return mine;
    }

    [Theory]
    [InlineData(TargetController.Team.Player, TargetController.Team.Player, false)]
    [InlineData(TargetController.Team.Player, TargetController.Team.Enemy, true)]
    [InlineData(TargetController.Team.Player, TargetController.Team.Enemy_Easier, true)]
    [InlineData(TargetController.Team.Enemy, TargetController.Team.Enemy, false)]
    [InlineData(TargetController.Team.Enemy, TargetController.Team.Enemy_Easier, true)]
    [InlineData(TargetController.Team.Enemy, TargetController.Team.Player, true)]
    public void A_mine_spares_only_its_layers_own_team(TargetController.Team layer, TargetController.Team victimTeam, bool explodes)
    {
        // Enemy and Enemy_Easier count as different teams here, so a mine laid by the one goes off
        // under the other.
        Frigate.GetComponent<TargetController>()!.TeamID = victimTeam;
        NoResist(Frigate);
        var hull = Hull(Frigate);
        float before = hull.CurrentBaseHealth;
        var mine = Mine(layer);

        mine.OnContact(Frigate);
        Host.Step();

        // The mine has no parent ship, so no damage stats scale the blast and the loss is the
        // plain 20.
        Assert.Equal(explodes ? before - 20f : before, hull.CurrentBaseHealth, 3);
        Assert.Equal(!explodes, EngineObject.IsAlive(mine.SceneObject));
    }

    [Fact]
    public void A_mine_strikes_with_the_layers_damage_stats_and_without_effects_stays_armed()
    {
        NoResist(Frigate);
        NoResist(Schooner);
        var layer = Stats(Player);
        layer.damageBase.calc_v = 1.5f;
        layer.damageSail.calc_v = 2f;
        layer.damageCrew.calc_v = 1f;
        var crew = Schooner.GetComponent<CrewController>()!;
        var hull = Hull(Frigate);
        var max = hull.CurrentHealth;
        var mine = Mine(TargetController.Team.Player, Player, withEffect: false);

        mine.OnContact(Frigate);
        mine.OnContact(Frigate);
        float crewBefore = crew.TotalHP();
        mine.OnContact(Schooner);
        Host.Step();

        // Two contacts at 20 * 1.5 take 60 from the hull, and two at 4 * 2 take 16 from the sails.
        Assert.Equal(max.BaseHealth - 60f, hull.CurrentBaseHealth, 3);
        Assert.Equal(max.SailHealth - 16f, hull.CurrentSailHealth, 3);
        Assert.True(crew.TotalHP() < crewBefore, "the mine's blast did not reach the crew");
        Assert.True(EngineObject.IsAlive(mine.SceneObject), "a mine without an explosion is never used up");
    }

    [Fact]
    public void A_laid_mine_goes_off_when_a_hostile_ship_sails_into_it()
    {
        NoResist(Frigate);
        var hull = Hull(Frigate);
        float before = hull.CurrentBaseHealth;
        var template = Resources.Load<SceneObject>("Arms/Mine")!;
        // The mine lies 3 units from the ship's centre, close enough to be touched within 0.2 s.
        // The test never calls OnContact itself, so the contact has to come from the physics.
        var mine = EngineObject.Instantiate(template, Frigate.Transform.Position + new Vector3(0f, 0f, 3f), Quaternion.Identity);
        mine.GetComponent<MineController>()!.parent_team = TargetController.Team.Player;

        Host.RunFor(0.2);

        Assert.True(hull.CurrentBaseHealth < before, "the ship touching the mine took no damage");
        Assert.False(EngineObject.IsAlive(mine));
    }

    [Fact]
    public void A_bomb_pushes_and_strikes_the_hostile_ships_within_its_reach_only()
    {
        foreach (var s in new[] { Player, Frigate, Schooner }) NoResist(s);
        var bombObject = new SceneObject("Bomb");
        bombObject.Transform.Position = new Vector3(0f, 0f, 40f);
        var bomb = bombObject.AddComponent<BombController>();
        bomb.BaseDamage = 25f;
        bomb.SailDamage = 5f;
        bomb.CrewDamage = 50f;
        bomb.SetTeam(TargetController.Team.Player);
        // Distances from the bomb at z = 40: the frigate is 5 away, the schooner 12 and the
        // player's ship 3. The frigate is hostile and in reach, the schooner out of reach, and the
        // player's ship is spared by its team although it is the nearest.
        Place(Frigate, new Vector3(5f, 0f, 40f), 0f);
        Place(Schooner, new Vector3(0f, 0f, 52f), 0f);
        Place(Player, new Vector3(0f, 0f, 37f), 0f);
        Host.Step();
        var near = Hull(Frigate).CurrentHealth;
        var far = Hull(Schooner).CurrentHealth;
        var own = Hull(Player).CurrentHealth;
        float crew = Frigate.GetComponent<CrewController>()!.TotalHP();

        Assert.Equal(new[] { Frigate.GetComponent<TargetController>() }, bomb.GetTargets());
        bomb.Blow();
        Host.Step();

        Assert.Equal(near.BaseHealth - 25f, Hull(Frigate).CurrentBaseHealth, 3);
        Assert.Equal(near.SailHealth - 5f, Hull(Frigate).CurrentSailHealth, 3);
        // The crew stays whole although CrewDamage is 50: this blast takes from hull and sails
        // only.
        Assert.Equal(crew, Frigate.GetComponent<CrewController>()!.TotalHP(), 3);
        Assert.True(Frigate.GetComponent<Rigidbody>()!.Velocity.X > 0.5f, "the ship in reach was not pushed away from the bomb");
        Assert.Equal(far, Hull(Schooner).CurrentHealth);
        Assert.Equal(own, Hull(Player).CurrentHealth);
        Assert.True(Player.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, "the thrower's own ship was pushed");
        Assert.True(EngineObject.IsAlive(bombObject), "the bomb stays for its net's next blast");

        // Ships locked in a boarding fight take no hits, but the blast still throws them about.
        Place(Frigate, new Vector3(5f, 0f, 40f), 0f);
        // The frigate was put back 5 units from the bomb because the first blast had pushed it.
        // The flag must then hold off the damage but not the push.
        Hull(Frigate).IsOnBoarding = true;
        Host.Step();
        var boarding = Hull(Frigate).CurrentHealth;
        bomb.Blow();
        Host.Step();
        Assert.Equal(boarding, Hull(Frigate).CurrentHealth);
        Assert.True(Frigate.GetComponent<Rigidbody>()!.Velocity.X > 0.5f, "a boarding ship was not pushed");
    }
}
