/*
 * Tests how ObjectPool hands out, reuses, limits and forgets copies of a template. PooledBall is
 * the pooled component: the pool announces a spawn through OnObjectSpawn, and the ball frees
 * itself through Release. Pools are looked up by the template's InstanceId, and a pool comes into
 * being with the first spawn, prefill or single copy. Each test starts with a new pool and
 * template.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class PooledBall : Component, IPoolingObject
{
    /// <summary>
    /// Counts the spawn calls, so a test can tell a reused copy (2) from a new one (1).
    /// </summary>
    public int Spawns;
    public bool Free;
    public bool IsFree => Free;
    public void OnObjectSpawn() { Spawns++; Free = false; }
    public void OffObject() => Free = true;

    /// <summary>
    /// Stands for a copy that ends its own use: it marks itself free and switches itself off
    /// without telling the pool, which has to notice by itself.
    /// </summary>
    public void Release()
    {
        Free = true;
        SceneObject.SetActive(false);
    }
}

public sealed class ObjectPoolTests : GameFixture
{
    private readonly ObjectPool _pool;
    private readonly SceneObject _template;

    public ObjectPoolTests()
    {
        _pool = new ObjectPool();
        _template = SceneObject.CreateTemplate("Ball");
        _template.AddComponent<PooledBall>();
    }

    /// <summary>
    /// Spawns along the x axis and drops refused spawns, so the list can be shorter than n. ToList
    /// runs the spawns at once, in order.
    /// </summary>
    private List<SceneObject> SpawnMany(int n) =>
        Enumerable.Range(0, n).Select(i => _pool.SpawnFromPool(_template, new Vector3(i, 0, 0))).Where(o => o is not null).Select(o => o!).ToList();

    [Fact]
    public void At20BusyCopies_TheNextSpawnOverflows_AndAFreedCopyIsReused()
    {
        var spawned = SpawnMany(20);
        Assert.Equal(20, spawned.Select(o => o.InstanceId).Distinct().Count());
        Assert.All(spawned, o => Assert.Equal(1, o.GetComponent<PooledBall>()!.Spawns));
        // No capacity was set, so the default of 20 applies: the 21st request gives null and a log
        // entry, not an exception.
        Assert.Null(_pool.SpawnFromPool(_template, Vector3.Zero));
        Assert.Contains("Пул переполнен!!!", Logs.Messages(LogLevel.Info));

        spawned[7].GetComponent<PooledBall>()!.Release();
        var again = _pool.SpawnFromPool(_template, new Vector3(5, 0, 9));
        Assert.Same(spawned[7], again);
        Assert.True(again!.ActiveSelf);
        Assert.Equal(new Vector3(5, 0, 9), again.Transform.Position);
        Assert.Equal(2, again.GetComponent<PooledBall>()!.Spawns);
        Assert.Equal("Ball(Clone)", again.Name);
    }

    [Fact]
    public void FreedCopiesAreHandedOutInListOrder_WhateverOrderTheyFreedThemselvesIn()
    {
        var spawned = SpawnMany(6);
        foreach (int i in new[] { 4, 1, 3 }) spawned[i].GetComponent<PooledBall>()!.Release();
        // Freed in the order 4, 1, 3 but handed out as 1, 3, 4: the position in the pool's list
        // decides.
        Assert.Equal(new[] { spawned[1], spawned[3], spawned[4] }, SpawnMany(3));
        // The three freed copies are busy again, so this spawn makes a new one: 6 old and 1 new
        // give 7.
        Assert.Equal(7, SpawnMany(1).Concat(spawned).Distinct().Count());
    }

    [Fact]
    public void DeadEntriesAreSweptAtCapacity()
    {
        var spawned = SpawnMany(20);
        EngineObject.Destroy(spawned[0]);
        EngineObject.Destroy(spawned[1]);
        Host.Step();
        // Destroyed copies stay in the list until a spawn finds the pool full. That spawn removes
        // the 2 dead ones and adds 1: 20 - 2 + 1 = 19.
        Assert.Equal(20, _pool.CountPoolObjects(_template));
        Assert.NotNull(_pool.SpawnFromPool(_template, Vector3.Zero));
        Assert.Equal(19, _pool.CountPoolObjects(_template));
    }

    [Fact]
    public void PrefillAndSingleCopiesIgnoreTheCapacity_AndAreHandedOutFirst()
    {
        // -1 means that no pool exists for this template, unlike 0 for a pool without copies.
        Assert.Equal((-1, -1, -1), (_pool.CountPoolObjects(_template), _pool.CountFreePoolObjects(_template), _pool.CapacityPool(_template)));
        _pool.SetPoolCapacity(_template.InstanceId, 2);
        _pool.PopulatePool(_template, 3);
        var single = _pool.CreateOffObject(_template);
        // The prefill of 3 and the single copy make 4, although the capacity is 2.
        Assert.Equal((4, 4, 2), (_pool.CountPoolObjects(_template), _pool.CountFreePoolObjects(_template), _pool.CapacityPool(_template)));
        Assert.Equal("Ball(Clone) #######", _pool.m_PoolDictionary[_template.InstanceId].Objects[0].Name);
        Assert.False(single.ActiveSelf);

        // The pool is above its capacity, yet the spawn succeeds because a free copy is taken
        // before the limit matters.
        var first = _pool.SpawnFromPool(_template, Vector3.One);
        Assert.Same(_pool.m_PoolDictionary[_template.InstanceId].Objects[0], first);
        Assert.Equal(3, _pool.CountFreePoolObjects(_template));
        Assert.True(_pool.IsCloneOfTemplate(_template, first!));
        Assert.Equal("Pool" + _template.InstanceId, first!.Transform.Parent!.Name);
    }

    [Fact]
    public void SpawnUnderAParentKeepsTheWorldPosition()
    {
        var parent = new SceneObject("Holder");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var item = _pool.SpawnFromPool(_template, new Vector3(3, 0, 4), parent.Transform)!;
        Assert.Same(parent.Transform, item.Transform.Parent);
        Assert.Equal(new Vector3(3, 0, 4), item.Transform.Position);
        // The position passed in is a world position, so the local one is worked out from the
        // parent: 3 - 10 = -7.
        Assert.Equal(new Vector3(-7, 0, 4), item.Transform.LocalPosition);
    }

    [Fact]
    public void PoolsAreForgottenWhenTheActiveSceneChanges_ButAPrefillInTheLoadedHandlerSurvives()
    {
        Host.Runtime.Scenes.Register("Battle", _ => { });
        SpawnMany(3);
        // Runs while the new scene is being loaded. The count of 5 below, not 3 + 5 = 8, shows
        // that the old copies were forgotten and the prefill was kept.
        Action<Scene, LoadSceneMode> prewarm = (scene, mode) => _pool.PopulatePool(_template, 5);
        SceneManager.SceneLoaded += prewarm;
        SceneManager.LoadScene("Battle");
        Host.Step();
        // Must be removed before the next load, or the handler would fill the pool again and the
        // final -1 would fail.
        SceneManager.SceneLoaded -= prewarm;
        Assert.Equal(5, _pool.CountPoolObjects(_template));
        Assert.Equal("Battle", _pool.m_PoolDictionary[_template.InstanceId].Parent!.SceneObject.Scene!.Name);

        Host.Runtime.Scenes.Register("Lobby", _ => { });
        SceneManager.LoadScene("Lobby");
        Host.Step();
        Assert.Equal(-1, _pool.CountPoolObjects(_template));
    }
}
