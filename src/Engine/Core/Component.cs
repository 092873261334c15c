using System.Collections;

namespace Broadside.Engine;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: <see cref="Awake"/> when the object first becomes active,
/// <see cref="OnEnable"/> when it becomes active and enabled, <see cref="Start"/> at the next start phase before the
/// first per-frame call, then <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/>;
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end. Public fields are the editor-set fields that
/// content files fill and copies take over.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;
    // The object's transform, which never changes: kept here so that the many per-frame reads skip the object.
    private Transform? _transform;
    internal List<Routine>? HostedRoutines;

    private LifeStage _stage;

    /// <summary>On the start queue (a list membership, as the slots below are).</summary>
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;

    /// <summary>Off the per-frame list while it has nothing to do (see <see cref="CallbackLists.Park"/>).</summary>
    internal bool UpdateParked;

    /// <summary>Its place in its kind's list of enabled components (see <see cref="RuntimeList{T}"/>), -1 when in none.</summary>
    internal int EnabledSlot = -1;

    /// <summary>The type's per-frame hooks, looked up on the first enrolment (pooled objects enrol on every reuse).</summary>
    internal ComponentTypeInfo? Hooks;

    /// <summary>Where the component is in its life; every step is checked (see <see cref="Lifecycle.Step"/>).</summary>
    public LifeStage Stage => _stage;

    /// <summary>Awake ran (and it is not destroyed): the hooks of a woken component may run.</summary>
    internal bool Awoken => _stage is not (LifeStage.Created or LifeStage.Destroyed);

    /// <summary>Start ran once.</summary>
    internal bool HasStarted => _stage is LifeStage.Started or LifeStage.Disabled;

    /// <summary>OnEnable ran and OnDisable has not run since.</summary>
    internal bool EnableInEffect => _stage is LifeStage.Enabled or LifeStage.Started;

    internal void SetStage(LifeStage stage)
    {
        _stage = stage;
        if (stage == LifeStage.Destroyed) IsDestroyed = true;
    }

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("component is not attached");

    public Transform Transform => _transform ?? throw new InvalidOperationException("component is not attached");

    public override string Name
    {
        get => _sceneObject?.Name ?? base.Name;
        set { if (_sceneObject is not null) _sceneObject.Name = value; else base.Name = value; }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (IsDestroyed)
            {
                Lifecycle.Misuse(this, $"{(value ? "enabling" : "disabling")} the destroyed component {GetType().Name}");
                return;
            }
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject is not null && _sceneObject.ActiveInHierarchy;

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>The transform without the check that the component is attached, for hints that may be handed null.</summary>
    internal Transform? KeptTransform => _transform;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        _transform = owner.Transform;
    }

    /// <summary>Told once the component is in its object's list, and once it has left it.</summary>
    internal virtual void JoinedObject() { }

    internal virtual void LeftObject() { }

    // ---- lifecycle hooks ----

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationQuit() { }

    // The engine calls the hooks through these, so that subclasses anywhere override plain protected methods.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    // ---- physics contacts: delivered after each physics step to the collider's object and its rigid body's object ----

    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    internal void CallOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void CallOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void CallOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallOnTriggerExit(Collider other) => OnTriggerExit(other);

    // ---- lookups ----

    public T? GetComponent<T>() where T : class => _sceneObject?.GetComponent<T>();

    public Component? GetComponent(Type type) => _sceneObject?.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class => _sceneObject?.GetComponents<T>() ?? new List<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _sceneObject?.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _sceneObject?.GetComponentsInChildren<T>(includeInactive) ?? new List<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => _sceneObject?.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => _sceneObject?.Tag == tag;

    // ---- timed routines ----

    /// <summary>
    /// Starts a timed routine hosted by this component: it runs at once up to its first wait. It ends when the host's
    /// object is switched off or destroyed. Starting on an inactive host logs an error and gives a finished routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => EngineRuntime.Current.Routines.Start(this, body);

    public Routine StartRoutine(Func<IEnumerator<Wait>> body) => StartRoutine(body());

    /// <summary>
    /// Starts the body as <see cref="StartRoutine(IEnumerator{Wait})"/> does, on the given routine of this host when it
    /// has finished (a handle only its owner holds), else on a new one: what runs often makes no new handle.
    /// </summary>
    public Routine RestartRoutine(Routine? finished, IEnumerator<Wait> body) => EngineRuntime.Current.Routines.Restart(this, finished, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Host, this)) routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (HostedRoutines is null) return;
        for (int i = HostedRoutines.Count - 1; i >= 0; i--) HostedRoutines[i].Stop();
        HostedRoutines.Clear();
    }

    /// <summary>Calls the action after the given seconds of scaled time, hosted by this component.</summary>
    public Routine Invoke(Action action, float delay) => StartRoutine(DelayedCall(action, delay));

    private static IEnumerator<Wait> DelayedCall(Action action, float delay)
    {
        yield return Wait.Seconds(delay);
        action();
    }
}
