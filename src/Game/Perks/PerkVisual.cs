using Broadside.Engine;
using Broadside.Game.DevTools;

namespace Broadside.Game.Perks;

/// <summary>A perk's look on its ship: a hidden copy of the template riding on the ship, shown while the perk works.</summary>
public static class PerkVisual
{
    /// <summary>The copy made as a child of the ship at its position, hidden; none without a template.</summary>
    public static SceneObject? Attach(SceneObject? template, SceneObject ship)
    {
        if (template is null) return null;
        var copy = EngineObject.Instantiate(template, ship.Transform.Position, ship.Transform.Rotation, ship.Transform);
        copy.SetActive(false);
        return copy;
    }

    /// <summary>Hides and shows the copy, so that its particles and sounds start again.</summary>
    public static void Restart(SceneObject? copy)
    {
        if (copy is null || !EngineObject.IsAlive(copy)) return;
        copy.SetActive(false);
        copy.SetActive(true);
    }

    public static void Hide(SceneObject? copy)
    {
        if (copy is not null && EngineObject.IsAlive(copy)) copy.SetActive(false);
    }

    public static void Remove(SceneObject? copy)
    {
        if (copy is not null && EngineObject.IsAlive(copy)) EngineObject.Destroy(copy);
    }
}
