using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.UI.Mission;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Perks;

/// <summary>An overhead display reduced to its marker button.</summary>
public sealed class MarkerOnlyCanvas : ShipCanvasController
{
    protected override void OnEnable() { }

    protected override void Start() { }
}

/// <summary>A ship-aimed perk that records its answers.</summary>
public sealed class RecordingAimable : IAimable
{
    public List<TargetController> answers = new();
    public List<Vector3> points = new();

    public Team Team { get; init; } = Team.Enemy;

    public List<Tag> Tags { get; init; } = new() { Tag.Ship };

    public Transform? CenterPoint { get; init; }

    public float maxRange { get; init; } = 30f;

    public string icon { get; init; } = "UI/Perks/Hook";

    public string TextOnScreen => "";

    public void OnTargetClick(TargetController target) => answers.Add(target);
}

public sealed class RecordingThrowable : IThrowable
{
    public List<Vector3> points = new();

    public Transform? CenterPoint => null;

    public float maxRange => 50f;

    public string icon => "";

    public string TextOnScreen => "";

    public void OnPointClick(Vector3 point) => points.Add(point);
}

public sealed class AimControllerTests : GameFixture
{
    private readonly EventManager _bus;
    private readonly AimController _picker;
    private readonly Transform _player;
    private readonly List<double> _stops = new();

    public AimControllerTests()
    {
        _bus = new EventManager();
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.SetPositionAndRotation(new Vector3(0, 80, 0), MathEx.FromEuler(90f, 0f, 0f));
        var water = new SceneObject("Water") { Tag = "Water" };
        water.AddComponent<BoxCollider>().Size = new Vector3(400, 0.2f, 400);
        _player = new SceneObject("Player").Transform;
        _picker = new SceneObject("Picker").AddComponent<AimController>();
        _bus.AddListener(EventType.StopAim, (_, sender, _) => { if (sender is AimController) _stops.Add(Host.Runtime.Time.RealTime); });
        Host.Step();
    }

    private static TargetController Ship(string name, Vector3 position, Team team = Team.Enemy, bool canAbord = true)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        var target = so.AddComponent<TargetController>();
        target.TeamID = team;
        target.Tags = new List<Tag> { Tag.Ship };
        target.canAbord = canAbord;
        var display = new SceneObject("Display");
        display.Transform.SetParent(so.Transform, false);
        var canvas = display.AddComponent<MarkerOnlyCanvas>();
        var marker = new SceneObject("Marker");
        marker.Transform.SetParent(display.Transform, false);
        marker.AddComponent<Image>();
        canvas.icon = marker.AddComponent<Button>();
        canvas.EnabledIcon(false);
        canvas.shipTransform = so.Transform;
        target.Canvas = canvas;
        var pick = new SceneObject("Pick");
        pick.Transform.SetParent(so.Transform, false);
        pick.Transform.LocalPosition = new Vector3(0, 2, 0);
        pick.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        pick.AddComponent<AimTargetMarker>();
        return target;
    }

    private static bool Marked(TargetController t) => t.Canvas!.icon!.Enabled;

    private void Tap(Vector3 world)
    {
        var screen = Camera.Main!.WorldToScreenPoint(world);
        Host.Platform.Input.Click(new Vector2(screen.X, screen.Y));
        Host.Step(2);
    }

    private RecordingAimable Aim(float range = 30f)
    {
        var perk = new RecordingAimable { CenterPoint = _player, maxRange = range };
        _bus.PostNotification(EventType.IAimableStartAim, null, perk);
        return perk;
    }

    [Fact]
    public void CandidatesAreMarkedAsTheyEnterTheRangeAndUnmarkedAsTheyLeave()
    {
        var near = Ship("Near", new Vector3(10, 0, 0));
        var far = Ship("Far", new Vector3(60, 0, 0));
        var unboardable = Ship("Tower", new Vector3(0, 0, 10), canAbord: false);
        var ally = Ship("Ally", new Vector3(-10, 0, 0), Team.Player);
        Host.Step();
        var perk = Aim();
        Assert.Equal(new[] { near, far, unboardable }, _picker.allTargets);
        Assert.True(Marked(near));
        Assert.Equal(perk.icon, near.Canvas!.icon!.GetComponent<Image>()!.sprite);
        Assert.False(Marked(far) || Marked(unboardable) || Marked(ally));

        far.Transform.Position = new Vector3(20, 0, 0);
        near.Transform.Position = new Vector3(40, 0, 0);
        Host.RunFor(0.32);
        Assert.True(Marked(far), "entered within one check interval");
        Assert.False(Marked(near), "left within one check interval");

        Aim(range: 100f); // a second phase replaces the first, whose markers go first
        Assert.True(Marked(near) && Marked(far));
        _bus.PostNotification(EventType.StopAim, null);
        Assert.False(Marked(near) || Marked(far));
        Assert.Empty(_picker.allTargets);
    }

    [Fact]
    public void ATapAnswersOnlyACandidateInRangeDuringAnOpenPhase_AndThePhaseClosesInRealTime()
    {
        var near = Ship("Near", new Vector3(10, 0, 0));
        var far = Ship("Far", new Vector3(60, 0, 0));
        var unboardable = Ship("Tower", new Vector3(0, 0, -15), canAbord: false);
        var ally = Ship("Ally", new Vector3(-10, 0, 0), Team.Player);
        Host.Step();
        Tap(near.Transform.Position); // no phase open yet
        var perk = Aim();
        foreach (var t in new[] { far, unboardable, ally }) Tap(t.Transform.Position + new Vector3(0, 2, 0));
        Assert.Empty(perk.answers);

        Time.TimeScale = 0f;
        double tapped = Host.Runtime.Time.RealTime;
        Tap(near.Transform.Position + new Vector3(0, 2, 0));
        Assert.Equal(new[] { near }, perk.answers);
        Assert.True(_picker.otherPerkIsAiming, "the phase stays open until the stop");
        Host.RunFor(0.4);
        Assert.Single(_stops);
        Assert.InRange(_stops[0] - tapped, 0.3, 0.4);
        Assert.False(_picker.otherPerkIsAiming);
        Assert.False(Marked(near));
        Tap(near.Transform.Position + new Vector3(0, 2, 0));
        Assert.Single(perk.answers);
    }

    [Fact]
    public void AMarkerClickAnswersAtTheEndOfTheFrame_AndOnceWhenThePressAlsoReachesThePickCollider()
    {
        var near = Ship("Near", new Vector3(10, 0, 0));
        Host.Step();
        var perk = Aim();
        near.Canvas!.IconButton()!.onClick.Invoke();
        var screen = Camera.Main!.WorldToScreenPoint(near.Transform.Position + new Vector3(0, 2, 0));
        Assert.True(_picker.HandleTap(new Vector2(screen.X, screen.Y)));
        Assert.Empty(perk.answers);
        Host.Step();
        Assert.Equal(new[] { near }, perk.answers);
    }

    [Fact]
    public void APointPerkTakesTheNextTapOnTheWorld_ButNotATapOnAControl()
    {
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        var hook = PerkKit.Active();
        _picker.SetCatShooting(hook);
        var perk = new RecordingThrowable();
        _bus.PostNotification(EventType.IThrowableStartAim, null, perk);
        Host.Step();

        events.SetSelectedGameObject(new SceneObject("Slot"));
        var screen = Camera.Main!.WorldToScreenPoint(new Vector3(5, 0, 5));
        Assert.False(_picker.HandleTap(new Vector2(screen.X, screen.Y)));
        Host.Step();
        Assert.Empty(perk.points);
        events.SetSelectedGameObject(null);

        Tap(new Vector3(5, 0, 5));
        var point = Assert.Single(perk.points);
        Assert.True(Vector2.Distance(new Vector2(point.X, point.Z), new Vector2(5, 5)) < 0.5f, point.ToString());
    }

    [Fact]
    public void WithNoPhaseOpenTheGrapplingPerkIsSwitchedOnEachFrame()
    {
        var stats = PerkKit.Ship();
        var hook = PerkKit.Active(cooldown: 0f);
        hook.LinkController(stats);
        _picker.SetCatShooting(hook);
        Host.Step(3);
        Assert.Equal(-4f, hook.activateCount); // one activation a frame
        Aim();
        Host.Step(3);
        Assert.Equal(-4f, hook.activateCount);
    }
}
