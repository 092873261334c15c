using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;

namespace Broadside.Game;

/// <summary>
/// The overhead display of a computer ship or a fortress: hull and crew bars that flash up on every change and fade
/// out, floating damage numbers, the pick icon used while aiming and the captain's icon over allies. It is a
/// world-space canvas that follows its ship at <see cref="positionOffset"/> above it.
/// </summary>
public class ShipCanvasController : Component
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
        if (shipTransform is not null) Transform.Position = shipTransform.Position + Vector3.UnitY * positionOffset;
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

    // Both bars flash together on a change of either and fade out again.
    private void SetBar(Slider? bar, float value)
    {
        foreach (var image in images) image.CrossFadeAlpha(1f, 0f, true);
        if (bar is not null) bar.Value = value;
        foreach (var image in images) image.CrossFadeAlpha(0f, timeFading, false);
    }

    /// <summary>One floating number: green for a positive value, red for a negative one, never below 1.</summary>
    public void ShowFloatingText(float value)
    {
        if (value == 0f || floatingDamageTextTemplate is null) return;
        var copy = Instantiate(floatingDamageTextTemplate.SceneObject, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.SetActive(true);
        var text = copy.GetComponent<FloatingText>()!;
        text.SetColor(value > 0f ? RepairColor : DamageColor);
        text.Text = value.ToUIntString();
        text.SetAnimation(TextAnimationType.floatingDamage, 3f);
        text.PlayAnimation();
    }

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
