using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// How every screen (re)builds a carousel: the old boxes go, one box is made per content (a frame, an icon, badges
/// and a tap button), the elements go to the bank, the middle content is centred and the list is initialised.
/// </summary>
public static class CarouselBuilder
{
    public static readonly Vector2 BoxSize = new(200f, 200f);

    /// <summary>A carousel object under the parent: the list controller, a ship bank and a transparent drag surface.</summary>
    public static ListPositionCtrl Make(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, ListPositionCtrl.Direction direction)
    {
        var so = UiKit.Node(name, parent, anchor, size, offset);
        so.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        var ctrl = so.AddComponent<ListPositionCtrl>();
        ctrl.direction = direction;
        ctrl.alignMiddle = true;
        ctrl.listBank = so.AddComponent<ShipsBank>();
        return ctrl;
    }

    /// <summary>Rebuilds the carousel over ship records; box i shows record i.</summary>
    public static void Fill(ListPositionCtrl ctrl, IReadOnlyList<ShipData> ships)
    {
        var elements = Rebuild(ctrl, ships.Count, (e, i) => e.InitializeElement(ships[i]));
        if (ctrl.listBank is ShipsBank bank) bank.FillShipList(ships.ToList());
        Finish(ctrl, elements);
    }

    /// <summary>Rebuilds the carousel over buyable items (officers, perks); box i shows item i.</summary>
    public static void Fill(ListPositionCtrl ctrl, IReadOnlyList<IBuyable> items)
    {
        var elements = Rebuild(ctrl, items.Count, (e, i) => e.InitializeElement(items[i]));
        Finish(ctrl, elements);
    }

    private static List<CarouselElement> Rebuild(ListPositionCtrl ctrl, int count, Action<CarouselElement, int> bind)
    {
        foreach (var child in ctrl.Transform.Children.ToArray()) EngineObject.DestroyImmediate(child.SceneObject);
        var elements = new List<CarouselElement>(count);
        for (int i = 0; i < count; i++)
        {
            var element = MakeBox(ctrl.SceneObject, i);
            bind(element, i);
            elements.Add(element);
        }
        return elements;
    }

    private static void Finish(ListPositionCtrl ctrl, List<CarouselElement> elements)
    {
        if (ctrl.listBank is CarouselBank bank) bank.FillList(elements);
        ctrl.centeredContentID = elements.Count / 2;
        ctrl.Initialize(elements.Select(e => e.GetComponent<ListBox>()!).ToList());
    }

    private static CarouselElement MakeBox(SceneObject parent, int index)
    {
        var box = UiKit.Node("Box" + index, parent, new Vector2(0.5f, 0.5f), BoxSize, Vector2.Zero);
        var frame = box.AddComponent<Image>();
        box.AddComponent<Button>();
        box.AddComponent<ListBox>();
        var element = box.AddComponent<CarouselElement>();
        element.ElementHolder = frame;
        var icon = UiKit.Fill("Icon", box, 22f).AddComponent<Image>();
        icon.raycastTarget = false;
        element.IconHolder = icon;
        element.needHealIcon = Badge(box, "NeedHeal", UiIconKind.Officer, UiTheme.ButtonRed, new Vector2(1f, 1f));
        element.isCapturedIcon = Badge(box, "Captured", UiIconKind.Handcuff, UiTheme.ButtonRed, new Vector2(1f, 1f));
        element.inShipIcon = Badge(box, "InShip", UiIconKind.Ship, UiTheme.ButtonGreen, new Vector2(0f, 1f));
        element.inCrewIcon = Badge(box, "InCrew", UiIconKind.Officer, UiTheme.ButtonGreen, new Vector2(0f, 1f));
        element.IsActive = false;
        return element;
    }

    private static SceneObject Badge(SceneObject box, string name, UiIconKind kind, Color fill, Vector2 corner)
    {
        var so = UiKit.Node(name, box, corner, new Vector2(56f, 56f), Vector2.Zero);
        UiKit.Panel(so, fill, 28f, border: true, shadow: false).raycastTarget = false;
        UiKit.Icon(UiKit.Fill("Icon", so, 10f), kind, UiTheme.Text);
        so.SetActive(false);
        return so;
    }
}
