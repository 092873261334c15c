using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Shell;

namespace Broadside.Game.Missions;

/// <summary>The mission scene's stages in play order along +z, its pool fill and its booster offer.</summary>
public class LevelsContainer : Component
{
    /// <summary>The latest container made; nothing clears it.</summary>
    public static LevelsContainer? Instance;

    public List<LevelController> Levels = new();
    public List<PoolInitializerNode> poolNodes = new();
    public List<Perk> boosters = new();

    protected override void Awake() => Instance = this;
}

/// <summary>The stage's patrol data, read by the patrol tasks of the computer ships.</summary>
public class PatrolController : Component
{
    public Transform[] PatrolPoints = Array.Empty<Transform>();
    public Transform? ZoneCenter;
    public float Radius;
    public bool IsLoop;
    public bool IsRandom;
}
