using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Shell;

namespace Broadside.Game.Missions;

/// <summary>The mission scene's stages in play order along +z, its pool fill and its booster offer.</summary>
public class LevelsContainer : Component
{
    /// <summary>
    /// The latest container made. It is let go of when it is destroyed (every reader takes a destroyed one for none
    /// anyway), so that it does not keep an ended mission's scene alive.
    /// </summary>
    public static LevelsContainer? Instance;

    public List<LevelController> Levels = new();
    public List<PoolInitializerNode> poolNodes = new();
    public List<Perk> boosters = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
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
