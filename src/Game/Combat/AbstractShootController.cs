using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// The base of every gun of a ship and home of the ballistic solver: one fixed launch speed per shooter (the speed
/// whose 45-degree throw reaches its range), the low arc that reaches the wanted distance, a spread on a circle
/// growing with distance, and a lead along a moving target's heading.
/// </summary>
public abstract class AbstractShootController : Component
{
    [NotSerialized] public StatController? StatController;
    [NotSerialized] public float accuracyCalc;
    [NotSerialized] public float maxShootRange;
    [NotSerialized] public float maxShootDistance;
    [NotSerialized] public float spreadRadius;

    protected override void Start() => BaseStart();

    /// <summary>Takes the ranges and the spread from the stat sheet once.</summary>
    protected void BaseStart()
    {
        StatController = GetComponent<StatController>();
        maxShootDistance = 0f;
        if (StatController is null) return;
        var sheet = StatController.stat;
        spreadRadius = sheet.spreadRadius.calc_v;
        foreach (var side in sheet.Sides.Values) maxShootDistance = Math.Max(maxShootDistance, side.MaxRange.calc_v);
        if (maxShootDistance == 0f) accuracyCalc = 0.01f;
        // A ship without side ranges gets no reach from its spread either (instead of a division by zero).
        maxShootRange = maxShootDistance == 0f ? 0f : maxShootDistance + maxShootDistance / maxShootDistance * spreadRadius;
    }

    protected static float G => PhysicsBridge.Gravity();

    public float RadiusRange(float distance) => maxShootDistance == 0f ? 0f : distance / maxShootDistance * spreadRadius;

    /// <summary>The target scattered onto the spread circle of radius distance / range × spread.</summary>
    public Vector2 AccuracyFormula(Vector2 target, float distance)
    {
        float r;
        if (maxShootDistance == 0f)
        {
            accuracyCalc = 0.01f;
            r = 0f;
        }
        else
        {
            r = distance / maxShootDistance * spreadRadius;
        }
        var offset = new Vector2(0f, r).VectorDeviation(GameRandom.RangeInclusive(0, 359));
        return target + offset;
    }

    public virtual float CalculateMinimalBulletSpeed(IBullet bullet) => MathF.Sqrt(maxShootRange * G * bullet.GravityMod);

    /// <summary>Half the arcsine of the reach ratio, clamped so that a point out of reach gets the 45-degree throw.</summary>
    private static float Elevation(float ratio) => MathF.Asin(Math.Clamp(ratio, -1f, 1f)) / 2f;

    private static Vector3 Aim(Vector3 origin, Vector3 point, float v, float gm)
    {
        float d = Vector3.Distance(origin, point);
        float h = point.Y - origin.Y;
        float theta = v <= 0f ? 0f : Elevation(d * gm / (v * v));
        var dir = new Vector3(point.X - origin.X, d * MathF.Tan(theta) + h, point.Z - origin.Z);
        return v * MathEx.SafeNormalize(dir);
    }

    /// <summary>Aimed velocity at a moving target, with spread and lead; records the distance on the bullet.</summary>
    public Vector3 CalculateVelocity(IBullet bullet, Vector3 origin, Transform target)
    {
        float v = CalculateMinimalBulletSpeed(bullet);
        float gm = G * bullet.GravityMod;
        float s = PhysicsBridge.VelocityOf(target.SceneObject).Length();
        var targetPos = target.Position;
        float d = Vector3.Distance(origin, targetPos);
        bullet.Distance = d;
        float flight = FlightTime(v, gm, d);
        var a = AccuracyFormula(new Vector2(targetPos.X, targetPos.Z), d);
        float lead = s * flight;
        if (GetComponent<TargetController>() is { TeamID: TargetController.Team.Enemy }) lead *= GameRandom.Range(0.8f, 0.9f);
        var f = target.Forward;
        var p = new Vector3(a.X + lead * f.X, targetPos.Y + lead * f.Y, a.Y + lead * f.Z);
        return Aim(origin, p, v, gm);
    }

    public static float FlightTime(float v, float gm, float distance)
    {
        if (v <= 0f || gm <= 0f) return 0f;
        float e = MathF.Sin(Elevation(distance * gm / (v * v)));
        return 2f * v * e / gm;
    }

    /// <summary>Velocity to a point, no spread, no lead; a point beyond the reach is pulled in to just inside it.</summary>
    public Vector3 CalculateVelocity(IBullet bullet, Vector3 origin, Vector3 destination)
    {
        float v = CalculateMinimalBulletSpeed(bullet);
        float gm = G * bullet.GravityMod;
        float a = Vector3.Distance(origin, destination);
        float b = destination.Y - origin.Y;
        if (a > maxShootRange) a = maxShootRange - 0.1f;
        float theta = v <= 0f ? 0f : Elevation(a * gm / (v * v));
        var dir = new Vector3(destination.X - origin.X, a * MathF.Tan(theta) + b, destination.Z - origin.Z);
        return v * MathEx.SafeNormalize(dir);
    }

    /// <summary>Velocity to a point at a given speed, raised to the least speed that reaches.</summary>
    public Vector3 CalculateVelocity_NewSpeed(IBullet bullet, Vector3 origin, Vector3 destination, float speed)
    {
        float gm = G * bullet.GravityMod;
        float c = Vector3.Distance(origin, destination);
        float b = destination.Y - origin.Y;
        float x = c * gm;
        if (x > speed * speed) speed = MathF.Sqrt(x);
        float theta = speed <= 0f ? 0f : Elevation(x / (speed * speed));
        var dir = new Vector3(destination.X - origin.X, c * MathF.Tan(theta) + b, destination.Z - origin.Z);
        return speed * MathEx.SafeNormalize(dir);
    }

    /// <summary>Velocity to a point with spread; gives the flight time.</summary>
    public Vector3 CalculateVelocity(IBullet bullet, Vector3 origin, Vector3 destination, out float time)
    {
        float v = CalculateMinimalBulletSpeed(bullet);
        float gm = G * bullet.GravityMod;
        float d = Vector3.Distance(origin, destination);
        time = FlightTime(v, gm, d);
        var a = AccuracyFormula(new Vector2(destination.X, destination.Z), d);
        return Aim(origin, new Vector3(a.X, destination.Y, a.Y), v, gm);
    }

    private void Launch(IBullet bullet, Vector3 velocity)
    {
        bullet.Velocity = MathEx.Sanitize(velocity);
        bullet.Normalize(SceneObject);
    }

    /// <summary>Aims at a random aim point of the target.</summary>
    public void MakeShot(IBullet bullet, Vector3 from, TargetController target)
    {
        var aim = target.targets.Count == 0 ? target.Transform : target.targets[GameRandom.Range(0, target.targets.Count)];
        Launch(bullet, CalculateVelocity(bullet, from, aim));
    }

    public void MakeShot(IBullet bullet, Vector3 from, Transform target) => Launch(bullet, CalculateVelocity(bullet, from, target));

    public void MakeShot(IBullet bullet, Vector3 from, Vector3 to) => Launch(bullet, CalculateVelocity(bullet, from, to));

    public void MakeShot_NewSpeed(IBullet bullet, Vector3 from, Vector3 to, float speed) => Launch(bullet, CalculateVelocity_NewSpeed(bullet, from, to, speed));

    public void MakeShot(IBullet bullet, Vector3 from, Vector3 to, out float time) => Launch(bullet, CalculateVelocity(bullet, from, to, out time));
}

/// <summary>A shooter that only carries the solver, for perk devices on ships without a broadside.</summary>
public class ThingsShootController : AbstractShootController { }
