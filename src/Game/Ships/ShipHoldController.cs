/*
 * Keeps a stock of cannonball kinds and fires from it. On waking, each listed template is swapped
 * for a hidden copy, and that copy becomes its key in the count table. Firing spawns the active
 * kind through the object pool and lowers its count; a kind that reaches zero leaves the table,
 * and the first in the list takes over.
 */
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>An ammunition hold: cannonball kinds with counts (-1 and below: unlimited) and the kind fired next.</summary>
public class ShipHoldController : Component
{
    public List<SceneObject> BulletTemplateList = new();
    [NotSerialized] public Dictionary<SceneObject, int> m_BulletsAmount = new();
    [NotSerialized] public SceneObject? m_ActiveBullet;
    private readonly List<SceneObject> m_Copies = new();

    public SceneObject? m_DefaultBullet => BulletTemplateList.Count > 0 ? BulletTemplateList[0] : null;

    protected override void Awake()
    {
        if (BulletTemplateList.Count == 0)
        {
            Log.Info("Трюм пуст");
            return;
        }
        // Walked by index because each entry is overwritten with its copy; a template listed twice
        // gets two copies.
        for (int i = 0; i < BulletTemplateList.Count; i++)
        {
            var copy = Instantiate(BulletTemplateList[i]);
            copy.SetActive(false);
            m_Copies.Add(copy);
            BulletTemplateList[i] = copy;
            m_BulletsAmount[copy] = -1;
        }
        m_ActiveBullet = BulletTemplateList[0];
    }

    // The hidden copies live outside the ship's tree, so they would outlast a sunk ship without this.
    protected override void OnDestroy()
    {
        foreach (var copy in m_Copies)
            if (IsAlive(copy)) Destroy(copy);
    }

    public SceneObject? InstantiateActiveBullet(System.Numerics.Vector3 position)
    {
        if (m_ActiveBullet is null) return null;
        var spawned = ObjectPool.Instance?.SpawnFromPool(m_ActiveBullet, position);
        int left = m_BulletsAmount[m_ActiveBullet] - 1;
        // A count of 3 goes to 2, 1, then 0 on the third shot; -1 drops to -2, away from 0, so it
        // doesn't run out.
        if (left == 0)
        {
            m_BulletsAmount.Remove(m_ActiveBullet);
            m_ActiveBullet = m_DefaultBullet;
        }
        else
        {
            m_BulletsAmount[m_ActiveBullet] = left;
        }
        return spawned;
    }

    /// <summary>
    /// Stocks the kind without making it active.
    /// </summary>
    public void AddBullet(SceneObject template, int amount)
    {
        if (m_BulletsAmount.TryGetValue(template, out var count)) m_BulletsAmount[template] = count + amount;
        else m_BulletsAmount[template] = amount;
    }

    /// <summary>
    /// A kind that ran out has left the table, so it is refused and the active one stays.
    /// </summary>
    public bool SetActiveBullet(SceneObject template)
    {
        if (!m_BulletsAmount.ContainsKey(template)) return false;
        m_ActiveBullet = template;
        return true;
    }

    public SceneObject? GetActiveBullet() => m_ActiveBullet;
}
