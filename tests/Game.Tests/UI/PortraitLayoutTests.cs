/*
 * Checks the officer garage at several window sizes by computing the screen rectangles of its
 * panels and by real mouse input. A test sets the static screen size first, opens the garage from
 * the start screen and steps two frames before measuring or clicking. Rectangles are in screen
 * pixels with y growing upward, so a larger Y means higher on the screen.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The officer garage in a portrait window: the card grows into the height, the landscape look stays.</summary>
public sealed class PortraitLayoutTests : CrewFixture
{
    private const string Garage = "Canvas/" + OfficerGarageLayout.ScreenName;

    public PortraitLayoutTests() : base("Bosun Kettle", "Ines Gunwale", "Old Tobiah") { }

    /// <summary>
    /// The screen size is static, so a landscape size is put back for the tests that follow.
    /// </summary>
    public override void Dispose()
    {
        (Screen.Width, Screen.Height) = (1280, 720);
        base.Dispose();
    }

    private static UiRect Rect(string path) => UiLayout.Compute(UiTestDriver.Find(path))!.Screen;

    /// <summary>
    /// Strict comparisons let two panels share an edge without counting as overlapping.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    private static bool Inside(UiRect r) => r.Min.X >= 0f && r.Min.Y >= 0f && r.Max.X <= Screen.Width && r.Max.Y <= Screen.Height;

    [Theory]
    [InlineData(1080, 1920, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    public void TheCardStandsLargeBetweenTheCrewAndTheCarouselInPortrait_AndBottomRightInLandscape(int width, int height, bool portrait)
    {
        (Screen.Width, Screen.Height) = (width, height);
        UiTestDriver.Click("Canvas/StartScreen/" + OfficerGarageLayout.OpenButtonName);
        Host.Step(2);

        var card = Rect($"{Garage}/OfficerPanel");
        var crew = Rect($"{Garage}/CrewPanel");
        var carousel = Rect($"{Garage}/CarouselPanel");
        Assert.True(Inside(card) && Inside(crew) && Inside(carousel), $"cut off: card {card}, crew {crew}, carousel {carousel} in {width}x{height}");
        Assert.False(Overlap(card, crew) || Overlap(card, carousel) || Overlap(crew, carousel), $"overlapping: card {card}, crew {crew}, carousel {carousel}");
        // The smaller of the two ratios, so a layout in reference units fits both the width and
        // the height.
        float scale = MathF.Min(width / UiKit.Reference.X, height / UiKit.Reference.Y);
        if (portrait)
        {
            // For a height of 1920 the card must be taller than 0.28 * 1920 = 537.6 pixels.
            Assert.True(card.Size.Y > 0.28f * height, $"the card takes {card.Size.Y / height:P0} of the height");
            Assert.True(card.Min.Y > carousel.Max.Y && card.Max.Y < crew.Min.Y, "the card is not between the carousel and the crew");
        }
        else
        {
            // As built: 700x440 units, 40 units off the bottom right corner.
            Assert.Equal(new Vector2(700f, 440f) * scale, card.Size, new Vector2Comparer(0.5f));
            // The right edge lies 40 units in from the side and the bottom edge 30 units up, both
            // scaled.
            Assert.Equal(new Vector2(width - 40f * scale, 30f * scale), new Vector2(card.Max.X, card.Min.Y), new Vector2Comparer(0.5f));
        }
    }

    [Fact]
    public void InPortraitTheGrownCardTakesClicksAndAnOfficerDraggedFromTheCarouselJoinsTheCrew()
    {
        (Screen.Width, Screen.Height) = (1080, 1920);
        UiTestDriver.Click("Canvas/StartScreen/" + OfficerGarageLayout.OpenButtonName);
        Host.Step(2);
        var garage = Manager.GetUIState<UI_Menu_OfficerGarage>(OfficerGarageLayout.ScreenName);
        var mouse = Host.Platform.Input;

        PlayerData.CoinsLobbyAmount = 100_000;
        mouse.Click(UiTestDriver.CenterOf($"{Garage}/OfficerPanel/Buttons/UpgradeButton"));
        Host.Step(3);
        Assert.True(Manager.GetModal<OfficerUpgradeWindow>().SceneObject.ActiveSelf, "a click on the grown card's button did not open the offer");
        // The offer is closed before the drag, which works on the garage screen beneath it.
        UiTestDriver.Click("Canvas/" + CrewWindowsLayout.OfficerWindowName + "/Panel/CancelButton");
        Host.Step(2);

        // Kept before the drag starts, since the final check compares the crew with this officer's
        // name.
        var dragged = garage.selectedOfficer!;
        var from = UiTestDriver.CenterOf(garage.officersCarousel!.GetCenteredBox()!.SceneObject);
        var to = UiTestDriver.CenterOf($"{Garage}/CrewPanel/Slots/Slot1");
        mouse.MoveMouse(from);
        mouse.MouseDown();
        Host.Step();
        for (int i = 1; i <= 4; i++)
        {
            // The way is covered in quarters with a frame after each, so the drag is seen at
            // positions in between rather than as one jump.
            mouse.MoveMouse(Vector2.Lerp(from, to, i / 4f));
            Host.Step();
        }
        mouse.MouseUp();
        Host.Step(2);
        Assert.Equal(new[] { dragged.Name }, PlayerData.m_PlayerCrew);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal though their own hashes may differ; a
        /// constant keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
