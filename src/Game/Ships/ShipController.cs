using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The hull of a ship: hull and sail health.</summary>
public class ShipController : Component
{
    public struct Health
    {
        public float BaseHealth;
        public float SailHealth;

        public Health(float baseHealth, float sailHealth)
        {
            BaseHealth = baseHealth;
            SailHealth = sailHealth;
        }
    }

    public bool IsOnBoarding;
    [NotSerialized] public Health m_MaxHealth;
    [NotSerialized] public Health m_CurrentHealth;

    public Health CurrentHealth => m_CurrentHealth;

    /// <summary>Sets the current hull and sail health (a resumed run restores the saved values).</summary>
    public void SetCurrentHealth(float baseHealth, float sailHealth) => m_CurrentHealth = new Health(baseHealth, sailHealth);
}
