using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Combat;

/// <summary>
/// The broadside's volleys: every reloaded side with a target fires one ball per cannon, one more per extra bullet
/// and one per perk bullet, each after its own random delay; a ball is fired at the side's target of that moment,
/// with the shooter's critical chance, the side's cannon modifiers, the recoil and a muzzle effect.
/// </summary>
internal sealed class BroadsideVolley
{
    private readonly ShootController _shooter;
    private readonly List<BroadsideShot> _shots = new();
    private int _nextShot;
    private ComponentLookup<BulletController> _templateBall;

    public BroadsideVolley(ShootController shooter) => _shooter = shooter;

    public void FireOnce()
    {
        float cooldown = _shooter.StatController?.stat.cooldownTime.calc_v ?? 0f;
        var sides = _shooter.ShipSides;
        for (int s = 0; s < sides.Count; s++)
        {
            var side = sides[s];
            if (side.m_SectorInfo.currentTarget is null || side.m_Time < cooldown) continue;
            int n = side.Cannons.Count;
            if (n > 0)
            {
                foreach (var cannon in side.Cannons) StartShot(side, cannon);
                for (int i = 0; i < _shooter.additionalBullets; i++) StartShot(side, side.Cannons[i % n]);
                int k = 0;
                foreach (var perkBullet in _shooter.perkBullets.Values) _shooter.StartRoutine(PerkShot(side, side.Cannons[k++ % n], perkBullet));
            }
            side.m_Time = 0f;
        }
    }

    // A volley starts a shot for every cannon: a shot that has finished is begun again on its routine and body. Any
    // idle shot will do (a shot begun again takes a new place in start order), so the search goes on from the last
    // one taken, where the shots of the volleys before have mostly finished, rather than from the first.
    private void StartShot(ShipSide side, Transform cannon)
    {
        BroadsideShot? shot = null;
        int count = _shots.Count;
        for (int k = 0; k < count; k++)
        {
            int i = _nextShot + k;
            if (i >= count) i -= count;
            if (!_shots[i].IsIdle) continue;
            shot = _shots[i];
            _nextShot = i + 1 == count ? 0 : i + 1;
            break;
        }
        if (shot is null)
        {
            _shots.Add(shot = new BroadsideShot(ShotFires));
            _nextShot = 0;
        }
        shot.Begin(side, cannon);
        shot.Routine = _shooter.RestartRoutine(shot.Routine, shot);
    }

    private void ShotFires(ShipSide side, Transform cannon)
    {
        var target = side.m_SectorInfo.currentTarget;
        if (target is null || !EngineObject.IsAlive(target)) return;
        var spawned = InstantiateActiveBullet(cannon.Position);
        var ball = spawned?.GetComponent<BulletController>();
        if (ball is null) return;
        Fire(side, cannon, target, ball, 1f);
    }

    private IEnumerator<Wait> PerkShot(ShipSide side, Transform cannon, SceneObject bullet)
    {
        yield return Wait.Seconds(GameRandom.Range(0f, 0.4f));
        var target = side.m_SectorInfo.currentTarget;
        if (target is null || !EngineObject.IsAlive(target) || !EngineObject.IsAlive(bullet) || bullet.ActiveSelf) yield break;
        bullet.SetActive(true);
        bullet.Transform.Position = cannon.Position;
        var ball = bullet.GetComponent<BulletController>();
        if (ball is null) yield break;
        ball.Parent = _shooter.SceneObject;
        ball.OnObjectSpawn();
        Fire(side, cannon, target, ball, side.CannonsAmount == 0 ? 1f : 1f / side.CannonsAmount);
    }

    private void Fire(ShipSide side, Transform cannon, TargetController target, BulletController ball, float critScale)
    {
        ball.Parent = _shooter.SceneObject;
        float own = target.Shooter is { StatController: { } ts } ? ts.stat.ownCriticalDamageChance.calc_v : 1f;
        float chance = own * (_shooter.StatController?.stat.criticalDamageChance.calc_v ?? 0f) * critScale;
        ball.Critical = GameRandom.Value <= chance;
        if (side.m_SectorInfo.m_CannonStat is { } cs) ball.ApplyDamageModifiers(cs);
        _shooter.MakeShot(ball, cannon.Position, target);
        _shooter.ShootRecoil(target.Transform.Position);
        if (_shooter.ShootEffectList.Count > 0)
        {
            var effect = _shooter.ShootEffectList.GetRandomItem();
            var shown = effect is null ? null : ObjectPool.Instance?.SpawnFromPool(effect, cannon.Position, _shooter.m_ShipEffects);
            if (shown is not null && ball.Velocity != Vector3.Zero) shown.Transform.Rotation = MathEx.LookRotation(ball.Velocity, Vector3.UnitY);
        }
    }

    /// <summary>A ball from the pool at the cannon, its shooter set on the template first.</summary>
    public SceneObject? InstantiateActiveBullet(Vector3 cannonPosition)
    {
        var template = _shooter.m_bullet;
        if (template is null) return null;
        var ball = _templateBall.Get(template);
        if (ball is not null) ball.Parent = _shooter.SceneObject;
        return ObjectPool.Instance?.SpawnFromPool(template, cannonPosition);
    }
}
