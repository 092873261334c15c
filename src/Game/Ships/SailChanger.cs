using Broadside.Engine;

namespace Broadside.Game.Ships;

public enum SailType
{
    PlayerSail = 0,
    EnemySail = 1,
}

/// <summary>Swaps a ship's sail look between the player's and the enemy's colours.</summary>
public interface ISailChanger
{
    void ChangeSails(SailType type);
}

/// <summary>
/// The sail looks of a mesh renderer, one entry per side. A material here is a colour text ("#F2EEE0"); an empty
/// text leaves its slot as it is. The sail's own transparency is kept.
/// </summary>
public class SailChanger : Component, ISailChanger
{
    [Serializable]
    public sealed class SailMaterialKeyValuePair
    {
        public SailType type;
        public List<string> materials = new();
    }

    public List<SailMaterialKeyValuePair> SailsMaterials = DefaultEntries(2);

    [NotSerialized] public MeshRenderer? render;

    protected override void Awake() => render = GetComponent<MeshRenderer>();

    public virtual void ChangeSails(SailType type)
    {
        render ??= GetComponent<MeshRenderer>();
        Apply(render, SailsMaterials, type);
    }

    internal static List<SailMaterialKeyValuePair> DefaultEntries(int slots) =>
        Enum.GetValues<SailType>().Select(t => new SailMaterialKeyValuePair { type = t, materials = Enumerable.Repeat("", slots).ToList() }).ToList();

    // A mesh renderer of this engine has one material slot: its colour.
    internal static void Apply(MeshRenderer? renderer, List<SailMaterialKeyValuePair> entries, SailType type)
    {
        if (renderer is null) return;
        var entry = entries.FirstOrDefault(e => e.type == type);
        if (entry?.materials is null) return;
        const int rendererSlots = 1;
        for (int i = 0; i < Math.Min(entry.materials.Count, rendererSlots); i++)
        {
            if (string.IsNullOrEmpty(entry.materials[i])) continue;
            if (!Color.TryParseHtml(entry.materials[i], out var c))
            {
                Log.Warning($"{renderer.Name}: the sail colour \"{entry.materials[i]}\" is not a colour");
                continue;
            }
            renderer.color = c.WithAlpha(renderer.color.A);
        }
    }
}

/// <summary>The same swap for a skinned sail; this engine draws it with a mesh renderer too.</summary>
public class SkinnedMeshSailChanger : Component, ISailChanger
{
    public List<SailChanger.SailMaterialKeyValuePair> SailsMaterials = SailChanger.DefaultEntries(1);

    [NotSerialized] public MeshRenderer? render;

    protected override void Awake() => render = GetComponent<MeshRenderer>();

    public virtual void ChangeSails(SailType type) => SailChanger.Apply(render, SailsMaterials, type);
}
