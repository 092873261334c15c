using Broadside.Engine;

namespace Broadside.Game;

/// <summary>Anything shown and priced in a shop; prices are looked up by <see cref="NoVisibleName"/>.</summary>
public interface IBuyable
{
    string VisibleName { get; }

    string NoVisibleName { get; }

    string Description { get; }

    EngineObject? Icon { get; }
}
