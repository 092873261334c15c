using System.Runtime.CompilerServices;
using Broadside.Engine;

namespace Broadside.Game.Combat;

/// <summary>
/// The run-time statics of the target registry and the battle view, each registered with its reset in the engine's <see cref="StaticState"/> as the
/// assembly loads (every subsystem registers its own). Singletons that check the runtime they were made in, and caches
/// of content no run changes, need no reset and are not here.
/// </summary>
internal static class CombatStatics
{
#pragma warning disable CA2255 // The registry must know every reset before the first one runs, whoever loads the game.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        StaticState.Register("TargetController registry", TargetController.ResetRegistry);
        StaticState.Register("CameraController view", static () =>
        {
            CameraController.InGlobalView = true;
            CameraController.camera = null;
        });
        StaticState.Register("UiAimController.MaxRange", static () => UiAimController.MaxRange = 0f);
    }
}
