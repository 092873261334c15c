using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>Marks the target picker's marker template; it carries no data or behaviour.</summary>
public class AimTargetMarker : Component
{
}
