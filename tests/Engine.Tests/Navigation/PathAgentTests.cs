/*
 * Drives path-following agents on a headless host, one 0.02 s frame per step, and checks planning,
 * movement, arrival and replanning. MakeGrid lays a 40 by 40 grid round the origin with chosen
 * cells blocked, and MakeAgent places an agent with known speeds. Setting a destination only
 * requests a plan; the plan is made and first followed during the next step, so tests step the
 * host before they look at the path.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Engine.Tests.Navigation;

public class CountingAgent : PathAgent
{
    public int Reached;

    protected override void OnTargetReached() => Reached++;
}

public sealed class RecordingAgent : CountingAgent
{
    public readonly List<(Vector3 Position, Quaternion Rotation)> Moves = new();

    /// <summary>
    /// Does not call the base method, so the poses are recorded and the transform is left where it
    /// was.
    /// </summary>
    protected override void FinalizeMovement(Vector3 nextPosition, Quaternion nextRotation) => Moves.Add((nextPosition, nextRotation));
}

public sealed class PathAgentTests : IDisposable
{
    private const double Frame = 0.02;
    private readonly HeadlessHost _host = new(Frame);

    public void Dispose() => _host.Dispose();

    private NavigationGrid MakeGrid(params (int X, int Z)[] blocked)
    {
        // Size and obstacles are set after the component is added and nothing here calls a scan,
        // so the tests rely on the grid having scanned with these values by the time the first
        // plan is made.
        var grid = new SceneObject("Pathfinder").AddComponent<NavigationGrid>();
        grid.center = new Vector3(0f, 0f, 0f);
        grid.width = 40;
        grid.depth = 40;
        grid.nodeSize = 1f;
        // Cell (x, z) of the grid spans [x - 20, x - 19) in world x, likewise in z.
        grid.Graph.ObstacleQuery = (c, half) => blocked.Contains(((int)MathF.Floor(c.X) + 20, (int)MathF.Floor(c.Z) + 20));
        return grid;
    }

    private static T MakeAgent<T>(Vector3 at) where T : PathAgent, new()
    {
        var agent = new SceneObject("agent").AddComponent<T>();
        agent.Transform.Position = at;
        agent.maxSpeed = 5f;
        agent.rotationSpeed = 360f;
        return agent;
    }

    [Fact]
    public void ReachesItsDestinationAtMaxSpeed_CallsOnTargetReachedOnce_AndTurnsToItsWay()
    {
        MakeGrid();
        var agent = MakeAgent<CountingAgent>(new Vector3(0.5f, 0f, 0.5f));
        agent.destination = new Vector3(10.5f, 0f, 0.5f);
        // Until the step that plans, the request is pending and the distance is infinite, so an
        // agent without a path cannot be taken for one that has arrived.
        Assert.True(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        _host.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.InRange(agent.RemainingDistance, 9.8f, 10f);
        Assert.InRange(agent.Velocity.X, 4.99f, 5.01f);

        // 9.8 units at 5 per second: 1.96 s, or 98 frames after the first.
        _host.Step(95);
        // After 96 frames at 0.1 units each the agent has gone 9.6 units, still short of the 9.8
        // at which it arrives; five more frames take it past that.
        Assert.Equal(0, agent.Reached);
        _host.Step(5);
        Assert.Equal(1, agent.Reached);
        var arrivedAt = agent.Transform.Position;
        Assert.InRange(Vector3.Distance(arrivedAt, agent.destination), 0f, 0.2f + 1e-3f);

        _host.Step(50);
        Assert.Equal(1, agent.Reached);
        // Exact equality: an agent that has arrived must not creep, and later periodic plans must
        // not report the same arrival again.
        Assert.Equal(arrivedAt, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.InRange(agent.Transform.Forward.X, 0.999f, 1f); // turned from +z to +x, the way it went

        // A new destination plans again and the arrival is told again.
        agent.destination = new Vector3(0.5f, 0f, 0.5f);
        _host.Step(150);
        Assert.Equal(2, agent.Reached);
    }

    [Fact]
    public void GoesRoundAWall_AndStopsWhileToldTo()
    {
        var wall = Enumerable.Range(15, 11).Select(z => (24, z)).ToArray(); // world x 4..5, z -5..6
        MakeGrid(wall);
        var agent = MakeAgent<CountingAgent>(new Vector3(0.5f, 0f, 0.5f));
        agent.SceneObject.AddComponent<LineOfSightSmoother>();
        agent.destination = new Vector3(8.5f, 0f, 0.5f);
        _host.Step(2);
        float remaining = agent.RemainingDistance;
        Assert.True(remaining > 12f, $"remaining {remaining}"); // the straight line would be 8

        agent.isStopped = true;
        var held = agent.Transform.Position;
        _host.Step(20);
        // Stopping holds the position exactly but keeps the path, so the agent can go on once
        // released.
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.HasPath);

        agent.isStopped = false;
        Assert.True(_host.RunUntil(() => agent.Reached == 1, 400));
        // The box is the wall grown by 0.1 on each side, so a waypoint on or right beside its
        // faces fails too.
        Assert.All(agent.Path, p => Assert.False(p.X > 3.9f && p.X < 5.1f && p.Z > -5.1f && p.Z < 6.1f, $"waypoint {p} in the wall"));
    }

    [Fact]
    public void MovedOffItsPathByOthers_ItPlansAgainFromWhereItIs()
    {
        MakeGrid();
        var agent = MakeAgent<CountingAgent>(new Vector3(0.5f, 0f, 0.5f));
        agent.destination = new Vector3(10.5f, 0f, 0.5f);
        _host.Step(5);

        // Steered by hand: following is off, and on again at once when a destination is set.
        agent.canMove = false;
        _host.Step();
        var moved = new Vector3(0.5f, 0f, 8.5f);
        agent.Transform.Position = moved;
        agent.canMove = true;
        agent.destination = new Vector3(10.5f, 0f, 0.5f);
        _host.Step();
        Assert.False(agent.PathPending);
        // The new destination is planned within one step instead of waiting for the periodic plan,
        // and from where the agent stands, not from where it left the old path.
        Assert.Equal(moved, agent.Path[0]);

        // Pushed: the next periodic plan starts where the push left it.
        var pushed = new Vector3(-6.5f, 0f, -6.5f);
        agent.Transform.Position = pushed;
        // One repath interval in frames, plus one, so that a periodic plan falls within these
        // steps.
        _host.Step((int)(agent.repathInterval / Frame) + 1);
        // The agent keeps walking until that plan is made, so its start may lie off the pushed
        // point by as much as the agent can cover in the interval and one frame.
        Assert.InRange(Vector3.Distance(agent.Path[0], pushed), 0f, agent.maxSpeed * (agent.repathInterval + (float)Frame));
        Assert.True(_host.RunUntil(() => agent.Reached == 1, 400));
    }

    [Fact]
    public void PeriodicPlansOfManyAgents_AreSpreadOverFrames()
    {
        MakeGrid();
        var agents = Enumerable.Range(0, 20).Select(i => MakeAgent<CountingAgent>(new Vector3(-19.5f, 0f, i - 10.5f))).ToList();
        foreach (var a in agents)
        {
            // At 1 unit per second the 38 units last far longer than the 41 frames of this test,
            // so no agent arrives and stops needing plans.
            a.maxSpeed = 1f;
            a.destination = a.Transform.Position + new Vector3(38f, 0f, 0f);
        }
        _host.Step(); // every requested plan is served at once
        Assert.All(agents, a => Assert.True(a.HasPath));

        var paths = agents.Select(a => a.Path).ToList();
        var refreshed = new HashSet<int>();
        for (int f = 0; f < 40; f++)
        {
            _host.Step();
            int now = 0;
            for (int i = 0; i < agents.Count; i++)
            {
                // A new plan shows as a new Path object; the same reference means this agent was
                // not replanned in this frame.
                if (ReferenceEquals(paths[i], agents[i].Path)) continue;
                paths[i] = agents[i].Path;
                refreshed.Add(i);
                now++;
            }
            Assert.InRange(now, 0, PathAgent.MaxRefreshesPerFrame);
        }
        // The limit per frame must not starve anyone: within 40 frames each agent has had a fresh
        // plan.
        Assert.Equal(agents.Count, refreshed.Count);
    }

    [Fact]
    public void FinalizeMovementOverridden_ReceivesThePoses_AndTheTransformStays()
    {
        MakeGrid();
        var agent = MakeAgent<RecordingAgent>(new Vector3(0.5f, 0f, 0.5f));
        agent.destination = new Vector3(10.5f, 0f, 0.5f);
        _host.Step(6);

        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), agent.Transform.Position);
        Assert.Equal(Quaternion.Identity, agent.Transform.Rotation);
        Assert.Equal(6, agent.Moves.Count); // planned in the first frame, and moved in each
        foreach (var (pos, rot) in agent.Moves)
        {
            // The transform never moves, so each frame starts from the same pose and yields the
            // same single step and turn instead of adding up.
            Assert.InRange(pos.X - 0.5f, 0.0999f, 0.1001f); // 5 units/s over one 0.02 s frame
            Assert.Equal(0.5f, pos.Z, 4);
            // One frame's turn (7.2 degrees) towards +x: a positive yaw.
            Assert.InRange(MathEx.ToEuler(rot).Y, 7.1f, 7.3f);
        }

        agent.canMove = false;
        _host.Step(5);
        Assert.Equal(6, agent.Moves.Count);
        Assert.Equal(0, agent.Reached);
    }

    [Fact]
    public void WithoutAGridOrAWay_ThePathFailsWithOneWarning()
    {
        using var log = Log.Capture();
        var agent = MakeAgent<CountingAgent>(new Vector3(0.5f, 0f, 0.5f));
        agent.destination = new Vector3(5f, 0f, 5f);
        _host.Step();
        // Asking again for the same place makes a second failed plan, which must not log a second
        // warning.
        agent.destination = new Vector3(5f, 0f, 5f);
        _host.Step(3);
        Assert.False(agent.HasPath);
        Assert.False(agent.PathPending);
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);
        Assert.Equal(1, log.Count("path failed: there is no navigation grid in the scene"));
    }
}
