using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Missions;

/// <summary>
/// "Mission 1"'s last stage played by a scripted player who wears the flagship down to its last phase with the
/// broadside, then holds fire, closes in and answers the standing hook aim with the flagship.
/// </summary>
public sealed class BoardingPlayThroughTests : GameFixture
{
    private const string Officer = "Old Tobiah";
    private const int MaxFrames = 60_000;

    private readonly ScriptedCaptain m_Windows = new();
    private readonly PlayerHelm m_Helm = new();

    /// <summary>A hull that outlasts the stage, guns that wear the flagship down in a few minutes, a crew that shrugs off shot.</summary>
    private static void Boost(SceneObject ship) => PlayerHelm.Toughen(ship, 200_000f, 0.97f, crewResist: 0.97f, damage: 150f);

    private void SailTo(SceneObject ship, Vector3 point) => m_Helm.SailTo(ship, point);

    [Fact]
    public void TheFlagshipHookedInItsLastPhaseIsBoardedAndTaken_AndTheMissionFinishesWithThePrizeInTheFleet()
    {
        GameRandom.SetSeed(5);
        GameLaunch.IntoLobby(Host);
        int finished = 0, captured = 0, boardings = 0;
        var bus = EventManager.Instance!;
        bus.AddListener(EventType.MISSION_FINISHED, (_, _, _) => finished++);
        bus.AddListener(EventType.ShipCaptured, (_, _, _) => captured++);
        bus.AddListener(EventType.Start_boarding, (_, _, _) => boardings++);
        PlayerData.m_Officers[Officer] = BaseGO.m_Officers[Officer];
        PlayerData.SetOfficerInCrew(Officer);
        BaseGO.m_Officers[Officer].FullHeal();
        int fleetBefore = PlayerData.m_Ships.Count;

        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 2, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"));
        GameLaunch.TakeTheBooster(Host);
        // The scene's own picker where it has one; otherwise the one a mission scene is meant to hold.
        if (AimController.Instance is null) new SceneObject("AimController").AddComponent<AimController>();
        SceneObject? boosted = null;
        bool chose = false, hooked = false;
        int throws = 0;
        string dbg = "never seen";
        for (int f = 0; f < MaxFrames && finished == 0; f++)
        {
            Host.Step();
            // The level-up offer at the won gate (and any other window of the run) is answered as a player would.
            if (m_Windows.AnswerWindows()) continue;
            if (LevelController.Player is not { } ship || !EngineObject.IsAlive(ship)) continue;
            if (!ReferenceEquals(boosted, ship)) Boost(boosted = ship);
            if (UI_Game_MainManager.Instance?.GetModal<UI_Game_OfficerSelectAfterBoarding>() is { IsOpen: true } window && !chose)
            {
                Assert.Equal(Officer, window.selectedOfficer?.Name);
                UiTestDriver.Click("Canvas/OfficerSelectWindow/Panel/SelectButton");
                chose = true;
                continue;
            }
            var steering = ship.GetComponent<PlayerController>();
            if (steering is null || steering.lock_GOTO) continue;
            var boss = TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy)
                .FirstOrDefault(t => EngineObject.IsAlive(t) && t.Tags.Contains(TargetController.Tag.Boss));
            if (boss is null)
            {
                if (MissionController.ActiveLevel is { LevelState: LevelState.Finished } stage)
                {
                    // Lined up in front of the open gate first (it stands 240 ahead of the stage's centre), then through it.
                    var front = stage.Transform.Position + new Vector3(0f, 0f, 215f);
                    var pos = ship.Transform.Position;
                    bool lined = MathF.Abs(pos.X - front.X) < 4f && pos.Z > front.Z - 10f;
                    SailTo(ship, lined ? stage.Transform.Position + new Vector3(0f, 0f, 290f) : front);
                }
                continue;
            }
            dbg = $"the flagship last seen at {boss.GetComponent<ShipController>()!.CurrentHealthPercent():F0} % hull, {Vector3.Distance(boss.Transform.Position, ship.Transform.Position):F1} away, the hook's range {AimController.Instance?.aimable?.maxRange:F1}";
            bool lastPhase = boss.canAbord && boss.GetComponent<ShipController>()!.CurrentHealthPercent() < 31f;
            // Held fire in the last phase: the flagship is to be taken, not sunk.
            ship.GetComponent<ShootController>()!.IsAlive = !lastPhase || ship.GetComponent<ShipMoveController>()!.HasJoint;
            // Once roped the player lets the rope do its work rather than pulling against it.
            if (ship.GetComponent<ShipMoveController>()!.HasJoint) ship.GetComponent<ShipMoveController>()!.Stop();
            // In the last phase the player comes up abreast of the flagship, not onto its bow: a pair jammed bow to side
            // cannot be reeled alongside, and the rope would snap under its strain.
            else SailTo(ship, lastPhase ? boss.Transform.Position + boss.Transform.TransformDirection(Vector3.UnitX) * 9f : boss.Transform.Position);
            // A hook that misses falls into the sea; the player throws again once it is gone and the cooldown allows.
            bool roped = ship.GetComponent<ShipMoveController>()!.HasJoint || boardings > 0;
            bool inFlight = EngineObject.FindFirstObjectByType<CatBulletController>() is not null;
            if (lastPhase && !roped && !inFlight && throws < 10 && AimController.Instance is { } picker && picker.IsAnswerable(boss)
                && CatShootPerk.FirstOn(ship) is { canActivate: true })
            {
                picker.OnTargetClick(boss);
                hooked = true;
                throws++;
            }
        }

        Assert.True(hooked, "the flagship was never hooked: " + dbg);
        Assert.True(boardings == 1, $"{boardings} boardings after {throws} throws of the hook");
        Assert.True(chose, "no officer choice was offered");
        Assert.Equal(1, captured);
        Assert.True(finished == 1, $"the mission did not finish: stage \"{MissionController.ActiveLevel?.Name}\" {MissionController.ActiveLevel?.LevelState}, the player's ship at {LevelController.Player?.Transform.Position}");
        Assert.Equal(fleetBefore + 1, PlayerData.m_Ships.Count);
        var prize = PlayerData.m_Ships.Values.Single(s => s.ShipCaptain == Officer);
        Assert.Equal("Galleon", prize.ShipTemplateName);
        Assert.Contains(prize.ShipId, Prefs.GetString("playerData", ""));
        Assert.DoesNotContain(Officer, PlayerData.m_PlayerCrew);
    }
}
