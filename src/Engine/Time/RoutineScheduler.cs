namespace Broadside.Engine;

/// <summary>
/// Resumes timed routines at the points of the frame their waits name. Waits in seconds (scaled or real) sit in a
/// queue by the time they are due, so a frame looks only at those that are due rather than at every routine; the
/// others wait in one list for each phase they resume in (the physics step; the frame, for the next frame, a
/// condition, another routine or an operation; the end of the frame), each in start order, so that a phase walks only
/// its own. In a frame the due waits in seconds resume first, in due order and, due at the same time, in start order;
/// then the steppers' (routines stepped in bulk by their owners, such as fades), then the frame list's, in start order.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime _rt;
    private readonly StartOrderList _fixedList = new();
    private readonly StartOrderList _frameList = new();
    private readonly StartOrderList _endList = new();
    private readonly DueQueue _gameTime = new();
    private readonly DueQueue _realTime = new();
    private readonly List<Routine> _notYet = new();
    private readonly List<FrameStepper> _steppers = new();
    private long _nextSeq;
    private bool _walking;

    public RoutineScheduler(EngineRuntime rt) => _rt = rt;

    public int ActiveCount => _fixedList.Members + _frameList.Members + _endList.Members + _gameTime.LiveCount() + _realTime.LiveCount()
                              + _steppers.Sum(s => s.LiveCount);

    /// <summary>
    /// Routines of one kind that step every frame and whose state their owner keeps in one array, so that a frame
    /// walks that array instead of resuming each routine: each runs on a routine from <see cref="Hold"/>, which ends
    /// as any routine does (stopped, its host's routines stopped, its object switched off), and the stepper, told of
    /// it, drops it then. A routine held in a frame is first stepped in the next.
    /// </summary>
    internal abstract class FrameStepper
    {
        public abstract int LiveCount { get; }

        /// <summary>Steps every live routine once for the frame.</summary>
        public abstract void Step(TimeState time);

        public abstract void StopAll();

        /// <summary>One of its routines ended, however it was stopped.</summary>
        public abstract void Stopped(Routine routine);
    }

    /// <summary>The runtime's stepper of the given kind, made on first use.</summary>
    public T Stepper<T>() where T : FrameStepper, new()
    {
        foreach (var s in _steppers)
            if (s is T found) return found;
        var made = new T();
        _steppers.Add(made);
        return made;
    }

    /// <summary>
    /// A live routine on the host that resumes nowhere: a stepper steps it and finishes it. A finished routine of the
    /// host is taken again (its filing number moves on, so that what was kept of its earlier run no longer matches).
    /// </summary>
    public Routine Hold(Component host, Routine? finished)
    {
        if (!CanHost(host)) return new Routine(host, null);
        var r = finished is { IsDone: true } && ReferenceEquals(finished.Host, host) ? finished : new Routine(host, null);
        r.Rearm(null);
        r.Queued = false;
        Enrol(host, r);
        return r;
    }

    public Routine Start(Component host, IEnumerator<Wait> body)
    {
        if (!CanHost(host)) return new Routine(host, null);
        var r = new Routine(host, body);
        Enrol(host, r);
        Advance(r);
        return r;
    }

    private static bool CanHost(Component host)
    {
        if (EngineObject.IsAlive(host) && host.SceneObject.ActiveInHierarchy) return true;
        Log.Error($"Routine not started: its host \"{(host is null ? "none" : host.Name)}\" is inactive or destroyed");
        return false;
    }

    // A new place in start order, after every routine already running; whatever entry an earlier run of the routine
    // left behind no longer matches it.
    private void Enrol(Component host, Routine r)
    {
        r.Seq = _nextSeq++;
        r.Stamp++;
        (host.HostedRoutines ??= new List<Routine>(2)).Add(r);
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
        Enrol(host, routine);
        Advance(routine);
        return routine;
    }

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
                    r.WaitLength = w.SecondsValue;
                    File(r, _gameTime);
                    return;
                case WaitKind.RealSeconds:
                    r.ResumeAt = _rt.Time.RealTime + w.SecondsValue;
                    r.WaitLength = w.SecondsValue;
                    File(r, _realTime);
                    return;
                case WaitKind.Routine when w.Target is IEnumerator<Wait> nested:
                    r.Target = r.Host is null ? null : Start(r.Host, nested);
                    if (r.Target is Routine child && child.IsDone) continue;
                    break;
                case WaitKind.Routine when w.Target is Routine other && other.IsDone:
                    continue;
                case WaitKind.Async when w.Target is AsyncOperation op && op.IsDone:
                    continue;
            }
            r.Stamp++;
            r.Queued = false;
            var list = w.Kind switch
            {
                WaitKind.FixedStep => _fixedList,
                WaitKind.EndOfFrame => _endList,
                _ => _frameList,
            };
            // Waiting again in the phase it waited in, it keeps its entry.
            if (!ReferenceEquals(r.List, list))
            {
                r.List?.Leave(r);
                list.Insert(r);
            }
            return;
        }
    }

    private static void File(Routine r, DueQueue queue)
    {
        r.List?.Leave(r);
        r.Stamp++;
        r.Queued = true;
        queue.Push(r);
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
        var list = _fixedList;
        if (phase == Phase.Frame)
        {
            RunDue(_gameTime, _rt.Time.GameTime, frame);
            RunDue(_realTime, _rt.Time.RealTime, frame);
            for (int i = 0; i < _steppers.Count; i++) _steppers[i].Step(_rt.Time);
            list = _frameList;
        }
        else if (phase == Phase.EndOfFrame)
        {
            list = _endList;
        }
        // Routines filed meanwhile come after the end of the walk: those started now have the highest numbers, and
        // only those back from a time queue (above, before the walk) take a place in between.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var r = list.LiveAt(i);
            if (r is null || (phase == Phase.Frame && !DueInFrame(r, frame))) continue;
            Advance(r);
        }
        _walking = false;
        list.CompactIfStale();
    }

    /// <summary>Resumes, in due order, the routines of the queue whose time has come (filed in an earlier frame).</summary>
    private void RunDue(DueQueue queue, double now, long frame)
    {
        while (queue.TryPeek(out var r))
        {
            if (now < r.ResumeAt - 1e-9) break;
            queue.Pop();
            // The next one's routine is read from memory while this one runs.
            MemoryHint.Fetch(queue.Top);
            // Filed in this very frame: it waits at least for the next one.
            if (r.FiledFrame >= frame)
            {
                _notYet.Add(r);
                continue;
            }
            r.Queued = false;
            Advance(r);
        }
        foreach (var r in _notYet) queue.Push(r);
        _notYet.Clear();
    }

    /// <summary>Whether a routine of the frame list goes on now: filed in an earlier frame, its wait over.</summary>
    private static bool DueInFrame(Routine r, long frame)
    {
        if (r.FiledFrame >= frame) return false;
        switch (r.WaitingFor)
        {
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

    public void StopAll()
    {
        _fixedList.StopAll();
        _frameList.StopAll();
        _endList.StopAll();
        _gameTime.StopAll();
        _realTime.StopAll();
        foreach (var s in _steppers) s.StopAll();
    }

    /// <summary>
    /// Routines of one phase in start order. An entry keeps the order number it was filed with; a routine knows the
    /// list that holds its live entry, so an entry is stale once its routine has finished, moved to another list or a
    /// time queue, or begun again under a new number. Stale entries are skipped, and closed up once they are a good
    /// share of the list (a quarter), so that a walk does not pay a pass over the whole list for one that left.
    /// </summary>
    internal sealed class StartOrderList
    {
        private Routine?[] _items = new Routine?[64];
        private long[] _seqs = new long[64];

        public int Count { get; private set; }

        /// <summary>Routines whose live entry is here.</summary>
        public int Members { get; private set; }

        private bool Live(int i) => _items[i] is { } r && ReferenceEquals(r.List, this) && r.Seq == _seqs[i];

        public Routine? LiveAt(int i) => Live(i) ? _items[i] : null;

        /// <summary>The first place whose number is at least the given one.</summary>
        private int Find(long seq)
        {
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_seqs[mid] < seq) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }

        /// <summary>Files the routine at its place in start order (mostly the end: new routines have the highest number).</summary>
        public void Insert(Routine r)
        {
            r.List = this;
            Members++;
            if (Count == 0 || _seqs[Count - 1] < r.Seq)
            {
                Append(r);
                return;
            }
            int i = Find(r.Seq);
            if (_seqs[i] == r.Seq)
            {
                // Its own stale entry from before a stay elsewhere: the same place.
                _items[i] = r;
                return;
            }
            if (Count == _items.Length) Grow();
            Array.Copy(_items, i, _items, i + 1, Count - i);
            Array.Copy(_seqs, i, _seqs, i + 1, Count - i);
            _items[i] = r;
            _seqs[i] = r.Seq;
            Count++;
        }

        private void Append(Routine r)
        {
            if (Count == _items.Length) Grow();
            _items[Count] = r;
            _seqs[Count] = r.Seq;
            Count++;
        }

        private void Grow()
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _seqs, _seqs.Length * 2);
        }

        /// <summary>The routine's entry here goes stale: it finished or is filed elsewhere.</summary>
        public void Leave(Routine r)
        {
            r.List = null;
            Members--;
        }

        public void CompactIfStale()
        {
            int stale = Count - Members;
            if (stale > 0 && stale * 4 >= Count) Compact();
        }

        private void Compact()
        {
            int w = 0;
            for (int i = 0; i < Count; i++)
            {
                if (!Live(i)) continue;
                _items[w] = _items[i];
                _seqs[w] = _seqs[i];
                w++;
            }
            Array.Clear(_items, w, Count - w);
            Count = w;
        }

        public void StopAll()
        {
            for (int i = 0; i < Count; i++) LiveAt(i)?.Stop();
            Compact();
        }
    }

    /// <summary>
    /// Routines by due time, then start order. Waits of one length filed as time goes on come due in the order they
    /// were filed, so a few such lengths (the checks that repeat every tenth of a second, say) each have a lane, a
    /// queue in filing order, while filing keeps it in order (else the entry goes to the heap); a lane whose entries
    /// have all come due may serve another length. The rest sit in a heap, four children a node (half the levels of a
    /// binary heap for the thousands of waits a big battle keeps). The routine due first is the first of the heap's
    /// top and the lanes' heads. An entry records its routine's filing; one whose routine has since finished or been
    /// filed again is stale and is dropped when it comes first.
    /// </summary>
    private sealed class DueQueue
    {
        private struct Entry
        {
            public double Due;
            public long Seq;
            public int Stamp;
            public Routine Routine;
        }

        private sealed class Lane
        {
            public double Length;
            public Entry[] Items = new Entry[64];
            public int Head;
            public int Count;

            public ref Entry First => ref Items[Head];

            public ref Entry Last => ref Items[(Head + Count - 1) & (Items.Length - 1)];

            public void Append(in Entry e)
            {
                if (Count == Items.Length)
                {
                    var grown = new Entry[Items.Length * 2];
                    for (int i = 0; i < Count; i++) grown[i] = Items[(Head + i) & (Items.Length - 1)];
                    Items = grown;
                    Head = 0;
                }
                Items[(Head + Count) & (Items.Length - 1)] = e;
                Count++;
            }

            public void RemoveFirst()
            {
                Items[Head] = default;
                Head = (Head + 1) & (Items.Length - 1);
                Count--;
            }

            public void Clear()
            {
                Array.Clear(Items);
                Head = 0;
                Count = 0;
            }
        }

        private const int Lanes = 4;
        private readonly Lane[] _lanes = [new(), new(), new(), new()];
        private Entry[] _heap = new Entry[64];
        private int _count;
        // Where the entry found first by the last look comes from: a lane's number, or -1 for the heap.
        private int _firstFrom = -1;

        private static bool Live(in Entry e) => !e.Routine.IsDone && e.Routine.Queued && e.Routine.Stamp == e.Stamp;

        private static bool Before(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Seq < b.Seq);

        public int LiveCount()
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (Live(_heap[i])) n++;
            foreach (var lane in _lanes)
                for (int i = 0; i < lane.Count; i++)
                    if (Live(lane.Items[(lane.Head + i) & (lane.Items.Length - 1)])) n++;
            return n;
        }

        public void Push(Routine r)
        {
            var e = new Entry { Due = r.ResumeAt, Seq = r.Seq, Stamp = r.Stamp, Routine = r };
            Lane? free = null;
            foreach (var lane in _lanes)
            {
                if (lane.Count == 0)
                {
                    free ??= lane;
                    continue;
                }
                if (lane.Length != r.WaitLength) continue;
                // Its length has a lane: the lane takes it while that keeps the lane in order.
                if (Before(e, lane.Last)) PushToHeap(e);
                else lane.Append(e);
                return;
            }
            if (free is not null)
            {
                free.Length = r.WaitLength;
                free.Append(e);
                return;
            }
            PushToHeap(e);
        }

        private void PushToHeap(in Entry e)
        {
            if (_count == _heap.Length)
            {
                // Routines stopped while waiting leave their entries until their time comes: before growing, they go.
                var live = _heap.Take(_count).Where(x => Live(x)).ToArray();
                Array.Clear(_heap, 0, _count);
                _count = 0;
                if (live.Length * 2 > _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
                foreach (var x in live) SiftUp(x);
            }
            SiftUp(e);
        }

        private void SiftUp(Entry e)
        {
            int i = _count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 2;
                if (!Before(e, _heap[parent])) break;
                _heap[i] = _heap[parent];
                i = parent;
            }
            _heap[i] = e;
        }

        // The source of the entry that comes first, live or stale: a lane's number, -1 for the heap, -2 for none.
        private int FirstFrom()
        {
            int from = _count > 0 ? -1 : -2;
            for (int k = 0; k < Lanes; k++)
            {
                var lane = _lanes[k];
                if (lane.Count == 0) continue;
                if (from == -2 || Before(lane.First, from == -1 ? ref _heap[0] : ref _lanes[from].First)) from = k;
            }
            return from;
        }

        /// <summary>The routine of the entry that comes first, live or stale.</summary>
        public Routine? Top
        {
            get
            {
                int from = FirstFrom();
                return from == -2 ? null : from == -1 ? _heap[0].Routine : _lanes[from].First.Routine;
            }
        }

        /// <summary>The live routine due first; stale entries that come first are dropped on the way.</summary>
        public bool TryPeek(out Routine routine)
        {
            while (true)
            {
                int from = FirstFrom();
                if (from == -2) break;
                ref var first = ref from == -1 ? ref _heap[0] : ref _lanes[from].First;
                _firstFrom = from;
                if (Live(first))
                {
                    routine = first.Routine;
                    return true;
                }
                Pop();
            }
            routine = null!;
            return false;
        }

        /// <summary>Drops the entry the last <see cref="TryPeek"/> found first.</summary>
        public void Pop()
        {
            if (_firstFrom >= 0)
            {
                _lanes[_firstFrom].RemoveFirst();
                return;
            }
            var last = _heap[--_count];
            _heap[_count] = default;
            if (_count == 0) return;
            int i = 0;
            while (true)
            {
                int first = 4 * i + 1;
                if (first >= _count) break;
                int child = first;
                int end = Math.Min(first + 4, _count);
                for (int c = first + 1; c < end; c++)
                    if (Before(_heap[c], _heap[child])) child = c;
                if (!Before(_heap[child], last)) break;
                _heap[i] = _heap[child];
                i = child;
            }
            _heap[i] = last;
        }

        public void StopAll()
        {
            for (int i = 0; i < _count; i++)
                if (Live(_heap[i])) _heap[i].Routine.Stop();
            Array.Clear(_heap, 0, _count);
            _count = 0;
            foreach (var lane in _lanes)
            {
                for (int i = 0; i < lane.Count; i++)
                {
                    ref var e = ref lane.Items[(lane.Head + i) & (lane.Items.Length - 1)];
                    if (Live(e)) e.Routine.Stop();
                }
                lane.Clear();
            }
        }
    }
}
