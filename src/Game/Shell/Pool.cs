using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The copies of one template: every copy in creation order (destroyed ones may linger), the capacity and the holder.</summary>
public sealed class Pool
{
    public List<SceneObject> Objects = new();
    public int Capacity;
    public Transform? Parent;
}

/// <summary>A template and how many copies to make of it in advance.</summary>
public sealed class PoolInitializerNode
{
    public SceneObject? template;
    public int count;
}
