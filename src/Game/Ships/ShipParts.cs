using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Ships;

/// <summary>
/// The parts of a ship: the sails, and the direct children of the part holder, which break off under critical hits
/// and rams, come back with a repair and go down with the ship.
/// </summary>
public sealed class ShipParts
{
    private readonly ShipController _ship;

    public ShipParts(ShipController ship) => _ship = ship;

    private IEnumerable<Transform> Children =>
        _ship.ShipPartParent is { } holder ? holder.Transform.Children.ToArray() : Array.Empty<Transform>();

    /// <summary>Only the first live part is tried, and it breaks only if critical hits break it.</summary>
    public void BreakOnCriticalHit()
    {
        // Nothing changes the holder's children before the one part tried, so they are walked without a copy.
        if (_ship.ShipPartParent is not { } holder) return;
        var children = holder.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.GetComponent<ShipPartController>() is not { } part) continue;
            part.OnCriticalDamageDestruction();
            return;
        }
    }

    public void BreakOnRam()
    {
        foreach (var child in Children)
        {
            var part = child.SceneObject.GetComponent<ShipPartController>();
            if (part is not null && child.SceneObject.ActiveSelf) part.OnRamDamageDestruction();
        }
    }

    public void RemoveDependantPart(SceneObject part)
    {
        if (_ship.ShipPartParent is null) return;
        foreach (var child in _ship.ShipPartParent.Transform.Children)
            child.SceneObject.GetComponent<ShipPartController>()?.RemoveDependantPart(part);
    }

    /// <summary>Every part under the holder is shown again (the revival).</summary>
    public void ShowAll()
    {
        foreach (var part in Children) part.SceneObject.SetActive(true);
    }

    /// <summary>A repair to a good hull brings the broken parts back; the sails come back with the sail health.</summary>
    public void ShowHullParts()
    {
        foreach (var part in Children)
            if (part.SceneObject.GetComponent<SailController>() is null) part.SceneObject.SetActive(true);
    }

    public void ShowHiddenSails()
    {
        foreach (var s in _ship.m_Sails)
            if (EngineObject.IsAlive(s) && !s.SceneObject.ActiveSelf) s.SceneObject.SetActive(true);
    }

    /// <summary>Sails are shown in the global view and hidden in the ship view.</summary>
    public void ShowSails(bool visible)
    {
        foreach (var sail in _ship.m_Sails)
            if (EngineObject.IsAlive(sail)) sail.SceneObject.SetActive(visible);
    }

    public void ShowSailHealth(float sail, float maxSail)
    {
        foreach (var s in _ship.m_Sails)
            if (EngineObject.IsAlive(s)) s.SetSailHealth(Extensions.Remap(0f, maxSail, s.MinimalAlphaValue, 1f, sail));
    }

    /// <summary>Every part under the holder sinks with the ship.</summary>
    public void SinkAll()
    {
        if (_ship.ShipPartParent is null) return;
        var parts = _ship.ShipPartParent.Transform.Children.Select(c => c.SceneObject.GetComponent<ShipPartController>())
            .Where(p => p is not null).ToList();
        foreach (var p in parts) p!.Sink();
    }
}
