/*
 * Tests a component that plays one-shots from a clip list and, in single-play mode, keeps the same
 * clip from sounding twice at a time. A single play puts the clip's name in the static
 * activeClips, where randomizers on other objects see it, and the name leaves after the clip's
 * length plus 1 s of scaled time. Make builds the randomizers; the tests move the host's clock
 * around that limit and count requests in _audio. Dispose restores the global time scale that one
 * test sets to 0.
 */
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Tests.Shell;

public sealed class AudioSourceRandomizerTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1);
    private readonly NullAudio _audio = AudioSystem.Record();

    public void Dispose()
    {
        Time.TimeScale = 1f;
        _host.Dispose();
    }

    private static AudioSourceRandomizer Make(bool single, bool playOnStart, params AudioClip?[] clips)
    {
        var so = new SceneObject("Pickup");
        // The object is off while its fields are set, because switching it on with playOnStart
        // plays from the list at once.
        so.SetActive(false);
        so.AddComponent<AudioSource>().playOnAwake = false;
        var r = so.AddComponent<AudioSourceRandomizer>();
        r.audioClipList = clips;
        r.singleSoundPlay = single;
        r.playOnStart = playOnStart;
        so.SetActive(true);
        return r;
    }

    private int Plays(string clip) => _audio.Requests.Count(q => q.Kind == AudioRequestKind.PlayOneShot && q.Clip == clip);

    [Fact]
    public void A_single_play_clip_sounds_once_at_a_time_across_randomizers()
    {
        var clip = AudioClip.Create("shieldHit", 1f);
        var a = Make(true, false, clip);
        var b = Make(true, false, clip);
        a.Play();
        _host.RunFor(0.5);
        b.Play();
        Assert.Equal(1, Plays("shieldHit"));
        Assert.Equal(new[] { "shieldHit" }, AudioSourceRandomizer.activeClips);
        // Busy for the clip's length + 1 s from its start.
        _host.RunFor(1.4);
        // At 1.9 s after the start the 1 s clip is still marked, until 2 s; the next try at 2.1 s
        // plays.
        b.Play();
        Assert.Equal(1, Plays("shieldHit"));
        _host.RunFor(0.2);
        b.Play();
        Assert.Equal(2, Plays("shieldHit"));
    }

    [Fact]
    public void The_busy_mark_is_released_even_when_its_object_was_switched_off()
    {
        var clip = AudioClip.Create("explosion", 2.5f);
        var pooled = Make(true, false, clip);
        pooled.Play();
        _host.RunFor(1.0);
        pooled.SceneObject.SetActive(false);
        // This makes 3.6 s since the play, just past 2.5 + 1 s, though the object went off after 1
        // s.
        _host.RunFor(2.6);
        var other = Make(true, false, clip);
        other.Play();
        Assert.Equal(2, Plays("explosion"));
    }

    [Fact]
    public void Busy_marks_stand_still_while_time_is_stopped()
    {
        var clip = AudioClip.Create("coin", 0.5f);
        var r = Make(true, false, clip);
        r.Play();
        Time.TimeScale = 0f;
        _host.RunFor(5);
        Assert.Contains("coin", AudioSourceRandomizer.activeClips);
        Time.TimeScale = 1f;
        _host.RunFor(1.6);
        Assert.Empty(AudioSourceRandomizer.activeClips);
    }

    [Fact]
    public void Single_play_chooses_only_free_clips_and_stays_silent_when_all_are_busy()
    {
        var clips = new[] { AudioClip.Create("a", 3f), AudioClip.Create("b", 3f), AudioClip.Create("c", 3f) };
        var r = Make(true, false, clips);
        // No time passes between the calls: three take the three clips, two find none free. The
        // order of the picks is left open, so the names are sorted.
        for (int i = 0; i < 5; i++) r.Play();
        Assert.Equal(new[] { "a", "b", "c" }, _audio.Played.OrderBy(x => x));
        Assert.Equal(3, AudioSourceRandomizer.activeClips.Count);
    }

    [Fact]
    public void Without_single_play_one_shots_overlap_and_nothing_is_marked()
    {
        var clip = AudioClip.Create("gem", 1f);
        var r = Make(false, false, clip);
        r.Play();
        r.Play();
        Assert.Equal(2, Plays("gem"));
        Assert.Equal(2, r.GetComponent<AudioSource>()!.OneShotCount);
        Assert.Empty(AudioSourceRandomizer.activeClips);
    }

    [Fact]
    public void Play_on_start_plays_at_creation_and_an_empty_list_plays_nothing()
    {
        Make(false, true, AudioClip.Create("heal", 1f));
        Assert.Equal(1, Plays("heal"));
        Make(true, true).Play();
        Assert.Single(_audio.Played);
    }
}
