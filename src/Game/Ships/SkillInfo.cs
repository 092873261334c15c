namespace Broadside.Game.Ships;

/// <summary>The four crew skills, each kept in 0 to 1000.</summary>
public struct SkillInfo
{
    public int skill_navigation;
    public int skill_shooting;
    public int skill_lead;
    public int skill_boarding;

    public SkillInfo(int navigation, int shooting, int lead, int boarding)
    {
        skill_navigation = navigation;
        skill_shooting = shooting;
        skill_lead = lead;
        skill_boarding = boarding;
    }

    /// <summary>Each skill becomes the larger of its own and the other's, then all are clamped to the skill range.</summary>
    public void MaxSkill(SkillInfo skill)
    {
        skill_navigation = Math.Max(skill_navigation, skill.skill_navigation);
        skill_shooting = Math.Max(skill_shooting, skill.skill_shooting);
        skill_lead = Math.Max(skill_lead, skill.skill_lead);
        skill_boarding = Math.Max(skill_boarding, skill.skill_boarding);
        Clamp(StatConst.SKILL_MIN, StatConst.SKILL_MAX);
    }

    public void Clamp(int minSkillValue, int maxSkillValue)
    {
        skill_navigation = Math.Clamp(skill_navigation, minSkillValue, maxSkillValue);
        skill_shooting = Math.Clamp(skill_shooting, minSkillValue, maxSkillValue);
        skill_lead = Math.Clamp(skill_lead, minSkillValue, maxSkillValue);
        skill_boarding = Math.Clamp(skill_boarding, minSkillValue, maxSkillValue);
    }

    public override readonly string ToString() => $"({skill_navigation}, {skill_shooting}, {skill_lead}, {skill_boarding})";
}
