namespace Broadside.Engine;

/// <summary>Resumes timed routines at the points of the frame their waits name.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime _rt;
    private Routine[] _items = new Routine[64];
    private int _count;
    private bool _walking;

    public RoutineScheduler(EngineRuntime rt) => _rt = rt;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (!_items[i].IsDone) n++;
            return n;
        }
    }

    public Routine Start(Component host, IEnumerator<Wait> body)
    {
        if (!EngineObject.IsAlive(host) || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: its host \"{(host is null ? "none" : host.Name)}\" is inactive or destroyed");
            return new Routine(host, null);
        }
        var r = new Routine(host, body);
        (host.HostedRoutines ??= new List<Routine>(2)).Add(r);
        Add(r);
        Advance(r);
        return r;
    }

    /// <summary>
    /// Runs a finished routine of the host again with a new body, as <see cref="Start"/> would, but on the same handle
    /// (only its owner may hold it): a routine restarted often makes nothing new. Like a new one, it goes after every
    /// routine already running.
    /// </summary>
    public Routine Restart(Component host, Routine? routine, IEnumerator<Wait> body)
    {
        if (routine is null || !routine.IsDone || !ReferenceEquals(routine.Host, host) || !EngineObject.IsAlive(host)
            || !host.SceneObject.ActiveInHierarchy)
            return Start(host, body);
        routine.Rearm(body);
        (host.HostedRoutines ??= new List<Routine>(2)).Add(routine);
        if (routine.Slot >= 0) _items[routine.Slot] = s_vacant;
        Add(routine);
        Advance(routine);
        return routine;
    }

    private void Add(Routine r)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        r.Slot = _count;
        _items[_count++] = r;
    }

    /// <summary>Holds the old place of a routine begun again; finished, it goes when the list is closed up.</summary>
    private static readonly Routine s_vacant = new(null, null);

    /// <summary>Runs the routine up to its next wait and files it under that wait.</summary>
    private void Advance(Routine r)
    {
        while (true)
        {
            var body = r.Body;
            if (body is null || r.IsDone) return;
            bool more;
            try
            {
                more = body.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"routine on \"{r.Host?.Name}\"");
                r.Finish();
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!more)
            {
                r.Finish();
                return;
            }
            var w = body.Current;
            r.WaitingFor = w.Kind;
            r.FiledFrame = _rt.Time.FrameCount;
            r.Target = w.Target;
            switch (w.Kind)
            {
                case WaitKind.Seconds:
                    r.ResumeAt = _rt.Time.GameTime + w.SecondsValue;
                    break;
                case WaitKind.RealSeconds:
                    r.ResumeAt = _rt.Time.RealTime + w.SecondsValue;
                    break;
                case WaitKind.Routine when w.Target is IEnumerator<Wait> nested:
                    r.Target = r.Host is null ? null : Start(r.Host, nested);
                    if (r.Target is Routine child && child.IsDone) continue;
                    break;
                case WaitKind.Routine when w.Target is Routine other && other.IsDone:
                    continue;
                case WaitKind.Async when w.Target is AsyncOperation op && op.IsDone:
                    continue;
            }
            return;
        }
    }

    /// <summary>Resumes the routines waiting for the physics step.</summary>
    public void RunFixedStep() => Run(Phase.Fixed);

    /// <summary>Resumes frame, time, condition and operation waits (after the per-frame calls).</summary>
    public void RunFrame() => Run(Phase.Frame);

    public void RunEndOfFrame() => Run(Phase.EndOfFrame);

    private enum Phase { Fixed, Frame, EndOfFrame }

    private void Run(Phase phase)
    {
        if (_walking) return;
        _walking = true;
        long frame = _rt.Time.FrameCount;
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            var r = _items[i];
            if (r.IsDone) continue;
            if (!Due(r, phase, frame)) continue;
            Advance(r);
        }
        _walking = false;
        if (phase != Phase.Fixed) Compact();
    }

    private bool Due(Routine r, Phase phase, long frame)
    {
        switch (r.WaitingFor)
        {
            case WaitKind.FixedStep:
                return phase == Phase.Fixed;
            case WaitKind.EndOfFrame:
                return phase == Phase.EndOfFrame;
        }
        if (phase != Phase.Frame || r.FiledFrame >= frame) return false;
        switch (r.WaitingFor)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.Seconds:
                return _rt.Time.GameTime >= r.ResumeAt - 1e-9;
            case WaitKind.RealSeconds:
                return _rt.Time.RealTime >= r.ResumeAt - 1e-9;
            case WaitKind.Until:
                try
                {
                    return r.Target is not Func<bool> f || f();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "routine wait condition");
                    r.Finish();
                    return false;
                }
            case WaitKind.Routine:
                return r.Target is not Routine other || other.IsDone;
            case WaitKind.Async:
                return r.Target is not AsyncOperation op || op.IsDone;
            default:
                return true;
        }
    }

    private void Compact()
    {
        // Most frames finish none of the routines: the list is rewritten only from the first that finished.
        int w = 0;
        while (w < _count && !_items[w].IsDone) w++;
        for (int i = w; i < _count; i++)
        {
            var r = _items[i];
            if (r.IsDone)
            {
                if (r.Slot == i) r.Slot = -1;
                continue;
            }
            r.Slot = w;
            _items[w++] = r;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
    }

    public void StopAll()
    {
        for (int i = 0; i < _count; i++) _items[i].Stop();
        Compact();
    }
}
