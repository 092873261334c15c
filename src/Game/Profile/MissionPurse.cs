using Broadside.Game.Missions;
using Broadside.Game.Ships;

namespace Broadside.Game.Profile;

/// <summary>One layer of a mission's takings: the stage being played, or the run (what the finished stages banked).</summary>
public sealed class TakingsLayer
{
    public int Coins;
    public int Diamonds;
    public int Diamonds_UpWindow;
    public int MapParts;
    public List<Officer> Officers = new();
    public int LevelExperience;
    public float UIexp;
}

/// <summary>
/// The currencies of the mission being played, in memory only: the stage layer and the run layer, with the
/// in-mission experience that coins bring, and the moves from stage to run and from run to the lobby's saved balance.
/// </summary>
public sealed class MissionPurse
{
    public readonly TakingsLayer Stage = new();
    public readonly TakingsLayer Run = new();

    /// <summary>Level-ups earned and not yet taken in the level-up window.</summary>
    public int CountLevelUp;

    /// <summary>Coins picked up in the stage; every rise is also experience, with at most one level-up per rise.</summary>
    public int StageCoins
    {
        get => Stage.Coins;
        set
        {
            int old = Stage.Coins;
            Stage.Coins = value;
            int d = value - old;
            if (d <= 0) return;
            Stage.UIexp += d;
            // No mission table (no mission running) means no level-up.
            var table = MissionController.table_experience;
            int maxLevel = table?.MaxLevel ?? -1;
            if (table is null || maxLevel < 0 || Stage.LevelExperience > maxLevel) return;
            float need = CurrentMaxExperience();
            if (Stage.UIexp < need) return;
            CountLevelUp++;
            Stage.LevelExperience++;
            Stage.UIexp -= need;
        }
    }

    /// <summary>The experience needed to leave the current in-mission level (0 without a table).</summary>
    public float CurrentMaxExperience()
    {
        var table = MissionController.table_experience;
        if (table is null || table.countExperience.Count == 0) return 0f;
        int index = Math.Min(Stage.LevelExperience, table.MaxLevel);
        return index < 0 ? 0f : table.countExperience[index];
    }

    /// <summary>Stage exit: the stage layer moves into the run layer; the in-mission level carries on.</summary>
    public void BankStage()
    {
        if (StageCoins > 0) Run.Coins += StageCoins;
        if (Stage.Diamonds > 0) Run.Diamonds += Stage.Diamonds;
        if (Stage.Diamonds_UpWindow > 0) Run.Diamonds_UpWindow += Stage.Diamonds_UpWindow;
        if (Stage.MapParts > 0) Run.MapParts += Stage.MapParts;
        if (Stage.Officers.Count > 0) Run.Officers.AddRange(Stage.Officers);
        StageCoins = 0;
        Stage.Diamonds = 0;
        Stage.Diamonds_UpWindow = 0;
        Stage.MapParts = 0;
        Stage.Officers.Clear();
        Run.LevelExperience = Stage.LevelExperience;
        Run.UIexp = Stage.UIexp;
    }

    /// <summary>The run's coins go to the lobby's balance.</summary>
    public void BankRunCoins(PlayerDataStruct profile)
    {
        profile.Coins += Run.Coins;
        Run.Coins = 0;
    }

    public void Clear()
    {
        StageCoins = 0;
        Run.Coins = 0;
        Stage.Diamonds = 0;
        Run.Diamonds = 0;
        Stage.Diamonds_UpWindow = 0;
        Run.Diamonds_UpWindow = 0;
        Stage.MapParts = 0;
        Run.MapParts = 0;
        Stage.LevelExperience = 0;
        Run.LevelExperience = 0;
        Stage.UIexp = 0f;
        Run.UIexp = 0f;
        CountLevelUp = 0;
        Stage.Officers.Clear();
        Run.Officers.Clear();
    }

    /// <summary>Deducts the cost when the balance covers it; a negative cost would raise the balance and is refused.</summary>
    public static bool Spend(ref int balance, int cost, string currency)
    {
        if (cost < 0)
        {
            Broadside.Engine.Log.Error($"Purchase refused: a negative price ({cost} {currency})");
            return false;
        }
        if (balance < cost) return false;
        balance -= cost;
        return true;
    }
}
