/*
 * Holds small helpers for test scenes: a trigger that removes a barrier, a button that steps the
 * multisampling, buttons that load scenes, and switches for groups of stage objects. They share no
 * state. The switches flip their own flag first and then apply it to the stages found afresh in
 * the active scene, so the flag, not the objects' present state, decides the result.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;

namespace Broadside.Game.DevTools;

/// <summary>A test stage's trigger: the player's big ship sailing in removes the barrier.</summary>
public class TestLvl : Component
{
    public const string PlayerShipName = "PlayerBigShip";

    public SceneObject? _barrier;

    protected override void OnTriggerEnter(Collider other)
    {
        // The name is compared exactly, on the object that holds the collider, not on its parents.
        if (other.SceneObject.Name == PlayerShipName && _barrier is not null) Destroy(_barrier);
    }
}

/// <summary>Shows the multisampling samples and steps them 0, 2, 4, 8 and round again.</summary>
public class AntiAlliasingTest : Component
{
    public Text? button;

    protected override void Start() => Show();

    public void ChangeAntiAliasing()
    {
        // A value outside the cycle, such as 1, gives -1 and leaves both setting and label as they
        // are.
        int next = QualitySettings.antiAliasing switch { 0 => 2, 2 => 4, 4 => 8, 8 => 0, _ => -1 };
        if (next < 0) return;
        QualitySettings.antiAliasing = next;
        Show();
    }

    private void Show()
    {
        if (button is not null) button.text = QualitySettings.antiAliasing.ToString();
    }
}

/// <summary>Buttons that open the tower test scenes.</summary>
public class SceneSwitcher : Component
{
    public void SceneTO4() => SceneManager.LoadScene("OldTower4");

    public void SceneTO8() => SceneManager.LoadScene("OldTower8");

    public void SceneTO12() => SceneManager.LoadScene("OldTower12");

    public void SceneTN4() => SceneManager.LoadScene("NewTower4");

    public void SceneTN8() => SceneManager.LoadScene("NewTower8");

    public void SceneTN12() => SceneManager.LoadScene("NewTower12");
}

/// <summary>Buttons that switch groups of every stage's objects on and off: the stages, and their active objects, scenery and ground.</summary>
public class SceneObjectsController : Component
{
    public bool situations;
    public bool activeObjs;
    public bool envObjs;
    public bool terrain;

    public void Situations()
    {
        situations = !situations;
        foreach (var stage in Stages()) stage.SceneObject.SetActive(situations);
    }

    public void ActiveObjects()
    {
        activeObjs = !activeObjs;
        Toggle("active", activeObjs);
    }

    public void Environment()
    {
        envObjs = !envObjs;
        Toggle("env", envObjs);
    }

    public void Terrain()
    {
        terrain = !terrain;
        Toggle("ground", terrain);
    }

    private static void Toggle(string part, bool on)
    {
        // The part may stand anywhere in the name, in any case: "env" finds "Env_Rocks". Inactive
        // objects are walked too, or a group once switched off could not be found to switch on
        // again. The stage's own object is left to Situations.
        foreach (var stage in Stages())
            foreach (var o in SceneTree.Descendants(stage.SceneObject, includeInactive: true))
                if (!ReferenceEquals(o, stage.SceneObject) && o.Name.ToLowerInvariant().Contains(part)) o.SetActive(on);
    }

    private static List<LevelController> Stages()
    {
        var stages = new List<LevelController>();
        if (SceneManager.ActiveScene is not { } scene) return stages;
        // Inactive stages must be included, since Situations switches off the very objects that it
        // has to find on the next press.
        foreach (var root in scene.GetRootObjects()) stages.AddRange(root.GetComponentsInChildren<LevelController>(includeInactive: true));
        return stages;
    }
}
