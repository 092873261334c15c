/*
 * Drives a controller's four effect objects: confetti and firework by a flag, stars and coins by a
 * timer. The constructor hangs four plain scene objects, all switched off, on one controller; the
 * tests call a play method, let the host run the clock and read ActiveSelf. Time.TimeScale is
 * global, so Dispose sets it back before the host goes.
 */
using Broadside.Engine;
using Broadside.Game.Shell;
using Broadside.Game.Ships;

namespace Broadside.Game.Tests.Shell;

public sealed class AudioCelebrationEffectsTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1);
    private readonly VisualEffectsController _effects;

    public AudioCelebrationEffectsTests()
    {
        var root = new SceneObject("Effects");
        _effects = root.AddComponent<VisualEffectsController>();
        SceneObject Effect(string name)
        {
            var so = new SceneObject(name);
            so.Transform.SetParent(root.Transform);
            so.SetActive(false);
            return so;
        }
        _effects.konfetti = Effect("Konfetti");
        _effects.victoryFirework = Effect("Firework");
        _effects.levelupStars = Effect("Stars");
        _effects.purchasingCoins = Effect("Coins");
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _host.Dispose();
    }

    [Fact]
    public void Confetti_and_firework_show_and_hide_on_request()
    {
        _effects.PlayConfetti(true);
        _effects.PlayVictoryFireWork(true);
        Assert.True(_effects.konfetti!.ActiveSelf);
        Assert.True(_effects.victoryFirework!.ActiveSelf);
        _effects.PlayConfetti(false);
        Assert.False(_effects.konfetti.ActiveSelf);
    }

    [Fact]
    public void Stars_show_for_two_seconds_of_game_time_and_a_second_call_is_cut_short_by_the_first()
    {
        _effects.PlayLevelUpStars();
        Assert.True(_effects.levelupStars!.ActiveSelf);
        // Ten seconds at scale 0 leave the stars showing, so their two seconds count scaled time.
        // The second call comes 1.0 s in and the check at 2.05 s, only 1.05 s after it: the first
        // call's timer has hidden the stars.
        Time.TimeScale = 0f;
        _host.RunFor(10);
        Assert.True(_effects.levelupStars.ActiveSelf);
        Time.TimeScale = 1f;
        _host.RunFor(1.0);
        _effects.PlayLevelUpStars();
        _host.RunFor(1.05);
        Assert.False(_effects.levelupStars.ActiveSelf);
    }

    [Fact]
    public void Coins_show_for_two_seconds()
    {
        _effects.PlayCoins();
        _host.RunFor(1.9);
        Assert.True(_effects.purchasingCoins!.ActiveSelf);
        _host.RunFor(0.2);
        Assert.False(_effects.purchasingCoins.ActiveSelf);
    }
}
