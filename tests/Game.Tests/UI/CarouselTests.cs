/*
 * Measures the positions, slides and events of the looping and linear lists on a screen of known
 * size. Carousel builds the list, and most tests then let the host run until the opening movement
 * is over, since a slide still under way would mix with the one being measured. Some tests call
 * the pointer handlers directly, for exact numbers; others create an EventSystem and go through
 * real mouse input. The listeners set in the constructor record drag events in the order they
 * arrive.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Lobby;

namespace Broadside.Game.Tests.UI;

/// <summary>The curved list: its geometry, how it follows and leaves the pointer, its ends, stepping and the opening pass.</summary>
public sealed class CarouselTests : GameFixture
{
    /// <summary>
    /// Screen's size is shared by the whole process and Carousel overwrites it, so the values from
    /// before the test are kept here for Dispose.
    /// </summary>
    private readonly int _width = Screen.Width, _height = Screen.Height;
    private readonly List<EventType> _events = new();
    private SceneObject? _root;

    public CarouselTests()
    {
        // The listeners below are added through Instance, so a manager has to be created first.
        _ = new EventManager();
        foreach (var t in new[] { EventType.CarouselStartDrag, EventType.CarouselStopDrag, EventType.StartDragFromCarousel })
            EventManager.Instance!.AddListener(t, (e, _, _) => _events.Add(e));
    }

    public override void Dispose()
    {
        Screen.Width = _width;
        Screen.Height = _height;
        base.Dispose();
    }

    /// <summary>A carousel on a canvas of exactly the screen's pixels, over n officer-like items (no ship records).</summary>
    private ListPositionCtrl Carousel(int n, ListPositionCtrl.Direction direction, int width = 1080, int height = 1920,
        ListPositionCtrl.ListType type = ListPositionCtrl.ListType.Circular, bool alignMiddle = false)
    {
        Screen.Width = width;
        Screen.Height = height;
        _root = new SceneObject("Root");
        _root.AddComponent<RectTransform>();
        var canvas = _root.AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var ctrl = CarouselBuilder.Make(_root, "Carousel", new Vector2(0.5f, 0.5f), new Vector2(width, 400f), Vector2.Zero, direction);
        // The type, the alignment and the bank are set before Fill, which sets up the list from
        // them.
        ctrl.listType = type;
        ctrl.alignMiddle = alignMiddle;
        ctrl.listBank = ctrl.SceneObject.GetComponent<CarouselBank>();
        var items = Enumerable.Range(0, n).Select(i => (IBuyable)new ShipData { ShipTextName = "item" + i }).ToList();
        CarouselBuilder.Fill(ctrl, items);
        return ctrl;
    }

    /// <summary>
    /// Position and movement are given separately, so a caller must keep them consistent, as the
    /// drag loops below do.
    /// </summary>
    private static PointerEventData Pointer(Vector2 at, Vector2 delta = default) => new() { Position = at, Delta = delta };

    [Fact]
    public void FiveVerticalBoxesOnATallCanvas_SitOnTheCurveAndTheMiddleOneIsLargest()
    {
        var ctrl = Carousel(5, ListPositionCtrl.Direction.Vertical);
        Assert.Equal(new Vector2(540f, 960f), ctrl.canvasMaxPos_L);
        // Half the canvas is 540 by 960, and with five boxes a unit is half of that again. The
        // bounds lie three units out, at 3 * 480 = 1440, one unit beyond the outermost boxes at
        // 960.
        Assert.Equal(new Vector2(270f, 480f), ctrl.unitPos_L);
        Assert.Equal((-1440f, 1440f), (ctrl.lowerBoundPos_L.Y, ctrl.upperBoundPos_L.Y));
        Assert.Equal(new[] { 960f, 480f, 0f, -480f, -960f }, ctrl.listBoxes.Select(b => b.LocalPosition.Y));
        var middle = ctrl.listBoxes[2];
        Assert.Equal(48.6f, middle.LocalPosition.X, 3);
        Assert.Equal(1.32f, middle.Transform.LocalScale.X, 4);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, ctrl.listBoxes.Select(b => b.GetContentID()));
    }

    [Theory]
    [InlineData(ListPositionCtrl.Direction.Vertical, new[] { 1.5f, 0.5f, -0.5f, -1.5f })]
    [InlineData(ListPositionCtrl.Direction.Horizontal, new[] { -2.5f, -1.5f, -0.5f, 0.5f })]
    public void AnEvenCountShiftsTheBoxesHalfAUnit(ListPositionCtrl.Direction direction, float[] units)
    {
        var ctrl = Carousel(4, direction);
        bool vertical = direction == ListPositionCtrl.Direction.Vertical;
        float unit = vertical ? ctrl.unitPos_L.Y : ctrl.unitPos_L.X;
        // Four boxes put the bounds at 2.5 units, half a unit nearer than the three units of five
        // boxes.
        Assert.Equal((-2.5f * unit, 2.5f * unit), vertical ? (ctrl.lowerBoundPos_L.Y, ctrl.upperBoundPos_L.Y) : (ctrl.lowerBoundPos_L.X, ctrl.upperBoundPos_L.X));
        Assert.Equal(units, ctrl.listBoxes.Select(b => (vertical ? b.LocalPosition.Y : b.LocalPosition.X) / unit));
        if (vertical) return;

        // Box 0 starts beyond the lower change-side bound: the first move wraps it to the far end, keeping content 0.
        ctrl.listBoxes[0].UpdatePosition(Vector2.Zero);
        // The wrap adds the length of the whole list: -2.5 + 4 = 1.5 units. The four boxes then
        // lie evenly around the centre, from -1.5 to 1.5.
        Assert.Equal(1.5f, ctrl.listBoxes[0].LocalPosition.X / unit, 4);
        Assert.Equal(0, ctrl.listBoxes[0].GetContentID());
    }

    [Theory]
    [InlineData(false, true, 70, 5f)]
    [InlineData(true, true, 17, 5f)]
    [InlineData(false, false, 35, 1f)]
    [InlineData(true, false, 8, 1f)]
    public void AReleaseGlidesOn_AFlickFartherAndLonger(bool alignMiddle, bool flick, int frames, float factor)
    {
        // A plain release glides for 35 frames and a flick for 70. Aligning to the middle leaves a
        // quarter of that, rounded down: 8 and 17. The distance does not depend on the alignment:
        // a flick at 80 per move has 5 * 80 = 400 to go, a slow drag just its last 10.
        var ctrl = Carousel(5, ListPositionCtrl.Direction.Horizontal, 1920, 1080, alignMiddle: alignMiddle);
        Host.Step(3);
        var step = new Vector2(flick ? 80f : 10f, 0f);
        var at = new Vector2(200f, 540f);
        ctrl.OnBeginDrag(Pointer(at));
        // The position advances before the event is built, so each report carries the new position
        // together with the movement that led to it.
        for (int i = 0; i < 10; i++) ctrl.OnDrag(Pointer(at += step, step));
        ctrl.OnEndDrag(Pointer(at));
        Assert.False(ctrl.IsBeingDragged);
        Assert.Equal(frames, ctrl.SlidingFramesLeft);
        Assert.Equal(step.X * factor, ctrl.SlidingDistanceLeft.X, 3);
        Assert.Equal(EventType.CarouselStartDrag, _events[0]);
    }

    [Fact]
    public void TheBoxesFollowAMouseDragExactly_AndTheListSettlesWithABoxCentred()
    {
        var ctrl = Carousel(5, ListPositionCtrl.Direction.Horizontal, 1280, 720, alignMiddle: true);
        // The list must be at rest before the position is noted, or the opening movement would be
        // counted as part of the drag.
        Host.Step(60);
        float before = ctrl.listBoxes[2].LocalPosition.X;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var at = UiTestDriver.CenterOf(ctrl.listBoxes[2].SceneObject);
        var input = Host.Platform.Input;
        input.MoveMouse(at);
        input.MouseDown();
        Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            // Each position is measured from the pressed point, so six moves end 120 to the left,
            // not at the sum of all offsets.
            input.MoveMouse(at + new Vector2(-20f * i, 0f));
            Host.Step();
        }
        // One more step with the pointer still lets the last move reach the boxes before they are
        // measured.
        Host.Step();
        Assert.True(ctrl.IsBeingDragged, "the press and moves over a box drag the list");
        Assert.Equal(before - 120f, ctrl.listBoxes[2].LocalPosition.X, 1);
        input.MouseUp();
        Host.Step(120);
        Assert.False(ctrl.IsBeingDragged);
        Assert.Equal(0f, ctrl.GetCenteredBox()!.LocalPosition.X, 1);
        Assert.Contains(EventType.CarouselStopDrag, _events);
    }

    [Fact]
    public void ATapOnABoxRaisesItsContentId()
    {
        var ctrl = Carousel(5, ListPositionCtrl.Direction.Horizontal, 1280, 720);
        Host.Step(60);
        var tapped = new List<int>();
        ctrl.onBoxClick.AddListener(tapped.Add);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // The path uses the item's name, and the listener must receive its content number, once.
        UiTestDriver.Click("Root/Carousel/item3");
        Assert.Equal(new[] { 3 }, tapped);
    }

    [Fact]
    public void ADragAboveTheLineLeavesTheListOnce_AndPostsOnEveryReportUpThere()
    {
        var ctrl = Carousel(5, ListPositionCtrl.Direction.Horizontal, 1920, 1080);
        float line = RectTransform.Of(ctrl.SceneObject)!.ScreenPivot.Y + ctrl.dragFromCarouselOffset;
        // The drag begins below the line and stays there for one move, so the list still holds it
        // at 10 below.
        ctrl.OnBeginDrag(Pointer(new Vector2(900f, line - 100f)));
        ctrl.OnDrag(Pointer(new Vector2(910f, line - 10f), new Vector2(10f, 90f)));
        Assert.True(ctrl.IsBeingDragged);
        // The first report above the line ends the drag of the list, yet the reports at 20, 40 and
        // 60 above it each post the event.
        for (int i = 1; i <= 3; i++) ctrl.OnDrag(Pointer(new Vector2(910f, line + 20f * i), new Vector2(0f, 20f)));
        Assert.False(ctrl.IsBeingDragged);
        Assert.Equal(3, _events.Count(e => e == EventType.StartDragFromCarousel));
        ctrl.OnEndDrag(Pointer(new Vector2(910f, line + 60f)));
        // The release that follows must leave the plain glide of 35 frames, not the 70 of a flick.
        Assert.Equal(35, ctrl.SlidingFramesLeft);
    }

    [Theory]
    [InlineData(ListPositionCtrl.Direction.Vertical, 1f, 1f)]
    [InlineData(ListPositionCtrl.Direction.Vertical, -1f, -1f)]
    [InlineData(ListPositionCtrl.Direction.Horizontal, 1f, -1f)]
    [InlineData(ListPositionCtrl.Direction.Horizontal, -1f, 1f)]
    public void TheWheelStepsOneUnit(ListPositionCtrl.Direction direction, float wheel, float units)
    {
        var ctrl = Carousel(5, direction, 1920, 1080);
        ctrl.controlMode = ListPositionCtrl.ControlMode.MouseWheel;
        // Carousel has already filled the list in its default mode, so it is filled again under
        // the wheel mode.
        CarouselBuilder.Fill(ctrl, Enumerable.Range(0, 5).Select(i => (IBuyable)new ShipData { ShipTextName = "item" + i }).ToList());
        Host.Step(200);
        ctrl.OnScroll(new PointerEventData { ScrollDelta = new Vector2(0f, wheel) });
        // The same turn of the wheel moves the two directions oppositely: up is one unit upwards
        // in a vertical list and one unit to the left in a horizontal one.
        var expected = ctrl.unitPos_L * units;
        Assert.Equal(direction == ListPositionCtrl.Direction.Vertical ? expected.Y : expected.X,
            direction == ListPositionCtrl.Direction.Vertical ? ctrl.SlidingDistanceLeft.Y : ctrl.SlidingDistanceLeft.X, 1);
    }

    [Fact]
    public void ALinearListStopsAtItsEnd_WithHalfTheBoxesHiddenThere()
    {
        var ctrl = Carousel(5, ListPositionCtrl.Direction.Vertical, 1080, 1920, ListPositionCtrl.ListType.Linear);
        Assert.Equal((0, 0), (ctrl.numOfUpperDisabledBoxes, ctrl.numOfLowerDisabledBoxes));
        // Five items are at most four steps apart, so eight moves are sure to run into the end.
        // Forty steps of the host let each slide of 35 frames finish before the next.
        for (int i = 0; i < 8; i++)
        {
            ctrl.MoveOneUnitUp();
            Host.Step(40);
        }
        Host.Step(100);
        Assert.Equal(2, ctrl.numOfLowerDisabledBoxes);
        // With the last item in the middle there is nothing left for the two places below it, and
        // their boxes are hidden instead of wrapping round to the first items.
        Assert.Equal(2, ctrl.listBoxes.Count(b => !b.SceneObject.ActiveSelf));
        Assert.Equal(4, ctrl.GetCenteredContentID());
        Assert.Equal(0f, ctrl.GetCenteredBox()!.LocalPosition.Y, 1);

        // Back all the way: the boxes hidden at the far end show again, and the near end stops the list at content 0.
        for (int i = 0; i < 8; i++)
        {
            ctrl.MoveOneUnitDown();
            Host.Step(40);
        }
        Host.Step(100);
        Assert.Equal((2, 0), (ctrl.numOfUpperDisabledBoxes, ctrl.numOfLowerDisabledBoxes));
        Assert.Equal(0, ctrl.GetCenteredContentID());
        // The numbers are sorted because wrapping leaves the boxes out of step with their places
        // on the screen.
        Assert.Equal(new[] { 0, 1, 2 }, ctrl.listBoxes.Where(b => b.SceneObject.ActiveSelf).Select(b => b.GetContentID()).Order());
    }

    [Fact]
    public void BringingABoxToTheCentreGoesTheShorterWay()
    {
        var ctrl = Carousel(5, ListPositionCtrl.Direction.Horizontal, 1920, 1080);
        ctrl.MoveOneUnitDown();
        Host.Step(40);
        ctrl.MoveOneUnitDown();
        Host.Step(80);
        // Two single steps bring the fifth box to the middle. In a looping list the first box is
        // then its direct neighbour, one unit away, though four places back in the array.
        Assert.Same(ctrl.listBoxes[4], ctrl.GetCenteredBox());
        var routine = ctrl.StartRoutine(ctrl.SetElementAsCentral(ctrl.listBoxes[0]));
        // The slide is already set before the host has taken a step, so the routine must choose
        // its direction as soon as it starts.
        Assert.Equal(-ctrl.unitPos_L.X, ctrl.SlidingDistanceLeft.X, 1);
        Assert.True(Host.RunUntil(() => routine.IsDone, 12), "one step and one pause of 0.15 s");
        Assert.Same(ctrl.listBoxes[0], ctrl.GetCenteredBox());
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void AShipListOpensOnTheMainShip_AndAListWithoutItStopsAfterOneRound(int mainIndex, bool found)
    {
        const string captain = "Captain Marlow";
        PlayerData.m_PlayerDataStruct.CaptainData.CaptainName = captain;
        var ships = Enumerable.Range(0, 4).Select(i => new ShipData { ShipTextName = "ship" + i, ShipId = "id" + i, ShipCaptain = i == mainIndex ? captain : "" }).ToList();
        foreach (var s in ships) PlayerData.m_Ships[s.ShipId] = s;
        // The main ship exists in the profile but not among the items, so the search has a target
        // it cannot reach and must end with a warning instead of circling on.
        if (mainIndex < 0) PlayerData.m_Ships["elsewhere"] = new ShipData { ShipId = "elsewhere", ShipCaptain = captain };
        var ctrl = Carousel(4, ListPositionCtrl.Direction.Horizontal, 1920, 1080);
        // The ships bank replaces the plain one before the second Fill, which makes the list open
        // as a ship list.
        ctrl.listBank = ctrl.SceneObject.GetComponent<ShipsBank>();
        CarouselBuilder.Fill(ctrl, ships);
        Host.Step(300);
        var centred = (ctrl.GetCenteredBox()!.content as CarouselElement)!.ShipData!;
        // Without the main ship the test leaves open which ship is centred, but some box must
        // still stop exactly in the middle.
        if (found) Assert.Equal("id" + mainIndex, centred.ShipId);
        Assert.Equal(!found, Logs.Messages(LogLevel.Warning).Any(m => m.Contains("is not in the list")));
        Assert.Equal(0f, ctrl.GetCenteredBox()!.LocalPosition.X, 1);
        // The opening pass must leave the ordinary slide length of 35 frames in place for later
        // moves.
        Assert.Equal(35, ctrl.boxSlidingFrames);
    }
}
