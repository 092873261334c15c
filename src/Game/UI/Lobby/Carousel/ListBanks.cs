using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.UI.Lobby;

/// <summary>The content source of a carousel: the component a content id shows, and how many contents there are.</summary>
public abstract class BaseListBank : Component
{
    public abstract Component? GetListContent(int index);

    public abstract int GetListLength();
}

/// <summary>A carousel's contents as a list of elements, each bound to a buyable item or a ship record.</summary>
public class CarouselBank : BaseListBank
{
    [NotSerialized] public List<CarouselElement> carouselElements = new();

    public void FillList(List<CarouselElement> list) => carouselElements = list;

    public override Component? GetListContent(int index) =>
        index >= 0 && index < carouselElements.Count ? carouselElements[index] : null;

    public override int GetListLength() => carouselElements.Count;

    public IBuyable? GetBuyable(int index) => index >= 0 && index < carouselElements.Count ? carouselElements[index].buyableItem : null;
}

/// <summary>A carousel of fleet ships: the elements and the records they show, in the same order.</summary>
public sealed class ShipsBank : CarouselBank
{
    [NotSerialized] public List<ShipData> ShipDatas = new();

    public void FillShipList(List<ShipData> list) => ShipDatas = list;
}

/// <summary>Raised with a box's content id when the box is tapped.</summary>
public sealed class ListBoxClickEvent : UiEvent<int>
{
}
