using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>
/// Reusable copies of templates (cannonballs, bombs, mines, effects), keyed by the template's identity number.
/// Pools are forgotten whenever the active scene changes; their copies go with their scenes.
/// </summary>
public sealed class ObjectPool
{
    public const string OverflowMessage = "Пул переполнен!!!";
    private static ObjectPool? _instance;

    public readonly Dictionary<int, Pool> m_PoolDictionary = new();
    public int m_DefaultCapacity = 20;

    public ObjectPool()
    {
        if (_instance is not null)
        {
            SingletonMessages.LogSecond(nameof(ObjectPool));
            return;
        }
        _instance = this;
        SceneManager.ActiveSceneChanged += OnActiveSceneChanged;
    }

    public static ObjectPool? Instance => _instance;

    private void OnActiveSceneChanged(Scene? previous, Scene next)
    {
        if (m_PoolDictionary.Count > 0) m_PoolDictionary.Clear();
    }

    private Pool GetOrMakePool(int id)
    {
        if (m_PoolDictionary.TryGetValue(id, out var pool)) return pool;
        pool = new Pool { Capacity = m_DefaultCapacity };
        EnsureHolder(pool, id);
        m_PoolDictionary[id] = pool;
        return pool;
    }

    /// <summary>The pool's holder, made again in the active scene when it went with an earlier one.</summary>
    private static Transform EnsureHolder(Pool pool, int id)
    {
        if (!EngineObject.IsAlive(pool.Parent)) pool.Parent = new SceneObject("Pool" + id).Transform;
        return pool.Parent!;
    }

    /// <summary>Hands out the first free live copy, else a new one while under capacity, else none (logged).</summary>
    public SceneObject? SpawnFromPool(SceneObject template, Vector3 position, Transform? parent = null)
    {
        var pool = GetOrMakePool(template.InstanceId);
        pool.Resync();
        SceneObject? item = null;
        IPoolingObject? pooled = null;
        for (int i = pool.NextMaybeFree(0); i >= 0; i = pool.NextMaybeFree(i + 1))
        {
            var candidate = pool.Objects[i];
            var po = pool.ItemAt(i);
            if (!EngineObject.IsAlive(candidate) || po is null)
            {
                pool.MarkMaybeFree(i, false);
                continue;
            }
            if (po.IsFree)
            {
                item = candidate;
                pooled = po;
                pool.MarkMaybeFree(i, false);
                break;
            }
            // A busy copy is switched on; one that is off may report free in a moment (items switch off first).
            if (candidate.ActiveInHierarchy) pool.MarkMaybeFree(i, false);
        }
        if (item is null)
        {
            if (pool.Objects.Count >= pool.Capacity)
            {
                pool.Objects.RemoveAll(o => !EngineObject.IsAlive(o));
                pool.Resync();
            }
            if (pool.Objects.Count >= pool.Capacity)
            {
                Log.Info(OverflowMessage);
                return null;
            }
            item = EngineObject.Instantiate(template, position, Quaternion.Identity, EnsureHolder(pool, template.InstanceId));
            pool.Track(item, free: false);
            pooled = item.GetComponent<IPoolingObject>();
        }
        item.Transform.Position = position;
        if (parent is not null) item.Transform.SetParent(parent, true);
        item.SetActive(true);
        pooled?.OnObjectSpawn();
        return item;
    }

    /// <summary>Makes count free, switched-off copies in advance (the capacity does not limit this).</summary>
    public void PopulatePool(SceneObject template, int count)
    {
        var pool = GetOrMakePool(template.InstanceId);
        for (int i = 0; i < count; i++) MakeOffCopy(template, pool, rename: true);
    }

    /// <summary>Adds one switched-off copy to the template's pool (the capacity does not limit this).</summary>
    public SceneObject CreateOffObject(SceneObject template) => MakeOffCopy(template, GetOrMakePool(template.InstanceId), rename: false);

    private static SceneObject MakeOffCopy(SceneObject template, Pool pool, bool rename)
    {
        pool.Resync();
        var copy = EngineObject.Instantiate(template, EnsureHolder(pool, template.InstanceId));
        if (rename) copy.Name += " #######";
        copy.Transform.LocalPosition = Vector3.Zero;
        pool.Track(copy, free: true);
        copy.GetComponent<IPoolingObject>()?.OffObject();
        copy.SetActive(false);
        return copy;
    }

    public void SetPoolCapacity(int poolId, int capacity) => GetOrMakePool(poolId).Capacity = capacity;

    public int CountPoolObjects(SceneObject template) => m_PoolDictionary.TryGetValue(template.InstanceId, out var p) ? p.Objects.Count : -1;

    public int CountFreePoolObjects(SceneObject template)
    {
        if (!m_PoolDictionary.TryGetValue(template.InstanceId, out var p)) return -1;
        int n = 0;
        foreach (var o in p.Objects)
            if (EngineObject.IsAlive(o) && o.GetComponent<IPoolingObject>() is { IsFree: true }) n++;
        return n;
    }

    public int CapacityPool(SceneObject template) => m_PoolDictionary.TryGetValue(template.InstanceId, out var p) ? p.Capacity : -1;

    /// <summary>Forgets the template's pool; its copies and holder stay in the scene.</summary>
    public void RemovePool(SceneObject template) => m_PoolDictionary.Remove(template.InstanceId);

    /// <summary>Removes the object from the pool keyed by that same object's identity number, when there is one.</summary>
    public void RemoveInstance(SceneObject obj)
    {
        if (m_PoolDictionary.TryGetValue(obj.InstanceId, out var p)) p.Objects.Remove(obj);
    }

    public bool IsCloneOfTemplate(SceneObject template, SceneObject obj) =>
        m_PoolDictionary.TryGetValue(template.InstanceId, out var p) && p.Objects.Contains(obj);

    internal static void ResetInstance()
    {
        if (_instance is not null && EngineRuntime.HasCurrent) SceneManager.ActiveSceneChanged -= _instance.OnActiveSceneChanged;
        _instance = null;
    }
}
