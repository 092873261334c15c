/*
 * Fills a headless host with 200 ships built from inline JSON assets, steps it, and prints the
 * mean frame's share of a 16.7 ms budget. MsPerSimulatedSecond is the single measure: WarmUp
 * repeats it until it settles, and further rounds then give the reported median. The rounds step
 * the same host, so the simulation carries on from one to the next.
 */
using System.Diagnostics;
using Broadside.Engine;
using Broadside.Game;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Bench;

/// <summary>
/// 200 ships with full stat sheets and five effects each, ticking for 60 simulated seconds headless at 60 frames a
/// second; the mean frame's cost, once warm, against the frame budget of 16.7 ms.
/// </summary>
public sealed class StatsBenchmark : IBenchmark
{
    private const int Ships = 200;
    private const double SimulatedSeconds = 60;
    private const double WarmUpSeconds = 10;

    public string Name => "stats";

    /// <summary>
    /// Goes through the binder that reads content files, so an unknown field or type in these texts
    /// throws, and so does a "type" that does not fit T.
    /// </summary>
    private static T Asset<T>(string json) where T : DataAsset => (T)ContentBinder.ReadAsset(JsonText.Parse("bench.json", json), "Bench", "Bench");

    private static double MsPerSimulatedSecond(HeadlessHost host, double seconds)
    {
        var sw = Stopwatch.StartNew();
        // The factor 60 matches the host's step of 1/60 s: 10 simulated seconds are 600 steps.
        host.Step((int)(seconds * 60));
        return sw.Elapsed.TotalMilliseconds / seconds;
    }

    public void Run()
    {
        using var host = new HeadlessHost(1.0 / 60.0);
        _ = new EventManager();
        var sheet = Asset<StatContainer>("""
            { "type": "StatContainer", "maxBaseHP": { "base_v": 1000, "max_value": 100000 }, "speed": { "base_v": 10, "max_value": 100 },
              "speedRotation": { "base_v": 30, "max_value": 100 }, "cooldownTime": { "base_v": 4, "max_value": 20 },
              "spreadRadius": { "base_v": 2, "max_value": 10 }, "resistBase": { "base_v": 0.1, "max_value": 1 },
              "resistSail": { "base_v": 0.1, "max_value": 1 }, "resistCrew": { "base_v": 0.1, "max_value": 1 } }
            """);
        var effects = new Effect[]
        {
            Asset<EffectBurning>("""{ "type": "EffectBurning", "activeTime": -1, "dmgBase": 0.01, "dmgSail": 0.01, "dmgCrew": 0.01 }"""),
            Asset<EffectFreezing>("""{ "type": "EffectFreezing", "activeTime": -1, "percentSpeed": 10, "percentCooldownTime": 10 }"""),
            Asset<EffectHealing>("""{ "type": "EffectHealing", "activeTime": -1, "healCrew": 0.01 }"""),
            Asset<EffectStun>("""{ "type": "EffectStun", "activeTime": -1, "percentSpeed": 0.01 }"""),
            Asset<EffectToxin>("""{ "type": "EffectToxin", "activeTime": -1, "dmgCrew": 0.01, "percentAccuracy": 5 }"""),
        };
        var captain = Asset<Captain>("""{ "type": "Captain", "hpBase": 1000, "captainSkills": { "skill_navigation": 300, "skill_shooting": 400, "skill_lead": 200 } }""");
        for (int i = 0; i < Ships; i++)
        {
            var so = new SceneObject("Ship" + i);
            // The object stays switched off until its stats, health and captain are set, so that
            // it becomes active with them in place.
            so.SetActive(false);
            so.AddComponent<StatController>().stat = sheet;
            so.AddComponent<ShipController>().CurrentBaseHealth = 1000;
            var crew = so.AddComponent<CrewController>();
            crew.captain = captain;
            so.SetActive(true);
            var stats = so.GetComponent<StatController>()!;
            // Each ship gets its own instance of each effect, 200 x 5 = 1000 in all.
            foreach (var e in effects) EngineObject.Instantiate(e).LinkController(stats);
        }
        var warm = WarmUp.UntilStable(() => MsPerSimulatedSecond(host, WarmUpSeconds));
        Console.WriteLine(WarmUp.Describe($"{WarmUpSeconds} s simulated", warm, "ms per simulated second"));

        // Six rounds of ten seconds, and their median, so that one disturbed round does not make the figure.
        var rounds = Enumerable.Range(0, (int)(SimulatedSeconds / WarmUpSeconds)).Select(_ => MsPerSimulatedSecond(host, WarmUpSeconds)).ToList();
        // With six rounds this is the fourth smallest value, as the helper takes index 6 / 2 = 3.
        double perSecondMs = WarmUp.Median(rounds);
        // Each round's figure is per simulated second, so the sum times 10 gives back the total
        // milliseconds.
        Console.WriteLine($"{Ships} ships x {effects.Length} effects, {SimulatedSeconds} s simulated in {rounds.Sum() * WarmUpSeconds:F1} ms: {perSecondMs:F3} ms per simulated second (median of {rounds.Count} rounds of {WarmUpSeconds} s)");
        // For example, 120 ms per simulated second is 2 ms a frame, or 0.1198 of the budget.
        double frameMs = perSecondMs / 60;
        Console.WriteLine($"mean frame {frameMs:F4} ms ({frameMs / 16.7:F4} of the 16.7 ms budget)");
        Console.WriteLine($"stats: {frameMs / 16.7:F4}");
    }
}
