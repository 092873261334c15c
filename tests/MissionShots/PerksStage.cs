using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.MissionShots;

/// <summary>
/// A picture of the battle sandbox with a thrown ability at work: "storm", the player's storm raging over two enemy
/// ships lying off its bow, a few seconds after it was placed.
/// </summary>
public static class PerksStage
{
    public static bool Handles(string mode) => mode is "storm";

    public static int Run(string png, string mode, string dataDir)
    {
        Storm? storm = null;
        return SandboxShot.Run(png, dataDir, (frames, player) =>
        {
            if (frames == 20) storm = Place(player);
            return frames == 20 + 100;
        }, frames => $"{mode}, frames {frames}, storm {(storm is null ? "none" : "placed")}");
    }

    private static Storm Place(SceneObject player)
    {
        var spot = player.Transform.Position + new Vector3(14f, 0f, 8f);
        ArmsStage.Lay(SceneObject.Find("Enemy Galleon"), spot + new Vector3(-2f, 0f, 5f));
        ArmsStage.Lay(SceneObject.Find("Enemy Brig"), spot + new Vector3(3f, 0f, -5f));
        var storm = (Storm)Resources.Load<Storm>("Perks/Storm_1")!.Clone();
        storm.LinkController(player.GetComponent<StatController>()!);
        storm.OnPointClick(spot);
        return storm;
    }
}
