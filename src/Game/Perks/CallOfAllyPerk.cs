using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Perks;

/// <summary>What a new use of the summoning perk does with the allies of its earlier uses.</summary>
public enum ModeSpawningAlly
{
    /// <summary>The allies stay until they are sunk in battle.</summary>
    Base = 0,

    /// <summary>A new use first sinks the allies of the earlier uses.</summary>
    DeleteOld = 1,

    /// <summary>Each ally sinks a fixed time after it was summoned.</summary>
    TimeOut = 2,
}

/// <summary>
/// Summons allied ships near a point of the sea: one ship a template rises out of the water around the navigation
/// point nearest the point, joins the caster's side and fights under its own tree. Every timed step runs on the root
/// object, so allies rise, sink and time out after the caster is gone. A boss uses the same perk for its next phase.
/// </summary>
public class CallOfAllyPerk : ActivePerk, IThrowable
{
    /// <summary>Below this height a rising ally is still coming up.</summary>
    public const float RisenHeight = 1f;
    public const float RiseStep = 0.5f;
    public const float SinkStep = 0.05f;
    public const float StepSeconds = 0.05f;

    public List<SceneObject> ShipTemplates = new();
    public SceneObject? allyEffectTemplate;
    public float effectYoffset;
    public float spawningYoffset;
    public float spawningRadius = 5f;
    public float spawningDelay = 0.2f;
    public ModeSpawningAlly mode = ModeSpawningAlly.DeleteOld;
    public float timeLife = 10f;
    public int radius = 1000;
    public string icon = "";
    [NotSerialized] public List<Transform> lastAllys = new();

    public string TextOnScreen => VisibleName;

    public Transform? CenterPoint => ShipObject?.Transform;

    public float maxRange => radius;

    string IThrowable.icon => icon;

    /// <summary>The root object hosts every routine; a scene started on its own has the mission's stand-in.</summary>
    public static Component RootHost => (Component?)GameManager.Instance ?? MissionRoutineHost.Get();

    public override void Activate()
    {
        if (canActivate) EventManager.Instance?.PostNotification(EventType.IThrowableStartAim, null, this);
    }

    public override void ActivateByAI(List<TargetController> targets, List<TargetController>? friends)
    {
        if (ShipObject is { } ship) OnPointClick(ship.Transform.Position);
    }

    /// <summary>
    /// Summons the allies at the point. A linked perk answers only while it can be used (a second tap inside the
    /// picker's closing delay brings no second set for free); a boss's next phase calls it unlinked.
    /// </summary>
    public void OnPointClick(Vector3 point)
    {
        if (isLinked && !canActivate) return;
        if (mode == ModeSpawningAlly.DeleteOld)
        {
            foreach (var ally in lastAllys)
                if (IsAlive(ally)) RootHost.StartRoutine(DestroyAlly(ally.SceneObject, 0f));
            lastAllys.Clear();
        }
        foreach (var template in ShipTemplates)
            if (template is not null) RootHost.StartRoutine(DelaySpawning(template, point));
        base.Activate();
    }

    /// <summary>Sinks a ship with this perk's sinking, then keeps it below the surface for the delay before it goes.</summary>
    public void ExternalDestroy(SceneObject ship, float destroyDelay) => RootHost.StartRoutine(DestroyAlly(ship, destroyDelay));

    /// <summary>A random point on the navigation node nearest the point; the point itself on a sea without a grid.</summary>
    public static Vector3 GetPosition(Vector3 point)
    {
        var grid = NavigationGrid.Active ?? FindFirstObjectByType<NavigationGrid>();
        if (grid is null || grid.GetNearest(point) is not { } node) return point;
        return grid.RandomPointOnNode(node);
    }

    /// <summary>The caster's side; the player's when the perk has no caster.</summary>
    public TargetController.Team CasterTeam =>
        ShipObject?.GetComponent<TargetController>() is { } own ? own.TeamID : TargetController.Team.Player;

    private IEnumerator<Wait> DelaySpawning(SceneObject template, Vector3 point)
    {
        var basePoint = GetPosition(point);
        var spawn = Extensions.GetRandomCoordinatesAroundPoint(basePoint, spawningRadius, true);
        spawn.Y = basePoint.Y;
        if (allyEffectTemplate is not null) Instantiate(allyEffectTemplate, spawn + Vector3.UnitY * effectYoffset, Quaternion.Identity).SetActive(true);
        var ally = CreateAllyShip(template);
        lastAllys.Add(ally.Transform);
        if (mode == ModeSpawningAlly.TimeOut) RootHost.StartRoutine(TimeOut(ally));
        ally.Transform.Position = spawn + Vector3.UnitY * spawningYoffset;
        SetAlly(ally, CasterTeam);

        var body = ally.GetComponent<Rigidbody>();
        var constraints = body?.Constraints ?? RigidbodyConstraints.None;
        bool gravity = body?.UseGravity ?? false;
        if (body is not null)
        {
            body.Constraints = constraints | RigidbodyConstraints.FreezeRotation;
            body.UseGravity = false;
        }
        var inert = SwitchOff(ally);

        var rise = new SteppedClock();
        while (IsAlive(ally) && ally.Transform.Position.Y < RisenHeight)
        {
            ally.Transform.Position += Vector3.UnitY * RiseStep;
            if (rise.Due() > 0) continue;
            yield return Wait.Seconds(StepSeconds);
        }
        if (!IsAlive(ally)) yield break;
        // Our ships keep to the sea plane by a frozen height rather than by buoyancy: the risen ship settles on the
        // water it rose from, and its body gets its own constraints back rather than none.
        var p = ally.Transform.Position;
        ally.Transform.Position = new Vector3(p.X, basePoint.Y, p.Z);
        SurfaceClearOfShips(ally);
        foreach (var c in inert.colliders)
        {
            if (!IsAlive(c)) continue;
            c.Enabled = true;
            if (c is CapsuleCollider capsule) RootHost.StartRoutine(ColliderScaler(capsule));
        }
        foreach (var b in inert.behaviours)
            if (IsAlive(b)) b.Enabled = true;
        if (body is not null && IsAlive(body))
        {
            body.Constraints = constraints;
            body.UseGravity = gravity;
        }
        yield return Wait.Seconds(spawningDelay);
    }

    /// <summary>
    /// The steps of the rise and the sinking by the game clock: a wait of a twentieth of a second ends on a frame, so
    /// a step is made for every twentieth that has passed since the first, and the speed does not follow the frame time.
    /// </summary>
    private sealed class SteppedClock
    {
        private readonly double m_Start = Time.GameTimeExact;
        private long m_Made;

        /// <summary>Counts one step made; the steps still due now (0 when the next one must wait).</summary>
        public long Due()
        {
            m_Made++;
            long due = (long)Math.Floor((Time.GameTimeExact - m_Start) / StepSeconds + 1e-6) + 1;
            return due - m_Made;
        }
    }

    /// <summary>The ally: a copy of the template, made switched off so that nothing of it starts before it is set.</summary>
    public static SceneObject CreateAllyShip(SceneObject template)
    {
        var ally = Instantiate(template);
        ally.SetActive(false);
        return ally;
    }

    /// <summary>Puts the ally on the side, marks it summoned and shows it; a player's ally sails in the player's fleet.</summary>
    public static void SetAlly(SceneObject ally, TargetController.Team team)
    {
        if (ally.GetComponent<TargetController>() is { } target) target.TeamID = team;
        if (ally.GetComponent<ShootController>() is { } shooter) shooter.TeamId = team;
        if (ally.GetComponent<ShipController>() is { } hull) hull.isMagic = true;
        if (team == TargetController.Team.Player)
            ally.GetComponentInChildren<ISailChanger>(includeInactive: true)?.ChangeSails(SailType.PlayerSail);
        ally.SetActive(true);
        // The player's allies join the player's fleet, so that a stage switch brings them along too.
        if (team == TargetController.Team.Player) MissionController.JoinAlliedFleet(ally, FleetController.Instance);
    }

    private readonly record struct Inert(List<Collider> colliders, List<Component> behaviours);

    // While it rises the ally can neither be hit, picked nor steered: mover, tree, target and colliders are off.
    private static Inert SwitchOff(SceneObject ally)
    {
        var behaviours = new List<Component>();
        foreach (var c in new Component?[]
                 {
                     ally.GetComponent<ShipMoveController>(), ally.GetComponent<Broadside.Engine.BehaviourTrees.BehaviorTree>(),
                     ally.GetComponent<TargetController>(),
                 })
        {
            if (c is null || !c.Enabled) continue;
            c.Enabled = false;
            behaviours.Add(c);
        }
        var colliders = ally.GetComponentsInChildren<Collider>(includeInactive: true).Where(c => c.Enabled).ToList();
        foreach (var c in colliders) c.Enabled = false;
        return new Inert(colliders, behaviours);
    }

    /// <summary>Clear water kept between a ship that surfaces and the hulls around it.</summary>
    public const float SurfacingGap = 0.5f;

    /// <summary>
    /// A ship that comes up where another ship lies now (a boss's next phase under the ship that sank it, an ally
    /// under one that sailed over it while it rose) would be jammed inside it for good: it surfaces beside it, at most a
    /// unit at a time straight away from the hulls it would overlap until it is clear of them all.
    /// </summary>
    public static void SurfaceClearOfShips(SceneObject ally)
    {
        for (int tries = 0; tries < 60; tries++)
        {
            var own = HullFootprint.Of(ally);
            var away = Vector2.Zero;
            foreach (var other in FindObjectsByType<ShipController>())
            {
                if (ReferenceEquals(other.SceneObject, ally) || other.isDead) continue;
                var hull = HullFootprint.Of(other.SceneObject);
                float depth = own.Penetration(hull).depth + SurfacingGap;
                if (depth <= 0f) continue;
                var d = own.Centre - hull.Centre;
                away += (d.LengthSquared() < 1e-4f ? Vector2.UnitX : Vector2.Normalize(d)) * (depth + 0.01f);
            }
            if (away == Vector2.Zero) return;
            // Two pushes that cancel out still move the ship on, sideways.
            if (away.LengthSquared() < 1e-4f) away = Vector2.UnitX;
            if (away.LengthSquared() > 1f) away = Vector2.Normalize(away);
            ally.Transform.Position += new Vector3(away.X, 0f, away.Y);
        }
    }

    /// <summary>A capsule grows from nothing to its radius in tenths over about a second.</summary>
    public static IEnumerator<Wait> ColliderScaler(CapsuleCollider capsule)
    {
        float r = capsule.Radius;
        capsule.Radius = 0f;
        while (IsAlive(capsule) && capsule.Radius < r)
        {
            yield return Wait.Seconds(0.1);
            if (!IsAlive(capsule)) yield break;
            capsule.Radius += r / 10f;
        }
        if (IsAlive(capsule)) capsule.Radius = r;
    }

    /// <summary>The sinking: the ship stops, leaves the targets, loses its colliders and goes down 1 unit a second.</summary>
    public IEnumerator<Wait> DestroyAlly(SceneObject ship, float delay)
    {
        if (!IsAlive(ship)) yield break;
        if (ship.GetComponent<Rigidbody>() is { } body)
        {
            body.Constraints |= RigidbodyConstraints.FreezeRotation;
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
        }
        // A ship without a mover still sinks; its own target entry is the one switched off.
        var mover = ship.GetComponent<ShipMoveController>();
        mover?.Stop();
        // A sinking ship is no longer fought over, and neither steers nor fires (a boss goes down without a death
        // post, which would otherwise stop its guns).
        if (ship.GetComponent<TargetController>() is { } target)
        {
            target.Enabled = false;
            target.IsAlive = false;
        }
        if (ship.GetComponent<ShootController>() is { } shooter)
        {
            shooter.IsAlive = false;
            shooter.StopAllRoutines();
        }
        foreach (var tree in ship.GetComponents<Broadside.Engine.BehaviourTrees.BehaviorTree>()) tree.Enabled = false;
        foreach (var c in ship.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        if (mover is not null) mover.Enabled = false;
        if (allyEffectTemplate is not null)
            Instantiate(allyEffectTemplate, ship.Transform.Position + Vector3.UnitY * effectYoffset, Quaternion.Identity).SetActive(true);
        var sink = new SteppedClock();
        while (IsAlive(ship) && ship.Transform.Position.Y > spawningYoffset)
        {
            ship.Transform.Position -= Vector3.UnitY * SinkStep;
            if (sink.Due() > 0) continue;
            yield return Wait.Seconds(StepSeconds);
        }
        if (delay > 0f) yield return Wait.Seconds(delay);
        if (!IsAlive(ship)) yield break;
        // Leaving the targets as a sunk ship does lets the ship's loot holder drop its chest (a boss's first phase).
        if (ship.GetComponent<TargetController>() is { } gone) TargetController.RemoveController(gone.TeamID, gone);
        Destroy(ship);
    }

    private IEnumerator<Wait> TimeOut(SceneObject ally)
    {
        yield return Wait.Seconds(timeLife);
        if (isLinked && IsAlive(ally)) RootHost.StartRoutine(DestroyAlly(ally, 0f));
    }

    public override IEnumerable<string> ContentProblems()
    {
        foreach (var p in base.ContentProblems()) yield return p;
        if (ShipTemplates.Count == 0) yield return "ShipTemplates is empty: the perk summons nothing";
        for (int i = 0; i < ShipTemplates.Count; i++)
        {
            var t = ShipTemplates[i];
            if (t is null) yield return $"ShipTemplates[{i}] is none";
            else if (t.GetComponent<TargetController>() is null || t.GetComponent<ShootController>() is null || t.GetComponent<ShipController>() is null)
                yield return $"ShipTemplates[{i}] ({t.Name}) lacks a TargetController, ShootController or ShipController";
        }
        if (mode == ModeSpawningAlly.TimeOut && timeLife <= 0f) yield return "a TimeOut perk needs a timeLife above 0";
    }
}
