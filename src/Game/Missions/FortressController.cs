/*
 * Runs a fortress's hit points, its model swap and its end. InitScripts links pieces and cannons
 * to this root; later OnContact or DamageByFire triggers SwitchModel, whose InitParts call fills
 * the three live lists that the damage code works from. Pieces and cannons report back through the
 * Detect methods: core hits lower fortressHP, destructible hits shorten a list, and losing the
 * last cannon ends the fight. IsAlive guards these reports and goes false on either ending, so
 * late calls have no effect. Two routines run beside this, one reapplying effects and one showing
 * summed damage on the canvas.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Missions;

/// <summary>
/// A shore fortress: one whole model until the first cannonball or fire reaches it, then a fractured model whose
/// core pieces take the damage, whose destructible pieces break off as the hit points fall, and whose cannons fight
/// back. The last cannon lost beats the fortress (it stays standing); hit points at 0 destroy it, blowing every
/// piece away. The fortress is also the blast of its own destruction.
/// </summary>
public class FortressController : Component, IBangInitiator
{
    /// <summary>
    /// The three link messages are logged when a reporting piece or cannon is absent from its live
    /// list.
    /// </summary>
    public const string CoreLinkMessage = "!!! Неверный линк крепость <-> ядро !!!";
    public const string DestructibleLinkMessage = "!!! Неверный линк крепость <-> разрушаемая часть !!!";
    public const string CannonLinkMessage = "!!! Неверный линк крепость <-> пушка !!!";

    public int maxHP = 100;
    /// <summary>
    /// InitParts overwrites this with maxHP at the model switch, so a lower authored value does not
    /// survive the first hit.
    /// </summary>
    public int fortressHP = 100;
    /// <summary>
    /// InitScripts copies this and maxAngle into the cannons, replacing values set on the cannons
    /// themselves.
    /// </summary>
    public int cannonHP = 1;
    public float maxAngle = 360f;
    public SceneObject? finalDestroyEffectg;
    [NotSerialized] public List<Effect> effects = new();
    public float applyTimeOut = 0.5f;
    public Transform? onePiece;
    public Transform? fractured;
    /// <summary>
    /// Goes one way, from false to true; a second switch would run InitParts again and restore full
    /// hit points.
    /// </summary>
    [NotSerialized] public bool modelSwitched;
    [NotSerialized] public List<SceneObject> m_LiveCoreParts = new();
    [NotSerialized] public List<SceneObject> m_LiveDestructibleParts = new();
    /// <summary>
    /// Destructible pieces present when last counted. It stays fixed while the live list shrinks,
    /// which gives DamageByFire its full-strength reference.
    /// </summary>
    [NotSerialized] public int max_count_DP;
    [NotSerialized] public List<SceneObject> m_LiveCannons = new();
    /// <summary>
    /// Hides the inherited IsAlive check, so this class has to write EngineObject.IsAlive(...) to
    /// test other objects.
    /// </summary>
    [NotSerialized] public new bool IsAlive = true;
    [NotSerialized] public ShipCanvasController? canvas;
    [NotSerialized] public float currentReceivedDamage;
    [NotSerialized] public Routine? applyCoroutine;
    private Routine? m_FloatingDamage;

    /// <summary>
    /// The blast carries force but no damage: cannons caught in the destruction die because their
    /// HP is set to 0 beforehand, not through this value.
    /// </summary>
    public float baseDmg => 0f;
    public float sailDmg => 0f;
    public float crewDmg => 0f;
    public float bang_force => 1000f;
    public Vector3 bang_position => Transform.Position;
    public float bang_radius => 0f;
    public float bang_modifier => 30f;
    public bool IsCritical => false;

    protected override void OnEnable()
    {
        SceneObject.Layer = GameLayers.TowerDefault;
        // A missing or finished routine counts as not running, so enabling again does not start a
        // second loop beside a live one. The damage display is not tied to IsAlive.
        if (IsAlive && applyCoroutine is not { IsDone: false }) applyCoroutine = StartRoutine(TimeoutApply());
        if (m_FloatingDamage is not { IsDone: false }) m_FloatingDamage = StartRoutine(ShowFloatingDamage());
    }

    private IEnumerator<Wait> TimeoutApply()
    {
        while (true)
        {
            yield return Wait.Seconds(applyTimeOut);
            // Looping over a copy lets the effects list change during the calls.
            foreach (var effect in effects.ToArray()) effect.ReApply();
        }
    }

    private IEnumerator<Wait> ShowFloatingDamage()
    {
        while (true)
        {
            // Hits between two passes merge into one number: 10 and then 15 appear as -25. The
            // random wait spaces the numbers unevenly.
            if (currentReceivedDamage > 0f)
            {
                if (EngineObject.IsAlive(canvas)) canvas!.ShowFloatingText(-currentReceivedDamage);
                currentReceivedDamage = 0f;
            }
            yield return Wait.Seconds(GameRandom.Range(0.2f, 0.6f));
        }
    }

    public void ConnectCanvas(ShipCanvasController canvasController) => canvas = canvasController;

    protected override void OnTriggerEnter(Collider other) => OnContact(other.SceneObject);

    /// <summary>Something touched the fortress's own trigger: a ship's cannonball brings the fractured model in.</summary>
    public void OnContact(SceneObject other)
    {
        if (GetComponent<TargetController>() is { Enabled: false }) return;
        // Shots from a living fortress cannon are ignored, so the fortress's own fire cannot bring
        // the fractured model in.
        if (other.GetComponent<BulletController>() is { Parent: { } shooter } && EngineObject.IsAlive(shooter)
            && shooter.GetComponent<FortressCannonController>() is not null) return;
        if (modelSwitched || !other.CompareTag(Tags.Bullet)) return;
        SwitchModel();
    }

    private void SwitchModel()
    {
        // The whole model must be hidden and the fractured one shown before InitParts, because its
        // walk sees active objects alone.
        onePiece?.SceneObject.SetActive(false);
        fractured?.SceneObject.SetActive(true);
        modelSwitched = true;
        if (GetComponent<Collider>() is { } own) own.Enabled = false;
        InitParts();
    }

    /// <summary>Collects the fractured model's pieces by tag and resets the hit points.</summary>
    public void InitParts()
    {
        fortressHP = maxHP;
        m_LiveCannons.Clear();
        m_LiveCoreParts.Clear();
        m_LiveDestructibleParts.Clear();
        foreach (var t in ActiveDescendants(Transform))
        {
            var so = t.SceneObject;
            // Cannons are collected before the Rigidbody test, so one without a body still counts
            // toward the fortress's defeat.
            if (so.CompareTag(Tags.FortressCannon)) m_LiveCannons.Add(so);
            if (so.GetComponent<Rigidbody>() is not { } body) continue;
            switch (so.Tag)
            {
                case Tags.FortressFoundation:
                    // The foundation is held in place but joins no list, so DestroyFortress does
                    // not blow it away.
                    body.IsKinematic = true;
                    break;
                case Tags.FortressCore:
                    body.IsKinematic = true;
                    m_LiveCoreParts.Add(so);
                    break;
                case Tags.FortressDestructible:
                    body.IsKinematic = true;
                    body.Sleep();
                    m_LiveDestructibleParts.Add(so);
                    break;
            }
        }
        max_count_DP = m_LiveDestructibleParts.Count;
    }

    private static IEnumerable<Transform> ActiveDescendants(Transform root)
    {
        foreach (var child in root.Children)
        {
            // An inactive object is skipped together with everything below it, even children that
            // are themselves active.
            if (!child.SceneObject.ActiveSelf) continue;
            yield return child;
            foreach (var t in ActiveDescendants(child)) yield return t;
        }
    }

    /// <summary>Fire and energy damage: whole points, no resistance; the attached pieces follow the hit points down.</summary>
    public void DamageByFire(int dmg)
    {
        if (!IsAlive) return;
        // The switch must come before the subtraction, since InitParts resets fortressHP to maxHP
        // and would erase this damage.
        if (!modelSwitched) SwitchModel();
        fortressHP -= dmg;
        ShowDamage(dmg);
        if (fortressHP <= 0)
        {
            DestroyFortress();
            return;
        }
        // Pieces that should remain, rounded down: at 65 of 100 hit points with 10 pieces, 6.5
        // becomes 6, so 9 still attached means 3 break. Casting to float first avoids integer
        // division, which would give 0.
        int keep = maxHP > 0 ? (int)((float)fortressHP / maxHP * max_count_DP) : 0;
        // Pieces already knocked off by direct hits count toward the loss, so fire breaks nothing
        // more until the hit points catch up.
        if (m_LiveDestructibleParts.Count <= keep) return;
        int breaking = m_LiveDestructibleParts.Count - keep;
        // The number to break is fixed beforehand because the list can shrink inside the loop; the
        // Count test guards the random pick against an empty list.
        for (int i = 0; i < breaking && m_LiveDestructibleParts.Count > 0; i++)
        {
            var piece = m_LiveDestructibleParts[GameRandom.Range(0, m_LiveDestructibleParts.Count)];
            var part = piece.GetComponent<FortressDestructiblePartController>();
            if (part is not null) part.Hit();
            else m_LiveDestructibleParts.Remove(piece);
        }
    }

    private void ShowDamage(int dmg)
    {
        // Callers subtract first, since the bar shows fortressHP as it stands now.
        if (!EngineObject.IsAlive(canvas)) return;
        canvas!.SetShipHP(fortressHP);
        currentReceivedDamage += dmg;
    }

    public void DetectCoreHit(SceneObject coreGO, IBangInitiator bang)
    {
        if (!IsAlive) return;
        coreGO.Layer = GameLayers.TowerPart;
        if (!m_LiveCoreParts.Contains(coreGO))
        {
            Log.Info(CoreLinkMessage);
            return;
        }
        // The fraction is dropped, so 12.9 costs 12 points. The core piece stays in its list, and
        // no destructible pieces are shed here; the next fire damage does that.
        int dmg = (int)bang.baseDmg;
        fortressHP -= dmg;
        if (fortressHP <= 0) DestroyFortress();
        ShowDamage(dmg);
    }

    public void DetectDestructibleHit(SceneObject destructibleGO)
    {
        if (!IsAlive) return;
        destructibleGO.Layer = GameLayers.TowerPart;
        // A destructible piece costs no hit points; leaving the list only lowers the count that
        // DamageByFire compares against.
        if (!m_LiveDestructibleParts.Remove(destructibleGO)) Log.Info(DestructibleLinkMessage);
    }

    public void DetectCannonDestroy(SceneObject cannonGO)
    {
        // DestroyFortress also kills cannons, and their reports end here because IsAlive is
        // already false.
        if (!IsAlive) return;
        if (!m_LiveCannons.Remove(cannonGO))
        {
            Log.Info(CannonLinkMessage);
            return;
        }
        if (m_LiveCannons.Count > 0) return;
        // Beaten: it stops fighting and counting as a target, but stays standing.
        cannonGO.Layer = GameLayers.TowerPart;
        // Core hits and fire are ignored from here on, so they can no longer bring down a beaten
        // fortress.
        Stop();
        if (GetComponent<TargetController>() is { } target)
        {
            target.IsAlive = false;
            target.Enabled = false;
            TargetController.RemoveController(target.TeamID, target);
        }
    }

    private void Stop()
    {
        IsAlive = false;
        StopRoutine(applyCoroutine);
        applyCoroutine = null;
        // Effects are released because their reapplying routine has just stopped. The damage
        // display keeps running, so the last total still appears.
        foreach (var effect in effects.ToArray()) effect.UnLinkController();
    }

    /// <summary>Hit points run out: every piece still standing is blown away and every cannon is destroyed.</summary>
    public void DestroyFortress()
    {
        // Cleared before the pieces are blasted, so their reports return at once instead of
        // damaging or destroying the fortress again.
        IsAlive = false;
        StopRoutine(applyCoroutine);
        applyCoroutine = null;
        if (GetComponent<TargetController>() is { } target)
        {
            target.IsAlive = false;
            target.Enabled = false;
            TargetController.RemoveController(target.TeamID, target);
            Destroy(target);
        }
        foreach (var effect in effects.ToArray()) effect.UnLinkController();
        foreach (var piece in m_LiveDestructibleParts.ToArray()) piece.GetComponent<FortressDestructiblePartController>()?.Hit(this);
        foreach (var piece in m_LiveCoreParts.ToArray()) piece.GetComponent<FortressCorePartController>()?.Bang(this);
        foreach (var cannonGO in m_LiveCannons.ToArray())
        {
            if (!EngineObject.IsAlive(cannonGO) || cannonGO.GetComponent<FortressCannonController>() is not { } cannon) continue;
            if (finalDestroyEffectg is not null) Instantiate(finalDestroyEffectg, cannonGO.Transform.Position, Quaternion.Identity);
            // Constraints are lifted before the cannon is hit. With HP at 0 and a blast of 0
            // damage, Hit finds nothing left and destroys the cannon through its normal path.
            cannon.OnPhisics();
            cannon.HP = 0;
            cannon.Hit(this);
        }
    }

    /// <summary>
    /// Prepares the pieces of an authored fortress: cannons get their controller, hit points and arc, core and
    /// destructible pieces their part controller, all linked to this root.
    /// </summary>
    public void InitScripts()
    {
        // The walk skips inactive objects, so the fractured model is shown for the setup and its
        // previous state restored afterwards.
        bool wasActive = fractured?.SceneObject.ActiveSelf ?? false;
        fractured?.SceneObject.SetActive(true);
        fortressHP = maxHP;
        int cores = 0, destructibles = 0, cannons = 0;
        foreach (var t in ActiveDescendants(Transform))
        {
            var so = t.SceneObject;
            if (so.CompareTag(Tags.FortressCannon))
            {
                so.Layer = GameLayers.TowerDefault;
                // Reusing an existing controller keeps a repeated setup from stacking a second one
                // on the same object.
                var cannon = so.GetComponent<FortressCannonController>() ?? so.AddComponent<FortressCannonController>();
                cannon.HP = cannonHP;
                cannon.maxAngle = maxAngle;
                cannon.parentFortress = SceneObject;
                cannons++;
            }
            else if (so.GetComponent<Rigidbody>() is not null && (so.CompareTag(Tags.FortressCore) || so.CompareTag(Tags.FortressDestructible)))
            {
                so.Layer = GameLayers.TowerDefault;
                FortressPartController part = so.CompareTag(Tags.FortressCore)
                    ? so.GetComponent<FortressCorePartController>() ?? so.AddComponent<FortressCorePartController>()
                    : so.GetComponent<FortressDestructiblePartController>() ?? so.AddComponent<FortressDestructiblePartController>();
                part.parentFortress = SceneObject;
                if (so.CompareTag(Tags.FortressCore)) cores++;
                else destructibles++;
            }
        }
        // Gives a count before the model switch; InitParts later replaces it with the pieces it
        // actually finds.
        max_count_DP = destructibles;
        fractured?.SceneObject.SetActive(wasActive);
        Log.Info("Инициализация крепости - " + Name + "[" + fortressHP + "HP] (ядро - " + cores + "шт., разрушаемых частей - " + destructibles
            + "шт., пушек - " + cannons + "шт.)");
    }
}
