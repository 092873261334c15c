/*
 * Checks that effects linked to a ship in the sandbox scene can be seen there and that an aura can
 * spread one. The first test follows a visual through its life: created on linking, emitting
 * particles, still there when the effect ends, and gone some time later. The second links a copy
 * of a captain's aura to the enemy frigate and waits for the poison to turn up among the player's
 * effects.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

/// <summary>Every status effect is seen on the ship it is linked to, and its visual goes once the effect ends.</summary>
public sealed class StatusVisualTests : SandboxFixture
{
    [Theory]
    [InlineData("Effects/E_Burning")]
    [InlineData("Effects/E_Freezing")]
    [InlineData("Effects/E_Healing")]
    [InlineData("Effects/E_Repair")]
    [InlineData("Effects/E_Stun")]
    [InlineData("Effects/E_Toxin")]
    [InlineData("E_Invulnerability")]
    public void A_linked_effect_shows_its_particles_on_the_ship_until_two_seconds_after_it_ends(string asset)
    {
        // Links an instance and not the loaded asset, which keeps the asset free of this ship's
        // state.
        var effect = EngineObject.Instantiate(Resources.Load<Effect>(asset)!);
        effect.LinkController(Frigate.GetComponent<StatController>()!);
        // The reference is taken while the effect runs, because the visual has to be watched after
        // the effect is over.
        var visual = effect.TemplateEffect;
        Assert.True(visual is not null && EngineObject.IsAlive(visual), "the effect has no visual on the ship");
        Assert.Same(Frigate.Transform, visual!.Transform.Parent);
        Host.Step(5);
        // One emitter in the hierarchy that plays and has live particles is enough.
        Assert.Contains(visual.GetComponentsInChildren<ParticleEmitter>(), e => e.IsPlaying && e.ParticleCount > 0);

        Assert.True(Host.RunUntil(() => !effect.isActive, 1000));
        Assert.True(EngineObject.IsAlive(visual), "the visual fades out rather than vanishing");
        Assert.True(Host.RunUntil(() => !EngineObject.IsAlive(visual), 200), "the visual stayed after the effect");
    }

    [Fact]
    public void The_hooking_captain_poisons_the_crews_of_enemy_ships_near_it()
    {
        var captain = Resources.Load<Captain>("Crew/Enemies/Hooker Captain")!;
        var aura = captain.captainPerks.OfType<AutomaticAura>().Single();
        Assert.IsType<EffectToxin>(aura.effect);
        Assert.True(aura.isTargetEnemy);

        // The aura is cloned before it is linked, so the captain asset keeps its own perk
        // unlinked.
        var toxin = (AutomaticAura)aura.Clone();
        // The frigate is put 12 units from the player, which must lie within the aura's reach for
        // the poison to arrive.
        Place(Frigate, Player.Transform.Position + new Vector3(0f, 0f, 12f), 0f);
        toxin.LinkController(Frigate.GetComponent<StatController>()!);
        toxin.Activate();
        Assert.True(Host.RunUntil(() => Player.GetComponent<StatController>()!.effects.OfType<EffectToxin>().Any(), 600),
            "no poison reached the player's ship");
    }
}
