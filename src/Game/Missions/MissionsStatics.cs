using System.Runtime.CompilerServices;
using Broadside.Engine;

namespace Broadside.Game.Missions;

/// <summary>
/// The run-time statics of the mission run, each registered with its reset in the engine's <see cref="StaticState"/> as the
/// assembly loads (every subsystem registers its own). Singletons that check the runtime they were made in, and caches
/// of content no run changes, need no reset and are not here.
/// </summary>
internal static class MissionsStatics
{
#pragma warning disable CA2255 // The registry must know every reset before the first one runs, whoever loads the game.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        StaticState.Register("MissionController", static () =>
        {
            MissionController.MissionName = "";
            MissionController.mission = null;
            MissionController.table_experience = null;
            MissionController.ActiveLevel = null;
            LevelController.player = null;
            LevelsContainer.Instance = null;
        });
        StaticState.Register("LootController templates", static () =>
        {
            LootController.templateLootbox = null;
            LootController.templateFinal = null;
        });
    }
}
