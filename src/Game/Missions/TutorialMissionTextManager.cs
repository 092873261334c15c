using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.Missions;

/// <summary>The tutorial's floating texts: no news of its own, only the lesson texts it is given.</summary>
public class TutorialMissionTextManager : FloatingTextManager
{
    protected override Dictionary<EventType, EventManager.OnEvent>? CreateSubscribtions() => new();
}
