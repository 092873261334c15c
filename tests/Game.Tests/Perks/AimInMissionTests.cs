using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;
using Broadside.Game.Tests.Missions;

namespace Broadside.Game.Tests.Perks;

/// <summary>The target picker of "Mission 1" answering a tap of the mouse on the ships of its first stage.</summary>
public sealed class AimInMissionTests : GameFixture
{
    private Vector2? OnScreen(TargetController target)
    {
        var p = Camera.Main!.WorldToScreenPoint(target.Transform.Position + new Vector3(0f, 1.5f, 0f));
        bool inside = p.Z > 0f && p.X > 20f && p.X < Screen.Width - 20f && p.Y > 20f && p.Y < Screen.Height - 20f;
        return inside ? new Vector2(p.X, p.Y) : null;
    }

    private void Tap(Vector2 screen)
    {
        Host.Platform.Input.Click(screen);
        Host.Step(2);
    }

    [Fact]
    public void ATapOnAnEnemyShipAnswersTheAimedPerkOnlyWhileItIsInRange()
    {
        GameRandom.SetSeed(7);
        GameLaunch.IntoLobby(Host);
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 0, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"));
        Transform? player = null;
        Assert.True(Host.RunUntil(() => (player = CameraController.Instance?.player) is not null, 200));
        Host.RunFor(1.0);
        var picker = AimController.Instance;
        Assert.NotNull(picker);

        var ship = TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy)
            .Where(t => OnScreen(t) is not null)
            .MinBy(t => Vector3.Distance(t.Transform.Position, player!.Position));
        Assert.NotNull(ship);
        var answers = new List<TargetController>();
        foreach (float reach in new[] { -8f, 8f })
        {
            var perk = new RecordingAimable { CenterPoint = player, maxRange = Vector3.Distance(ship!.Transform.Position, player!.Position) + reach };
            EventManager.Instance!.PostNotification(EventType.IAimableStartAim, null, perk);
            Tap(OnScreen(ship)!.Value);
            answers.AddRange(perk.answers);
            Assert.Equal(reach > 0f, picker!.currentInsideTargets.Contains(ship));
        }
        Assert.Equal(new[] { ship }, answers);
    }
}
