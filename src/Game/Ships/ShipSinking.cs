using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>
/// The one-time death of a ship: its own death behaviour when it has one, else crew lost, parts to debris, the
/// broken look drifting apart, the effects left with the wreck, the death post and, a moment later, removal.
/// </summary>
public sealed class ShipSinking
{
    private readonly ShipController _ship;
    private CustomDie? _customDie;

    public ShipSinking(ShipController ship) => _ship = ship;

    public bool IsDead { get; private set; }

    public void Awake() => _customDie = _ship.GetComponent<CustomDie>();

    /// <summary>Sinks the ship once; the death post names the ship's registration unless a player's ship went down afloat.</summary>
    public void Sink(ShipParts parts, Transform? shipEffects, TargetController? target)
    {
        if (IsDead) return;
        IsDead = true;
        // A death of its own may be given to a ship after it woke (a boss set up by its mission).
        if (!EngineObject.IsAlive(_customDie)) _customDie = _ship.GetComponent<CustomDie>();
        if (_customDie is not null && EngineObject.IsAlive(_customDie))
        {
            _customDie.SetController(_ship.statController);
            _customDie.Die();
            return;
        }
        _ship.GetComponent<CrewController>()?.DamageCrewOnShipDead();
        _ship.m_ShipBaseState?.SetActive(false);
        parts.SinkAll();
        var cracked = _ship.m_ShipCrackedState;
        var holder = MissionController.ActiveLevel is { } level && EngineObject.IsAlive(level) ? level.ShipPartsParent : null;
        if (cracked is not null) BreakApart(cracked, holder);
        if (shipEffects is not null)
        {
            shipEffects.SetParent(holder, true);
            EndWithWreck(shipEffects.SceneObject);
        }
        if (cracked is not null) EngineObject.Destroy(cracked, Math.Max(0f, _ship.debrisTime));

        object? param = _ship.GetComponent<PlayerController>() is not null && _ship.CurrentBaseHealth >= 0f ? null : target;
        EventManager.Instance?.PostNotification(EventType.SHIP_DEAD, _ship, param);

        var burn = _ship.Transform.Find("ShipBurn(Clone)");
        if (burn is not null)
        {
            burn.SetParent(null, true);
            EndWithWreck(burn.SceneObject);
        }
        _ship.StartRoutine(Removal(target));
    }

    // The broken look's pieces drift on with the ship's speed and settle as debris; the parts go down with them.
    private void BreakApart(SceneObject cracked, Transform? holder)
    {
        var shipVelocity = _ship.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        cracked.SetActive(true);
        foreach (var piece in cracked.Transform.Children.ToArray())
        {
            var rb = piece.SceneObject.GetComponent<Rigidbody>() ?? piece.SceneObject.AddComponent<Rigidbody>();
            rb.Mass = 1f;
            rb.Velocity += shipVelocity;
            rb.AddTorque(new Vector3(GameRandom.RangeInclusive(-1, 1) * 30f, 0.6f, 0f));
            rb.AngularDrag = 2f;
            rb.Drag = GameRandom.Range(7f, 15f);
            SunkenDebris.Watch(rb);
        }
        _ship.ShipPartParent?.Transform.SetParent(cracked.Transform, true);
        cracked.Transform.SetParent(holder, true);
    }

    // An effect that outlives the ship stops emitting at once (what is in the air fades) and goes with the wreck.
    private void EndWithWreck(SceneObject effect)
    {
        foreach (var ps in effect.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) ps.Stop();
        EngineObject.Destroy(effect, Math.Max(0f, _ship.debrisTime));
    }

    private IEnumerator<Wait> Removal(TargetController? target)
    {
        if (_ship.finalExplosion is not null && EngineObject.IsAlive(_ship.finalExplosion)) _ship.finalExplosion.SetActive(true);
        yield return Wait.Seconds(0.1);
        if (target is not null) TargetController.RemoveController(target.TeamID, target);
        EngineObject.Destroy(_ship.SceneObject);
    }
}
