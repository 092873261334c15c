namespace Broadside.Game;

/// <summary>The driver of one mission; here only the statics that the profile reads.</summary>
public partial class MissionController
{
    /// <summary>The running mission.</summary>
    public static Mission? mission;

    /// <summary>The running mission's experience table; none when no mission runs.</summary>
    public static TableExp? table_experience;

    public MissionController(Mission mission)
    {
        MissionController.mission = mission;
        table_experience = mission.table_exp;
    }
}
