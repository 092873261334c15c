using System.Globalization;
using Broadside.Engine.UI;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.UI.Framework;

/// <summary>
/// An officer's health and skills as the garages and the choice windows show them: the health bar, the current and
/// maximum health in whole points and the four skills.
/// </summary>
public static class OfficerCard
{
    public static void Show(OfficerBase officer, Slider? hp, Text? currentHP, Text? maxHP,
        Text? shooting, Text? leadership, Text? navigation, Text? boarding)
    {
        if (hp is not null)
        {
            hp.MaxValue = 1f;
            hp.Value = officer.percentOfHP;
        }
        Set(currentHP, officer.currentHP.ToIntString());
        Set(maxHP, "/" + officer.maxHP.ToIntString());
        var s = officer.skills;
        Set(shooting, s.skill_shooting.ToString(CultureInfo.InvariantCulture));
        Set(leadership, s.skill_lead.ToString(CultureInfo.InvariantCulture));
        Set(navigation, s.skill_navigation.ToString(CultureInfo.InvariantCulture));
        Set(boarding, s.skill_boarding.ToString(CultureInfo.InvariantCulture));
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.text = text;
    }
}
