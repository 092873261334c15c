using System.Numerics;
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Missions;

/// <summary>
/// A scripted player for headless mission runs: once the sail-in has handed over the steering it closes on the
/// nearest enemy of the played stage along the stage's centre line (with none left, on towards the finish line), and once the stage is won it sails through the
/// gate and the exit. With <see cref="Strong"/> the player's ship gets stats that win every fight.
/// </summary>
public sealed class ScriptedCaptain
{
    private Vector3? m_Last;
    private SceneObject? m_Boosted;

    public bool Strong { get; init; } = true;

    /// <summary>Choices this player made in the level-up offer (what each chosen slot offered).</summary>
    public List<string> LevelUpChoices { get; } = new();

    /// <summary>For each level-up choice, how much the stage's coins rose with the click.</summary>
    public List<int> LevelUpCoins { get; } = new();

    /// <summary>Boosters this player took.</summary>
    public int BoostersTaken { get; private set; }

    /// <summary>Called once per frame.</summary>
    public void Step()
    {
        if (AnswerWindows()) return;
        if (LevelController.Player is not { } ship || MissionController.ActiveLevel is not { } stage || !EngineObject.IsAlive(stage)) return;
        if (Strong && !ReferenceEquals(m_Boosted, ship)) Boost(ship);
        var steering = ship.GetComponent<PlayerController>();
        if (steering is null || steering.lock_GOTO) return;
        float z0 = stage.Transform.Position.Z;
        float goal;
        if (stage.LevelState == LevelState.Finished)
        {
            goal = z0 + 290f;
        }
        else
        {
            var here = ship.Transform.Position;
            var enemy = TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy)
                .Where(t => EngineObject.IsAlive(t) && t.IsAlive)
                .OrderBy(t => Vector3.DistanceSquared(t.Transform.Position, here))
                .FirstOrDefault();
            // With nobody left to fight, the stage asks for something else: sail on towards its finish line.
            goal = enemy is null ? z0 + 210f : Math.Clamp(enemy.Transform.Position.Z - 6f, z0 + 20f, z0 + 200f);
        }
        var destination = new Vector3(0f, 0f, goal);
        if (m_Last is { } last && Vector3.Distance(last, destination) < 1f) return;
        m_Last = destination;
        steering.MoveTo(ship, destination);
    }

    /// <summary>A run's window that holds the game is answered by clicks: the first choice it shows, then on.</summary>
    public bool AnswerWindows()
    {
        var root = UI_Game_MainManager.Instance;
        if (root is null) return false;
        if (root.newLevelWindow is { IsOpen: true } up)
        {
            // Coins when offered: their amount follows the level alone, so runs that share their levels share their takings.
            int slot = up.offered.FindIndex(o => o.StartsWith("coins:", StringComparison.Ordinal));
            if (slot < 0) slot = up.listSlots.FindIndex(s => s.ActiveSelf);
            LevelUpChoices.Add(up.offered[slot]);
            int before = PlayerData.CoinsStageAmount;
            UiTestDriver.Click($"Canvas/UpWindow/Panel/Slot{slot + 1}/ChoiceButton");
            LevelUpCoins.Add(PlayerData.CoinsStageAmount - before);
            return true;
        }
        if (root.boosterSelectWindow is { IsOpen: true } boosters)
        {
            if (boosters.continueButtonGo is { ActiveSelf: true })
            {
                UiTestDriver.Click("Canvas/BoosterWindow/Panel/ContinueButton");
                return true;
            }
            // Never the coin booster, which would make this run's takings differ from another run's.
            int slot = boosters.listSlots.FindIndex(s => s.ActiveSelf);
            for (int i = 0; i < boosters.currentSlotPerks.Count && i < boosters.listSlots.Count; i++)
                if (boosters.listSlots[i].ActiveSelf && boosters.currentSlotPerks[i].perk is not AdditionalCoins && !(i == 0 && boosters.healAndRepairOffered))
                {
                    slot = i;
                    break;
                }
            if (slot < 0) return false;
            BoostersTaken++;
            UiTestDriver.Click($"Canvas/BoosterWindow/Panel/Slot{slot + 1}/ChoiceButton");
            return true;
        }
        return false;
    }

    /// <summary>Test stats: a hull that outlasts every stage and guns that sink a ship in a few broadsides.</summary>
    private void Boost(SceneObject ship)
    {
        m_Boosted = ship;
        if (ship.GetComponent<StatController>()?.stat is not { } s) return;
        s.maxBaseHP.max_value = s.maxBaseHP.base_v = 200_000f;
        s.damageBase.max_value = s.damageBase.base_v = 600f;
        // The hull's maximum is read when the ship starts, which may have happened already: resistance works at once.
        s.resistBase.max_value = s.resistBase.base_v = 0.97f;
        // A hooking enemy may board the ship on its way: the strong captain's crew holds out as its hull does.
        s.resistBoarding.max_value = s.resistBoarding.base_v = 0.97f;
        s.recalc();
    }
}
