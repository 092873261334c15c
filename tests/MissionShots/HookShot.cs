using System.Numerics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Missions;

namespace Broadside.MissionShots;

/// <summary>
/// `hook`: the grappling hook thrown as a player throws it, by real clicks on the window's display (xdotool) in
/// "Mission 1": the player's ship sails alongside the nearest enemy with its guns silent, and once an enemy in the
/// hook's reach shows its marker, up to four clicks, on its hull, on its masts, on its marker and on its hull again
/// (or from the spot named last), until a hook flies; each click's outcome is printed, and the picture is taken
/// 0.6 s after the throw.
/// </summary>
public static class HookShot
{
    public static bool Handles(string mode) => mode == "hook";

    private static readonly string[] s_spots = { "hull", "mast", "marker" };

    /// <summary>The first click goes on the spot named (hull, mast or marker), the next ones on the others in turn.</summary>
    public static int Run(string png, string dataDir, string size, string first = "hull")
    {
        int firstSpot = Array.IndexOf(s_spots, first);
        if (firstSpot < 0) throw new ArgumentException("the first spot is hull, mast or marker");
        using var run = new ShotRun(png, dataDir, size);
        int height = run.Height;
        var window = run.Window;
        var captain = new ScriptedCaptain();
        bool reported = false;
        int clicks = 0, thrownAt = -1, hooksBefore = 0;
        double nextClick = -1, shotAt = -1, nextSteer = 0;
        for (long f = 0; f < 60_000 && !window.QuitRequested; f++)
        {
            if (run.StepIntoMission1() is not { } ship) continue;
            if (captain.AnswerWindows()) continue;
            double now = run.GameTime;
            if (shotAt >= 0)
            {
                if (now >= shotAt) window.QuitRequested = true;
                continue;
            }
            if (CatShootPerk.FirstOn(ship) is not { } hook) continue;
            int hooks = EngineObject.FindObjectsByType<CatBulletController>().Count;
            if (clicks > 0 && (hooks > hooksBefore || !hook.canActivate))
            {
                Console.WriteLine($"click {clicks}: the hook flies");
                thrownAt = clicks;
                shotAt = now + 0.6;
                continue;
            }
            if (clicks > 0 && now < nextClick) continue;
            if (clicks > 0 && !reported) Console.WriteLine($"click {clicks}: no hook thrown (aiming {AimController.Instance?.aimable?.GetType().Name ?? "nothing"})");
            reported = clicks > 0;
            if (clicks == 4) break;
            // The player sails alongside the nearest enemy with the guns silent, so that it lives to be hooked.
            if (ship.GetComponent<ShootController>() is { Enabled: true } guns) guns.Enabled = false;
            if (now >= nextSteer && Nearest(ship) is { } prey && ship.GetComponent<PlayerController>() is { lock_GOTO: false } steering)
            {
                steering.MoveTo(ship, prey.Transform.Position);
                nextSteer = now + 1.0;
            }
            if (!hook.canActivate || Marked(hook, ship) is not { } enemy) continue;
            hooksBefore = hooks;
            clicks++;
            string spot = s_spots[(firstSpot + clicks - 1) % s_spots.Length];
            var at = spot switch
            {
                "mast" => OnScreen(enemy.Transform.Position + new Vector3(0f, 5f, 0f)), // a schooner's pick box stands 5.8 m
                "marker" => enemy.Canvas?.IconButton() is { } marker ? Broadside.Engine.UI.UiTestDriver.CenterOf(marker.SceneObject) : OnScreen(enemy.Transform.Position),
                _ => OnScreen(enemy.Transform.Position + new Vector3(0f, 1.5f, 0f)),
            };
            Console.WriteLine($"click {clicks} on the {spot} of {enemy.Name} at {Vector3.Distance(enemy.Transform.Position, ship.Transform.Position):F1} m (reach {hook.maxRange:F0} m), window point ({at.X:F0}, {height - at.Y:F0})");
            var ray = Camera.Main!.ScreenPointToRay(at);
            Console.WriteLine($"  under the point: interface {string.Join(",", Broadside.Engine.UI.UiTestDriver.RaycastAll(at).Select(r => r.Object.Name))}; world {string.Join(",", Physics.RaycastAll(ray.Origin, ray.Direction, 500f).OrderBy(h => h.Distance).Select(h => h.SceneObject.Name + "<" + h.Transform.Parent?.Name))}");
            XdoTool.Run($"mousemove --window %1 {(int)at.X} {(int)(height - at.Y)} click 1");
            reported = false;
            nextClick = now + 1.0;
        }
        return run.End(thrownAt >= 0, $"no hook thrown after {clicks} clicks");
    }

    /// <summary>An enemy ship in the hook's reach whose marker shows, well inside the view.</summary>
    private static TargetController? Marked(CatShootPerk hook, SceneObject ship)
    {
        if (Camera.Main is not { } cam || AimController.Instance is not { } picker) return null;
        foreach (var t in picker.currentInsideTargets)
        {
            if (!EngineObject.IsAlive(t) || !t.canAbord || t.GetComponent<ShipController>() is null) continue;
            if (Vector3.Distance(t.Transform.Position, ship.Transform.Position) > hook.maxRange * 0.8f) continue;
            var v = cam.WorldToViewportPoint(t.Transform.Position);
            if (v.Z > 0f && v.X is > 0.25f and < 0.75f && v.Y is > 0.3f and < 0.7f) return t;
        }
        return null;
    }

    private static TargetController? Nearest(SceneObject ship) =>
        TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy)
            .Where(t => EngineObject.IsAlive(t) && t.IsAlive && t.GetComponent<ShipController>() is not null)
            .OrderBy(t => Vector3.DistanceSquared(t.Transform.Position, ship.Transform.Position))
            .FirstOrDefault();

    private static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
