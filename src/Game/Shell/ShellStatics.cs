using System.Runtime.CompilerServices;
using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>
/// The run-time statics of the root object and the process-wide managers, each registered with its reset in the engine's <see cref="StaticState"/> as the
/// assembly loads (every subsystem registers its own). Singletons that check the runtime they were made in, and caches
/// of content no run changes, need no reset and are not here.
/// </summary>
internal static class ShellStatics
{
#pragma warning disable CA2255 // The registry must know every reset before the first one runs, whoever loads the game.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        StaticState.Register("EventManager", EventManager.ResetInstance);
        StaticState.Register("TimeManager", TimeManager.ResetInstance);
        StaticState.Register("ObjectPool", ObjectPool.ResetInstance);
        StaticState.Register("GameManager", GameManager.ResetForTests);
        StaticState.Register("AdvertisementManager", AdvertisementManager.ResetInstance);
        StaticState.Register("LocalizationExtensions.ManagerSource", static () => LocalizationExtensions.ManagerSource = null);
    }
}
