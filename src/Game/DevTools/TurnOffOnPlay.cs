using Broadside.Engine;

namespace Broadside.Game.DevTools;

/// <summary>Hides its object while a test harness is in the scene (scenery that only the real start needs).</summary>
public class TurnOffOnPlay : Component
{
    public SceneTesting? testScript;
    public bool enable = true;

    protected override void Awake()
    {
        if (testScript is not null && enable && SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }
}
