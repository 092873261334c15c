/*
 * Stages the lobby by frame number: Step is called once per frame and acts on exact frame matches,
 * so a skipped frame would lose its action. Fleet first fills the player's profile and keeps the
 * frigate's record in s_frigate. Later frames open the garage, select that frigate through Press
 * and click the button for the requested window. The losses mode leaves this path early, because
 * Fleet itself opens its window.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Profile;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.MissionShots;

/// <summary>
/// The lobby's fleet pictures: the ship garage showing an upgraded second ship with its officer captain, and over it
/// the upgrade window, the sale window and the captain choice window; and the losses window as the lobby opens.
/// </summary>
public static class GarageShots
{
    public const int SettleFrames = 30;
    public static readonly string[] Modes = { "garage", "upgrade", "sell", "captainpick", "losses" };
    private static ShipData? s_frigate;

    /// <summary>Called each lobby frame from the first one; true once the picture's frame has come.</summary>
    public static bool Step(string mode, int frame)
    {
        // With SettleFrames at 30, the fleet is set up on frame 30, the garage opened on 31, the
        // frigate pressed on 90, the mode's button clicked on 190 and the picture due from 230;
        // losses is due from 50.
        if (frame == SettleFrames) Fleet(mode == "losses");
        if (mode == "losses") return frame >= SettleFrames + 20;
        if (frame == SettleFrames + 1) UiTestDriver.Click("Canvas/StartScreen/" + ShipGarageLayout.OpenButtonName);
        if (frame == SettleFrames + 60) Press(s_frigate!);
        const int shown = SettleFrames + 160;
        if (frame == shown)
        {
            var garage = "Canvas/" + ShipGarageLayout.ScreenName;
            // The garage mode matches no case, so the screen stays as it is.
            switch (mode)
            {
                case "upgrade": UiTestDriver.Click(garage + "/UpgradePanel/Sails/UpgradeButton"); break;
                case "sell": UiTestDriver.Click(garage + "/ShipPanel/SellButton"); break;
                case "captainpick": UiTestDriver.Click(garage + "/CaptainPanel/SelectCaptainButton"); break;
            }
        }
        return frame >= shown + 40;
    }

    private static void Fleet(bool fallen)
    {
        PlayerData.CoinsLobbyAmount = 1400;
        PlayerData.DiamondsLobbyAmount = 12;
        var officers = new[] { "Bosun Kettle", "Ines Gunwale", "Old Tobiah" }.Select(n => BaseGO.m_Officers[n]).ToList();
        foreach (var o in officers)
        {
            // Zero health makes the officers count as fallen for the losses window; otherwise they
            // stand at 70 percent.
            o.SetCurrentHP(fallen ? 0f : o.maxHP * 0.7f);
            PlayerData.m_Officers[o.Name] = o;
        }
        var schooner = Add("Schooner");
        s_frigate = Add("Frigate");
        Add("Galleon");
        s_frigate.SailLevel = 2;
        s_frigate.Cannons[0].CannonLevel = 1;
        s_frigate.ShipCaptain = officers[0].Name;
        schooner.ShipCaptain = officers[1].Name;
        if (!fallen) return;
        // The first two officers are aboard as ship captains; the third joins the crew, so both
        // kinds of post have a loss.
        PlayerData.SetOfficerInCrew(officers[2].Name);
        SceneObject.Find("Canvas")!.GetComponent<UI_Manager>()!.GetModal<LossesWindow>().OpenIfAnyFell();
    }

    private static ShipData Add(string template)
    {
        var record = new ShipData();
        record.InitByGO(BaseGO.m_Ships[template]);
        // Stored under the record's own ShipId, so InitByGO runs first.
        PlayerData.m_Ships[record.ShipId] = record;
        return record;
    }

    private static void Press(ShipData ship)
    {
        var garage = SceneObject.Find("Canvas/" + ShipGarageLayout.ScreenName)!.GetComponent<UI_ShipGarage>()!;
        // Matches the box by its ship record among active boxes; if none matches, nothing is
        // pressed and no error is raised.
        garage.ShipCarousel!.listBoxes.FirstOrDefault(b => (b.content as CarouselElement)?.ShipData == ship && b.SceneObject.ActiveSelf)?.GetComponent<Button>()?.Press();
    }
}
