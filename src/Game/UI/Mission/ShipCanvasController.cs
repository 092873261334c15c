using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Mission;

/// <summary>
/// The overhead display of a computer ship or a fortress: hull and crew bars that flash up on every change and fade
/// out, floating damage numbers, the pick icon used while aiming and the captain's icon over allies. It is a
/// world-space canvas that follows its ship at <see cref="positionOffset"/> above it.
/// </summary>
public class ShipCanvasController : Component, IShipBars, IFetchAhead
{
    public const string DamageColor = "#FF0000";
    public const string RepairColor = "#82F97D";

    public float timeFading = 3f;
    public Slider? crewSlider;
    public Slider? shipSlider;
    public FloatingText? floatingDamageTextTemplate;
    public Text? speedText;
    public float positionOffset = 5f;

    [NotSerialized] public Rigidbody? rb;
    [NotSerialized] public StatController? stats;
    [NotSerialized] public CrewController? crew;
    [NotSerialized] public ShipController? ship;
    [NotSerialized] public TargetController? targetController;
    [NotSerialized] public FortressController? fortress;
    [NotSerialized] public Transform? shipTransform;
    [NotSerialized] public Button? icon;
    [NotSerialized] public List<Image> images = new();
    [NotSerialized] public Transform? slotOfficer;

    [NotSerialized] public float shipHP;
    [NotSerialized] public float crewHP;

    /// <summary>Pixels kept free between the display and the screen's edges.</summary>
    public const float ScreenMargin = 8f;

    // Side by side places for numbers that come while earlier ones still cover the start (canvas units).
    private static readonly float[] s_laneOffsets = { 0f, -60f, 60f };
    private static readonly float s_widestLane = s_laneOffsets.Max();

    private readonly List<FloatingText> m_Numbers = new();
    // Weakly: a cache of the heads-up display must not keep an ended mission's interface (and its ships) alive.
    private static readonly WeakReference<UI_Game_PlayerSliders?> s_hud = new(null);
    private static long s_hudFrame = -1;
    private static EngineRuntime? s_hudRuntime;
    private static readonly List<UiRect> s_hudBars = new();

    protected override void OnEnable()
    {
        ship = GetComponentInParent<ShipController>(includeInactive: true);
        if (ship is null)
        {
            fortress = GetComponentInParent<FortressController>(includeInactive: true);
            if (fortress is null) SceneObject.SetActive(false);
        }
        else if (ship.GetComponent<PlayerController>() is not null)
        {
            // The player's bars are the heads-up display.
            SceneObject.SetActive(false);
        }
    }

    protected override void Start() => Initialize();

    public void Initialize()
    {
        stats = GetComponentInParent<StatController>(includeInactive: true);
        crew = GetComponentInParent<CrewController>(includeInactive: true);
        ship = GetComponentInParent<ShipController>(includeInactive: true);
        targetController = GetComponentInParent<TargetController>(includeInactive: true);
        if (GameManager.Instance is { showSpeed: true }) rb = GetComponentInParent<Rigidbody>(includeInactive: true);
        else if (speedText is not null) speedText.Enabled = false;
        fortress = GetComponentInParent<FortressController>(includeInactive: true);
        shipTransform = fortress is not null ? fortress.Transform : ship?.Transform;

        if (crewSlider is not null)
        {
            if (crew is not null)
            {
                crewSlider.MaxValue = crew.TotalMaxHP();
                crew.ConnectCanvas(this);
            }
            else crewSlider.SceneObject.SetActive(false);
        }
        if (shipSlider is not null)
        {
            if (ship is not null)
            {
                float max = stats?.stat?.maxBaseHP.calc_v ?? 0f;
                shipSlider.MaxValue = max;
                shipSlider.Value = max;
                ship.ConnectCanvas(this);
            }
            else if (fortress is null) shipSlider.SceneObject.SetActive(false);
        }
        if (fortress is not null)
        {
            fortress.ConnectCanvas(this);
            shipSlider?.SceneObject.SetActive(true);
            crewSlider?.SceneObject.SetActive(false);
            if (shipSlider is not null)
            {
                shipSlider.MaxValue = fortress.maxHP;
                shipSlider.Value = fortress.maxHP;
            }
        }

        images = new List<Image>();
        if (crewSlider is not null && fortress is null) CollectImages(crewSlider);
        if (shipSlider is not null) CollectImages(shipSlider);
        foreach (var image in images)
        {
            image.SceneObject.SetActive(true);
            image.CrossFadeAlpha(0f, 0f, true);
        }

        if (targetController is not null) targetController.Canvas = this;
        icon = GetComponentInChildren<Button>(includeInactive: true);
        EnabledIcon(false);
        slotOfficer = Transform.FindDeep("SlotOfficer");
        if (slotOfficer is null) Log.Warning("Не найденс слот - иконка офицера : " + (ship?.SceneObject.ToString() ?? SceneObject.ToString()));
        else slotOfficer.SceneObject.SetActive(false);
        if (targetController is { TeamID: TargetController.Team.Player }) UpdateOfficerIcon();
        Transform.Rotation = Quaternion.Identity;
        Follow();
    }

    private void CollectImages(Slider bar)
    {
        bar.Transform.Find("Background")?.SceneObject.SetActive(true);
        images.AddRange(bar.GetComponentsInChildren<Image>(includeInactive: true));
    }

    public void UpdateOfficerIcon()
    {
        if (crew?.captain is null || slotOfficer is null || ship?.GetComponent<PlayerController>() is not null) return;
        var image = slotOfficer.Find("MaskSO/IconOfficer")?.SceneObject.GetComponent<Image>();
        if (image is not null) image.sprite = crew.captain.officerSmallIcon;
        slotOfficer.SceneObject.SetActive(true);
    }

    void IFetchAhead.FetchAhead() => MemoryHint.Fetch(shipTransform);

    protected override void LateUpdate()
    {
        if (shipTransform is null || !IsAlive(shipTransform))
        {
            Destroy(SceneObject);
            return;
        }
        Follow();
        if (GameManager.Instance is { showSpeed: true } && speedText is not null)
            speedText.text = rb is not null ? rb.Velocity.Length().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) : "";
    }

    private void Follow()
    {
        if (shipTransform is null) return;
        Transform.Position = KeepOnScreen(shipTransform.Position + Vector3.UnitY * positionOffset);
    }

    /// <summary>
    /// The point where the display stands so that its bars and side numbers stay whole inside the screen: the
    /// point itself when they fit, else moved along the screen, at the same depth, just far enough.
    /// </summary>
    private Vector3 KeepOnScreen(Vector3 world)
    {
        var cam = Camera.Main;
        if (cam is null) return world;
        var canvas = OwnCanvas;
        if (canvas is null || canvas.renderMode != RenderMode.WorldSpace) return world;
        var sp = cam.WorldToScreenPoint(world);
        if (!(sp.Z > cam.nearClipPlane) || !float.IsFinite(sp.X) || !float.IsFinite(sp.Y)) return world;
        float scale = canvas.ScaleFactor * MathF.Abs(Transform.LocalScale.X);
        var (below, above) = Extent();
        float half = MathF.Max(canvas.Size.X * 0.5f, s_widestLane + NumberWidth("0000") * 0.5f) * scale + ScreenMargin;
        float x = ClampInto(sp.X, half, Screen.Width - half);
        float y = ClampInto(sp.Y, below * scale + ScreenMargin, Ceiling(x - half, x + half) - above * scale);
        if (x == sp.X && y == sp.Y) return world;
        return cam.ScreenToWorldPoint(new Vector3(x, y, sp.Z));
    }

    /// <summary>
    /// How high (pixels from the bottom) the display may reach over the given columns: the top edge less the
    /// margin, or, under the player's heads-up bars at the top of the screen, the bottom of those bars.
    /// </summary>
    private static float Ceiling(float left, float right)
    {
        float top = Screen.Height - ScreenMargin;
        foreach (var r in HudBars())
            if (right > r.X && left < r.XMax) top = MathF.Min(top, r.Y - ScreenMargin);
        return top;
    }

    // The player's heads-up bars in the upper half of the screen, laid out once a frame for every display.
    private static List<UiRect> HudBars()
    {
        var runtime = EngineRuntime.Current;
        if (s_hudFrame == Time.FrameCount && ReferenceEquals(s_hudRuntime, runtime)) return s_hudBars;
        s_hudFrame = Time.FrameCount;
        s_hudRuntime = runtime;
        s_hudBars.Clear();
        if (!s_hud.TryGetTarget(out var hud) || !IsAlive(hud))
        {
            hud = FindFirstObjectByType<UI_Game_PlayerSliders>();
            s_hud.SetTarget(hud);
        }
        if (hud is null) return s_hudBars;
        foreach (var bar in hud.GetComponentsInChildren<Slider>())
            if (UiLayout.Compute(bar.SceneObject) is { } node && node.Screen.Y > Screen.Height * 0.5f) s_hudBars.Add(node.Screen);
        return s_hudBars;
    }

    private Canvas? m_Canvas;
    private RectTransform? m_Rect;

    // The display's own canvas and rectangle, looked up again only once the ones found are gone.
    private Canvas? OwnCanvas => m_Canvas is { IsDestroyed: false } canvas ? canvas : m_Canvas = GetComponent<Canvas>();

    private RectTransform? OwnRect => m_Rect is { IsDestroyed: false } rect ? rect : m_Rect = GetComponent<RectTransform>();

    private static float ClampInto(float v, float min, float max) => min > max ? (min + max) * 0.5f : Math.Clamp(v, min, max);

    // How far the bars reach below and above the display's point (canvas units; the point is the canvas's pivot).
    private (float below, float above) Extent()
    {
        var rt = OwnRect;
        var size = rt?.sizeDelta ?? Vector2.Zero;
        var pivot = rt?.pivot ?? new Vector2(0.5f, 0.5f);
        return (size.Y * pivot.Y, size.Y * (1f - pivot.Y));
    }

    public virtual void SetShipHP(float value)
    {
        shipHP = value;
        SetBar(shipSlider, value);
    }

    public virtual void SetCrewHP(float value)
    {
        crewHP = value;
        SetBar(crewSlider, value);
    }

    // Both bars flash together on a change of either and fade out again; through the close boarding zoom the
    // boarded ship's bars stay up, and the other ships' bars change without a flash.
    private void SetBar(Slider? bar, float value)
    {
        var cam = CameraController.Instance;
        if (cam is not null && cam.inBoarding == CameraBoardingStatus.zoom_2)
        {
            bool boarded = cam.objectBoarding is { } boardedShip && IsAlive(boardedShip) && ReferenceEquals(boardedShip, shipTransform);
            if (boarded) foreach (var image in images) image.CrossFadeAlpha(1f, 0f, true);
            if (bar is not null) bar.Value = value;
            return;
        }
        foreach (var image in images) image.CrossFadeAlpha(1f, 0f, true);
        if (bar is not null) bar.Value = value;
        foreach (var image in images) image.CrossFadeAlpha(0f, timeFading, false);
    }

    /// <summary>
    /// One floating number: green for a positive value, red for a negative one, never below 1. A number that comes
    /// while earlier ones still cover its start takes a free place beside them, or below them, so that none covers
    /// another; near the screen's top edge they sink below the bars instead of rising off the screen.
    /// </summary>
    public void ShowFloatingText(float value)
    {
        if (value == 0f || floatingDamageTextTemplate is null) return;
        var text = FreshNumber(floatingDamageTextTemplate);
        var copy = text.SceneObject;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.SetActive(true);
        text.SetColor(value > 0f ? RepairColor : DamageColor);
        text.Text = value.ToUIntString();
        text.SetAnimation(TextAnimationType.floatingDamage, 3f);
        Place(text);
        text.PlayAnimation();
    }

    /// <summary>
    /// A number as a new copy of the template would be: one whose life has ended, set back to the template's place and
    /// speed and drawn over the others, or else a new copy. A busy display shows a few numbers a second.
    /// </summary>
    private FloatingText FreshNumber(FloatingText template)
    {
        for (int i = 0; i < m_MadeNumbers.Count; i++)
        {
            var spare = m_MadeNumbers[i];
            if (!IsAlive(spare) || spare.SceneObject.IsDestroyed)
            {
                m_MadeNumbers.RemoveAt(i--);
                continue;
            }
            if (spare.SceneObject.ActiveSelf || !ReferenceEquals(spare.Transform.Parent, Transform)) continue;
            m_Numbers.Remove(spare);
            spare.riseSpeed = template.riseSpeed;
            if (spare.GetComponent<RectTransform>() is { } rt && template.GetComponent<RectTransform>() is { } home)
                rt.anchoredPosition = home.anchoredPosition;
            spare.Transform.SetAsLastSibling();
            return spare;
        }
        var made = Instantiate(template.SceneObject, Transform).GetComponent<FloatingText>()!;
        made.KeptForReuse = true;
        m_MadeNumbers.Add(made);
        return made;
    }

    private readonly List<FloatingText> m_MadeNumbers = new();

    /// <summary>The numbers of this display still on the screen.</summary>
    public IReadOnlyList<FloatingText> FloatingNumbers
    {
        get
        {
            m_Numbers.RemoveAll(n => !IsAlive(n) || n.SceneObject.IsDestroyed || !n.SceneObject.ActiveSelf);
            return m_Numbers;
        }
    }

    private void Place(FloatingText number)
    {
        var rt = number.GetComponent<RectTransform>();
        if (rt is null) return;
        var live = FloatingNumbers;
        float height = NumberHeight(number);
        float width = NumberWidth(number.Text, number);
        float travel = MathF.Abs(number.riseSpeed) * number.lifeTime;
        var (below, above) = Extent();
        var start = rt.anchoredPosition;
        // A number starts clear of the bars, so that it never covers them.
        start.Y = MathF.Max(start.Y, above + height * 0.5f);
        if (!RoomAbove(start.Y + height * 0.5f + travel))
        {
            // Too close to the top edge: sink from just below the bars.
            number.riseSpeed = -MathF.Abs(number.riseSpeed);
            start.Y = -below - height * 0.5f;
        }
        Vector2? chosen = null;
        foreach (float lane in s_laneOffsets)
        {
            var at = new Vector2(start.X + lane, start.Y);
            if (!AnyOverlaps(live, at, width, height)) { chosen = at; break; }
        }
        if (chosen is null)
        {
            // Every place is taken: the middle lane just below the lowest number there, a gap that all of them keep
            // as they move at one speed; downwards, away from the top edge, whichever way they move.
            var at = new Vector2(start.X, start.Y);
            while (AnyOverlaps(live, at, width, height)) at.Y -= height;
            chosen = at;
        }
        rt.anchoredPosition = chosen.Value;
        m_Numbers.Add(number);
    }

    private bool RoomAbove(float topOfTravel)
    {
        var cam = Camera.Main;
        var canvas = OwnCanvas;
        if (cam is null || canvas is null || canvas.renderMode != RenderMode.WorldSpace) return true;
        var sp = cam.WorldToScreenPoint(Transform.Position);
        if (!(sp.Z > cam.nearClipPlane)) return true;
        float scale = canvas.ScaleFactor * MathF.Abs(Transform.LocalScale.X);
        float half = (s_widestLane + NumberWidth("0000") * 0.5f) * scale;
        return sp.Y + topOfTravel * scale <= Ceiling(sp.X - half, sp.X + half);
    }

    // A loop rather than a query: each number tries several places, and a query would make a closure for each.
    private bool AnyOverlaps(IReadOnlyList<FloatingText> live, Vector2 at, float width, float height)
    {
        for (int i = 0; i < live.Count; i++)
            if (Overlaps(live[i], at, width, height)) return true;
        return false;
    }

    private bool Overlaps(FloatingText other, Vector2 at, float width, float height)
    {
        var rt = other.GetComponent<RectTransform>();
        if (rt is null) return false;
        float w = (width + NumberWidth(other.Text, other)) * 0.5f;
        float h = (height + NumberHeight(other)) * 0.5f;
        var d = rt.anchoredPosition - at;
        return MathF.Abs(d.X) < w && MathF.Abs(d.Y) < h;
    }

    private int FontSizeOf(FloatingText? number) =>
        (number?.GetComponent<Text>() ?? floatingDamageTextTemplate?.GetComponent<Text>())?.fontSize ?? 26;

    private static float NumberHeight(FloatingText number) =>
        (number.GetComponent<Text>()?.fontSize ?? 26) * 1.15f;

    // A digit of the interface font is about 0.64 of its size wide.
    private float NumberWidth(string text, FloatingText? number = null) => (text.Length * 0.64f + 0.4f) * FontSizeOf(number);

    public void EnabledIcon(bool enabled)
    {
        if (icon is null) return;
        icon.Enabled = enabled;
        if (icon.GetComponent<Image>() is { } image) image.Enabled = enabled;
    }

    public void ChangeIcon(string sprite)
    {
        if (icon?.GetComponent<Image>() is { } image) image.sprite = sprite;
    }

    public Button? IconButton() => icon?.GetComponent<Button>();

    public void SetRigidbody(Rigidbody body) => rb = body;
}
