using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Perks;
using Broadside.Game.Profile;
using Broadside.Game.Shell;
using Broadside.Game.Ships;
using Broadside.Game.Tests.Combat;

namespace Broadside.Game.Tests.Perks;

public sealed class AimedPerkTests : BoardingFixture
{
    private readonly List<object?> m_StartAims = new();

    public AimedPerkTests() => EventManager.Instance!.AddListener(EventType.IAimableStartAim, (_, _, p) => m_StartAims.Add(p));

    private static T Linked<T>(string asset, SceneObject ship) where T : Perk
    {
        var perk = (T)Resources.Load<Perk>("Perks/" + asset)!.Clone();
        perk.LinkController(ship.GetComponent<StatController>()!);
        return perk;
    }

    private static int Hooks => EngineObject.FindObjectsByType<CatBulletController>().Count;

    [Theory]
    [InlineData(999, 0f)]
    [InlineData(1000, 1f)]
    public void AFullBoardingSkillDoublesTheHooksRangeAndTheRope(int boarding, float extraShare)
    {
        var stats = Enemy.GetComponent<StatController>()!;
        stats.skill = new SkillInfo(0, 0, 0, boarding);
        stats.stat.recalc();
        float range = stats.stat.stat_catMaxRange.calc_v, rope = stats.stat.stat_catRopeMaxWidth.calc_v;
        Linked<CatShootPerk>("Grappling", Enemy);
        stats.stat.recalc();
        Assert.Equal(range + extraShare * stats.stat.stat_catMaxRange.base_v, stats.stat.stat_catMaxRange.calc_v, 3);
        Assert.Equal(rope + extraShare * stats.stat.stat_catRopeMaxWidth.base_v, stats.stat.stat_catRopeMaxWidth.calc_v, 3);
    }

    [Fact]
    public void AComputerShipHooksThePlayerOnlyInTheGlobalView_AndItsHookRopesThePlayersShip()
    {
        Place(Enemy, new Vector3(10f, 0f, 0f));
        var perk = Linked<CatShootPerk>("Grappling", Enemy);
        var target = Player.GetComponent<TargetController>()!;
        Host.Step();

        perk.ActivateByAI(null!, null);
        CameraController.InGlobalView = false;
        perk.ActivateByAI(new List<TargetController> { target }, null);
        Assert.Equal(0, Hooks);
        Assert.True(perk.canActivate, "a throw not made spent a use");

        CameraController.InGlobalView = true;
        perk.ActivateByAI(new List<TargetController> { target }, null);
        Assert.Equal(1, Hooks);
        Assert.False(perk.canActivate, "the throw spent no use");
        var hook = EngineObject.FindFirstObjectByType<CatBulletController>()!;
        Assert.Same(Player, hook.CatShipTarget);
        Assert.True(Host.RunUntil(() => Connector(Enemy).IsConnected, 150), "the hook never roped its target");
        Assert.Same(Player.GetComponent<ShipMoveController>(), Connector(Enemy).targetShip);
        Assert.Equal(CameraBoardingStatus.zoom_1, Camera.inBoarding);
        Assert.Same(Player.Transform, Camera.objectBoarding);
        Assert.Same(Player.Transform, Camera.player);
        Host.Step();
        Assert.Equal(0, Hooks);
    }

    [Fact]
    public void AnAimedEffectOpensAimingOnlyWithAnAlly_AndNeverLandsOnItsOwnShip()
    {
        var perk = Linked<PerkAim>("AimFreeze", Player);
        perk.Activate();
        Assert.Empty(m_StartAims);
        Assert.True(perk.inCooldown, "a ship alone in its team still spends the use");

        var ally = EngineObject.Instantiate(BaseGO.m_Ships["Schooner"], new Vector3(-20f, 0f, 0f), Quaternion.Identity);
        ally.GetComponent<TargetController>()!.TeamID = TargetController.Team.Player;
        Host.Step();
        perk.inCooldown = perk.isActive = false;
        perk.Activate();
        Assert.Same(perk, Assert.Single(m_StartAims));

        perk.OnTargetClick(Player.GetComponent<TargetController>()!);
        Assert.Empty(Player.GetComponent<StatController>()!.effects);
        perk.OnTargetClick(Enemy.GetComponent<TargetController>()!);
        Assert.IsType<EffectFreezing>(Assert.Single(Enemy.GetComponent<StatController>()!.effects));
    }

    [Fact]
    public void TheHooksStandingAimIsThePlayersDefault_AndLeavesTheHeadsUpBarsShown()
    {
        var picker = new SceneObject("Picker").AddComponent<AimController>();
        Host.Step();
        var hook = Linked<CatShootPerk>("Grappling", Player);
        Assert.Same(hook, picker.catShooting);
        Host.Step(2);
        Assert.True(picker.otherPerkIsAiming, "the hook's aim did not open by itself");
        Assert.Contains(hook, m_StartAims);
        var bars = SceneObject.Find("Canvas/HUD/PlayerBars/ShipHPSlider")!;
        Assert.True(bars.ActiveSelf, "the hook's standing aim hid the heads-up bars");

        var aimed = Linked<PerkAim>("AimFreeze", Player);
        EventManager.Instance!.PostNotification(EventType.IAimableStartAim, null, aimed);
        Assert.True(bars.ActiveSelf, "another perk's aim hid the heads-up bars");
        hook.UnLinkController();
        Assert.Null(picker.catShooting);
    }

    private CatBulletController Hook()
    {
        var hook = EngineObject.Instantiate(Resources.Load<SceneObject>("Bullets/GrapplingHook")!, new Vector3(0f, 20f, 0f), Quaternion.Identity)
            .GetComponent<CatBulletController>()!;
        hook.CatShipTarget = Enemy;
        hook.Normalize(Player);
        return hook;
    }

    [Theory]
    [InlineData("target", true, true)]
    [InlineData("other ship", false, false)]
    [InlineData("Water", false, true)]
    [InlineData("GroundObjects", false, true)]
    public void TheHookRopesOnlyTheShipItWasThrownAt_AndEndsOnWaterOrLand(string touched, bool ropes, bool ends)
    {
        var other = EngineObject.Instantiate(BaseGO.m_Ships["Schooner"], new Vector3(-30f, 0f, 0f), Quaternion.Identity);
        var hook = Hook();
        var what = touched switch
        {
            "target" => Enemy,
            "other ship" => other,
            _ => new SceneObject(touched) { Tag = touched },
        };
        hook.OnContact(what);
        Host.Step();
        Assert.Equal(ropes, Connector(Player).IsConnected);
        Assert.Equal(ends, !EngineObject.IsAlive(hook));
    }

    [Fact]
    public void AHookThatFindsNothingIsGoneAfterFiveSeconds()
    {
        var hook = Hook();
        hook.GetComponent<Rigidbody>()!.UseGravity = false;
        Seconds(CatBulletController.LifeTime - 0.1);
        Assert.True(EngineObject.IsAlive(hook));
        Seconds(0.2);
        Assert.False(EngineObject.IsAlive(hook));
    }

    [Fact]
    public void AComputerShipOnTheHookersTreeThrowsItsHookAtThePlayer()
    {
        CameraController.InGlobalView = true;
        Place(Enemy, new Vector3(14f, 0f, 0f));
        Linked<CatShootPerk>("Grappling", Enemy);
        var tree = Enemy.GetComponent<Broadside.Engine.BehaviourTrees.BehaviorTree>()!;
        tree.DisableBehavior();
        tree.ExternalBehavior = Resources.Load<Broadside.Engine.BehaviourTrees.BehaviorTreeAsset>("BehaviorTrees/BT_Hooker");
        tree.EnableBehavior();
        Assert.True(Host.RunUntil(() => Connector(Enemy).IsConnected, 500), "the hooker never roped the player's ship");
        Assert.Same(Player.GetComponent<ShipMoveController>(), Connector(Enemy).targetShip);
    }
}
