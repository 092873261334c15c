using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game.Tests.Ships;

public sealed class ShipBarsTests : SandboxFixture
{
    private ShipCanvasController Bars => Frigate.GetComponentInChildren<ShipCanvasController>()!;

    private List<FloatingText> Numbers() => Bars.GetComponentsInChildren<FloatingText>().ToList();

    [Fact]
    public void A_hull_change_flashes_both_bars_and_fades_them()
    {
        Assert.NotEmpty(Bars.images);
        Assert.All(Bars.images, i => Assert.Equal(0f, i.color.A));
        Assert.False(Player.GetComponentInChildren<ShipCanvasController>(includeInactive: true)!.SceneObject.ActiveSelf);

        Hull(Frigate).ChangeHealth(10f, 0f);
        Assert.Equal(Hull(Frigate).CurrentBaseHealth, Bars.shipSlider!.value);
        Assert.Equal(Hull(Frigate).CurrentBaseHealth / Hull(Frigate).MaxHealth.BaseHealth, Bars.shipSlider.fillRect!.anchorMax.X, 3);
        Assert.All(Bars.images, i => Assert.Equal(1f, i.color.A));
        Host.RunFor(1.5);
        Assert.All(Bars.images, i => Assert.InRange(i.color.A, 0.3f, 0.7f));
        Host.RunFor(1.7);
        Assert.All(Bars.images, i => Assert.Equal(0f, i.color.A));
    }

    [Fact]
    public void Damage_within_one_interval_floats_as_one_red_number_and_repairs_offset_it()
    {
        Stats(Frigate).resistBase.calc_v = 0f;
        var hull = Hull(Frigate);
        Host.RunFor(0.7); // let the number routine pass its first wait
        hull.ChangeHealth(12.7f, 0f);
        hull.ChangeHealth(5.1f, 0f);
        Host.RunFor(0.7);
        var shown = Assert.Single(Numbers());
        Assert.Equal("17", shown.Text);
        Assert.Equal("#FF0000", shown.GetComponent<Text>()!.color.ToHtml()[..7]);

        hull.ChangeHealth(10f, 0f);
        hull.ChangeHealth(-15f, 0f);
        Host.RunFor(0.7);
        Assert.Equal(-5f, hull.currentReceivedDamage, 3);
        hull.ChangeHealth(8f, 0f);
        Host.RunFor(0.7);
        Assert.Contains(Numbers(), n => n.Text == "3");
        Host.RunFor(3.5);
        Assert.Empty(Numbers());
    }
}

public sealed class SandboxHitKeyTests : SandboxFixture
{
    [Fact]
    public void The_hit_key_breaks_and_at_last_sinks_the_nearest_enemy()
    {
        var dead = Listen(EventType.SHIP_DEAD);
        var schooner = Hull(Schooner);
        float full = schooner.CurrentBaseHealth;
        var input = Host.Platform.Input;
        input.Tap(Key.Space);
        Host.Step(2);
        Assert.True(schooner.CurrentBaseHealth < full);
        Assert.False(schooner.ShipPartParent!.Transform.Find("Mast 1")!.SceneObject.ActiveSelf);
        Assert.False(Hull(Frigate).IsBroken());
        for (int i = 0; i < 20 && dead.Count == 0; i++)
        {
            input.Tap(Key.Space);
            Host.Step(2);
        }
        Assert.Single(dead);
        Assert.Same(schooner, dead[0].sender);
    }
}
