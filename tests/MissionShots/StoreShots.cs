using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Profile;
using Broadside.Game.UI.Framework;
using Broadside.Game.UI.Lobby;

namespace Broadside.MissionShots;

/// <summary>
/// The lobby's ship pictures: the ship store with a ship selected (one ship affordable, the dearer ones dimmed), and
/// a carousel of the fleet caught in the middle of a drag.
/// </summary>
public static class StoreShots
{
    public const int SettleFrames = 30;
    private static ListPositionCtrl? s_carousel;
    private static Vector2 s_pointer;

    /// <summary>Called each lobby frame from the first one; true once the picture's frame has come.</summary>
    public static bool Step(string mode, int lobbyFrame) => mode == "store" ? Store(lobbyFrame) : Carousel(lobbyFrame);

    private static bool Store(int frame)
    {
        if (frame == SettleFrames)
        {
            PlayerData.CoinsLobbyAmount = 700;
            PlayerData.DiamondsLobbyAmount = 5;
            UiTestDriver.Click("Canvas/StartScreen/" + ShipStoreLayout.OpenButtonName);
        }
        if (frame == SettleFrames + 2) UiTestDriver.Click("Canvas/" + ShipStoreLayout.ScreenName + "/GridPanel/Grid/Tile1");
        return frame >= SettleFrames + 20;
    }

    private static bool Carousel(int frame)
    {
        if (frame == SettleFrames)
        {
            // A fleet of every catalogue ship, the player's own brig first.
            foreach (var template in BaseGO.m_Ships.Values.Skip(1))
            {
                var record = new ShipData();
                record.InitByGO(template);
                PlayerData.m_Ships[record.ShipId] = record;
            }
            var root = SceneObject.Find("Canvas")!;
            root.Transform.Find("StartScreen")!.SceneObject.SetActive(false);
            var back = UiKit.Node("FleetShot", root, new Vector2(0.5f, 0.5f), new Vector2(1800f, 560f), Vector2.Zero);
            UiKit.Panel(back, UiTheme.PanelFill with { A = 0.92f }, 30f).raycastTarget = false;
            s_carousel = CarouselBuilder.Make(back, "FleetCarousel", new Vector2(0.5f, 0.5f), new Vector2(1700f, 420f), new Vector2(0f, -30f), ListPositionCtrl.Direction.Horizontal);
            CarouselBuilder.Fill(s_carousel, PlayerData.m_Ships.Values.ToList());
        }
        if (s_carousel is null || frame < SettleFrames + 40) return false;
        // The pointer drags the list to the left, a little each frame; the picture is taken with the finger still down.
        if (frame == SettleFrames + 40)
        {
            s_pointer = RectTransform.Of(s_carousel.SceneObject)!.ScreenPivot;
            s_carousel.OnBeginDrag(new PointerEventData { Position = s_pointer });
        }
        var step = new Vector2(-14f, 0f);
        s_pointer += step;
        s_carousel.OnDrag(new PointerEventData { Position = s_pointer, Delta = step });
        return frame >= SettleFrames + 50;
    }
}
