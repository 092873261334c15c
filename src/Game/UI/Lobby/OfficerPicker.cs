using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// What the two windows that pick an officer from a carousel share: the boxes' drawn portraits, the centred officer's
/// picture and card, and whether that officer may take a command.
/// </summary>
internal static class OfficerPicker
{
    /// <summary>The officer of the centred box, if it holds one.</summary>
    public static OfficerBase? Centred(ListPositionCtrl? carousel) =>
        (carousel?.GetCenteredBox()?.content as CarouselElement)?.buyableItem as OfficerBase;

    /// <summary>
    /// Fills the carousel with the officers, each box drawn where the officer has no picture and badged when the
    /// officer needs healing or is a captive; the elements are returned with their officers for further badges.
    /// </summary>
    public static List<(CarouselElement Element, OfficerBase Officer)> Fill(ListPositionCtrl carousel, IEnumerable<OfficerBase> officers)
    {
        CarouselBuilder.Fill(carousel, officers.Cast<IBuyable>().ToList());
        var shown = new List<(CarouselElement, OfficerBase)>();
        foreach (var box in carousel.listBoxes)
        {
            if (box.GetComponent<CarouselElement>() is not { buyableItem: OfficerBase officer } element) continue;
            DrawnWhereNoPicture(element);
            if (officer.currentHP <= 0f) element.SetNeedHeal();
            if (officer.isCapture) element.SetIsCaptured();
            shown.Add((element, officer));
        }
        return shown;
    }

    // An officer without a readable picture shows the drawn officer rather than a blank square.
    private static void DrawnWhereNoPicture(CarouselElement element)
    {
        if (element.IconHolder is not { } icon || SpriteFiles.TryGetSize(icon.Sprite, out _)) return;
        icon.Enabled = false;
        var drawn = UiKit.Fill("DrawnIcon", element.SceneObject, 40f);
        UiKit.Icon(drawn, UiIconKind.Officer, UiTheme.Parchment);
        // Under the badges, which come after the picture.
        drawn.Transform.SetSiblingIndex(icon.Transform.GetSiblingIndex() + 1);
    }

    /// <summary>The officer's large picture, hidden when its file cannot be read.</summary>
    public static void ShowPicture(Image? image, OfficerBase officer)
    {
        if (image is null) return;
        image.Sprite = officer.officerBigImage;
        image.Enabled = SpriteFiles.TryGetSize(officer.officerBigImage, out _);
        image.SceneObject.SetActive(true);
    }

    /// <summary>
    /// A living, free officer may take a command while the captain's leadership leaves a post open; one already in
    /// the crew or commanding a ship only changes post.
    /// </summary>
    public static bool MayTakeCommand(OfficerBase? officer)
    {
        if (officer is null || officer.currentHP <= 0f || officer.isCapture) return false;
        int lead = PlayerData.m_Captain?.skills.skill_lead ?? 0;
        var onShips = PlayerData.GetOfficersOnShips();
        int free = lead / 200 + 1 - PlayerData.m_PlayerCrew.Count - onShips.Count;
        return free >= 1 || onShips.Contains(officer) || PlayerData.m_PlayerCrew.Contains(officer.Name);
    }
}
