namespace Broadside.Engine;

/// <summary>
/// The start queue and the per-frame, late and physics-step lists. Lists are walked by index over the entries present
/// when the walk began; removals leave a hole, so hooks may add and remove freely. The holes are closed up after a walk
/// once they are a good share of the list (a quarter): closing them costs a pass over the whole list, which a frame
/// that lost one component of thousands should not pay, and skipping a hole costs next to nothing.
/// </summary>
internal sealed class CallbackLists
{
    private readonly List<Component> _startQueue = new();
    private readonly SlotList _update = new();
    private readonly SlotList _late = new();
    private readonly SlotList _fixed = new();

    public int UpdateCount => _update.LiveCount;

    public void QueueStart(Component c)
    {
        if (c.StartQueued) return;
        c.StartQueued = true;
        _startQueue.Add(c);
    }

    /// <summary>Starts every queued component that is still enabled and active; components queued meanwhile start too.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Stage != LifeStage.Enabled || !c.IsActiveAndEnabled) continue;
            Lifecycle.Step(c, LifeStage.Started);
            Lifecycle.Guard(c, static x => x.CallStart(), "Start");
            if (c.Stage == LifeStage.Started) Register(c);
        }
        _startQueue.Clear();
    }

    public void Register(Component c)
    {
        var info = HooksOf(c);
        if (info.HasUpdate && c.UpdateSlot < 0 && !c.UpdateParked) c.UpdateSlot = _update.Add(c);
        if (info.HasLateUpdate && c.LateUpdateSlot < 0) c.LateUpdateSlot = _late.Add(c);
        if (info.HasFixedUpdate && c.FixedUpdateSlot < 0) c.FixedUpdateSlot = _fixed.Add(c);
    }

    /// <summary>
    /// Takes a component whose per-frame call would do nothing off the per-frame list until <see cref="Unpark"/>, so
    /// that a frame does not walk it (a long battle leaves hundreds of spent particle emitters). Woken, it goes to the
    /// end of the list, its call coming from the next walk on.
    /// </summary>
    public void Park(Component c)
    {
        if (c.UpdateParked) return;
        c.UpdateParked = true;
        if (c.UpdateSlot >= 0) { _update.Remove(c.UpdateSlot); c.UpdateSlot = -1; }
    }

    public void Unpark(Component c)
    {
        if (!c.UpdateParked) return;
        c.UpdateParked = false;
        if (c.Stage == LifeStage.Started && HooksOf(c).HasUpdate && c.UpdateSlot < 0)
            c.UpdateSlot = _update.Add(c);
    }

    private static ComponentTypeInfo HooksOf(Component c) => c.Hooks ??= ComponentTypeInfo.Of(c.GetType());

    public void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0) { _update.Remove(c.UpdateSlot); c.UpdateSlot = -1; }
        if (c.LateUpdateSlot >= 0) { _late.Remove(c.LateUpdateSlot); c.LateUpdateSlot = -1; }
        if (c.FixedUpdateSlot >= 0) { _fixed.Remove(c.FixedUpdateSlot); c.FixedUpdateSlot = -1; }
    }

    public void RunUpdate() => Run<UpdateHook>(_update, CallbackKind.Update);
    public void RunLateUpdate() => Run<LateUpdateHook>(_late, CallbackKind.LateUpdate);
    public void RunFixedUpdate() => Run<FixedUpdateHook>(_fixed, CallbackKind.FixedUpdate);

    /// <summary>How many entries before its turn a component is asked to fetch what its call reads.</summary>
    private const int FetchNear = MemoryHint.Ahead / 2;

    /// <summary>The cache lines asked for of a component that fetches ahead (<see cref="IFetchAhead"/>), enough for a particle emitter's fields.</summary>
    private const int FetcherLines = 5;

    // One walk for each hook, made by the compiler from the hook's struct, so that no entry asks which hook it is.
    private static void Run<THook>(SlotList list, CallbackKind kind) where THook : struct, IHook
    {
        list.Walking++;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            // Thousands of components scattered over the heap: each would stall its call on a memory read, so the
            // walk asks for the one some entries ahead while this one runs.
            // (The arrays are read afresh each time: a hook may add enough to move the list to bigger ones.)
            var items = list.Items;
            var fetchers = list.Fetchers;
            if (i + MemoryHint.Ahead < count)
            {
                var ahead = items[i + MemoryHint.Ahead];
                if (fetchers[i + MemoryHint.Ahead] is null) MemoryHint.Fetch(ahead);
                else MemoryHint.FetchLines(ahead, FetcherLines);
            }
            if (i + FetchNear < count)
            {
                // Most calls read their object's pose, worked out from the transform and its parents: the transform
                // is asked for here and its parent two entries later, each once the line pointing at it has come in.
                var near = items[i + FetchNear];
                MemoryHint.Fetch(near?.KeptTransform);
                fetchers[i + FetchNear]?.FetchAhead();
            }
            if (i + 2 < count) MemoryHint.Fetch(items[i + 2]?.KeptTransform?.Parent);
            var c = items[i];
            if (c is null || c.IsDestroyed) continue;
            try
            {
                default(THook).Call(c);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name} on \"{c.Name}\"");
            }
        }
        list.Walking--;
        if (list.Walking == 0) list.CompactIfNeeded(kind);
    }

    private interface IHook
    {
        void Call(Component c);
    }

    private struct UpdateHook : IHook
    {
        public readonly void Call(Component c) => c.CallUpdate();
    }

    private struct LateUpdateHook : IHook
    {
        public readonly void Call(Component c) => c.CallLateUpdate();
    }

    private struct FixedUpdateHook : IHook
    {
        public readonly void Call(Component c) => c.CallFixedUpdate();
    }

    /// <summary>Which per-frame hook a list calls.</summary>
    private enum CallbackKind { Update, LateUpdate, FixedUpdate }

    private sealed class SlotList
    {
        public Component?[] Items = new Component?[64];
        public IFetchAhead?[] Fetchers = new IFetchAhead?[64];
        public int Count;
        public int Holes;
        public int Walking;

        public int LiveCount => Count - Holes;

        public int Add(Component c)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Items.Length * 2);
                Array.Resize(ref Fetchers, Items.Length);
            }
            Items[Count] = c;
            Fetchers[Count] = c as IFetchAhead;
            return Count++;
        }

        public void Remove(int slot)
        {
            if (slot < Count && Items[slot] is not null)
            {
                Items[slot] = null;
                Fetchers[slot] = null;
                Holes++;
            }
        }

        public void CompactIfNeeded(CallbackKind kind)
        {
            if (Holes == 0 || Holes * 4 < Count) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var c = Items[r];
                if (c is null) continue;
                Items[w] = c;
                Fetchers[w] = Fetchers[r];
                switch (kind)
                {
                    case CallbackKind.Update: c.UpdateSlot = w; break;
                    case CallbackKind.LateUpdate: c.LateUpdateSlot = w; break;
                    default: c.FixedUpdateSlot = w; break;
                }
                w++;
            }
            Array.Clear(Items, w, Count - w);
            Array.Clear(Fetchers, w, Count - w);
            Count = w;
            Holes = 0;
        }
    }
}
