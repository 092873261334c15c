using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>The layers the game's code tests objects by, numbered as content/Layers.json names them.</summary>
public static class GameLayers
{
    private static Known s_ship = new("Ship"), s_ground = new("Ground"), s_towerDefault = new("TowerDefault"), s_towerPart = new("TowerPart");

    public static int Ship => s_ship.Layer;
    public static int Ground => s_ground.Layer;

    /// <summary>A fortress's standing pieces.</summary>
    public static int TowerDefault => s_towerDefault.Layer;

    /// <summary>A fortress's broken pieces.</summary>
    public static int TowerPart => s_towerPart.Layer;

    private static int Named(string name)
    {
        int layer = Layers.NameToLayer(name);
        if (layer < 0) throw new InvalidOperationException($"content/Layers.json names no layer \"{name}\"");
        return layer;
    }

    // A layer's number, looked up by name again only once the layer table was read anew (every hit asks).
    private sealed class Known(string name)
    {
        private int _layer;
        private int _generation = -1;

        public int Layer
        {
            get
            {
                int generation = Layers.Generation;
                if (_generation != generation)
                {
                    _layer = Named(name);
                    _generation = generation;
                }
                return _layer;
            }
        }
    }
}
