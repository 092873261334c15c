using System.Globalization;
using System.Reflection;
using System.Text;
using Broadside.Engine;
using Broadside.Game.Missions;

namespace Broadside.Game.Ships;

/// <summary>
/// A timed condition on a ship or a fortress. A fresh clone is linked to the target; it may add a share to the
/// ship's stats in every rebuild, acts on the target's 0.5 s tick and unlinks itself when its time runs out.
/// A like effect already on the target absorbs a newcomer (taking over a longer remaining time).
/// </summary>
public class Effect : DataAsset
{
    [Serialized] protected SceneObject? templateEffect;
    [NotSerialized] public StatController? controller;
    [NotSerialized] public FortressController? fortress;
    [NotSerialized] public bool isActive;
    public float activeTime;
    [NotSerialized] protected Routine? deactivateRoutine;
    [NotSerialized] protected float startTime;

    public SceneObject? TemplateEffect => templateEffect;

    public SceneObject? ShipObject => IsAlive(controller) ? controller!.SceneObject : null;

    public bool isLinked => IsAlive(controller) || IsAlive(fortress);

    public virtual bool canActivate => !isActive;

    /// <summary>True while the end timer runs.</summary>
    public bool HasEndTimer => deactivateRoutine is { IsDone: false };

    /// <summary>The component that hosts this effect's timers: the ship's stat owner, else the fortress.</summary>
    private Component? Host => IsAlive(controller) ? controller : IsAlive(fortress) ? fortress : null;

    public virtual void LinkController(StatController statController)
    {
        foreach (var other in statController.effects.ToArray())
            if (other.Collapse(this) is not null) return;
        AttachVisual(statController.SceneObject);
        controller = statController;
        statController.effects.Add(this);
        Activate();
        statController.stat.recalc();
    }

    public virtual void LinkController(FortressController fortressController)
    {
        foreach (var other in fortressController.effects.ToArray())
            if (other.Collapse(this) is not null) return;
        AttachVisual(fortressController.SceneObject);
        fortress = fortressController;
        fortressController.effects.Add(this);
        Activate();
    }

    private void AttachVisual(SceneObject target)
    {
        if (templateEffect is null) return;
        templateEffect = Instantiate(templateEffect, target.Transform.Position, target.Transform.Rotation, target.Transform);
    }

    public virtual void UnLinkController()
    {
        if (isLinked && isActive)
        {
            if (deactivateRoutine is not null) Host?.StopRoutine(deactivateRoutine);
            DeActivate();
            return;
        }
        if (IsAlive(controller))
        {
            var owner = controller!;
            RemoveVisual(owner);
            owner.effects.Remove(this);
            owner.stat.recalc();
            controller = null;
        }
        else if (IsAlive(fortress))
        {
            var owner = fortress!;
            RemoveVisual(owner);
            owner.effects.Remove(this);
            fortress = null;
        }
    }

    private void RemoveVisual(Component host)
    {
        if (templateEffect is null || !templateEffect.IsLive || !IsAlive(templateEffect)) return;
        var visual = templateEffect;
        host.StartRoutine(FadeOut(visual));
    }

    private static IEnumerator<Wait> FadeOut(SceneObject visual)
    {
        EffectVisuals.Stop(visual);
        yield return Wait.Seconds(2);
        if (!IsAlive(visual)) yield break;
        visual.SetActive(false);
        Destroy(visual);
    }

    /// <summary>Like effects merge by time; the base effect merges with nothing.</summary>
    public virtual Effect? Collapse(Effect effect) => null;

    /// <summary>The merge by time: a newcomer with more time than has elapsed restarts the end timer with its time.</summary>
    protected Effect? CollapseByTime(Effect effect)
    {
        if (effect.GetType() != GetType()) return null;
        if (effect.activeTime > Time.GameTime - startTime && HasEndTimer)
        {
            Host?.StopRoutine(deactivateRoutine);
            activeTime = effect.activeTime;
            StartEndTimer();
        }
        return this;
    }

    /// <summary>Adds the effect's share to the ship's current stat values during a rebuild.</summary>
    public virtual void ReCalcStat() { }

    /// <summary>The effect's action on each tick of its target.</summary>
    public virtual void ReApply() { }

    public virtual void Activate()
    {
        if (!isLinked || !canActivate) return;
        if (activeTime != 0f) isActive = true;
        if (activeTime > 0f) StartEndTimer();
    }

    private void StartEndTimer()
    {
        var host = Host;
        if (host is null) return;
        startTime = Time.GameTime;
        deactivateRoutine = host.StartRoutine(EndTimer());
    }

    private IEnumerator<Wait> EndTimer()
    {
        yield return Wait.Seconds(activeTime);
        DeActivate();
    }

    public virtual void DeActivate()
    {
        deactivateRoutine = null;
        isActive = false;
        UnLinkController();
    }

    /// <summary>Whether the share and the action apply now: linked to a live ship and active.</summary>
    protected bool ActsOnShip => IsAlive(controller) && isActive;

    // ---- authoring table ----

    private IEnumerable<FieldInfo> OwnFields() =>
        GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken);

    public virtual string ToCsvString()
    {
        var sb = new StringBuilder();
        foreach (var f in OwnFields())
        {
            var v = f.GetValue(this);
            var text = v switch { null => "null", float x => x.ToString(CultureInfo.InvariantCulture), _ => v.ToString() ?? "null" };
            sb.Append(f.Name).Append(", ").Append(text.Replace(",", ".", StringComparison.Ordinal)).Append(", ");
        }
        if (sb.Length >= 2) sb.Length -= 2;
        return sb.ToString();
    }

    public virtual void SetFromCsv(string[] raw)
    {
        if ((raw.Length - 1) % 2 != 0) throw new FormatException("the cells after the name do not pair up");
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i + 1 < raw.Length; i += 2) map[raw[i].Replace(" ", "", StringComparison.Ordinal)] = raw[i + 1].Replace(" ", "", StringComparison.Ordinal);
        foreach (var f in OwnFields())
        {
            if (f.FieldType != typeof(float)) continue;
            if (!map.TryGetValue(f.Name, out var text))
            {
                Log.Error("Нет поля " + f.Name);
                continue;
            }
            if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) f.SetValue(this, v);
        }
    }
}

/// <summary>How an effect's visual is told to stop emitting before it is removed (the particles hook in here).</summary>
public static class EffectVisuals
{
    public static Action<SceneObject> Stop = _ => { };
}
