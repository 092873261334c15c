using Broadside.Engine;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Game.Missions;

public enum MissionType
{
    CoreMission = 0,
    BonusMission = 1,
}

/// <summary>One mission: its scene, its records key, its award maxima and its experience table.</summary>
public class Mission : DataAsset
{
    public string ScenePath = "";
    public string MissionName = "";
    public string MissionDescription = "";
    public int maxCountDiamomds;
    public int maxCountMapParts;
    public List<Officer> officersAward = new();
    public MissionType MissionType;
    public TableExp? table_exp;
}
