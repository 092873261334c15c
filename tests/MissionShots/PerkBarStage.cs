using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.MissionShots;

/// <summary>A ship-aimed perk for the pictures: pressing it opens the picker's phase over the enemies in range.</summary>
public sealed class MarkingPerk : ActivePerk, IAimable
{
    public TargetController.Team Team => TargetController.Team.Enemy;

    public List<TargetController.Tag> Tags { get; } = new() { TargetController.Tag.Ship };

    public Transform? CenterPoint => ShipObject?.Transform;

    public float maxRange => 90f;

    public string icon => "UI/Perks/Accuracy";

    public string TextOnScreen => "";

    public override void Activate()
    {
        if (isLinked && canActivate) EventManager.Instance?.PostNotification(EventType.IAimableStartAim, controller, this);
    }

    public void OnTargetClick(TargetController target) => base.Activate();
}

/// <summary>
/// The heads-up perk bar in "Mission 1": two officers bring a speed and a turn perk, the interface's bar shows
/// them, the speed perk is pressed and, for the aiming picture, the marking perk afterwards.
/// </summary>
public static class PerkBarStage
{
    private static UI_PerksPanel? s_bar;

    /// <summary>Before the mission: the officers join the player's crew.</summary>
    public static void Crew()
    {
        foreach (var (name, level) in new[] { ("Bosun Kettle", 1), ("Old Tobiah", 3) })
        {
            var officer = BaseGO.m_Officers[name];
            officer.officerLevel = level;
            PlayerData.m_Officers[name] = officer;
            PlayerData.SetOfficerInCrew(name);
        }
    }

    /// <summary>One step of the staging; true once the picture may be taken.</summary>
    public static bool Step(SceneObject ship, int missionFrames, bool aim)
    {
        var stats = ship.GetComponent<StatController>();
        if (stats is null || stats.GetInitPerksStatus() != InitPerksStatus.end_init) return false;
        if (s_bar is null)
        {
            var marking = new MarkingPerk { Name = "Marking", perkIcon = "UI/Perks/Accuracy", activateCount = -1f, cooldownTime = 12f };
            marking.LinkController(stats);
            // The interface's own bar, rebuilt as a re-initialisation of the perks rebuilds it.
            UI_Game_MainManager.Instance?.UpdatePerksPanel();
            s_bar = UI_Game_MainManager.Instance?.perksPanel;
            if (s_bar is null) throw new InvalidOperationException("the mission interface has no perk bar");
            s_step = 0;
            return false;
        }
        if (s_step == 0 && missionFrames >= 600 && (!aim || EnemyInView(ship) || missionFrames >= 4000))
        {
            UiTestDriver.Tap(UiTestDriver.CenterOf(s_bar.slots[0].SceneObject));
            s_step = 1;
            s_at = missionFrames;
        }
        else if (s_step == 1 && aim && missionFrames >= s_at + 60)
        {
            UiTestDriver.Tap(UiTestDriver.CenterOf(s_bar.slots[^1].SceneObject));
            s_step = 2;
        }
        return s_step > 0 && missionFrames >= s_at + 120;
    }

    /// <summary>The officer column: once the crew's perks are on the ship, the first officer's portrait is pressed and its perks unfold.</summary>
    public static bool ColumnStep(SceneObject ship, int missionFrames)
    {
        if (ship.GetComponent<StatController>() is not { } stats || stats.GetInitPerksStatus() != InitPerksStatus.end_init) return false;
        if (s_step == 0 && missionFrames >= 600 && SceneObject.Find("Canvas/HUD/" + OfficersColumnLayout.ColumnName + "/Officer0") is { ActiveInHierarchy: true })
        {
            UiTestDriver.Click("Canvas/HUD/" + OfficersColumnLayout.ColumnName + "/Officer0/" + UI_Game_OfficersPanel.OfficerButtonName);
            s_step = 1;
            s_at = missionFrames;
        }
        return s_step > 0 && missionFrames >= s_at + 60;
    }

    /// <summary>An enemy ship in the marking perk's range whose display shows in the upper middle of the view, clear of the heads-up panels.</summary>
    private static bool EnemyInView(SceneObject ship)
    {
        if (Camera.Main is not { } cam) return false;
        foreach (var t in TargetController.FindTargetsWithTeamId(TargetController.Team.Enemy))
        {
            if (System.Numerics.Vector3.Distance(t.Transform.Position, ship.Transform.Position) > 80f) continue;
            var v = cam.WorldToViewportPoint(t.Transform.Position);
            if (v.Z > 0f && v.X is > 0.3f and < 0.85f && v.Y is > 0.45f and < 0.75f) return true;
        }
        return false;
    }

    private static int s_step;
    private static int s_at;
}
