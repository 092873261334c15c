/*
 * Gathers the resets for state that outlives a single game run in static fields, so a second run
 * in the same process does not begin with the first one's leftovers. The runtime calls the
 * registration once, when the assembly's module is initialised. That call only hands named
 * delegates to the engine's registry; the fields change later, when the registry runs them. A type
 * with its own reset method passes it directly, while the others have their fields assigned in
 * lambdas here.
 */
using System.Runtime.CompilerServices;
using Broadside.Engine;

namespace Broadside.Game;

/// <summary>
/// The game's run-time statics, each registered with its reset in the engine's <see cref="StaticState"/> as the
/// assembly loads: one <see cref="StaticState.ResetAll"/> brings them back to a fresh start's state. Singletons that
/// check the runtime they were made in, and caches of content no run changes, need no reset and are not here.
/// </summary>
internal static class GameStatics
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
        StaticState.Register("FleetController", FleetController.ResetInstance);
        StaticState.Register("AdvertisementManager", AdvertisementManager.ResetInstance);
        StaticState.Register("TargetController registry", TargetController.ResetRegistry);
        // GameManager.Awake points IsContinue at the live root object; the constant false stands
        // in until the next root's Awake.
        StaticState.Register("PlayerData", static () =>
        {
            PlayerData.m_PlayerDataStruct = new PlayerDataStruct();
            PlayerData.ClearMissionReward();
            PlayerData.IsContinue = static () => false;
        });
        // Fresh collections replace the old ones instead of emptying them, so a reference taken
        // earlier keeps its entries. Ordinal comparison makes keys case-sensitive: "Brig_player"
        // does not match "brig_player".
        StaticState.Register("BaseGO catalogue", static () =>
        {
            BaseGO.m_MapsPages = new(StringComparer.Ordinal);
            BaseGO.m_Officers = new(StringComparer.Ordinal);
            BaseGO.m_Captains = new(StringComparer.Ordinal);
            BaseGO.m_Ships = new(StringComparer.Ordinal);
            BaseGO.m_Perks = new(StringComparer.Ordinal);
            BaseGO.m_PurchaseLots = new();
            BaseGO.m_ShipsToChange = new(StringComparer.Ordinal);
            BaseGO.m_DailyRewards = new();
        });
        // Clears the mission's statics only; the reference to the running controller is
        // GameManager.m_MissionController, dropped by the "GameManager" entry.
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
        StaticState.Register("CameraController view", static () =>
        {
            CameraController.InGlobalView = true;
            CameraController.camera = null;
        });
        StaticState.Register("UiAimController.MaxRange", static () => UiAimController.MaxRange = 0f);
        StaticState.Register("UI_Ship_Store_Grid_Element.ShipStoreRef", static () => UI_Ship_Store_Grid_Element.ShipStoreRef = null);
        StaticState.Register("ProfileDates.Now", static () => ProfileDates.Now = static () => DateTime.Now);
        // GameManager.Awake and LocalizationManager.SetUp install the real lookups. After a reset
        // the name of "QuitGame" is "QuitGame" itself, and a description is empty.
        StaticState.Register("Localized lookups", static () =>
        {
            Localized.NameLookup = static key => key;
            Localized.DescriptionLookup = static _ => "";
        });
        // With no source set, Manager goes back to searching the loaded scenes; its cached find
        // needs no reset because the getter checks that it is still alive.
        StaticState.Register("LocalizationExtensions.ManagerSource", static () => LocalizationExtensions.ManagerSource = null);
    }
}
