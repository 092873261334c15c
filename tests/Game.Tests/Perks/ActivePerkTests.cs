using Broadside.Engine;
using Broadside.Game.Perks;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Perks;

/// <summary>Uses, active time and both cooldown kinds, on the headless clock (0.02 s frames).</summary>
public sealed class ActivePerkTests : GameFixture
{
    private readonly EventManager _bus;
    private readonly List<(object? sender, ActivePerk perk, bool active, bool cooling)> _posts = new();

    public ActivePerkTests()
    {
        _bus = new EventManager();
        _bus.AddListener(EventType.PERK_ACTIVATED, (_, sender, p) =>
        {
            var perk = (ActivePerk)p!;
            _posts.Add((sender, perk, perk.isActive, perk.inCooldown));
        });
    }

    private PlainActive Linked(CooldownType type = CooldownType.Base, float count = -1f, float active = 0f, float cooldown = 0f)
    {
        var perk = PerkKit.Active(type, count, active, cooldown);
        perk.LinkController(PerkKit.Ship());
        return perk;
    }

    [Fact]
    public void OneUseIsOneUseEver_AndANegativeCountNeverRunsOut()
    {
        var once = Linked(count: 1f, cooldown: 1f);
        once.Activate();
        Assert.Equal(0f, once.activateCount);
        Host.RunFor(1.5);
        Assert.False(once.canActivate, "no uses left, even after the cooldown");
        once.Activate();

        var endless = Linked(count: -1f);
        for (int i = 0; i < 3; i++) endless.Activate();
        Assert.Equal(-4f, endless.activateCount);
        Assert.Equal(4, _posts.Count);
    }

    [Fact]
    public void AnInstantPerkPostsOnceAndCoolsDownInScaledTime()
    {
        var perk = Linked(active: 0f, cooldown: 10f);
        Time.TimeScale = 0.5f;
        perk.Activate();
        perk.Activate(); // refused: in cooldown
        Assert.Single(_posts);
        Assert.Equal((false, true), (_posts[0].active, _posts[0].cooling));
        Assert.Same(perk.controller, _posts[0].sender);
        Host.RunFor(19.9);
        Assert.True(perk.inCooldown, "10 s of game time at half speed are 20 s of real time");
        Host.RunFor(0.2);
        Assert.False(perk.inCooldown);
        Assert.False(perk.isActive);
    }

    [Fact]
    public void CooldownAndActiveTimeRunSideBySide()
    {
        var perk = Linked(active: 5f, cooldown: 3f);
        perk.Activate();
        Assert.Equal((true, true), (_posts[0].active, _posts[0].cooling));
        Host.RunFor(3.1);
        Assert.False(perk.inCooldown);
        Assert.False(perk.canActivate, "still active until 5 s");
        Host.RunFor(2.0);
        Assert.False(perk.isActive);
        Assert.True(perk.canActivate);

        var forever = Linked(active: -1f);
        forever.Activate();
        Host.RunFor(30);
        Assert.True(forever.isActive);
        forever.DeActivate();
        Assert.False(forever.isActive);
    }

    [Fact]
    public void APerkEndedEarlyAndSwitchedOnAgainIsNotCutShortByTheOldTimer()
    {
        var perk = Linked(active: 2f);
        perk.Activate();
        Host.RunFor(1.0);
        perk.DeActivate();
        perk.Activate();
        Host.RunFor(1.5); // the first timer would have ended it at 2 s
        Assert.True(perk.isActive);
        Host.RunFor(0.6);
        Assert.False(perk.isActive);
    }

    [Fact]
    public void TheGaugeDrainsAndRefillsInRealTime_EvenWhileTheGameIsStopped()
    {
        var perk = Linked(CooldownType.Accumulative, active: 4f, cooldown: 8f);
        Time.TimeScale = 0f;
        perk.Activate();
        Assert.True(perk.canPause);
        Host.RunFor(1.0);
        Assert.Equal(1f, perk.timeSpent, 1);
        perk.DeActivate();
        Assert.True(perk.inCooldown);
        Host.RunFor(1.0);
        Assert.Equal(0.5f, perk.timeSpent, 1); // refills at 4 / 8 per second
        perk.Activate();
        Assert.False(perk.inCooldown);
        Host.RunFor(3.4);
        Assert.True(perk.isActive, "3.5 s were left");
        Host.RunFor(0.2);
        Assert.False(perk.isActive);
        Assert.True(perk.inCooldown, "an emptied gauge refills");
        Assert.Equal(4f, perk.timeSpent, 1);
        Host.RunFor(8.1);
        Assert.False(perk.inCooldown);
        Assert.Equal(0f, perk.timeSpent);
        Assert.Equal(2, _posts.Count);
    }

    [Fact]
    public void UnlinkingARunningPerkLeavesItIdle()
    {
        var gauge = Linked(CooldownType.Accumulative, active: 4f, cooldown: 8f);
        gauge.Activate();
        Host.RunFor(0.5);
        gauge.UnLinkController();
        Assert.Equal((false, false), (gauge.isActive, gauge.inCooldown));

        var timed = Linked(active: 4f, cooldown: 8f);
        timed.Activate();
        timed.UnLinkController();
        Assert.Equal((false, false), (timed.isActive, timed.inCooldown));
        timed.Activate(); // unlinked: ignored
        Assert.Equal(2, _posts.Count);

        // An owner that ends the perk late (an aura's fade) finds no ship to host a refill on: nothing starts.
        gauge.isActive = true;
        gauge.DeActivate();
        Assert.Equal((false, false), (gauge.isActive, gauge.inCooldown));
    }
}
