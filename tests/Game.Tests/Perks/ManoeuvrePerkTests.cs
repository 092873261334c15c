/*
 * Checks three movement perks on the sandbox's ships: a ram that throws the ship forward, a
 * full-ahead boost and a wave that pushes and stuns. The constructor lays out the ships, Linked
 * clones a perk asset and links it to one of them, and each test activates the perk and reads the
 * result from the ship's Rigidbody, stats or effects. Baselines are read before activation, since
 * the boosts are checked against them and must be gone once activeTime has run out.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Perks;

public sealed class ManoeuvrePerkTests : SandboxFixture
{
    public ManoeuvrePerkTests()
    {
        // Turned by 90, so the ram's push runs along X and can be told from the drift along Z that
        // its test sets.
        Place(Player, new Vector3(0f, 0f, -20f), 90f);
        Place(Frigate, new Vector3(10f, 0f, -10f), 0f);
        Place(Schooner, new Vector3(60f, 0f, 40f), 0f);
        Host.Step();
    }

    private T Linked<T>(string asset, SceneObject ship) where T : Perk
    {
        // A clone, so that changes such as the radius set below stay off the loaded asset.
        var perk = (T)Resources.Load<T>(asset)!.Clone();
        perk.LinkController(ship.GetComponent<StatController>()!);
        return perk;
    }

    private static Rigidbody Body(SceneObject ship) => ship.GetComponent<Rigidbody>()!;

    [Fact]
    public void A_ram_throws_the_ship_along_its_bow_by_its_power_times_the_mass_and_hardens_it_while_active()
    {
        Body(Player).Mass = 20f;
        var perk = Linked<RamAttack>("Perks/Ram", Player);
        var resist = Stats(Player).resistRam;
        float normal = resist.calc_v;
        // A drift across the bow. The check that Z speed ends below 5 fails if these 7 units
        // survive the ram.
        Body(Player).Velocity = new Vector3(0f, 0f, 7f);

        perk.Activate();
        Host.Step();

        // The perk takes the mass from the body when activated; a push of 2000 on mass 20 gives a
        // speed of about 100, hence the bound of 80.
        Assert.Equal(20f, perk.mass);
        var v = Body(Player).Velocity;
        var bow = Player.Transform.Forward;
        Assert.True(Vector3.Dot(v, bow) > 80f && MathF.Abs(v.Z) < 5f, $"a push of 2000 on mass 20 along {bow} gave {v}");
        // The active perk adds base_v once more, capped at max_value: a normal value of 10 with
        // base 10 and cap 15 would read 15.
        Assert.Equal(Math.Min(normal + resist.base_v, resist.max_value), resist.calc_v, 3);

        Host.RunFor(perk.activeTime + 0.1);
        Assert.False(perk.isActive);
        Assert.Equal(normal, resist.calc_v, 3);
    }

    [Fact]
    public void Full_ahead_adds_mass_speed_turning_and_the_top_ram_resistance_for_its_active_time()
    {
        Body(Player).Mass = 30f;
        var stat = Stats(Player);
        // The caps are raised far out of the way, otherwise the bonus of 100 could be clipped. The
        // recalc must come before the baselines are read.
        stat.speed.max_value = stat.speedRotation.max_value = 10000f;
        stat.recalc();
        float speed = stat.speed.calc_v, turn = stat.speedRotation.calc_v, ram = stat.resistRam.calc_v;
        var perk = Linked<FullForwardPerk>("Perks/FullFwd", Player);

        perk.Activate();
        // 30 of its own plus 50 from the perk; the mass changes at once, without a step.
        Assert.Equal(80f, Body(Player).Mass);
        Assert.Equal(speed + 100f, stat.speed.calc_v, 3);
        Assert.Equal(turn + 100f, stat.speedRotation.calc_v, 3);
        Assert.Equal(stat.resistRam.max_value, stat.resistRam.calc_v, 3);

        Host.RunFor(perk.activeTime + 0.1);
        Assert.Equal(30f, Body(Player).Mass);
        Assert.Equal(speed, stat.speed.calc_v, 3);
        Assert.Equal(ram, stat.resistRam.calc_v, 3);
    }

    [Fact]
    public void The_wave_pushes_the_hostile_ships_in_reach_away_and_stuns_them_and_spends_its_use_with_nobody_near()
    {
        var perk = Linked<WaveOfPushingPerk>("Perks/Wave_Stun", Player);
        // The frigate starts out moving towards the player: along the line away from it, -6 on Z
        // is about -4.2. To pass 0.5 the wave has to turn the ship round, not just slow it.
        Body(Frigate).Velocity = new Vector3(0f, 0f, -6f);

        perk.Activate();
        Host.Step();

        var away = Vector3.Normalize(Frigate.Transform.Position - Player.Transform.Position);
        Assert.True(Vector3.Dot(Body(Frigate).Velocity, away) > 0.5f, $"the frigate moves {Body(Frigate).Velocity}, not away along {away}");
        Assert.Contains(Frigate.GetComponent<StatController>()!.effects, e => e is EffectStun);
        // The schooner lies about 85 units from the player, the frigate about 14.
        Assert.DoesNotContain(Schooner.GetComponent<StatController>()!.effects, e => e is EffectStun);
        Assert.DoesNotContain(Player.GetComponent<StatController>()!.effects, e => e is EffectStun);
        Assert.True(perk.effectTemplate!.ActiveSelf, "the wave was not shown");

        var lone = Linked<WaveOfPushingPerk>("Perks/Wave_Stun", Schooner);
        // Both other ships go more than 130 units from the schooner, so its wave finds nobody.
        Place(Frigate, new Vector3(-60f, 0f, -20f), 0f);
        Place(Player, new Vector3(-60f, 0f, -40f), 0f);
        Host.Step();
        lone.Activate();
        Assert.True(lone.inCooldown, "a wave with nobody in reach kept its use");
        Assert.True(lone.effectTemplate!.ActiveSelf);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(19.5f, true)]
    [InlineData(25f, false)]
    public void A_computer_ships_wave_goes_only_when_its_targets_are_within_half_its_reach(float distance, bool fires)
    {
        var perk = Linked<WaveOfPushingPerk>("Perks/Wave_Stun", Frigate);
        // With a reach of 40 the limit is 20, so 15 and 19.5 fire while 25 holds back, though it
        // is still inside the full reach.
        perk.radius = 40f;
        Place(Player, Frigate.Transform.Position + new Vector3(distance, 0f, 0f), 0f);
        Host.Step();

        perk.ActivateByAI(new List<TargetController> { Player.GetComponent<TargetController>()! }, null);

        // The cooldown stands for "has fired", since activating the wave starts it even when
        // nobody is hit.
        Assert.Equal(fires, perk.inCooldown);
    }
}
