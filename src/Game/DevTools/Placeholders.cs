using Broadside.Engine;
using Broadside.Game.Combat;

namespace Broadside.Game.DevTools;

// Developer components that test scenes carry without any behaviour of their own.

/// <summary>A hit receiver that ignores every hit.</summary>
public class TempHPController : Component, IHittable
{
    public void Hit(IBangInitiator bang) { }
}

public class RayControlTest : Component { }

public class AwardsCounterTool : Component { }

public class EnemySpawnerTool : Component { }

public class ParticleSystemReigniter : Component { }
