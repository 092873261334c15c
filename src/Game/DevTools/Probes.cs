/*
 * Casts test rays, counts particle contacts and measures a line, in four components that do not
 * call one another. One ray is cast on a key press and its hits are played back by a routine; the
 * other is cast anew in every physics step for each living laser point. The remaining two keep
 * their result in a public field and log it, the counter on each collision event and the ruler
 * when it is enabled.
 */
using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.DevTools;

/// <summary>Space casts one long ray and marks, one physics step apart, every trigger it passed through.</summary>
public class RaycastAllTest : Component
{
    public const float Length = 200f;

    public ParticleEmitter? PSBeam;
    public ParticleEmitter? PSBoom;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space)) StartRoutine(Cast());
    }

    private IEnumerator<Wait> Cast()
    {
        PSBeam?.Play();
        // Collide makes the query report triggers as well; solid colliders come back too and are
        // skipped in the loop without using up a step. The hits are gathered before the first
        // wait, so later marks show where things were at the cast.
        var hits = Physics.RaycastAll(Transform.Position, Transform.Forward, Length, Physics.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var hit in hits)
        {
            if (!hit.Collider.IsTrigger) continue;
            if (PSBoom is not null)
            {
                PSBoom.Transform.Position = hit.Point;
                foreach (var emitter in PSBoom.GetComponentsInChildren<ParticleEmitter>()) emitter.Play();
            }
            Log.Info(hit.SceneObject.Name);
            yield return Wait.FixedStep;
        }
    }
}

/// <summary>Every physics step each laser point casts its beam and draws it to what it meets, or at full length.</summary>
public class RayThrowerTest : Component
{
    public List<Transform> laserPoints = new();
    public float beamsLength = 200f;

    protected override void FixedUpdate()
    {
        foreach (var point in laserPoints)
        {
            if (!IsAlive(point)) continue;
            var line = point.SceneObject.GetComponentInChildren<LineRenderer>();
            var sparks = point.SceneObject.GetComponentInChildren<ParticleEmitter>();
            if (Physics.Raycast(point.Position, point.Forward, out var hit, beamsLength, Physics.AllLayers, QueryTriggerInteraction.Collide))
            {
                // The end point is set in the line's local space, hence the conversion of the
                // world hit point. Index 1 exists only when the line has two points or more.
                if (line is not null && line.PositionCount > 1) line.SetPosition(1, line.Transform.InverseTransformPoint(hit.Point));
                if (sparks is not null)
                {
                    sparks.Transform.Position = hit.Point;
                    sparks.Play();
                }
            }
            else if (line is not null && line.PositionCount > 1)
            {
                line.SetPosition(1, new Vector3(beamsLength, 0f, 0f));
            }
        }
    }
}

/// <summary>Counts the particles of its emitter that strike something and logs each contact.</summary>
public class TestParticleCollisions : Component
{
    [NotSerialized] public int numberOfShotsRegistered;
    private readonly Subscriptions _subs = new();

    protected override void OnEnable()
    {
        if (GetComponent<ParticleEmitter>() is { } emitter)
            _subs.Add(() => emitter.Collided += OnParticleCollision, () => emitter.Collided -= OnParticleCollision);
    }

    protected override void OnDisable() => _subs.Dispose();

    internal void OnParticleCollision(SceneObject other, int events)
    {
        // The total runs on across disabling and enabling: contacts of 3 and then 2 leave 5.
        numberOfShotsRegistered += events;
        Log.Info("Количество ядер попавших в цель: " + events + " | Общее количество попаданий: " + numberOfShotsRegistered);
    }
}

/// <summary>Measures its line: the distance between the first two points, in whole units.</summary>
public class Ruler : Component
{
    [NotSerialized] public int length;

    protected override void OnEnable()
    {
        var line = GetComponent<LineRenderer>();
        if (line is null || line.PositionCount < 2) return;
        // The cast drops the fraction, so 7.9 gives 7.
        length = (int)Vector3.Distance(line.GetPosition(0), line.GetPosition(1));
        Log.Info(string.Format("Длина: {0}", length));
    }
}
