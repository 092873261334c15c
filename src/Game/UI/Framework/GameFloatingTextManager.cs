/*
 * Turns mission events into short localised messages and passes them to the base class's queue.
 * The base Awake asks CreateSubscribtions for the event table and listens to it; from then on each
 * event reaches a handler that picks the text, animation, duration and colour and calls ShowText.
 * The handlers only queue, so when several events arrive together their messages appear one after
 * another, in the order they came. ViewTimer enters the same queue, but by a direct call instead
 * of an event.
 */
using System.Globalization;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.UI.Framework;

/// <summary>The mission's news: stage starts and wins, level-ups, boardings, losses, captures, finds and the countdown.</summary>
public class GameFloatingTextManager : FloatingTextManager
{
    public const string NewsColour = "#3BC9FF";
    public const string CaptureColour = "#CB2626";
    public const string TimerColour = "#FFEE3B";

    /// <summary>
    /// The base Awake calls this once, so an event has to be in this table to reach a handler. Both
    /// aim events share one handler.
    /// </summary>
    protected override Dictionary<EventType, EventManager.OnEvent>? CreateSubscribtions() => new()
    {
        [EventType.LEVEL_START] = OnStartLevel,
        [EventType.LEVEL_WIN] = OnPassageOpen,
        [EventType.Player_LevelUP] = OnLevelUp,
        [EventType.SHIP_DEAD] = OnShipDead,
        [EventType.ShipCaptured] = OnShipCaptured,
        [EventType.Start_boarding] = OnStartBoarding,
        [EventType.Map_Part_Received] = OnMapPartReceived,
        [EventType.Officer_Received] = OnOfficerReceived,
        [EventType.IAimableStartAim] = OnStartAim,
        [EventType.IThrowableStartAim] = OnStartAim,
    };

    /// <summary>One second of a countdown: the seconds in their shortest form, in yellow.</summary>
    public void ViewTimer(float time) =>
        ShowText(time.ToString(CultureInfo.InvariantCulture), TextAnimationType.startAimtext, 1f, TimerColour);

    /// <summary>
    /// Needs the stage as sender and a non-empty task key, otherwise no message is queued. A stage
    /// with the Name 2 and a LevelsCount of 5 gives the get-ready text, then "2/5", then the task's
    /// description on a second line.
    /// </summary>
    private void OnStartLevel(EventType type, Component? sender, object? param)
    {
        if (sender is not LevelController stage || string.IsNullOrEmpty(stage.keyTask)) return;
        var text = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}    \n{3}",
            "floatingGetReadyStage".LocalizedName(), stage.Name, GameManager.LevelsCount, stage.keyTask.LocalizedDescription());
        ShowText(text, TextAnimationType.startAimtext, 5f, "");
    }

    private void OnPassageOpen(EventType type, Component? sender, object? param) =>
        ShowText("floatingPassageIsOpen".LocalizedName(), TextAnimationType.startAimtext, 2f, "");

    /// <summary>
    /// The text waits its turn in the queue, while the stars play at once and are skipped when
    /// there is no camera controller or no effects.
    /// </summary>
    private void OnLevelUp(EventType type, Component? sender, object? param)
    {
        ShowText("floatingLevelUp".LocalizedName(), TextAnimationType.startAimtext, 5f, "");
        CameraController.Instance?.VisualEffects?.PlayLevelUpStars();
    }

    private void OnShipDead(EventType type, Component? sender, object? param)
    {
        // A null param stands for a lost boarding; anything else must be a TargetController, or
        // the cast below throws.
        if (param is null)
        {
            ShowText("floatingBoardingLost".LocalizedName(), TextAnimationType.simpleMessageDown, 5f, NewsColour);
            return;
        }
        var target = (TargetController)param;
        var ship = target.GetComponent<ShipController>();
        // Only the player's allies are reported: the player's own ship, other teams and magic
        // ships are left out. A target without a ShipController passes the last test.
        if (target.GetComponent<PlayerController>() is not null || target.TeamID != TargetController.Team.Player || ship is { isMagic: true }) return;
        var captain = target.GetComponent<CrewController>()?.captain;
        ShowText((captain?.VisibleName ?? "") + " " + "floatingOurShipWrecked".LocalizedName(), TextAnimationType.simpleMessageDown, 5f, NewsColour);
    }

    /// <summary>
    /// The param must be a string holding a localisation key; another type of object fails the
    /// cast.
    /// </summary>
    private void OnShipCaptured(EventType type, Component? sender, object? param) =>
        ShowText(((string)param!).LocalizedName() + " " + "floatingNewCaptainOurFleet".LocalizedName(), TextAnimationType.simpleMessageDown, 5f, CaptureColour);

    private void OnStartBoarding(EventType type, Component? sender, object? param) =>
        ShowText("floatingAboard".LocalizedName(), TextAnimationType.darkToBright, 5f, "");

    private void OnMapPartReceived(EventType type, Component? sender, object? param)
    {
        // Without a running mission the maximum is 0. With 2 parts in the runtime amount, 1 in the
        // stage amount and a maximum of 5, the message ends in "3/5".
        int max = MissionController.mission?.maxCountMapParts ?? 0;
        var text = "floatingMapPartReceived".LocalizedName() + string.Format(CultureInfo.InvariantCulture, "{0}/{1}",
            PlayerData.MapPartsRuntimeAmount + PlayerData.MapPartsStageAmount, max);
        ShowText(text, TextAnimationType.startAimtext, 3f, "");
    }

    private void OnOfficerReceived(EventType type, Component? sender, object? param) =>
        ShowText("floatingOfficerReceived".LocalizedName(), TextAnimationType.startAimtext, 3f, "");

    private void OnStartAim(EventType type, Component? sender, object? param) { }
}
