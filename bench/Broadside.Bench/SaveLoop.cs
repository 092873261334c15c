using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Profile;
using Broadside.Game.Ships;

namespace Broadside.Bench;

/// <summary>
/// The child of the crash test: saves a large profile in the given folder in a loop, one more coin each time,
/// and writes "saved N" once each save has returned, until it is killed. It starts from the coins it finds there.
/// </summary>
public static class SaveLoop
{
    private const int Ships = 200;

    public static int Run(string folder)
    {
        Log.ConsoleEnabled = false;
        Prefs.UseFolder(folder);
        var record = new PlayerDataStruct { Coins = Prefs.HasKey(PlayerData.DataKey) ? ProfileJson.Read(Prefs.GetString(PlayerData.DataKey)).Coins : 0 };
        for (int i = 0; i < Ships; i++)
        {
            record.ShipDataList.Add(new ShipData
            {
                ShipTextName = "ship_Brig",
                ShipId = "ship_Brig" + i,
                ShipTemplateName = "Brig_player",
                ShipHP = 600,
                Cannons = new List<Cannon> { new() { SideName = ShipSideName.LeftSide, CannonsAmount = 4 }, new() { SideName = ShipSideName.RightSide, CannonsAmount = 4 } },
            });
        }
        if (!Save(record)) return 1;
        Console.WriteLine($"ready {record.Coins}");
        while (true)
        {
            record.Coins++;
            if (!Save(record)) return 1;
            Console.WriteLine($"saved {record.Coins}");
        }
    }

    private static bool Save(PlayerDataStruct record)
    {
        Prefs.SetString(PlayerData.DataKey, ProfileJson.Write(record));
        return Prefs.TrySave();
    }
}
