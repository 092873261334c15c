/*
 * Names events for three analytics backends and a separate attribution service, and forwards them.
 * PostAnalyticsEvent passes one name and one optional parameter set to the engine's analytics, the
 * social SDK and product analytics in turn, while PostAttributionEvent goes to attribution alone.
 * The class keeps no state and does not check names, so a mistyped string is sent as it stands.
 * Changing a constant's value changes the name that the backends receive.
 */
using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>The analytics and attribution events of the game, and the one way to send them.</summary>
public static class MetricKeys
{
    public const string tmProgress = "tm_progress";
    public const string tmUseGoto = "tm_use_goto";
    public const string tmUseJoystick = "tm_use_joystick";
    public const string tmPerkSelected = "tm_perk_selected";
    public const string tmFpsUsed = "tm_fps_used";
    public const string tmFpsShootFortress = "tm_fps_shoot_fortress";
    public const string tlEnterLobby = "tl_enter_lobby";
    public const string tlMapBtn = "tl_map_btn";
    public const string tlShipStoreBtn = "tl_ship_store_btn";
    public const string tlCaptainBtn = "tl_captain_btn";
    public const string tlOfficerGarageBtn = "tl_officer_garage_btn";
    public const string tlOfficerShopBtn = "tl_officer_shop_btn";
    public const string tlOfficerUseButton = "tl_officer_use_button";
    public const string tlOfficerUseDragAndDrop = "tl_officer_use_drag_and_drop";
    public const string tlToBattleWithoutOfficer = "tl_to_battle_without_officer";
    public const string tlToBattle = "tl_to_battle";
    public const string mcMissionStart = "mc_mission_start";
    public const string mcMissionProgress = "mc_mission_progress";
    public const string mcMissionComplete = "mc_mission_complete";
    public const string rwPlayerResurrect = "rw_player_resurrect";
    public const string rvPlayerResurrect = "rv_player_resurrect";
    public const string rvDoubleCoins = "rv_double_coins";
    public const string rvReselectPerk = "rv_reselect_perk";
    public const string rvReselectBonus = "rv_reselect_bonus";
    public const string rvDoubleBonus = "rv_double_bonus";
    public const string p_ship = "p_ship";
    public const string p_ships_cannon = "p_ships_cannon";
    public const string p_ships_sail = "p_ships_sail";
    public const string p_officer = "p_officer";
    public const string p_officer_heal = "p_officer_heal";
    public const string p_officer_hire = "p_officer_hire";
    public const string p_skill = "p_skill";
    public const string p_perk = "p_perk";

    public const string paymentMethodCoins = "payment_method_coins";
    public const string paymentMethodGem = "payment_method_gem";
    public const string paymentMethodAd = "payment_method_ad";

    /// <summary>
    /// Unlike the snake_case analytics names above, these two contain capitals; the exact spelling
    /// is what gets sent.
    /// </summary>
    public const string attributionRvFinish = "RV_finish";
    public const string attributionProgress = "Progress";

    /// <summary>Sends to the engine's analytics, the social SDK (once it is initialised) and product analytics.</summary>
    public static void PostAnalyticsEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        EngineAnalytics.CustomEvent(eventName, parameters);
        // Until the social SDK is initialised it is skipped with a logged error, and nothing here
        // queues the event for later. The calls before and after this check run either way, so the
        // other two backends still get the event.
        if (SocialSdk.IsInitialized) SocialSdk.LogAppEvent(eventName, null, parameters);
        else Log.Error($"Analytics event \"{eventName}\" posted before the social SDK was initialised");
        ProductAnalytics.LogEvent(eventName, parameters);
    }

    /// <summary>
    /// Values must be strings here and the dictionary is required, whereas analytics events accept
    /// objects, nulls or no parameters.
    /// </summary>
    public static void PostAttributionEvent(string eventName, IReadOnlyDictionary<string, string> parameters) =>
        Attribution.SendEvent(eventName, parameters);
}
