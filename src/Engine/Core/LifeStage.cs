namespace Broadside.Engine;

/// <summary>
/// Where a component is in its life. The steps run Created → Awake → Enabled → Started, then between Started and
/// Disabled as it is switched off and on, and end in Destroyed from any stage. Switched off before its first start, a
/// component goes back to Awake, so that its next switch-on queues the start again.
/// </summary>
public enum LifeStage
{
    /// <summary>Attached; its object has not been active yet.</summary>
    Created,

    /// <summary>Awake ran; the enable hook is not in effect and Start has not run.</summary>
    Awake,

    /// <summary>OnEnable ran; Start waits for the next start phase.</summary>
    Enabled,

    /// <summary>Start ran and the enable hook is in effect: on the per-frame lists.</summary>
    Started,

    /// <summary>Started once, switched off since.</summary>
    Disabled,

    /// <summary>OnDestroy ran (when it had woken); off every list and gone from its object.</summary>
    Destroyed,
}
