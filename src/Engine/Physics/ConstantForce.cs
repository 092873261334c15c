using System.Numerics;

namespace Broadside.Engine;

/// <summary>Pushes its object's rigid body with a constant world force in every physics step.</summary>
public sealed class ConstantForce : Component
{
    public Vector3 Force;

    protected override void FixedUpdate()
    {
        if (Force != Vector3.Zero) GetComponent<Rigidbody>()?.AddForce(Force, ForceMode.Force);
    }
}
