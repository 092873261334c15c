using System.Runtime.CompilerServices;
using Broadside.Engine;

namespace Broadside.Game.Ships;

/// <summary>
/// The run-time statics of the fleets, each registered with its reset in the engine's <see cref="StaticState"/> as the
/// assembly loads (every subsystem registers its own). Singletons that check the runtime they were made in, and caches
/// of content no run changes, need no reset and are not here.
/// </summary>
internal static class ShipsStatics
{
#pragma warning disable CA2255 // The registry must know every reset before the first one runs, whoever loads the game.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        StaticState.Register("FleetController", FleetController.ResetInstance);
    }
}
