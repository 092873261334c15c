using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>The layers the game's code tests objects by, numbered as content/Layers.json names them.</summary>
public static class GameLayers
{
    public static int Ship => Named("Ship");
    public static int Ground => Named("Ground");

    /// <summary>A fortress's standing pieces.</summary>
    public static int TowerDefault => Named("TowerDefault");

    /// <summary>A fortress's broken pieces.</summary>
    public static int TowerPart => Named("TowerPart");

    private static int Named(string name)
    {
        int layer = Layers.NameToLayer(name);
        if (layer < 0) throw new InvalidOperationException($"content/Layers.json names no layer \"{name}\"");
        return layer;
    }
}
