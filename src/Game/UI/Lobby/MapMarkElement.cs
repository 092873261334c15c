using Broadside.Engine;

namespace Broadside.Game;

/// <summary>One mission mark of a map page; a mark may have no mission.</summary>
public class MapMarkElement : Component
{
    public Mission? Mission;
}
