using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>Marks a cannonball that a deflector may chase, and keeps a second sphere off a ball already chased.</summary>
public class Interceptable : Component
{
    [NotSerialized] public bool isBeingIntercepted;
    [NotSerialized] public SceneObject? sphereIntercepting;
    [NotSerialized] public BulletController? bulletController;

    protected override void Awake() => bulletController = GetComponent<BulletController>();

    protected override void OnEnable() => isBeingIntercepted = false;
}
