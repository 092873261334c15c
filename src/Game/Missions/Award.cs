using Broadside.Engine;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Missions;

/// <summary>
/// One kind of thing a mission hands out. Counted kinds are credited to the stage counters by <see cref="Adding"/>
/// and only shown when their pickup particles arrive (<see cref="CollisionAction"/>); healing and repair have no
/// counter and act only on arrival.
/// </summary>
public class Award : DataAsset
{
    public SceneObject? templateAward;
    public int stackCount = 1;

    /// <summary>Credits the whole count at once.</summary>
    public virtual void Adding(SceneObject? player, int count) { }

    /// <summary>The effect of one slice of the award reaching the player's ship.</summary>
    public virtual void CollisionAction(float count, SceneObject? player, SceneObject? clonePS, UI_Game_PlayerSliders? sliders) { }

    /// <summary>The extra share of the count this player gets.</summary>
    public virtual float Multiplier(SceneObject? player) => 0f;

    public SceneObject? GetPS() => templateAward;

    public int GetStackCount() => stackCount;

    /// <summary>The pickup sound of the particle object that arrived.</summary>
    protected static void PlaySound(SceneObject? clonePS)
    {
        if (!IsAlive(clonePS)) return;
        if (clonePS!.GetComponent<AudioSourceRandomizer>() is { } randomizer) randomizer.Play();
        else clonePS.GetComponent<AudioSource>()?.Play();
    }
}

public class Coin : Award
{
    public override void Adding(SceneObject? player, int count)
    {
        if (!IsAlive(player) || player!.GetComponent<ShipController>() is null) return;
        // One write: the profile turns the rise into experience with at most one level-up.
        PlayerData.CoinsStageAmount = PlayerData.CoinsStageAmount + count;
    }

    public override void CollisionAction(float count, SceneObject? player, SceneObject? clonePS, UI_Game_PlayerSliders? sliders)
    {
        if (IsAlive(sliders)) sliders!.AddLevelSlowly(count, 0f);
        PlaySound(clonePS);
    }

    public override float Multiplier(SceneObject? player) =>
        IsAlive(player) && player!.GetComponent<StatController>() is { } stats ? stats.GetAdditionalCoinsMultiplier() : 0f;
}

public class Diamond : Award
{
    public override void Adding(SceneObject? player, int count) => PlayerData.DiamondsStageAmount += count;

    public override void CollisionAction(float count, SceneObject? player, SceneObject? clonePS, UI_Game_PlayerSliders? sliders) => PlaySound(clonePS);
}

public class PartMap : Award
{
    public override void Adding(SceneObject? player, int count) => PlayerData.MapPartsStageAmount += count;

    public override void CollisionAction(float count, SceneObject? player, SceneObject? clonePS, UI_Game_PlayerSliders? sliders)
    {
        EventManager.Instance?.PostNotification(EventType.Map_Part_Received, GameManager.Instance);
        PlaySound(clonePS);
    }
}

public class OfficerAward : Award
{
    public Officer? officer;

    /// <summary>The officer joins the stage's awards once, whatever the count.</summary>
    public override void Adding(SceneObject? player, int count)
    {
        if (officer is null) return;
        PlayerData.OfficersAwardStageAmount.Add(BaseGO.CatalogueCopy(officer));
        EventManager.Instance?.PostNotification(EventType.Officer_Received, GameManager.Instance);
    }
}

public class HealingAward : Award
{
    public override void CollisionAction(float count, SceneObject? player, SceneObject? clonePS, UI_Game_PlayerSliders? sliders)
    {
        if (!IsAlive(player)) return;
        player!.GetComponent<CrewController>()?.DamageCrewOnSea(-count);
        PlaySound(clonePS);
    }
}

public class RepairAward : Award
{
    public override void CollisionAction(float count, SceneObject? player, SceneObject? clonePS, UI_Game_PlayerSliders? sliders)
    {
        if (!IsAlive(player)) return;
        player!.GetComponent<ShipController>()?.ChangeHealth(-count, -count);
        PlaySound(clonePS);
    }
}
