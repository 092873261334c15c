/*
 * Plays the real way into Mission 1, from the logo scene through the tutorial and the S_Scene, and
 * then lets the battle run for 20 seconds. Ships of the active stage must run their trees, sail
 * and stay within bounds, while those of the preloaded next stage must neither run a tree nor
 * move. Each scene has to be fully loaded before the next step is taken.
 */
using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.BehaviourTrees;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.AI;

public sealed class MissionTreeTests : GameFixture
{
    /// <summary>
    /// The scene's name can match while loads are still pending, so both conditions must hold.
    /// </summary>
    private bool WaitForScene(string name) =>
        Host.RunUntil(() => SceneManager.ActiveScene?.Name == name && !Host.Runtime.Scenes.HasPendingLoads, 400);

    private static List<SceneObject> Ships(string stage) =>
        SceneObject.Find(stage + "/Active")!.Transform.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<BehaviorTree>() is not null).ToList();

    [Fact]
    public void InMission1TheActiveStagesEnemiesSailOnTheirTreesWithinTheStage_WhileThePreloadedStagesShipsStandStill()
    {
        GameRandom.SetSeed(3);
        SceneManager.LoadScene("LogoScene");
        Host.Step();
        Assert.True(WaitForScene("Mission_Tutorial"));
        PlayerData.IsTutorialMissionFinished = true;
        GameManager.Instance!.EndCurrentMission();
        Assert.True(WaitForScene("S_Scene"));
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
        Assert.True(WaitForScene("Mission_Mission_1"));
        Missions.GameLaunch.TakeTheBooster(Host);

        var active = Ships("Stage 0");
        var frozen = Ships("Stage 1");
        // Positions are matched to ships by index, so both lists are taken from the same snapshot
        // before the run.
        var frozenAt = frozen.Select(s => s.Transform.Position).ToList();
        var startAt = active.Select(s => s.Transform.Position).ToList();
        Host.RunFor(20);

        Assert.All(active.Where(EngineObject.IsAlive), s => Assert.True(s.GetComponent<BehaviorTree>()!.IsRunning, $"{s.Name} runs no tree"));
        // A sunk ship counts as 0, since its position can no longer be used; one survivor that is
        // more than 10 from its start is enough.
        Assert.True(active.Select((s, i) => EngineObject.IsAlive(s) ? Vector3.Distance(s.Transform.Position, startAt[i]) : 0f).Max() > 10f, "no enemy of the active stage sailed");
        foreach (var s in active.Where(EngineObject.IsAlive))
        {
            var p = s.Transform.Position;
            Assert.True(p.X is > -100f and < 100f && p.Z is > -40f and < 270f, $"{s.Name} left the stage: {p}");
        }
        for (int i = 0; i < frozen.Count; i++)
        {
            Assert.False(frozen[i].GetComponent<BehaviorTree>()!.IsRunning, $"the preloaded {frozen[i].Name} runs its tree");
            Assert.True(Vector3.Distance(frozen[i].Transform.Position, frozenAt[i]) < 0.5f, $"the preloaded {frozen[i].Name} moved");
        }
        Assert.DoesNotContain(Logs.Messages(LogLevel.Error), m => m.Contains("Exception"));
    }
}
