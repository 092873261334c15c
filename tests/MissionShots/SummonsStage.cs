/*
 * Stages one of four summon or death-perk scenes in the battle sandbox and has it pictured a fixed
 * number of frames later. Run hands SandboxShot a per-frame callback that sets the scene up once,
 * on counted frame 20, and answers true on the picture's frame. The setup places the enemy ships
 * around the player, links cloned perks to the player or a component to the boss, and only then
 * triggers the summon or sinking.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Perks;
using Broadside.Game.Ships;

namespace Broadside.MissionShots;

/// <summary>
/// Pictures of the battle sandbox with the summons and death perks at work: "allies", two summoned schooners risen
/// beside the player; "deathblast", a wreck the player sank blowing up among two enemies; "shadow", a shadow frigate
/// risen over a wreck the player sank; "bossreturn", a boss's next phase risen where it went down, the old hull
/// sinking beside it.
/// </summary>
public static class SummonsStage
{
    public static bool Handles(string mode) => mode is "allies" or "deathblast" or "shadow" or "bossreturn";

    public static int Run(string png, string mode, string dataDir)
    {
        // Counted frames of 0.02 s: the first 20 lead up to the setup, the rest let the effect
        // play. "allies" is pictured on frame 140, 2.4 s after its call, "deathblast" on frame 30,
        // only 0.2 s after the sinking.
        int shotAt = mode switch { "allies" => 20 + 120, "deathblast" => 20 + 10, "shadow" => 20 + 45, _ => 20 + 115 };
        // Shared by both lambdas, so a failure message still reading "not begun" means the setup
        // never completed.
        string state = "not begun";
        return SandboxShot.Run(png, dataDir, (frames, player) =>
        {
            if (frames == 20) state = Begin(mode, player);
            return frames == shotAt;
        }, frames => $"{mode}, frames {frames}, {state}");
    }

    /// <summary>
    /// Links a clone, so settings changed on the returned perk, such as procChance, are made on
    /// that instance rather than on the loaded asset.
    /// </summary>
    private static T Linked<T>(string asset, SceneObject ship) where T : Perk
    {
        var perk = (T)Resources.Load<T>(asset)!.Clone();
        perk.LinkController(ship.GetComponent<StatController>()!);
        return perk;
    }

    private static string Begin(string mode, SceneObject player)
    {
        var at = player.Transform.Position;
        var galleon = SceneObject.Find("Enemy Galleon");
        var brig = SceneObject.Find("Enemy Brig");
        var frigate = SceneObject.Find("Enemy Frigate");
        switch (mode)
        {
            case "allies":
                Linked<CallOfAllyPerk>("Perks/Allies_2", player).OnPointClick(at + new Vector3(12f, 0f, 4f));
                return "allies called";
            case "deathblast":
            {
                var wreck = at + new Vector3(14f, 0f, 10f);
                ArmsStage.Lay(galleon, wreck);
                // The two enemies lie about 10.6 and 10.8 units from the wreck.
                ArmsStage.Lay(brig, wreck + new Vector3(7f, 0f, 8f));
                ArmsStage.Lay(frigate, wreck + new Vector3(-9f, 0f, 6f));
                var blast = Linked<BlowingCorpsesPerk>("Perks/Corpses", player);
                blast.procChance = 99f;
                var hull = galleon!.GetComponent<ShipController>()!;
                // No shot is fired here, so the player is entered as the last shooter before the
                // hull sinks.
                hull.lastShotFrom = player;
                hull.Sink();
                return "wreck blown";
            }
            case "shadow":
            {
                var wreck = at + new Vector3(14f, 0f, 8f);
                ArmsStage.Lay(brig, wreck);
                var shadow = Linked<ShadowServantPerk>("Perks/Shadow_1", player);
                shadow.procChance = 99f;
                var hull = brig!.GetComponent<ShipController>()!;
                hull.lastShotFrom = player;
                hull.Sink();
                return "shadow raised";
            }
            // Reached by "bossreturn". The next phase hangs on the frigate itself, so its
            // component is added and filled in before Sink.
            default:
            {
                ArmsStage.Lay(frigate, at + new Vector3(16f, 0f, 10f));
                var die = frigate!.AddComponent<CustomDieRessurection>();
                die.callOfAllyPerk = Resources.Load<CallOfAllyPerk>("Perks/Boss_NextPhase");
                die.nextPhaseDelay = 1f;
                frigate.GetComponent<ShipController>()!.Sink();
                return "boss down";
            }
        }
    }
}
