using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;
using Broadside.Game.Tests.Missions;

namespace Broadside.MissionShots;

/// <summary>
/// `bombaim`: the bomb perk aimed in "Mission 1" as a player aims it, through the display (xdotool): its slot on
/// the perk bar clicked, then the pointer moved over the water ahead of the ship; the picture shows the bombs' area
/// under the pointer with the heads-up bars kept.
/// </summary>
public static class BombAimShot
{
    public static bool Handles(string mode) => mode == "bombaim";

    public static int Run(string png, string dataDir, string size)
    {
        using var run = new ShotRun(png, dataDir, size);
        int height = run.Height;
        var window = run.Window;
        var captain = new ScriptedCaptain();
        Bombing? bomb = null;
        double aimAt = -1, moveAt = -1, shotAt = -1;
        for (long f = 0; f < 60_000 && !window.QuitRequested; f++)
        {
            if (run.StepIntoMission1() is not { } ship) continue;
            if (captain.AnswerWindows()) continue;
            double now = run.GameTime;
            var stats = ship.GetComponent<StatController>();
            if (bomb is null)
            {
                if (stats?.GetInitPerksStatus() != InitPerksStatus.end_init || ship.GetComponent<PlayerController>() is not { lock_GOTO: false }
                    || UI_Game_MainManager.Instance?.player is null || MissionController.ActiveLevel?.LevelState != LevelState.Active) continue;
                bomb = (Bombing)Resources.Load<Bombing>("Perks/5_Bombing")!.Clone();
                bomb.LinkController(stats);
                UI_Game_MainManager.Instance?.UpdatePerksPanel();
                aimAt = now + 1.0;
                continue;
            }
            if (moveAt < 0 && now >= aimAt)
            {
                // The crew's perks may be gathered anew after the start: the bomb is linked again until its slot shows.
                if (EngineObject.FindObjectsByType<UI_PerksSlotGame>().FirstOrDefault(s => ReferenceEquals(s.perk, bomb)) is not { } slot)
                {
                    bomb = null;
                    continue;
                }
                var at = Broadside.Engine.UI.UiTestDriver.CenterOf(slot.btnPerk!.SceneObject);
                XdoTool.Run($"mousemove --window %1 {(int)at.X} {(int)(height - at.Y)} click 1");
                moveAt = now + 0.2;
                continue;
            }
            if (moveAt >= 0 && shotAt < 0 && now >= moveAt)
            {
                // The pointer then rests on the water ahead and to the side of the ship.
                var p = Camera.Main!.WorldToScreenPoint(ship.Transform.Position + ship.Transform.Forward * 30f + ship.Transform.Right * 12f);
                XdoTool.Run($"mousemove --window %1 {(int)p.X} {(int)(height - p.Y)}");
                shotAt = now + 0.5;
                continue;
            }
            if (shotAt >= 0 && now >= shotAt) window.QuitRequested = true;
        }
        bool aiming = AimController.Instance?.aimForThrow == true, shown = bomb?.effectZone is { ActiveSelf: true };
        Console.WriteLine($"aiming {aiming}, area shown {shown}");
        return run.End(aiming && shown, "no picture of the aimed bomb");
    }
}
