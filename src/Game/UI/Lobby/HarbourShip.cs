using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;

namespace Broadside.Game.UI.Lobby;

/// <summary>The harbour's picture of the ship the player sails on, with her name, kept to the main ship of the fleet.</summary>
public sealed class HarbourShip : Component
{
    public Image? picture;
    public Text? shipName;

    private string m_Shown = "\0";

    protected override void Update()
    {
        // The main ship changes from other screens (Use, a purchase, a sale): the picture follows at its next showing.
        var main = PlayerData.m_Ships.TryGetValue(PlayerData.MainShip ?? "", out var ship) ? ship : null;
        string key = main is null ? "" : main.ShipId + "|" + main.Icon;
        if (key == m_Shown) return;
        m_Shown = key;
        bool show = main is not null && main.Icon.Length > 0;
        if (picture is not null)
        {
            picture.Sprite = show ? main!.Icon : "";
            picture.Enabled = show;
        }
        if (shipName is not null) shipName.text = main?.VisibleName ?? "";
    }
}
