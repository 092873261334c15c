using Broadside.Engine;

namespace Broadside.Game.DevTools;

/// <summary>Key L throws a copy of the template along the object's forward direction.</summary>
public class Thrower : Component
{
    public SceneObject? objectToThrow;
    public float forceMult = 10f;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.L) || objectToThrow is null) return;
        var thrown = Instantiate(objectToThrow, Transform.Position, System.Numerics.Quaternion.Identity);
        if (thrown.GetComponent<Rigidbody>() is { } body) body.Velocity = Transform.Forward * forceMult;
    }
}

/// <summary>Key T brings the listed ships in, each with a copy of the spawn effect where it appears.</summary>
public class BeSpawned : Component
{
    public List<SceneObject> shipList = new();
    public SceneObject? vfxTemplate;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.T)) return;
        foreach (var ship in shipList)
        {
            if (!IsAlive(ship)) continue;
            if (vfxTemplate is not null) Instantiate(vfxTemplate, ship.Transform.Position, System.Numerics.Quaternion.Identity);
            ship.SetActive(true);
        }
    }
}

/// <summary>Key R loads the active scene again by its build index (by its name when the build list lacks it).</summary>
public class Restart : Component
{
    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.R) || SceneManager.ActiveScene is not { } scene) return;
        if (scene.BuildIndex >= 0) SceneManager.LoadScene(scene.BuildIndex);
        else SceneManager.LoadScene(scene.Name);
    }
}
