using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Perks;

public sealed class AuraPerkTests : SandboxFixture
{
    public AuraPerkTests()
    {
        Place(Player, new Vector3(0f, 0f, -20f), 0f);
        Place(Frigate, new Vector3(10f, 0f, -20f), 0f);
        Place(Schooner, new Vector3(-80f, 0f, 60f), 0f);
        Host.Step();
    }

    private static T Clone<T>(string asset) where T : Perk => (T)Resources.Load<T>(asset)!.Clone();

    private T Linked<T>(string asset, SceneObject? ship = null) where T : Perk
    {
        var perk = Clone<T>(asset);
        perk.LinkController((ship ?? Player).GetComponent<StatController>()!);
        return perk;
    }

    private static bool Has<TEffect>(SceneObject ship) => ship.GetComponent<StatController>()!.effects.Any(e => e is TEffect);

    /// <summary>Moves the ship's target to another team's list.</summary>
    private static void Join(SceneObject ship, Team team, params Tag[] tags)
    {
        var target = ship.GetComponent<TargetController>()!;
        RemoveController(target.TeamID, target);
        target.TeamID = team;
        target.Tags = tags.ToList();
        target.AddNewTargetObject();
    }

    [Fact]
    public void An_aura_is_ended_by_the_base_the_fade_early_and_reaches_hostile_ships_in_its_radius_until_its_authored_time()
    {
        var aura = Linked<PerkAura>("Perks/Aura_Burn");
        Assert.Equal(8.5f, aura.activeTime, 3);
        aura.Activate();
        var glow = aura.auraTemplate!.GetComponentInChildren<ParticleEmitter>()!;
        Assert.True(aura.auraTemplate.ActiveSelf && glow.IsPlaying);

        Host.RunFor(1.0);
        Assert.True(Has<EffectBurning>(Frigate), "the enemy in reach is not burning");
        Assert.False(Has<EffectBurning>(Schooner), "the far enemy burns");
        Assert.False(Has<EffectBurning>(Player), "the aura burns its own ship");

        Host.RunFor(7.7); // 8.7 s: fading
        Assert.True(aura.isActive && aura.auraTemplate.ActiveSelf && !glow.IsPlaying, "the fade did not begin at 8.5 s");
        Place(Schooner, new Vector3(0f, 0f, -8f), 0f);
        Host.RunFor(1.0); // 9.7 s: still working
        Assert.True(Has<EffectBurning>(Schooner), "the aura stopped working during its fade");
        Host.RunFor(0.5);
        Assert.False(aura.isActive);
        Assert.False(aura.auraTemplate.ActiveSelf);
    }

    [Theory]
    [InlineData(9f, 10f, false, true)]
    [InlineData(9f, 0f, true, true)]
    [InlineData(13f, 0f, false, false)]
    public void Ships_are_reached_within_the_radius_in_space_and_fortresses_on_the_sea_plane(float across, float above, bool ship, bool fortress)
    {
        var aura = Linked<PerkAura>("Perks/Aura_Burn");
        aura.radius = 12f;
        var fort = new SceneObject("Fort");
        fort.AddComponent<TargetController>().TeamID = Team.Enemy;
        var fortController = fort.AddComponent<FortressController>();
        Host.Step();
        aura.Activate();
        var spot = Player.Transform.Position + new Vector3(across, above, 0f);
        Place(Frigate, spot, 0f);
        fort.Transform.Position = spot;

        aura.ReApply();

        Assert.Equal(ship, Has<EffectBurning>(Frigate));
        Assert.Equal(fortress, fortController.effects.Any(e => e is EffectBurning));
    }

    [Fact]
    public void A_friendly_aura_reaches_its_allies_and_never_its_own_ship()
    {
        Join(Schooner, Team.Player, Tag.Ship);
        Place(Schooner, new Vector3(-10f, 0f, -20f), 0f);
        var aura = Linked<PerkAura>("Perks/Aura_Heal");
        aura.Activate();
        Host.RunFor(1.0);

        Assert.True(Has<EffectHealing>(Schooner));
        Assert.False(Has<EffectHealing>(Player));
        Assert.False(Has<EffectHealing>(Frigate));
    }

    [Fact]
    public void Like_auras_merge_by_level_and_unmergeable_ones_stay_apart()
    {
        var first = Clone<PerkAura>("Perks/Aura_Burn");
        var merged = first.Collapse(Clone<PerkAura>("Perks/Aura_Burn"));
        Assert.Equal(2, Assert.IsType<PerkAura>(merged).level);
        Assert.Null(first.Collapse(Clone<PerkAura>("Perks/Aura_Heal")));

        first.IsCollapsable = false;
        Assert.Null(first.Collapse(Clone<PerkAura>("Perks/Aura_Burn")));
        Assert.Equal("", first.GetCollapseType());
    }

    [Fact]
    public void An_aura_unlinked_while_fading_ends_at_once_and_leaves_nothing_behind()
    {
        var aura = Linked<PerkAura>("Perks/Aura_Burn");
        var visual = aura.auraTemplate!;
        aura.Activate();
        Host.RunFor(9.0);
        aura.UnLinkController();
        Assert.False(aura.isActive);
        Host.RunFor(2.0);
        Assert.False(EngineObject.IsAlive(visual));
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }

    [Fact]
    public void An_automatic_aura_joins_its_ships_rotation_and_leaves_it_on_unlink_and_needs_a_shooter()
    {
        var stats = Player.GetComponent<StatController>()!;
        var aura = Linked<AutomaticAura>("Perks/AutoAura_Repair");
        Assert.Contains(aura, stats.auras);
        Assert.Contains(aura, stats.passive_Perks);
        aura.UnLinkController();
        Assert.DoesNotContain(aura, stats.auras);

        var bare = PerkKit.Ship();
        var idle = Clone<AutomaticAura>("Perks/AutoAura_Repair");
        idle.LinkController(bare);
        Assert.False(idle.isLinked);
        Assert.Empty(bare.auras);
    }

    [Fact]
    public void A_perk_for_all_reaches_every_ship_of_its_team_with_all_its_tags_anywhere_while_active()
    {
        Join(Schooner, Team.Enemy, Tag.Ship, Tag.Boss);
        var perk = Linked<PerkForAll>("Perks/ForAll_Repair");
        perk.team = Team.Enemy;
        perk.tags = new List<Tag> { Tag.Boss };
        perk.Activate();
        Host.RunFor(1.0);

        Assert.True(Has<EffectRepair>(Schooner), "the far boss was not reached");
        Assert.False(Has<EffectRepair>(Frigate));
        Assert.False(Has<EffectRepair>(Player));
    }

    [Fact]
    public void An_own_perk_gives_its_ship_an_effect_for_the_perks_active_time()
    {
        var perk = Linked<PerkOwn>("Perks/Own_Invuln");
        perk.activeTime = 5f;
        perk.Activate();

        var effect = Assert.Single(Player.GetComponent<StatController>()!.effects, e => e is InvulnerabilityEffect);
        Assert.Equal(5f, effect.activeTime);
        Host.RunFor(4.8);
        Assert.True(Has<InvulnerabilityEffect>(Player));
        Host.RunFor(0.4);
        Assert.False(Has<InvulnerabilityEffect>(Player));
    }
}
