using Broadside.Engine;

namespace Broadside.Game;

/// <summary>Base of everything that can show an off-screen marker: keeps the process-wide list of tracked objects.</summary>
public class TrackingObject : Component
{
    public static readonly List<TrackingObject> TrackingObjects = new();

    [NotSerialized] protected bool m_IsTrackingEnabled;

    public bool IsTrackingEnabled
    {
        get => m_IsTrackingEnabled;
        set
        {
            m_IsTrackingEnabled = value;
            SetNavShipIconActive(value && !IsVisible);
        }
    }

    /// <summary>True when the object was in view at the last update (its marker is hidden).</summary>
    public virtual bool IsVisible => true;

    /// <summary>Builds the marker and joins the tracked objects.</summary>
    public virtual void Init()
    {
        if (!TrackingObjects.Contains(this)) TrackingObjects.Add(this);
    }

    /// <summary>Takes the marker down and leaves the tracked objects.</summary>
    public virtual void DestroyTracking() => TrackingObjects.Remove(this);

    public virtual void SetNavShipIconActive(bool flag) { }
}
