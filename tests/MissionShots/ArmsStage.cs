using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.MissionShots;

/// <summary>
/// Pictures of the battle sandbox with the special weapons at work: "net", the player's net holding two enemy ships
/// on their ropes; "shields", the player's ship inside its ring of deflector spheres while the enemies fire.
/// </summary>
public static class ArmsStage
{
    public static bool Handles(string mode) => mode is "net" or "shields";

    public static int Run(string png, string mode, string dataDir)
    {
        NetJointConnector? net = null;
        double openedAt = -1;
        return SandboxShot.Run(png, dataDir, (frames, player) =>
        {
            if (frames == 20) Begin(mode, player);
            if (frames == 25 && mode == "net") Throw(player);
            if (mode == "net" && frames > 20)
            {
                net ??= EngineObject.FindFirstObjectByType<NetJointConnector>();
                if (openedAt < 0 && net is not null && net.connectedJoints.Count >= 2) openedAt = Time.GameTimeExact;
                // Just after the net opened, the ropes still long.
                return openedAt >= 0 && Time.GameTimeExact - openedAt > 0.6;
            }
            return mode == "shields" && frames == 20 + 120;
        }, frames => $"{mode}, frames {frames}, net {(net is null ? "none" : net.connectedJoints.Count + " ropes")}");
    }

    private static void Begin(string mode, SceneObject player)
    {
        var stats = player.GetComponent<StatController>()!;
        if (mode == "shields")
        {
            var perk = (TmpShild)Resources.Load<TmpShild>("Perks/Shield_Bullet")!.Clone();
            perk.LinkController(stats);
            perk.deflectorTemplate!.SetActive(true);
            return;
        }
        // Two prizes lying abreast off the player's bow, and the net thrown between them.
        var spot = Spot(player);
        Lay(SceneObject.Find("Enemy Galleon"), spot + new Vector3(0f, 0f, 10f));
        Lay(SceneObject.Find("Enemy Brig"), spot + new Vector3(1f, 0f, -9.5f));
        var net = (NetShotPerk)Resources.Load<NetShotPerk>("Perks/NetShot")!.Clone();
        net.LinkController(stats);
    }

    /// <summary>Once the ship's thrower has taken its range, the net goes between the two prizes.</summary>
    private static void Throw(SceneObject player)
    {
        var perk = player.GetComponent<StatController>()!.active_Perks.OfType<NetShotPerk>().Single();
        perk.OnPointClick(Spot(player));
    }

    private static Vector3 Spot(SceneObject player) => player.Transform.Position + new Vector3(14f, 0f, 5f);

    internal static void Lay(SceneObject? ship, Vector3 at)
    {
        if (ship is null) return;
        var rb = ship.GetComponent<Rigidbody>();
        ship.Transform.SetPositionAndRotation(at, MathEx.FromEuler(0f, 90f, 0f));
        // The wake would otherwise draw the jump as a ribbon across the sea.
        foreach (var trail in ship.GetComponentsInChildren<TrailRenderer>()) trail.Clear();
        if (rb is null) return;
        rb.Position = at;
        rb.Rotation = ship.Transform.Rotation;
        rb.Velocity = Vector3.Zero;
    }
}
