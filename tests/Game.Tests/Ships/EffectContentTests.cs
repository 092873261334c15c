/*
 * Loads the authored effects from content and checks that they span six distinct types and that
 * E_Invulnerability is an InvulnerabilityEffect which lasts longer than zero.
 */
using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Ships;

public sealed class EffectContentTests : GameFixture
{
    [Fact]
    public void EveryAuthoredEffectLoads_AndTheRevivalEffectIsAnInvulnerability()
    {
        var all = Resources.LoadAll<Effect>("Effects");
        Assert.Equal(6, all.Select(e => e.GetType()).Distinct().Count());
        var invulnerability = Resources.Load<Effect>("E_Invulnerability");
        Assert.IsType<InvulnerabilityEffect>(invulnerability);
        Assert.True(invulnerability!.activeTime > 0f);
    }
}
