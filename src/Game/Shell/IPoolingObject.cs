namespace Broadside.Game.Shell;

/// <summary>A pooled item: says whether it may be handed out again and hears its spawns and switch-offs.</summary>
public interface IPoolingObject
{
    bool IsFree { get; }

    /// <summary>The item has just been placed and activated by a spawn.</summary>
    void OnObjectSpawn();

    /// <summary>The item goes into the pool switched off; it reports free from now on.</summary>
    void OffObject();
}
