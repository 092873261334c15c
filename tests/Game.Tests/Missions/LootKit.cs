using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.UI.Mission;

namespace Broadside.Game.Tests.Missions;

/// <summary>The player's level bar as the chests see it: every amount it is asked to grow by.</summary>
public sealed class RecordingSliders : UI_Game_PlayerSliders
{
    public readonly List<float> Added = new();

    public override void AddLevelSlowly(float _count, float speed) => Added.Add(_count);
}

/// <summary>Award assets, pickup and chest templates made in code for the loot tests.</summary>
public static class LootKit
{
    /// <summary>A pickup: a one-second burst drawn to the player's ship, stopped by ships.</summary>
    public static SceneObject Pickup(string name = "Pickup", bool payer = true)
    {
        var template = SceneObject.CreateTemplate(name);
        template.Transform.Rotation = MathEx.FromEuler(-90f, 0f, 0f);
        var ps = template.AddComponent<ParticleEmitter>();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.duration = 1f;
        ps.rate = 0f;
        ps.lifetime = 8f;
        ps.speed = 2f;
        ps.drag = 1f;
        ps.externalForces = true;
        ps.collision = true;
        ps.collidesWith.Add("Ship");
        if (payer) template.AddComponent<AddingExperiencePS>();
        return template;
    }

    public static SceneObject Chest(float opening = 0.2f, float action = 1f, float closure = 0.5f)
    {
        var template = SceneObject.CreateTemplate("Lootbox");
        var point = SceneObject.CreateTemplate("PS point");
        point.Transform.SetParent(template.Transform, false);
        point.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var chest = template.AddComponent<LootboxController>();
        chest.timeOpening = opening;
        chest.timeAction = action;
        chest.timeClosure = closure;
        chest.posPS = point.Transform;
        return template;
    }

    public static T Award<T>(int stack = 1, SceneObject? pickup = null) where T : Award, new() =>
        new() { Name = typeof(T).Name, stackCount = stack, templateAward = pickup };

    public static List<Awards> List(params (Award award, int count)[] records) =>
        records.Select(r => new Awards(r.award, r.count)).ToList();

    /// <summary>A loot holder with its own target, in the active scene.</summary>
    public static LootController Holder(string name, Vector3 position, TargetController.Team team = TargetController.Team.Enemy)
    {
        var so = new SceneObject(name);
        so.Transform.Position = position;
        so.AddComponent<TargetController>().TeamID = team;
        return so.AddComponent<LootController>();
    }
}
