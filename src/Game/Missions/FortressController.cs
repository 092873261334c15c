using Broadside.Engine;

namespace Broadside.Game;

/// <summary>A fortress target: health, its linked status effects and their re-apply tick.</summary>
public class FortressController : Component
{
    public int maxHP = 100;
    public float applyTimeOut = 0.5f;
    [NotSerialized] public List<Effect> effects = new();
    [NotSerialized] public int currentHP;

    protected override void Awake() => currentHP = maxHP;

    public bool IsDead => currentHP <= 0;

    public virtual void DamageByFire(int dmg)
    {
        if (IsDead) return;
        currentHP -= dmg;
    }
}
