using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.MissionShots;

/// <summary>
/// Pictures of the battle sandbox with the player's sector guns, satellites and lightning at work: "laser", "railgun",
/// "flames", "guns" (the machine guns), "shotgun", "satellites" (a frost and a storm satellite on one ring) and
/// "wrath" (lightning from the sky), each taken a moment after the weapon opens fire with an enemy in its reach.
/// </summary>
public static class WeaponsStage
{
    private static readonly Dictionary<string, (string perk, double after)> s_modes = new()
    {
        ["laser"] = ("SS_Laser", 1.0), ["railgun"] = ("SS_Rail", 0.15), ["flames"] = ("SS_Flame", 1.2), ["guns"] = ("SS_MachineGun", 0.5),
        ["shotgun"] = ("SS_Shotgun", 0.35), ["satellites"] = ("Sat_Storm", 2.2), ["wrath"] = ("Wrath_3", 0.2),
    };

    public static bool Handles(string mode) => s_modes.ContainsKey(mode);

    public static int Run(string png, string mode, string dataDir)
    {
        Perk? perk = null;
        double firedAt = -1;
        var (name, after) = s_modes[mode];
        return SandboxShot.Run(png, dataDir, (frames, player) =>
        {
            if (frames == 20) perk = Begin(name, player);
            if (perk is null || frames < 21) return false;
            if (firedAt < 0 && Firing(perk)) firedAt = Time.GameTimeExact;
            return firedAt >= 0 && Time.GameTimeExact - firedAt >= after;
        }, frames => $"{mode}, frames {frames}, {(firedAt < 0 ? "never fired" : "fired")}");
    }

    private static Perk Begin(string name, SceneObject player)
    {
        var stats = player.GetComponent<StatController>()!;
        var perk = Resources.Load<Perk>("Perks/" + name)!.Clone();
        if (perk is Satellit ring) ring.Collapse(Resources.Load<Perk>("Perks/Sat_FrostShot")!.Clone());
        perk.LinkController(stats);
        // Enemies in every weapon's reach: one close on the right board, one off the bow.
        ArmsStage.Lay(SceneObject.Find("Enemy Galleon"), player.Transform.Position + new Vector3(16f, 0f, 2f));
        ArmsStage.Lay(SceneObject.Find("Enemy Brig"), player.Transform.Position + new Vector3(-2f, 0f, 26f));
        switch (perk)
        {
            case MountedGunsPerk guns: guns.time = guns.periodTime - stats.applyTimeOut; break;
            case Satellit sats: sats.time = sats.periodTime - stats.applyTimeOut; break;
            case WrathHeaven wrath: wrath.Activate(); break;
        }
        return perk;
    }

    private static bool Firing(Perk perk) => perk switch
    {
        MountedGunsPerk guns => guns.modeRoutines.Count > 0,
        Satellit sats => sats.satellitsSystemGO is { ActiveSelf: true },
        WrathHeaven wrath => wrath.lightning is { IsShown: true },
        _ => false,
    };
}
