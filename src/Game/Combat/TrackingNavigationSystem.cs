using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

/// <summary>
/// Every physics step hides the icons of tracked objects in view and pins the icons of those out of view to the
/// screen edge. A second system in a scene stays inert and leaves all icons to the first.
/// </summary>
public class TrackingNavigationSystem : SingletonParent
{
    private static TrackingNavigationSystem? instance;

    [NotSerialized] public bool secondInit;
    [NotSerialized] public FrustumPlane[] planes = Array.Empty<FrustumPlane>();
    [NotSerialized] public Camera? m_Camera;
    private bool _started;

    public static TrackingNavigationSystem? Instance => IsAlive(instance) ? instance : null;

    protected override void Start()
    {
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            secondInit = true;
            return;
        }
        instance = _Awake(instance);
        m_Camera = Camera.Main;
        _started = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void FixedUpdate()
    {
        if (!_started || secondInit || TrackingObject.TrackingObjects.Count == 0) return;
        // The camera may come after the system (a scene built in code); without one there is nothing to test against.
        if (!IsAlive(m_Camera)) m_Camera = Camera.Main;
        if (m_Camera is not { } cam) return;
        planes = cam.CalculateFrustumPlanes();
        var list = TrackingObject.TrackingObjects;
        for (int i = 0; i < list.Count; i++)
        {
            var tracked = list[i];
            if (!IsAlive(tracked) || !tracked.IsTrackingEnabled) continue;
            var collider = tracked.CustomCollider is { } custom && IsAlive(custom) ? custom : tracked.GetComponent<Collider>();
            if (collider is null)
            {
                // Nothing can tell where it is on screen: an icon left standing would sit in the corner for good.
                tracked.SetNavShipIconActive(false);
                continue;
            }
            if (GeometryUtility.TestPlanesAABB(planes, collider.Bounds))
            {
                tracked.SetNavShipIconActive(false);
            }
            else
            {
                tracked.SetNavShipIconActive(true);
                tracked.SetNavShipIconPosition(cam.WorldToScreenPoint(tracked.Transform.Position));
            }
        }
    }

    /// <summary>Whether a collider of the object's own scene object is at least partly in the main camera's view.</summary>
    public static bool IsObjectOnScreen(TrackingObject tracked)
    {
        if (!IsAlive(tracked) || tracked.GetComponent<Collider>() is not { } collider) return false;
        if (Camera.Main is not { } cam) return false;
        return GeometryUtility.TestPlanesAABB(cam.CalculateFrustumPlanes(), collider.Bounds);
    }
}
