using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// The net's ropes: on opening it ties the first hostile ships within its radius, reels each in step by step and sets
/// off the net's bomb whenever a rope is reeled in or lost; at the end of its life it frees every ship, sets the bomb
/// off once more and goes. The three rope lists run in parallel, and the line holds two points per rope.
/// </summary>
public class NetJointConnector : Component
{
    /// <summary>The rope treats a tied ship as this many times lighter, so the net drags in a ship of any mass.</summary>
    public const float ShipLightness = 999f;

    public float minDistance = 2f;
    public float maxDistance = 10f;
    public float jointMaxHP = 10000f;
    public float connectorLifeTime = 25f;
    public float maxCountOfTargets = 1f;
    [NotSerialized] public LineRenderer? line;
    public Vector3 lineRendererOffset = new(0f, 1f, 0f);
    [NotSerialized] public TargetController.Team team;
    public List<TargetController.Tag> tags = new() { TargetController.Tag.Ship };
    [NotSerialized] public List<ShipMoveController> connectedMoveControllers = new();
    [NotSerialized] public List<SpringJoint> connectedJoints = new();
    [NotSerialized] public List<float> connecterJointsHP = new();
    public float attractSpeed = 1f;
    public float attractFrequency = 0.1f;
    private bool _opened;

    public BombController? bomb { get; set; }

    protected override void Awake()
    {
        line = GetComponent<LineRenderer>();
        if (line is not null) line.PositionCount = 0;
        bomb = GetComponent<BombController>();
        if (bomb is not null) bomb.Tags = tags;
    }

    // A net taken away before its end (its stage unloaded, say) must not leave its ships marked as held for good.
    protected override void OnDestroy() => UnconnectAll();

    public void SetValues(TargetController.Team myTeam, float distance, float lifeTime, int targetsCount)
    {
        team = myTeam;
        bomb?.SetTeam(myTeam);
        maxDistance = distance;
        connectorLifeTime = lifeTime;
        maxCountOfTargets = targetsCount;
        attractSpeed = distance / 25f * attractSpeed;
    }

    /// <summary>Ties the ships in range and starts the net's life time; a net opens once.</summary>
    public void Connect()
    {
        if (_opened) return;
        _opened = true;
        var candidates = TargetController.FindTargetsExeptTeamId(team).WithAnyTag(tags).InsideCircle(Transform.Position, maxDistance);
        int places = (int)MathF.Min(candidates.Count, maxCountOfTargets);
        for (int i = 0; i < places; i++)
        {
            var joint = Connect(candidates[i]);
            if (joint is not null) StartRoutine(Reel(joint));
        }
        StartRoutine(Life());
    }

    /// <summary>Ties one ship; none when a rope or another net already holds it.</summary>
    public SpringJoint? Connect(TargetController target)
    {
        var mover = target.GetComponent<ShipMoveController>();
        var body = target.GetComponent<Rigidbody>();
        if (mover is null || body is null || mover.HasJoint) return null;
        mover.HasJoint = true;
        connectedMoveControllers.Add(mover);
        var joint = SceneObject.AddComponent<SpringJoint>();
        joint.MinDistance = minDistance;
        joint.MaxDistance = maxDistance;
        joint.Anchor = Vector3.Zero;
        joint.ConnectedAnchor = Vector3.Zero;
        joint.ConnectedMassScale = 1f / ShipLightness;
        joint.ConnectedBody = body;
        connectedJoints.Add(joint);
        connecterJointsHP.Add(jointMaxHP);
        if (line is not null) line.PositionCount += 2;
        return joint;
    }

    private IEnumerator<Wait> Reel(SpringJoint joint)
    {
        while (true)
        {
            if (!IsAlive(joint) || joint.MaxDistance <= 0f)
            {
                bomb?.Blow();
                yield break;
            }
            joint.MaxDistance -= attractSpeed;
            yield return Wait.Seconds(attractFrequency);
        }
    }

    private IEnumerator<Wait> Life()
    {
        yield return Wait.Seconds(connectorLifeTime);
        UnconnectAll();
        bomb?.Blow();
        Destroy(SceneObject);
    }

    protected override void Update()
    {
        int i = 0;
        while (i < connectedJoints.Count)
        {
            var mover = connectedMoveControllers[i];
            var joint = connectedJoints[i];
            if (!IsAlive(mover) || !IsAlive(joint))
            {
                Unconnect(i);
                continue;
            }
            float hp = connecterJointsHP[i] - Time.DeltaTime * joint.CurrentForce.Length();
            connecterJointsHP[i] = hp;
            if (hp <= 0f)
            {
                joint.BreakForce = 0f;
                Unconnect(i);
                continue;
            }
            if (line is not null && line.PositionCount >= 2 * i + 2)
            {
                line.SetPosition(2 * i, Transform.Position);
                line.SetPosition(2 * i + 1, mover.Transform.Position);
            }
            i++;
        }
    }

    /// <summary>Frees rope i's ship; the joint itself breaks through its break force or goes with the net.</summary>
    public void Unconnect(int i)
    {
        if (i < 0 || i >= connectedJoints.Count) return;
        var mover = connectedMoveControllers[i];
        if (IsAlive(mover)) mover.HasJoint = false;
        connectedMoveControllers.RemoveAt(i);
        connectedJoints.RemoveAt(i);
        connecterJointsHP.RemoveAt(i);
        if (line is not null) line.PositionCount = Math.Max(0, line.PositionCount - 2);
    }

    public void UnconnectAll()
    {
        while (connectedJoints.Count > 0) Unconnect(connectedJoints.Count - 1);
    }
}
