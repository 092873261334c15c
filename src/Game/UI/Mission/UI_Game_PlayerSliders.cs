using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The player's heads-up hull and crew bars.</summary>
public class UI_Game_PlayerSliders : Component
{
    [NotSerialized] public float shipHP;
    [NotSerialized] public float crewHP;

    public virtual void SetShipHP(float value) => shipHP = value;

    public virtual void SetCrewHP(float value) => crewHP = value;

    /// <summary>Grows the level bar by an amount of experience.</summary>
    public virtual void AddLevelSlowly(float _count, float speed) { }
}
