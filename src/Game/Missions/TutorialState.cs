using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Missions;

/// <summary>One lesson of the tutorial: it shows a standing text and waits for its condition.</summary>
public abstract class TutorialState
{
    public TutorialController? controller;

    private readonly Subscriptions _listeners = new();

    /// <summary>Prepares the lesson once, when the lessons are built.</summary>
    public abstract void Initialize();

    /// <summary>Starts the lesson: its listeners and its text.</summary>
    public virtual void Show() { }

    /// <summary>Ends the lesson: its listeners go.</summary>
    public virtual void Hide() => _listeners.Dispose();

    public abstract bool CheckCondition();

    /// <summary>The lesson's text from the language file, standing until the next text takes its place.</summary>
    protected void ShowText(string key) =>
        controller?.textManager?.ShowText(key.LocalizedDescription(), TextAnimationType.startAimtext, TutorialController.StandingSeconds, "");

    /// <summary>Listens to the bus until the lesson is hidden.</summary>
    protected void Listen(EventType type, EventManager.OnEvent listener) => _listeners.Listen(EventManager.Instance, type, listener);

    protected static void PostProgress(int stageNumber) =>
        MetricKeys.PostAnalyticsEvent(TutorialController.ProgressEvent, new Dictionary<string, object?> { ["stageNumber"] = stageNumber });
}

/// <summary>Sail away from the start; the first use of the stick or of a tap on the water is reported.</summary>
public sealed class TutorialState_01 : TutorialState
{
    public Transform? player;
    public Vector3 startPos;
    public float distance = 15f;
    public bool needSendMetric;

    public override void Initialize()
    {
        player = EngineObject.FindFirstObjectByType<PlayerController>()?.Transform;
        if (player is not null) startPos = player.Position;
    }

    public override void Show()
    {
        Listen(EventType.GOTO_USED, OnGoto);
        Listen(EventType.JOYSTICK_USED, OnJoystick);
        needSendMetric = true;
        ShowText("Tutor01");
    }

    public override void Hide()
    {
        base.Hide();
        needSendMetric = false;
    }

    public override bool CheckCondition()
    {
        if (player is null || !EngineObject.IsAlive(player)) return false;
        var p = player.Position;
        float dx = p.X - startPos.X, dz = p.Z - startPos.Z;
        return MathF.Sqrt(dx * dx + dz * dz) > distance;
    }

    private void OnGoto(EventType type, Component? sender, object? param) => Report("tm_use_goto");

    private void OnJoystick(EventType type, Component? sender, object? param) => Report("tm_use_joystick");

    private void Report(string name)
    {
        if (!needSendMetric) return;
        needSendMetric = false;
        MetricKeys.PostAnalyticsEvent(name);
    }
}

/// <summary>A lesson that ends when one event arrives while it is shown.</summary>
public abstract class TutorialArrivalState : TutorialState
{
    public bool arrive;

    protected abstract EventType Awaited { get; }

    protected abstract string TextKey { get; }

    /// <summary>The stage number the arrival reports as the player's progress, if it reports one.</summary>
    protected virtual int? ProgressStage => null;

    public override void Initialize() { }

    public override void Show()
    {
        Listen(Awaited, OnArrive);
        ShowText(TextKey);
    }

    public override bool CheckCondition() => arrive;

    private void OnArrive(EventType type, Component? sender, object? param)
    {
        arrive = true;
        if (ProgressStage is { } stage) PostProgress(stage);
    }
}

/// <summary>Leave the first stage through its exit.</summary>
public sealed class TutorialState_02 : TutorialArrivalState
{
    protected override EventType Awaited => EventType.LEVEL_FINISHED;

    protected override string TextKey => "Tutor02";

    protected override int? ProgressStage => 1;
}

/// <summary>Sink a ship (any ship's death counts).</summary>
public sealed class TutorialState_03 : TutorialArrivalState
{
    protected override EventType Awaited => EventType.SHIP_DEAD;

    protected override string TextKey => "Tutor03";
}

/// <summary>Leave the stage through its exit.</summary>
public sealed class TutorialState_04 : TutorialArrivalState
{
    protected override EventType Awaited => EventType.LEVEL_FINISHED;

    protected override string TextKey => "Tutor04";

    protected override int? ProgressStage => 2;
}

/// <summary>Win the stage.</summary>
public sealed class TutorialState_05 : TutorialArrivalState
{
    protected override EventType Awaited => EventType.LEVEL_WIN;

    protected override string TextKey => "Tutor05";
}

/// <summary>Leave again; the last lesson stands until the mission ends.</summary>
public sealed class TutorialState_06 : TutorialState
{
    public override void Initialize() { }

    public override void Show()
    {
        Listen(EventType.LEVEL_FINISHED, OnFinished);
        ShowText("Tutor06");
    }

    public override bool CheckCondition() => false;

    private void OnFinished(EventType type, Component? sender, object? param) => PostProgress(3);
}
