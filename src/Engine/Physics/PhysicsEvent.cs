using System.Numerics;

namespace Broadside.Engine;

internal enum PhysicsEventKind { CollisionEnter, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

/// <summary>One contact or trigger change found by a physics step, delivered to both sides once the step is done.</summary>
internal readonly struct PhysicsEvent
{
    private readonly PhysicsEventKind _kind;
    private readonly PhysicsWorld.Pair _pair;
    private readonly Vector3 _velA, _velB;
    private readonly ContactPoint[]? _pointsA, _pointsB;

    /// <summary>The meeting of the pair ends with this event.</summary>
    public bool Ends => _kind is PhysicsEventKind.CollisionExit or PhysicsEventKind.TriggerExit;

    public PhysicsWorld.Pair Pair => _pair;

    public PhysicsEvent(PhysicsEventKind kind, PhysicsWorld.Pair pair)
    {
        _kind = kind;
        _pair = pair;
        _velA = pair.BodyA?.Body is not null ? pair.BodyA.PreStepVelocity : Vector3.Zero;
        _velB = pair.BodyB?.Body is not null ? pair.BodyB.PreStepVelocity : Vector3.Zero;
        _pointsA = _pointsB = null;
        if (kind == PhysicsEventKind.CollisionEnter)
        {
            int n = pair.Points.Count;
            _pointsA = new ContactPoint[n];
            _pointsB = new ContactPoint[n];
            for (int i = 0; i < n; i++)
            {
                _pointsA[i] = new ContactPoint(pair.Points[i], pair.Normals[i], pair.A, pair.B);
                _pointsB[i] = new ContactPoint(pair.Points[i], -pair.Normals[i], pair.B, pair.A);
            }
        }
    }

    public void Deliver()
    {
        var a = _pair.A;
        var b = _pair.B;
        switch (_kind)
        {
            case PhysicsEventKind.CollisionEnter:
                Send(a, _pair.BodyA, new Collision(a, b, _pointsA!, _velB - _velA));
                Send(b, _pair.BodyB, new Collision(b, a, _pointsB!, _velA - _velB));
                break;
            case PhysicsEventKind.CollisionExit:
                Send(a, _pair.BodyA, new Collision(a, b, Array.Empty<ContactPoint>(), _velB - _velA));
                Send(b, _pair.BodyB, new Collision(b, a, Array.Empty<ContactPoint>(), _velA - _velB));
                break;
            default:
                Send(a, _pair.BodyA, b);
                Send(b, _pair.BodyB, a);
                break;
        }
    }

    /// <summary>Calls the hook on every enabled component of the collider's object and of its rigid body's object.</summary>
    private void Send(Collider collider, Rigidbody? body, object argument)
    {
        if (collider.SceneObject is { IsDestroyed: false } so) SendTo(so, argument);
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.SceneObject, collider.SceneObject))
            SendTo(body.SceneObject, argument);
    }

    private void SendTo(SceneObject so, object argument)
    {
        if (!so.ActiveInHierarchy) return;
        var comps = so.Components;
        int n = comps.Count;
        if (n == 0) return;
        // A hook may add or remove components, so the walk is over a copy (rented: hooks may deliver nothing nested,
        // but a rented copy stays sound even if one did), taken in one block where the list allows.
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        try
        {
            if (comps is List<Component> list) list.CopyTo(copy);
            else for (int i = 0; i < n; i++) copy[i] = comps[i];
            for (int i = 0; i < n; i++)
                if (copy[i].IsActiveAndEnabled) Call(copy[i], argument);
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }

    private void Call(Component c, object argument)
    {
        try
        {
            switch (_kind)
            {
                case PhysicsEventKind.CollisionEnter: c.CallOnCollisionEnter((Collision)argument); break;
                case PhysicsEventKind.CollisionExit: c.CallOnCollisionExit((Collision)argument); break;
                case PhysicsEventKind.TriggerEnter: c.CallOnTriggerEnter((Collider)argument); break;
                case PhysicsEventKind.TriggerStay: c.CallOnTriggerStay((Collider)argument); break;
                default: c.CallOnTriggerExit((Collider)argument); break;
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{c.GetType().Name}.On{_kind} on \"{c.Name}\"");
        }
    }
}
