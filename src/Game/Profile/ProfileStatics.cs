using System.Runtime.CompilerServices;
using Broadside.Engine;

namespace Broadside.Game.Profile;

/// <summary>
/// The run-time statics of the profile, the catalogue and their clock and texts, each registered with its reset in the engine's <see cref="StaticState"/> as the
/// assembly loads (every subsystem registers its own). Singletons that check the runtime they were made in, and caches
/// of content no run changes, need no reset and are not here.
/// </summary>
internal static class ProfileStatics
{
#pragma warning disable CA2255 // The registry must know every reset before the first one runs, whoever loads the game.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        StaticState.Register("PlayerData", static () =>
        {
            PlayerData.m_PlayerDataStruct = new PlayerDataStruct();
            PlayerData.ClearMissionReward();
            PlayerData.IsContinue = static () => false;
        });
        StaticState.Register("BaseGO catalogue", BaseGO.Clear);
        StaticState.Register("ProfileDates.Now", static () => ProfileDates.Now = static () => DateTime.Now);
        StaticState.Register("Localized lookups", static () =>
        {
            Localized.NameLookup = static key => key;
            Localized.DescriptionLookup = static _ => "";
        });
    }
}
