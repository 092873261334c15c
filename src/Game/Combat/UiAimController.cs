using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

/// <summary>
/// The crosshair in the middle of the first-person view: every physics step it looks along the view's centre for a
/// tower or a ship within the first-person reach and reports what comes under it and what leaves it; its colour
/// shows a target (green), none (red) and the shot's inner cooldown (grey, half seen).
/// </summary>
public class UiAimController : Component
{
    public static readonly Color NoTarget = new(1f, 0f, 0f, 1f);
    public static readonly Color OnTarget = new(0f, 1f, 0f, 1f);
    public static readonly Color Reloading = new(0.5f, 0.5f, 0.5f, 0.5f);

    private static readonly string[] s_targetLayers = { "TowerDefault", "TowerPart", "Ship" };

    /// <summary>Reach of the crosshair ray, shared by every crosshair; the first-person shooter writes it.</summary>
    public static float MaxRange { get; set; }

    [NotSerialized] public Graphic? m_AimImage;
    [NotSerialized] public SceneObject? m_CurrentTargetGo;

    private readonly Subscriptions _subs = new();

    protected override void Awake() => m_AimImage = GetComponent<Graphic>();

    protected override void Start()
    {
        if (!_subs.Any) _subs.Listen(EventManager.Instance, OnCooldown, EventType.FPS_ON_INNER_COOLDOWN, EventType.FPS_INNER_COOLDOWN_ENDED);
        Paint(NoTarget);
    }

    protected override void OnDestroy() => _subs.Dispose();

    protected override void FixedUpdate() => Scan();

    /// <summary>One look along the view's centre, reporting a change of the object under the crosshair.</summary>
    public void Scan()
    {
        SceneObject? found = null;
        var cam = CameraController.camera;
        if (cam is not null && IsAlive(cam) && MaxRange > 0f)
        {
            var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
            if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, MaxRange, Layers.GetMask(s_targetLayers))) found = hit.SceneObject;
        }
        if (found is not null)
        {
            if (ReferenceEquals(found, m_CurrentTargetGo)) return;
            Paint(OnTarget);
            m_CurrentTargetGo = found;
            EventManager.Instance?.PostNotification(EventType.TARGET_DETECTED, this, found);
            return;
        }
        if (m_CurrentTargetGo is null) return;
        Paint(NoTarget);
        m_CurrentTargetGo = null;
        EventManager.Instance?.PostNotification(EventType.TARGET_UNDETECTED, this);
    }

    public void OnCooldown(EventType type, Component? sender, object? param)
    {
        switch (type)
        {
            case EventType.FPS_ON_INNER_COOLDOWN:
                Paint(Reloading);
                break;
            case EventType.FPS_INNER_COOLDOWN_ENDED:
                Paint(NoTarget);
                // Forgotten without a word, so the next step finds the object again and reports it anew.
                m_CurrentTargetGo = null;
                break;
        }
    }

    private void Paint(Color c)
    {
        if (m_AimImage is not null) m_AimImage.color = c;
    }
}
