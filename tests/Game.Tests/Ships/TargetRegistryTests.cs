/*
 * Exercises the static target registry that TargetController keeps per team, together with its
 * lookups, filters and events. A target registers at its first frame and not when it is created,
 * so the tests create targets, step the host once and only then query. Because the registry is
 * static, it is emptied before and after each test. A listener on the event bus counts
 * UPDATE_TARGET_LIST posts, which shows which changes are announced and which are silent. The last
 * test checks the single instance of FleetController.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using static Broadside.Game.Combat.TargetController;

namespace Broadside.Game.Tests.Ships;

public sealed class TargetRegistryTests : GameFixture
{
    private readonly EventManager _bus;
    /// <summary>
    /// Number of UPDATE_TARGET_LIST posts since this test began.
    /// </summary>
    private int _updates;

    public TargetRegistryTests()
    {
        // Emptied before the listener is attached, so targets left by an earlier test neither show
        // up in lookups nor add to the count.
        ResetRegistry();
        _bus = new EventManager();
        _bus.AddListener(EventType.UPDATE_TARGET_LIST, (t, s, p) => _updates++);
    }

    public override void Dispose()
    {
        ResetRegistry();
        base.Dispose();
    }

    /// <summary>
    /// Team and tags can be set after AddComponent because registration waits for the first frame
    /// and reads them then.
    /// </summary>
    private static TargetController Target(string name, Team team, params TargetController.Tag[] tags)
    {
        var t = new SceneObject(name).AddComponent<TargetController>();
        t.TeamID = team;
        t.Tags = tags.ToList();
        return t;
    }

    [Fact]
    public void RegistrationAtTheFirstFrame_OnePostPerNewTeamAndPerRemoval()
    {
        var e1 = Target("e1", Team.Enemy);
        // Before the first step the target is unknown to the registry.
        Assert.Empty(FindTargetsWithTeamId(Team.Enemy));
        Host.Step();
        Assert.Equal(1, _updates);
        Assert.Same(e1.Transform, Assert.Single(e1.targets));
        Target("e2", Team.Enemy);
        Host.Step();
        // The second enemy joins a team that already exists, so the count stays at 1.
        Assert.Equal(1, _updates);
        Assert.True(RemoveController(Team.Enemy, e1));
        Assert.False(e1.IsAlive);
        // A second removal of the same target returns false and posts nothing, which keeps the
        // count at 2.
        Assert.False(RemoveController(Team.Enemy, e1));
        Assert.Equal(2, _updates);
    }

    [Fact]
    public void HostilityBetweenTheThreeTeams()
    {
        var p = Target("p", Team.Player);
        var e = Target("e", Team.Enemy);
        var easy = Target("easy", Team.Enemy_Easier);
        var p2 = Target("p2", Team.Player);
        Host.Step();
        // Despite its name the lookup returns the targets hostile to the given team: asking for
        // Enemy leaves out Enemy_Easier as well. Within a team the order of registration is kept.
        Assert.Equal(new[] { p, p2 }, FindTargetsExeptTeamId(Team.Enemy));
        Assert.Equal(new[] { p, p2 }, FindTargetsExeptTeamId(Team.Enemy_Easier));
        Assert.Equal(new[] { e, easy }, FindTargetsExeptTeamId(Team.Player));
        Assert.Equal(4, FindAllTargets().Count);
        Assert.True(AreHostile(Team.Player, Team.Enemy_Easier));
        Assert.False(AreHostile(Team.Enemy, Team.Enemy_Easier));
        Assert.False(AreHostile(Team.Enemy, Team.Enemy));
    }

    [Fact]
    public void FiltersKeepOrderAndNeverTouchTheInput()
    {
        var boss = Target("boss", Team.Enemy, TargetController.Tag.Ship, TargetController.Tag.Boss);
        var tower = Target("tower", Team.Enemy, TargetController.Tag.Tower);
        Host.Step();
        var all = FindTargetsWithTeamId(Team.Enemy);
        Assert.Equal(new[] { boss }, all.WithAnyTag(new[] { TargetController.Tag.Boss }));
        Assert.Equal(new[] { boss }, all.WithAllTags(new[] { TargetController.Tag.Ship, TargetController.Tag.Boss }));
        Assert.Empty(all.WithAllTags(new[] { TargetController.Tag.Ship, TargetController.Tag.Tower }));
        Assert.Equal(new[] { tower }, all.WithOneTag(TargetController.Tag.Tower));
        // The flat distance is sqrt(3 * 3 + 4 * 4) = 5, equal to the radius, so the edge counts as
        // inside, and the height of 100 is ignored.
        tower.Transform.Position = new System.Numerics.Vector3(3, 100, 4);
        Assert.Equal(new[] { boss, tower }, all.InsideCircle(System.Numerics.Vector3.Zero, 5f));
        // The filters return new results; the source list still holds both targets.
        Assert.Equal(2, all.Count);
    }

    [Fact]
    public void ADestroyedTargetLeavesSilently()
    {
        var e = Target("e", Team.Enemy);
        Host.Step();
        EngineObject.Destroy(e.SceneObject);
        Host.Step();
        Assert.Empty(FindTargetsWithTeamId(Team.Enemy));
        // The single post is the one from registration; destroying the object takes it out of the
        // list without another.
        Assert.Equal(1, _updates);
        Assert.Empty(TrackingObject.TrackingObjects);
    }

    [Fact]
    public void EmptyingTheMapAlone_LeavesNoStaleTeamOrderBehind()
    {
        Target("p", Team.Player);
        Target("e", Team.Enemy);
        Host.Step();
        // Clears only the map and not the registry as a whole, so any team order kept beside it
        // has to be rebuilt as well.
        m_TargetObjects = null;
        var e2 = Target("e2", Team.Enemy);
        var p2 = Target("p2", Team.Player);
        Host.Step();
        // Enemies come first now, since their team was the first to register after the clearing;
        // the old order would have put the player first.
        Assert.Equal(new[] { e2, p2 }, FindAllTargets());
        Assert.Equal(new[] { e2 }, FindTargetsExeptTeamId(Team.Player));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RemovingEveryEnemyWhileWalkingTheLiveList_VisitsEachOnce(bool destroy)
    {
        var enemies = Enumerable.Range(0, 5).Select(i => Target("e" + i, Team.Enemy)).ToList();
        var easy = Target("easy", Team.Enemy_Easier);
        Host.Step();
        // This is the registry's own list, not a copy, so each removal in the loop changes the
        // list being walked. A plain List would throw here or skip entries.
        var live = FindTargetsWithTeamId(Team.Enemy);
        var visited = new List<TargetController>();
        foreach (var t in live)
        {
            visited.Add(t);
            if (destroy) EngineObject.DestroyImmediate(t.SceneObject);
            else Assert.True(RemoveController(Team.Enemy, t));
        }
        Assert.Equal(enemies, visited);
        Assert.Empty(live);
        // The emptied team keeps the same list object, so a caller that holds on to it stays up to
        // date.
        Assert.Same(live, FindTargetsWithTeamId(Team.Enemy));
        Assert.Equal(new[] { easy }, FindTargetsWithTeamId(Team.Enemy_Easier));
    }

    [Fact]
    public void FleetRegistryIsEmpty_AndASecondOneIsRefused()
    {
        // The instance is static, so one left by an earlier test would make the first constructor
        // below count as the second.
        FleetController.ResetInstance();
        var fleet = new FleetController();
        Assert.Empty(fleet.GetFleet(1));
        _ = new FleetController();
        // The second constructor leaves the first instance in place and only logs; the text must
        // match the logged message exactly.
        Assert.Same(fleet, FleetController.Instance);
        Assert.True(Logs.Contains("Попытка повторного создания синглтона - FleetController"));
    }
}
