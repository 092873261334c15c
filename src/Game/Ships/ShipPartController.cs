using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>
/// A breakable piece of a ship (mast, spar, rail, cabin) with the pieces that fall with it. Parts sit directly
/// under the hull's part holder, so a part finds its hull on its grandparent.
/// </summary>
public class ShipPartController : Component
{
    public List<SceneObject> DependentPartsList = new();

    /// <summary>True: breaks on a critical hit and ignores rams. False: breaks on a ram and ignores critical hits.</summary>
    public bool ReactOnCriticalDamage;

    private ShipController? Hull => Transform.Parent?.Parent?.SceneObject.GetComponent<ShipController>();

    public void RemoveDependantPart(SceneObject part) => DependentPartsList.Remove(part);

    public void OnCriticalDamageDestruction()
    {
        if (!ReactOnCriticalDamage || !SceneObject.ActiveSelf) return;
        DropDependents();
        var copy = BreakOff();
        var rb = copy.GetComponent<Rigidbody>() ?? copy.AddComponent<Rigidbody>();
        rb.IsKinematic = false;
        rb.CenterOfMass = new Vector3(0f, Transform.Position.Y + 1f, 0f);
        rb.Mass = 10f;
        rb.Drag = 3f;
        rb.AngularDrag = 1f;
        // Centred just below the part itself, so the broken piece is really thrown up and away.
        rb.AddExplosionForce(10f, copy.Transform.Position - new Vector3(0f, 1f, 0f), 2f);
        MoveToDebris(copy);
        SunkenDebris.Watch(rb);
    }

    public void OnRamDamageDestruction()
    {
        if (ReactOnCriticalDamage || !SceneObject.ActiveSelf) return;
        DropDependents();
        var copy = BreakOff();
        var rb = copy.GetComponent<Rigidbody>() ?? copy.AddComponent<Rigidbody>();
        rb.IsKinematic = false;
        rb.Mass = 10f;
        Hull?.RemoveDependantPartInAll(SceneObject);
        MoveToDebris(copy);
        SunkenDebris.Watch(rb);
    }

    /// <summary>Turns the part into loose debris; the object stays, the part component goes.</summary>
    public void Sink()
    {
        SceneObject.Tag = Tags.Debris;
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.IsTrigger = false;
        var rb = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        if (ReactOnCriticalDamage)
        {
            rb.IsKinematic = false;
            rb.Mass = 0.2f;
            rb.Drag = 0f;
            rb.AngularDrag = 0f;
            rb.MaxAngularVelocity = 1.3f;
            var p = Transform.Position;
            float a = GameRandom.Range(-3f, 3f), b = GameRandom.Range(-3f, 3f);
            float u1 = GameRandom.Range(-1f, 1f), u2 = GameRandom.Range(0.5f, 2f), u3 = GameRandom.Range(-1f, 1f);
            rb.AddForceAtPosition(new Vector3(u1 * 25f, u2 * 25f, u3 * 25f), new Vector3(p.X + a, p.Y + 3f, p.Z + b));
        }
        SunkenDebris.Watch(rb);
        Destroy(this);
    }

    // Every dependent falls once, whatever its place in the list: it leaves every list before it sinks.
    private void DropDependents()
    {
        var hull = Hull;
        foreach (var dependent in DependentPartsList.ToArray())
        {
            if (dependent is null || !IsAlive(dependent)) continue;
            var part = dependent.GetComponent<ShipPartController>();
            if (part is null) continue;
            if (hull is not null) hull.RemoveDependantPartInAll(dependent);
            else DependentPartsList.Remove(dependent);
            part.Sink();
        }
    }

    private SceneObject BreakOff()
    {
        var copy = Instantiate(SceneObject, Transform.Parent);
        SceneObject.SetActive(false);
        copy.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.IsTrigger = false;
        return copy;
    }

    private static void MoveToDebris(SceneObject copy)
    {
        var holder = MissionController.ActiveLevel is { } level && IsAlive(level) ? level.ShipPartsParent : null;
        copy.Transform.SetParent(holder, true);
    }
}
