using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Ships;

/// <summary>
/// Moves a ship by physics. As the ship's path agent it turns each planned step into a velocity change on the rigid
/// body, scaled by the ship's speed stat and by how well the ship already faces its way; it also drives the ship
/// straight from a joystick direction and takes pushes from blasts.
/// </summary>
public class ShipMoveController : PathAgent, IPushable
{
    /// <summary>Joystick turns smaller than this many degrees are ignored.</summary>
    public const float m_AngleDelta = 5f;

    public bool useRoll = true;

    /// <summary>A rope or net holds the ship.</summary>
    [NotSerialized] public bool HasJoint;

    [NotSerialized] public Rigidbody? rb;
    [NotSerialized] public StatController? statController;
    [NotSerialized] public EnemyController? enemyController;

    protected override void Awake() => ShipNavigation.Install();

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is not null) rb.CenterOfMass = new Vector3(0f, -3f * Transform.LocalScale.Y, 0f);
        statController = GetComponent<StatController>();
        if (statController is null) Log.Error("Не подключен скрипт StatController! " + SceneObject);
        endReachedDistance = 10f;
        if (GetComponent<LineOfSightSmoother>() is null) SceneObject.AddComponent<LineOfSightSmoother>();
    }

    public void SetDestination(Vector3 point)
    {
        canMove = true;
        destination = point;
    }

    /// <summary>Stops following the path; the body keeps its momentum.</summary>
    public void Stop() => canMove = false;

    public void SetEnemyController(EnemyController controller) => enemyController = controller;

    protected override void FinalizeMovement(Vector3 nextPosition, Quaternion nextRotation)
    {
        if (!IsActiveAndEnabled)
        {
            Enabled = false;
            return;
        }
        var delta = nextPosition - Transform.Position;
        if (delta == Vector3.Zero) return;
        var direction = Vector3.Normalize(delta);
        MoveTo(direction);
        SetRotation(MathEx.Lerp(Transform.Rotation, nextRotation, Time.TimeScale * 0.25f));
    }

    protected override void OnTargetReached() => enemyController?.OnDestinationReached();

    public void MoveTo(Vector3 direction)
    {
        float angle = GetAngleToRotate(direction);
        Move(direction * GetSpeedValue(angle));
    }

    /// <summary>Degrees to add to the ship's yaw to face the direction, on the sea plane.</summary>
    public float GetAngleToRotate(Vector3 direction)
    {
        var f = Transform.Forward;
        float cross = direction.X * f.Z - direction.Z * f.X;
        float dot = direction.X * f.X + direction.Z * f.Z;
        if (cross == 0f && dot == 0f) return 0f;
        return MathF.Atan2(cross, dot) * MathEx.Rad2Deg;
    }

    /// <summary>1 when facing the way, about 0.16 at 30 degrees off, next to nothing at 90.</summary>
    public static float GetSpeedValue(float angle) => MathF.Pow((180f - MathF.Abs(angle)) / 180f, 10f);

    public void Move(Vector3 direction)
    {
        if (!Enabled || statController is null || rb is null) return;
        float s = statController.stat.speed.calc_v * Time.DeltaTime;
        rb.AddForce(direction * s, ForceMode.VelocityChange);
        rb.AddForce(new Vector3(0f, -(s * Transform.Position.Y * 50f), 0f));
    }

    public void MoveByJoystick(Vector3 direction)
    {
        canMove = false;
        Rotate(GetAngleToRotate(direction));
        Move(direction);
    }

    private void Rotate(float angle)
    {
        if (!Enabled || statController is null || MathF.Abs(angle) < m_AngleDelta) return;
        if (useRoll && rb is not null)
        {
            float roll = statController.stat.sideRollValue.calc_v * MathF.Sign(angle) * Time.DeltaTime;
            if (MathF.Abs(angle) < 15f) roll *= 1.2f;
            rb.AddRelativeTorque(new Vector3(0f, 0f, roll), ForceMode.Impulse);
        }
        var e = Transform.EulerAngles;
        var target = MathEx.FromEuler(e.X, e.Y + angle, e.Z);
        SetRotation(MathEx.Lerp(Transform.Rotation, target, Time.TimeScale * 0.2f));
    }

    private void SetRotation(Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (rb is not null && !rb.IsKinematic) rb.Rotation = rotation;
        else Transform.Rotation = rotation;
    }

    public void Push(Vector3 force)
    {
        if (rb is null) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.AddForce(force, ForceMode.Impulse);
    }

    public void PushForward(float force)
    {
        if (rb is null) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        var f = Transform.Forward;
        rb.AddForce(new Vector3(f.X * force, 0f, f.Z * force), ForceMode.Impulse);
    }

    public float getSpeed() => statController?.stat.speed.calc_v ?? 0f;

    public float getSpeedRotation() => statController?.stat.speedRotation.calc_v ?? 0f;

    public void setSpeed(float speed) => statController?.setSpeed(speed);

    public void setSpeedRotation(float speed) => statController?.setSpeedRotation(speed);

    public void ResetPosition()
    {
        var p = new Vector3(2f, 1f, 0f);
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.Position = p;
        }
        Transform.Position = p;
        destination = p;
    }
}
