using System.Numerics;
using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>The flying net: launched by the solver, it stops where it first touches the water and opens there.</summary>
public class NetBulletController : Component, IBullet
{
    [NotSerialized] public Rigidbody? m_Rigidbody;
    private float _distance;

    public SceneObject? Parent { get; set; }

    public NetJointConnector? connector { get; set; }

    protected override void Awake()
    {
        m_Rigidbody = GetComponent<Rigidbody>();
        connector = GetComponent<NetJointConnector>();
    }

    public float Distance
    {
        get => _distance;
        set => _distance = value;
    }

    public Vector3 Velocity
    {
        get => m_Rigidbody?.Velocity ?? Vector3.Zero;
        set
        {
            if (m_Rigidbody is not null) m_Rigidbody.Velocity = value;
        }
    }

    public float GravityMod => 1f;

    public void Normalize(SceneObject? parentObj)
    {
        if (parentObj is not null) Parent = parentObj;
        var v = Velocity;
        if (v != Vector3.Zero) Transform.Rotation = MathEx.LookRotation(v, Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other) => OnContact(other.SceneObject);

    /// <summary>The net's trigger touched another collider; only the water opens it.</summary>
    public void OnContact(SceneObject other)
    {
        if (!IsAlive(other) || other.Tag != "Water" || m_Rigidbody is null || m_Rigidbody.IsKinematic) return;
        m_Rigidbody.IsKinematic = true;
        connector?.Connect();
    }

    /// <summary>Opens the net at once, wherever it is.</summary>
    public void ActivateNet() => connector?.Connect();
}
