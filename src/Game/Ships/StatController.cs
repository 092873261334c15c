using Broadside.Engine;

namespace Broadside.Game;

/// <summary>A ship's stat owner: its copy of the stat sheet and its crew skills.</summary>
public class StatController : Component
{
    public SkillInfo skill;
    public StatContainer? stat;
    public float timeChangeAuras = 30f;
    public List<Perk> perks = new();
    public float blowDamage = 30f;
    public float applyTimeOut = 0.5f;
}
