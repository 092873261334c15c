/*
 * Checks what the display over a ship shows when its hull changes: bars that flash and fade, and
 * floating numbers that sum the damage, rise and vanish. Most steps change the frigate's health or
 * call ShowFloatingText, run game time for a set span and then read the display, so the waits are
 * tied to the fade and number timings. The second class drives the sandbox's hit key through the
 * platform input and follows the nearest enemy from its first broken mast to its sinking.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Ships;

public sealed class ShipBarsTests : SandboxFixture
{
    private ShipCanvasController Bars => Frigate.GetComponentInChildren<ShipCanvasController>()!;

    /// <summary>
    /// Inactive objects are left out, so a number whose life has ended is not counted although its
    /// object is kept for reuse.
    /// </summary>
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
        // The fade is about half done after 1.5 s and must have ended by 3.2 s.
        Host.RunFor(1.5);
        Assert.All(Bars.images, i => Assert.InRange(i.color.A, 0.3f, 0.7f));
        Host.RunFor(1.7);
        Assert.All(Bars.images, i => Assert.Equal(0f, i.color.A));
    }

    [Fact]
    public void Damage_within_one_interval_floats_as_one_red_number_and_repairs_offset_it()
    {
        // Without resistance the numbers shown equal the damage passed in.
        Stats(Frigate).resistBase.calc_v = 0f;
        var hull = Hull(Frigate);
        Host.RunFor(0.7); // let the number routine pass its first wait
        hull.ChangeHealth(12.7f, 0f);
        hull.ChangeHealth(5.1f, 0f);
        Host.RunFor(0.7);
        var shown = Assert.Single(Numbers());
        // 12.7 + 5.1 = 17.8 is shown as 17: the fraction is dropped, not rounded.
        Assert.Equal("17", shown.Text);
        Assert.Equal("#FF0000", shown.GetComponent<Text>()!.color.ToHtml()[..7]);

        hull.ChangeHealth(10f, 0f);
        hull.ChangeHealth(-15f, 0f);
        Host.RunFor(0.7);
        // 10 - 15 leaves a balance of -5, which is held rather than shown. The next hit of 8
        // brings it to 3, and that is the number that appears. The 0.8 cut from the first number
        // is not carried over, or the balance would differ from -5.
        Assert.Equal(-5f, hull.currentReceivedDamage, 3);
        hull.ChangeHealth(8f, 0f);
        Host.RunFor(0.7);
        Assert.Contains(Numbers(), n => n.Text == "3");
        // Longer than the 3 s a number lives, so the last one is gone as well.
        Host.RunFor(3.5);
        Assert.Empty(Numbers());
    }

    // A number shown after earlier ones have gone takes one of their places on the display: it must rise, fade and
    // go exactly as the first one did.
    [Fact]
    public void A_number_shown_after_the_first_has_gone_rises_fades_and_goes_as_the_first_did()
    {
        // Shows one number and records its position and opacity before each frame until its object
        // goes inactive. The limit of 200 frames, 4 s at 0.02 s each, ends the loop even if the
        // number should stay.
        List<(System.Numerics.Vector2 at, float alpha)> Life(out FloatingText number)
        {
            Bars.ShowFloatingText(-25f);
            number = Assert.Single(Numbers());
            var seen = new List<(System.Numerics.Vector2, float)>();
            for (int i = 0; i < 200 && number.SceneObject.ActiveInHierarchy; i++)
            {
                seen.Add((number.GetComponent<RectTransform>()!.anchoredPosition, number.GetComponent<Text>()!.color.A));
                Host.Step();
            }
            return seen;
        }
        var first = Life(out var a);
        Assert.Empty(Numbers());
        Host.RunFor(0.5);
        var second = Life(out var b);
        Assert.Empty(Numbers());
        // Game time adds up frame by frame, so the end of a life may fall one frame either way.
        Assert.InRange(second.Count, first.Count - 1, first.Count + 1);
        // The two lives may differ by a frame in length, so just the part they share is compared.
        Assert.Equal(first.Take(Math.Min(first.Count, second.Count)), second.Take(Math.Min(first.Count, second.Count)));
        Assert.True(ReferenceEquals(a, b), "the display made a new number rather than showing the one whose life had ended");
        Assert.Equal("25", b.Text);
        Assert.Equal(3.0, second.Count * Host.FrameTime, 1);
    }

    // Where on the screen the frigate is put: the middle and beyond each edge (fractions of the screen).
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.05f, 0.5f)]
    [InlineData(1.02f, 0.4f)]
    [InlineData(0.5f, 0.98f)]
    [InlineData(0.3f, 0.02f)]
    [InlineData(0.15f, 0.9f)] // under the player's own bars
    public void Numbers_of_one_ship_never_cover_each_other_and_stay_inside_the_screen_with_the_bars(float sx, float sy)
    {
        var ray = Camera.Main!.ScreenPointToRay(new System.Numerics.Vector2(sx * Screen.Width, sy * Screen.Height));
        // Finds where the ray meets the sea plane at height 0. From a height of 30 with a downward
        // direction of -0.6, the quotient is -50, so the point lies 50 direction lengths along the
        // ray.
        var sea = ray.Origin - ray.Direction * (ray.Origin.Y / ray.Direction.Y);
        Place(Frigate, sea, 30f);
        // The middle of the screen is where the player's ship lies: a frigate put there sails out of its hull, and the
        // rams on the way would show numbers of their own.
        Stats(Frigate).resistRam.calc_v = 1f;
        Bars.SetShipHP(Hull(Frigate).CurrentBaseHealth);
        Host.Step();
        var hud = EngineObject.FindFirstObjectByType<UI_Game_PlayerSliders>()!.GetComponentsInChildren<Slider>()
            .Select(b => UiLayout.Compute(b.SceneObject)!.Screen).ToList();
        // The comparisons are strict, so rectangles that merely share an edge do not meet.
        static bool Meet(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        foreach (var bar in new[] { Bars.shipSlider!, Bars.crewSlider! })
        {
            var r = UiLayout.Compute(bar.SceneObject)!.Screen;
            Assert.True(r.Min.X >= 0f && r.Min.Y >= 0f && r.Max.X <= Screen.Width && r.Max.Y <= Screen.Height, $"{bar.Name} at {r} leaves the screen");
            Assert.False(hud.Any(h => Meet(h, r)), $"{bar.Name} at {r} covers the player's bars");
        }

        // Hits faster than the numbers rise out of each other's way.
        var shown = new List<FloatingText>();
        // Six numbers 0.2 s apart take 1.2 s, well within the 3 s life, so all of them are still
        // on the display when their places are measured.
        for (int i = 1; i <= 6; i++)
        {
            Bars.ShowFloatingText(-(i * 37f));
            // Single also proves that each call adds exactly one number.
            shown.Add(Numbers().Except(shown).Single());
            Host.RunFor(0.2);
        }
        // The places are read together after the last number, since earlier ones have moved on
        // since they appeared.
        var centres = shown.Select(n => UiLayout.Compute(n.SceneObject)!.Screen.Center).ToList();
        float size = shown[0].GetComponent<Text>()!.fontSize;
        for (int a = 0; a < centres.Count; a++)
        {
            var c = centres[a];
            Assert.True(c.X - size >= 0f && c.X + size <= Screen.Width && c.Y - size * 0.5f >= 0f && c.Y + size * 0.5f <= Screen.Height, $"number {shown[a].Text} at {c} leaves the screen");
            // A number is taken as a box two font sizes wide and one high around its centre. At
            // size 20, centres 30 apart across and 20 apart in height are clear of each other,
            // while 30 and 15 overlap.
            var box = new UiRect(c.X - size, c.Y - size * 0.5f, size * 2f, size);
            Assert.False(hud.Any(h => Meet(h, box)), $"number {shown[a].Text} at {c} covers the player's bars");
            for (int b = 0; b < a; b++)
            {
                var d = System.Numerics.Vector2.Abs(c - centres[b]);
                Assert.True(d.Y >= size || d.X >= size * 2f, $"{shown[a].Text} at {c} covers {shown[b].Text} at {centres[b]}");
            }
        }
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
        // The schooner is the nearest enemy here, so an unbroken frigate shows that the key struck
        // one ship.
        Assert.False(Hull(Frigate).IsBroken());
        // Stops at the first death. The limit of 20 keeps a ship that will not sink from hanging
        // the test.
        for (int i = 0; i < 20 && dead.Count == 0; i++)
        {
            input.Tap(Key.Space);
            Host.Step(2);
        }
        Assert.Single(dead);
        Assert.Same(schooner, dead[0].sender);
    }
}
