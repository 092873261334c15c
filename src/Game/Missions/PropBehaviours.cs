using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Missions;

// Small components that authors put on the props of a mission scene: they react to the engine's moments or to an
// interface binding only; nothing in the game's code calls them.

/// <summary>Turns its object about its own up axis while a button is held: 2 degrees a physics step either way.</summary>
public class TouchRotator : Component
{
    public const float StepDegrees = 2f;

    public void RotateLeftStart() => StartRoutine(Turn(-StepDegrees));

    public void RotateRightStart() => StartRoutine(Turn(StepDegrees));

    public void RotateStop() => StopAllRoutines();

    private IEnumerator<Wait> Turn(float degrees)
    {
        while (true)
        {
            yield return Wait.FixedStep;
            Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathEx.Deg2Rad);
        }
    }
}

/// <summary>A tower that drops a few bombs from above itself, one every interval, after a first delay.</summary>
public class TowerDetonator : Component
{
    public SceneObject? bomb;
    public float initialDelay = 5f;
    public float interval = 2f;
    public int quantity = 3;
    public float heightMult = 10f;

    protected override void Start() => StartRoutine(Drop());

    private IEnumerator<Wait> Drop()
    {
        yield return Wait.Seconds(initialDelay);
        for (int i = 0; i < quantity; i++)
        {
            if (bomb is not null && IsAlive(bomb)) Instantiate(bomb, Transform.Position + Transform.Up * heightMult, Quaternion.Identity);
            yield return Wait.Seconds(interval);
        }
    }
}

/// <summary>A prop whole until the first ball strikes its trigger, then broken for good.</summary>
public class ModelSwapper : Component
{
    public Transform? onePiece;
    public Transform? fractured;
    [NotSerialized] public bool switched;

    protected override void OnTriggerEnter(Collider other)
    {
        if (switched || !other.SceneObject.CompareTag(Tags.Bullet)) return;
        switched = true;
        onePiece?.SceneObject.SetActive(false);
        fractured?.SceneObject.SetActive(true);
    }
}

/// <summary>Keeps over the player's ship at its own height (a second after it starts, once the ship is there).</summary>
public class PlayerFollow : Component
{
    [NotSerialized] public PlayerController? playerCtrl;
    [NotSerialized] public float yOffset;

    protected override void Start()
    {
        yOffset = Transform.Position.Y;
        StartRoutine(MarkLater());
    }

    private IEnumerator<Wait> MarkLater()
    {
        yield return Wait.Seconds(1);
        MarkPlayer();
    }

    public void MarkPlayer() => playerCtrl = FindFirstObjectByType<PlayerController>();

    protected override void LateUpdate()
    {
        if (playerCtrl is null || !IsAlive(playerCtrl)) return;
        var p = playerCtrl.Transform.Position;
        Transform.Position = new Vector3(p.X, yOffset, p.Z);
    }
}

/// <summary>A thrown thing that goes at its first collision.</summary>
public class Projectile : Component
{
    // The game's physics is 3D only: any collision counts.
    protected override void OnCollisionEnter(Collision collision) => Destroy(SceneObject);
}

/// <summary>A particle fountain of coins: its rate set from the component when it starts, then played.</summary>
public class CoinGenerator : Component
{
    public int particleCountPerSecond;
    [NotSerialized] public ParticleEmitter? ps;

    protected override void Start()
    {
        ps = GetComponent<ParticleEmitter>();
        if (ps is null) return;
        ps.rate = particleCountPerSecond;
        ps.Play();
    }
}

/// <summary>Holds its world rotation whatever its parent does.</summary>
public class FixRotation : Component
{
    public bool useCustomRotation;
    public Vector3 customRotation;
    [NotSerialized] public Quaternion quatRotation = Quaternion.Identity;

    protected override void Start() =>
        quatRotation = useCustomRotation ? MathEx.FromEuler(customRotation.X, customRotation.Y, customRotation.Z) : Transform.Rotation;

    protected override void LateUpdate() => Transform.Rotation = quatRotation;
}

/// <summary>Asks for 160 frames a second when it starts (a test aid).</summary>
public class FpsUnlocker : Component
{
    public const int UnlockedFrameRate = 160;

    /// <summary>The frame rate last asked for; the window's own cap stays as the game was started with.</summary>
    public static int RequestedFrameRate { get; private set; }

    protected override void Start() => RequestedFrameRate = UnlockedFrameRate;
}

/// <summary>Sets its body spinning once, at a random angular speed up to <see cref="rotationSpeed"/> about each axis.</summary>
public class InstantTorque : Component
{
    public float rotationSpeed;
    [NotSerialized] public Vector3 rotation;
    [NotSerialized] public Rigidbody? rb;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is null) return;
        rotation = new Vector3(GameRandom.Range(-rotationSpeed, rotationSpeed), GameRandom.Range(-rotationSpeed, rotationSpeed), GameRandom.Range(-rotationSpeed, rotationSpeed));
        rb.AddRelativeTorque(rotation, ForceMode.VelocityChange);
    }
}

/// <summary>Plays a heal flash whenever its own particles thin out (a test aid).</summary>
public class HealTest : Component
{
    public ParticleEmitter? healFX;
    [NotSerialized] public ParticleEmitter? thisPS;
    [NotSerialized] public float prevParticleCount;
    [NotSerialized] public float curParticleCount;

    protected override void Start() => thisPS = GetComponent<ParticleEmitter>();

    protected override void Update()
    {
        if (thisPS is null) return;
        prevParticleCount = curParticleCount;
        curParticleCount = thisPS.ParticleCount;
        if (curParticleCount < prevParticleCount && healFX is not null && IsAlive(healFX))
            foreach (var e in healFX.GetComponentsInChildren<ParticleEmitter>()) e.Play();
    }
}

/// <summary>Destroys whatever runs into it.</summary>
public class Shredder : Component
{
    protected override void OnCollisionEnter(Collision collision) => Destroy(collision.SceneObject);
}

/// <summary>Puts one copy of a template at each of its slots when it starts.</summary>
public class SpawnObjectsAtPoints : Component
{
    public SceneObject? skullTemplate;
    public Transform[] skullSlots = Array.Empty<Transform>();

    protected override void Start()
    {
        if (skullTemplate is null || skullSlots.Length == 0) return;
        foreach (var slot in skullSlots)
            if (slot is not null) Instantiate(skullTemplate, slot.Position, Quaternion.Identity, Transform);
    }
}

/// <summary>Goes at its first collision, and at a trigger contact too when asked.</summary>
public class DestroyOnCollision : Component
{
    public bool destroyOnTrigger;

    protected override void OnCollisionEnter(Collision collision) => Destroy(SceneObject);

    protected override void OnTriggerEnter(Collider other)
    {
        if (destroyOnTrigger) Destroy(SceneObject);
    }
}

/// <summary>Faces a random way whenever it is enabled.</summary>
public class RandomRotator : Component
{
    protected override void OnEnable() => Transform.Rotation = RandomOrientation();

    /// <summary>A uniformly random orientation (a unit quaternion from four normal draws).</summary>
    public static Quaternion RandomOrientation()
    {
        float u1 = GameRandom.Value, u2 = GameRandom.Value, u3 = GameRandom.Value;
        float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(2f * MathF.PI * u2), a * MathF.Cos(2f * MathF.PI * u2), b * MathF.Sin(2f * MathF.PI * u3), b * MathF.Cos(2f * MathF.PI * u3));
    }
}

/// <summary>Carries a value from one range into another, for bindings.</summary>
public class Remap : Component
{
    public float InMin;
    public float InMax = 1f;
    public float OutMin;
    public float OutMax = 1f;
    public float Value;

    public float DoRemap() => Extensions.Remap(InMin, InMax, OutMin, OutMax, Value);
}

/// <summary>Stills its body when switched off, so that a pooled object comes back at rest.</summary>
public class ResetVelocity : Component
{
    [NotSerialized] public Rigidbody? rb;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void OnDisable()
    {
        if (rb is not null && IsAlive(rb)) rb.Velocity = Vector3.Zero;
    }
}

/// <summary>Starts upright and spinning whenever it is enabled.</summary>
public class RotationMomentum : Component
{
    public Vector3 torqueVectors;

    protected override void OnEnable()
    {
        Transform.Rotation = Quaternion.Identity;
        GetComponent<Rigidbody>()?.AddTorque(torqueVectors, ForceMode.Force);
    }
}

/// <summary>Turns about its own up axis a fixed number of degrees every physics step.</summary>
public class RotationScript : Component
{
    public float _speed;

    protected override void FixedUpdate() => Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, _speed * MathEx.Deg2Rad);
}
