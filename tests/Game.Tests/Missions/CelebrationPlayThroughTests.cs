/*
 * Plays the last stage of Mission 1 with a scripted captain and watches two effects on the camera.
 * The condition passed to RunUntil does the work of each frame: it steps the captain, samples the
 * firework and reports whether MISSION_FINISHED has been raised. After that event the firework
 * must be off and the confetti running over the result window, whose close button leads back to
 * the lobby scene.
 */
using Broadside.Engine;
using Broadside.Game.Combat;
using Broadside.Game.Missions;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Missions;

/// <summary>A won mission is celebrated on screen: the firework at the last stage's end, then confetti over the result.</summary>
public sealed class CelebrationPlayThroughTests : GameFixture
{
    [Fact]
    public void The_last_stage_won_sets_off_the_firework_and_the_result_brings_the_confetti()
    {
        GameRandom.SetSeed(5);
        GameLaunch.IntoLobby(Host);
        var captain = new ScriptedCaptain();
        bool finished = false;
        // The listener is added before the mission starts, so the event cannot be missed.
        EventManager.Instance!.AddListener(EventType.MISSION_FINISHED, (t, s, p) => finished = true);
        GameManager.Instance!.StartMission(Resources.Load<Mission>("Missions/Mission 1")!, 2, false);
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"));
        var effects = CameraController.Instance?.VisualEffects;
        Assert.NotNull(effects);
        // Both effects must start switched off, or the later checks could pass without the win
        // having triggered them.
        Assert.False(effects!.victoryFirework!.ActiveSelf || effects.konfetti!.ActiveSelf);

        bool fireworkSeen = false;
        Assert.True(Host.RunUntil(() =>
        {
            captain.Step();
            // Only particles seen before the finish event count. The flag latches, so a burst that
            // has died down by the end still passes.
            if (effects.victoryFirework.ActiveSelf && !finished)
                fireworkSeen |= effects.victoryFirework.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.ParticleCount) > 20;
            return finished;
        }, 30000), "the mission did not finish");
        Assert.True(fireworkSeen, "no firework went up at the last stage's end");
        Assert.False(effects.victoryFirework.ActiveSelf, "the firework ends as the result shows");

        // At the fixture's frame time of 0.02, 25 steps give the confetti half a second to emit.
        Host.Step(25);
        Assert.True(effects.konfetti!.ActiveInHierarchy, "no confetti over a won mission's result");
        Assert.True(effects.konfetti.GetComponentsInChildren<ParticleEmitter>().Sum(e => e.ParticleCount) > 20, "the confetti does not fall");
        Broadside.Engine.UI.UiTestDriver.Click("Canvas/EndMissionWindow/Panel/Buttons/CloseButton");
        Assert.True(GameLaunch.WaitForScene(Host, "S_Scene"));
    }
}
