using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The battle camera: follows the player's ship.</summary>
public class CameraController : SingletonParent
{
    public static CameraController? Instance { get; protected set; }

    /// <summary>True while the top-down global view is active, false in the ship view.</summary>
    public static bool InGlobalView = true;

    /// <summary>The transform of the ship the camera follows.</summary>
    public Transform? player;

    protected override void Awake() => Instance = _Awake(Instance);
}
