/*
 * Checks the perk that drops mines behind the ship: the rhythm of laying, what ends it, where a
 * mine lies and what sets it off. Linked prepares a clone with the wanted count, pause and active
 * time and links it to the player's ship, and Laid finds the mines in the scene. Linking also
 * gives the perk a hidden master copy, cloneMine, which must go when the perk is unlinked. The
 * first mine falls inside Activate itself, so the tests can look for it before any step.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Ships;

namespace Broadside.Game.Tests.Perks;

public sealed class MinePerkTests : SandboxFixture
{
    public MinePerkTests()
    {
        Place(Player, new Vector3(0f, 0f, -20f), 0f);
        Place(Frigate, new Vector3(-40f, 0f, 40f), 0f);
        Place(Schooner, new Vector3(40f, 0f, 40f), 0f);
        Host.Step();
    }

    /// <summary>
    /// The numbers are set on the clone before it is linked, so linking and activation both see the
    /// test's values and the asset keeps its own.
    /// </summary>
    private PerkMine Linked(int count = 3, int cooldownMine = 1, float activeTime = 20f)
    {
        var perk = (PerkMine)Resources.Load<PerkMine>("Perks/Mine_3")!.Clone();
        perk.count = count;
        perk.cooldownMine = cooldownMine;
        perk.activeTime = activeTime;
        perk.LinkController(Player.GetComponent<StatController>()!);
        return perk;
    }

    private static List<MineController> Laid() => EngineObject.FindObjectsByType<MineController>();

    [Fact]
    public void Mines_fall_at_the_activation_and_every_second_tick_and_the_tick_after_the_last_ends_the_perk()
    {
        var perk = Linked();
        var changes = new List<double>();
        double start = Host.Runtime.Time.GameTime, ended = -1;
        perk.Activate();
        int seen = 0;
        // Five seconds leave room for the whole run: three mines and the closing tick take little
        // more than three.
        while (Host.Runtime.Time.GameTime - start < 5)
        {
            // Read before the step, so the mine laid by Activate is noted at time 0. Two mines in
            // the same frame would make one entry and fail the count of 3.
            if (Laid().Count != seen)
            {
                seen = Laid().Count;
                changes.Add(Host.Runtime.Time.GameTime - start);
            }
            // Latched at the first frame in which the perk is off; -1 means not ended yet.
            if (ended < 0 && !perk.isActive) ended = Host.Runtime.Time.GameTime - start;
            Host.Step();
        }

        Assert.Equal(3, changes.Count);
        Assert.Equal(0.0, changes[0], 2);
        // The activation's own tick counts as the first; the ship's next tick may come any time within half a second.
        Assert.InRange(changes[1] - changes[0], 0.5, 1.03);
        // From here on the gaps no longer depend on when the perk was activated: two ticks of half
        // a second make one second. If the ship's next tick came 0.2 s after activation, the mines
        // would fall at about 0, 0.7 and 1.7.
        Assert.InRange(changes[2] - changes[1], 0.97, 1.03);
        Assert.InRange(ended - changes[2], 0.97, 1.03);
        Assert.Equal(perk.cooldownMine, perk.flag);
    }

    [Theory]
    [InlineData(0, 20f, 0, false)]  // nothing to lay: the first tick ends it
    [InlineData(3, 0f, 0, false)]   // never active
    [InlineData(2, -1f, 2, false)]  // no time limit: ends when the mines are gone
    [InlineData(5, 1.2f, 2, false)] // the active time ends first
    public void Mines_fall_only_while_the_perk_is_active(int count, float activeTime, int laid, bool stillActive)
    {
        // In the last case mines fall at 0 and between 0.5 and 1 second; the third would be due
        // after 1.5, past the active time of 1.2.
        var perk = Linked(count, 1, activeTime);
        perk.Activate();
        Host.RunFor(4.0);

        Assert.Equal(laid, Laid().Count);
        Assert.Equal(stillActive, perk.isActive);
    }

    [Fact]
    public void A_laid_mine_lies_behind_the_ship_with_its_layers_team_and_goes_off_under_a_hostile_ship()
    {
        var perk = Linked(count: 1);
        var rear = Player.FindWithTagInChildren("SpecialPoints")!.Transform.Find("Rear")!;
        perk.Activate();
        var mine = Assert.Single(Laid());
        // The mine takes X and Z from the Rear point but lies at height 0, whatever the height of
        // that point.
        Assert.Equal(new Vector3(rear.Position.X, 0f, rear.Position.Z), mine.Transform.Position);
        Assert.Equal(TargetController.Team.Player, mine.parent_team);
        Assert.Same(Player, mine.Parent);
        Assert.False(perk.cloneMine!.ActiveSelf, "the master copy is on show");

        var frigate = Hull(Frigate);
        float before = frigate.CurrentBaseHealth;
        Host.RunFor(1.0); // the own ship is spared while it sails off
        Assert.True(EngineObject.IsAlive(mine));
        // Two units off the mine's centre is close enough to set it off; the health was read
        // earlier so that the loss can be seen.
        Place(Frigate, mine.Transform.Position + new Vector3(0f, 0f, 2f), 0f);
        Host.RunFor(0.3);
        Assert.False(EngineObject.IsAlive(mine), "the mine did not go off under the hostile ship");
        Assert.True(frigate.CurrentBaseHealth < before);
    }

    [Fact]
    public void Unlinking_takes_the_master_copy_away()
    {
        var perk = Linked();
        // Kept in a local, so the check after unlinking does not depend on what the perk's field
        // holds by then.
        var master = perk.cloneMine!;
        perk.UnLinkController();
        Host.Step();
        Assert.False(EngineObject.IsAlive(master));
    }
}
