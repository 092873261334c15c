namespace Broadside.Game.Missions;

/// <summary>A component of a stage's ships that the stage switches on and off with them (a behaviour switcher).</summary>
public interface IStageSwitched
{
    bool Enabled { get; set; }
}
