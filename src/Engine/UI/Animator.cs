using System.Numerics;

namespace Broadside.Engine.UI;

public enum TweenProperty
{
    /// <summary>The anchored position of the target's rectangle (x, y).</summary>
    Position,

    /// <summary>The target's local scale (x, y, z).</summary>
    Scale,

    /// <summary>The fade of the target: its group's alpha when it has one, else its graphic's colour alpha (x).</summary>
    Alpha,
}

public enum TweenLoop
{
    Once,
    Loop,
    PingPong,
}

/// <summary>One property moved from a value to another over a time.</summary>
public sealed class Tween
{
    /// <summary>A child path below the animator's object; empty for the object itself.</summary>
    public string target = "";
    public TweenProperty property = TweenProperty.Scale;
    public Vector3 from;
    public Vector3 to = Vector3.One;
    public float duration = 0.3f;
    public float delay;
    public TweenLoop loop = TweenLoop.Once;

    /// <summary>Eases in and out instead of moving at a constant speed.</summary>
    public bool smooth = true;

    /// <summary>The progress 0..1 at a time since the state began.</summary>
    public float Progress(float elapsed)
    {
        float t = elapsed - delay;
        if (t <= 0f) return 0f;
        if (duration <= 0f) return 1f;
        float u = t / duration;
        switch (loop)
        {
            case TweenLoop.Loop:
                u -= MathF.Floor(u);
                break;
            case TweenLoop.PingPong:
                u %= 2f;
                if (u > 1f) u = 2f - u;
                break;
            default:
                u = MathF.Min(u, 1f);
                break;
        }
        return smooth ? u * u * (3f - 2f * u) : u;
    }

    public bool IsDone(float elapsed) => loop == TweenLoop.Once && elapsed >= delay + duration;
}

/// <summary>A named state: the tweens it plays, and the flag value that brings it on.</summary>
public sealed class AnimatorState
{
    public string name = "";

    /// <summary>The state plays when this flag is set to <see cref="whenValue"/>; empty for a state played only by name.</summary>
    public string whenFlag = "";
    public bool whenValue = true;
    public List<Tween> tweens = new();
}

/// <summary>
/// Named states with simple tweens, and flags that switch between them. Plays its default state (the first unless
/// named) when it wakes; runs on scaled time unless told to ignore the time scale.
/// </summary>
public sealed class Animator : Component
{
    public List<AnimatorState> states = new();
    public string defaultState = "";
    public float speed = 1f;
    public bool unscaledTime;

    private readonly Dictionary<string, bool> _flags = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _elapsed;

    public string CurrentState => _current?.name ?? "";

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>Seconds since the current state began (its own speed applied).</summary>
    public float StateTime => _elapsed;

    public bool IsInState(string name) => _current is not null && _current.name == name;

    public bool GetBool(string name) => _flags.TryGetValue(name, out var v) && v;

    /// <summary>Sets a flag; the first state waiting for that flag value begins (unless it already plays).</summary>
    public void SetBool(string name, bool value)
    {
        _flags[name] = value;
        foreach (var s in states)
        {
            if (s.whenFlag != name || s.whenValue != value) continue;
            if (!ReferenceEquals(s, _current)) Begin(s);
            return;
        }
    }

    /// <summary>Begins a state by name; an unknown name logs a warning and keeps the current state.</summary>
    public void Play(string stateName)
    {
        var s = states.FirstOrDefault(x => x.name == stateName);
        if (s is null)
        {
            Log.Warning($"Animator on \"{Name}\" has no state \"{stateName}\"");
            return;
        }
        Begin(s);
    }

    protected override void Awake()
    {
        var first = states.FirstOrDefault(s => s.name == defaultState) ?? (defaultState.Length == 0 ? states.FirstOrDefault() : null);
        if (first is not null) Begin(first);
    }

    private void Begin(AnimatorState s)
    {
        _current = s;
        _elapsed = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_current is null) return;
        _elapsed += (unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * speed;
        Apply();
    }

    private void Apply()
    {
        if (_current is null) return;
        foreach (var tw in _current.tweens)
        {
            var so = tw.target.Length == 0 ? SceneObject : Transform.Find(tw.target)?.SceneObject;
            if (so is null) continue;
            var v = Vector3.Lerp(tw.from, tw.to, tw.Progress(_elapsed));
            switch (tw.property)
            {
                case TweenProperty.Position:
                    if (so.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case TweenProperty.Scale:
                    so.Transform.LocalScale = v;
                    break;
                case TweenProperty.Alpha:
                    if (so.GetComponent<CanvasGroup>() is { } g) g.alpha = v.X;
                    else if (so.GetComponent<Graphic>() is { } gr) gr.color = gr.color with { A = v.X };
                    break;
            }
        }
    }
}
