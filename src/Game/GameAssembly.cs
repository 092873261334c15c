namespace Broadside.Game;

/// <summary>Marker of the game's assembly, so that hosts can register its types for content files.</summary>
public static class GameAssembly { }
