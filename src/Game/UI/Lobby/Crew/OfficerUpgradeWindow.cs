using System.Globalization;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Framework;

namespace Broadside.Game.UI.Lobby;

/// <summary>
/// The purchase window for one officer level: the level-up prices, and a preview of the next level (health and the
/// four skills with their gains, the perks that level brings and the perks of later levels). The owned officer is
/// not changed here: the caller raises it once the window has been paid.
/// </summary>
public sealed class OfficerUpgradeWindow : PaymentConfirmWindow
{
    public Slider? hpSlider;
    public Text? hpText, deltaHPtext;
    public Text? shootingText, leadershipText, navigationText, boardingText;
    public SceneObject? perksPanel;
    public SceneObject? perkTemplate;

    [NotSerialized] public Officer? originalOfficer;

    /// <summary>The item must be an officer; the wallet is always hidden again when the window closes.</summary>
    public override void SetWindow(string caption, IBuyable item, Action onConfirmClick, bool needHideMoney)
    {
        if (item is not Officer officer)
        {
            Log.Error("Officer level-up window: the item is not an officer");
            return;
        }
        originalOfficer = officer;
        int next = officer.officerLevel + 1;
        var prices = PriceList.UpgradePrice(officer);
        SetWindow(caption, officer.Name.LocalizedName(), "", prices.Coins(next), prices.Crystals(next), prices.Ads(next),
            onConfirmClick, true, officer.officerSmallIcon, next, UiIconKind.Officer);
        Preview(officer, next);
        FillPerks(officer, next);
    }

    /// <summary>Health and skills of the next level against the current one, on a copy of the officer.</summary>
    private void Preview(Officer officer, int next)
    {
        var copy = (Officer)((ICloneable)officer).Clone();
        copy.officerLevel = Math.Min(next, officer.MaxOfficerLevel);
        int now = (int)officer.maxHP, then = (int)copy.maxHP;
        if (hpSlider is not null)
        {
            hpSlider.MinValue = 0f;
            hpSlider.MaxValue = copy.maxHP;
            hpSlider.Value = officer.maxHP;
        }
        if (hpText is not null) hpText.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", now, then);
        if (deltaHPtext is not null) deltaHPtext.text = string.Format(CultureInfo.InvariantCulture, "(+{0})", then - now);
        SkillInfo a = officer.skills, b = copy.skills;
        Gain(shootingText, b.skill_shooting - a.skill_shooting);
        Gain(leadershipText, b.skill_lead - a.skill_lead);
        Gain(navigationText, b.skill_navigation - a.skill_navigation);
        Gain(boardingText, b.skill_boarding - a.skill_boarding);
    }

    private static void Gain(Text? label, int value)
    {
        if (label is not null) label.text = string.Format(CultureInfo.InvariantCulture, "+{0}", value);
    }

    /// <summary>The next level's perks open, those of later levels closed with their level; earlier ones are not shown.</summary>
    private void FillPerks(Officer officer, int next)
    {
        if (perksPanel is null) return;
        foreach (var child in perksPanel.Transform.Children.ToArray()) EngineObject.DestroyImmediate(child.SceneObject);
        foreach (var row in officer.GetPerksTable())
        {
            if (row.lvl < next) continue;
            foreach (var perk in row.perks)
                if (perk is not null) CrewPerkTile.Make(perkTemplate, perksPanel, perk, row.lvl == next ? 0 : row.lvl);
        }
    }
}
