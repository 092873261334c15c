using Broadside.Engine;

namespace Broadside.Game;

public abstract class SingletonParent : Component { }
