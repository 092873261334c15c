/*
 * Plays one seeded run from the lobby to a won first mission and checks the sound requests the
 * recorder collected on the way. The recorder is created with the test object, so it already
 * listens when the lobby opens. The test moves through the screens with clicks, then lets the
 * scripted captain fight while frames are stepped until an awaited sound or event turns up. The
 * checks share one growing record, emptied once after the lobby check, so their order matters.
 */
using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Missions;

/// <summary>What a player hears in a played mission, as the audio recorder took it down.</summary>
public sealed class SoundPlayThroughTests : GameFixture
{
    /// <summary>
    /// Upper bound on stepped frames, so a mission that stalls ends in a failed assertion instead
    /// of an endless loop.
    /// </summary>
    private const int MaxFrames = 60_000;
    private readonly ScriptedCaptain m_Captain = new();
    private readonly NullAudio m_Audio = AudioSystem.Record();

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame, and
    /// once more after the last. The captain acts after the host's step and so steers by the state
    /// that frame left.
    /// </summary>
    private bool PlayUntil(Func<bool> done)
    {
        for (int f = 0; f < MaxFrames; f++)
        {
            if (done()) return true;
            Host.Step();
            m_Captain.Step();
        }
        return done();
    }

    private bool Heard(string clip) => m_Audio.Played.Contains(clip);

    /// <summary>
    /// The "or" belongs to the pattern on Kind, so the clip has to match for both kinds of start,
    /// and Stop requests are left out.
    /// </summary>
    private IEnumerable<AudioRequest> Plays(string clip) =>
        m_Audio.Requests.Where(r => r.Clip == clip && r.Kind is AudioRequestKind.Play or AudioRequestKind.PlayOneShot);

    [Fact]
    public void The_lobby_a_battle_and_a_won_mission_each_sound_as_they_happen()
    {
        GameRandom.SetSeed(5);
        GameLaunch.IntoLobby(Host);
        Host.Step(3);
        Assert.Contains(Plays("lobbyAmbient"), r => r.Loop);

        // Drops the lobby's sounds, so the tap and the ambient's Stop checked below must come from
        // the clicks that follow.
        m_Audio.Clear();
        UiTestDriver.Click("Canvas/StartScreen/MapButton");
        Assert.True(Heard("tapSound"), "a button that changes the screen taps");
        Host.Step();
        UiTestDriver.Click($"{GameLaunch.MapPage}/MapMarks/Mission 1/Seal");
        UiTestDriver.Click("Canvas/MapScreen/BattleButton");
        if (SceneObject.Find("Canvas/MessageBoxWindow") is { ActiveInHierarchy: true }) UiTestDriver.Click("Canvas/MessageBoxWindow/Panel/GreenButton");
        Assert.Contains(m_Audio.Requests, r => r.Kind == AudioRequestKind.Stop && r.Clip == "lobbyAmbient");
        Assert.True(GameLaunch.WaitForScene(Host, "Mission_Mission_1"));
        Assert.True(Host.RunUntil(() => Heard("seaAmbient"), 200), "the sea sounds under the mission");

        // Counts every sunk ship, whichever side it was on.
        int deaths = 0;
        EventManager.Instance!.AddListener(EventType.SHIP_DEAD, (t, s, p) => deaths++);
        bool won = false;
        EventManager.Instance.AddListener(EventType.MISSION_FINISHED, (t, s, p) => won = true);
        Assert.True(PlayUntil(() => deaths > 0), "no ship sank");
        Host.Step(3);
        Assert.True(Heard("explosion") && Heard("sinking"), "a sinking ship blows up and goes under audibly");
        // Shots that miss fall in the sea: the stage's fight gives a splash before the mission is won.
        Assert.True(PlayUntil(() => won || Heard("splash")), string.Join(", ", m_Audio.Played.GroupBy(c => c).Select(g => g.Key + " " + g.Count())));
        foreach (var clip in new[] { "cannonShot", "hit", "splash" })
            Assert.True(Heard(clip), $"\"{clip}\" was not heard in the fight; heard: {string.Join(", ", m_Audio.Played.GroupBy(c => c).Select(g => g.Key + " " + g.Count()))}");
        // A volley is heard as one shot a cannon, from the cannons' muzzles, close together.
        var firstShot = Plays("cannonShot").First();
        // The first shot lies at difference 0 and counts itself, so one more shot within 0.6 s is
        // enough: shots at 10.0 and 10.4 pass, shots at 10.0 and 11.0 do not.
        Assert.True(Plays("cannonShot").Count(r => r.GameTime - firstShot.GameTime < 0.6) >= 2, "a volley is heard as several cannons");

        // Checked before playing on, so the jingle awaited next is known to be requested after
        // this point.
        Assert.False(Heard("winLevelSound"));
        Assert.True(PlayUntil(() => won && Heard("winLevelSound")), "the won mission played no jingle");
        Assert.False(Heard("failLevelSound"));
    }
}
