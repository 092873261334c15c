/*
 * Checks how audio sources start, time, stop and report their voices, with a null backend in place
 * of real sound. A test gets a host that advances 0.1 s a step and a recording backend; it builds
 * a source through MakeSource, plays it, steps the host where time matters, and compares the
 * source's state with the requests recorded. Clips end by stepped time, so the step counts are
 * tied to the clip lengths. The last two tests leave sources aside and load clips from content or
 * raw bytes.
 */
namespace Broadside.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1);
    private readonly NullAudio _audio = AudioSystem.Record();

    public void Dispose()
    {
        // The listener's settings are static and would carry over into later tests, so they are
        // put back before the host goes.
        AudioListener.Pause = false;
        AudioListener.Mute = false;
        AudioListener.Volume = 1f;
        _host.Dispose();
    }

    private static AudioSource MakeSource(AudioClip? clip, bool loop = false, bool playOnAwake = false)
    {
        var so = new SceneObject("Speaker");
        // The object is off while the fields are filled, so the source wakes with its clip and
        // playOnAwake already set. On an active object it would wake inside AddComponent, before
        // either was there.
        so.SetActive(false);
        var s = so.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.playOnAwake = playOnAwake;
        so.SetActive(true);
        return s;
    }

    [Fact]
    public void The_silent_stand_in_of_a_machine_without_sound_keeps_no_record_a_test_recorder_does()
    {
        var silent = new NullAudio();
        // This takes the place of the recorder set up by the field initializer, so the source's
        // requests go to the silent backend.
        AudioSystem.Backend = silent;
        var source = MakeSource(AudioClip.Create("bell", 0.5f), playOnAwake: true);
        for (int i = 0; i < 200; i++) source.PlayOneShot(AudioClip.Create("shot", 0.2f));
        _host.Step(10);
        Assert.Empty(silent.Requests);

        var recorder = AudioSystem.Record();
        // The source was made under the silent backend, yet its next request reaches the new
        // recorder, so a backend can be swapped under a living source.
        source.PlayOneShot(AudioClip.Create("shot", 0.2f));
        Assert.Equal(new[] { "shot" }, recorder.Played);
    }

    [Fact]
    public void A_clip_plays_for_its_length_a_loop_goes_on_and_play_restarts()
    {
        var once = MakeSource(AudioClip.Create("bell", 0.5f), playOnAwake: true);
        var looped = MakeSource(AudioClip.Create("sea", 0.5f), loop: true);
        looped.Play();
        Assert.True(once.IsPlaying);
        _host.Step(3);
        Assert.True(once.IsPlaying);
        once.Play();
        // By now 0.7 s have passed since the first start but only 0.4 s since the second, so a 0.5
        // s clip still sounds only if Play reset its time. Two more steps make 0.6 s and end it.
        _host.Step(4);
        Assert.True(once.IsPlaying, "Play starts the clip over");
        _host.Step(2);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        looped.Stop();
        Assert.False(looped.IsPlaying);
        // The loop is requested once however often it comes round, while the restarted bell is
        // requested a second time.
        Assert.Equal(new[] { "bell", "sea", "bell" }, _audio.Played);
        Assert.Equal(AudioRequestKind.Stop, _audio.Requests[^1].Kind);
        Assert.Equal("sea", _audio.Requests[^1].Clip);
        Assert.True(_audio.Requests[1].Loop);
    }

    // A source that fell silent rests until a voice starts: a later one-shot or clip is timed out all the same.
    [Fact]
    public void A_source_silent_for_a_while_times_the_next_voices_to_their_end()
    {
        var s = MakeSource(AudioClip.Create("bell", 0.25f));
        var shot = AudioClip.Create("coin", 0.25f);
        _host.Step(5);
        s.PlayOneShot(shot);
        // Two steps are 0.2 s of a 0.25 s shot, so it still counts; two more make 0.4 s and it is
        // gone.
        _host.Step(2);
        Assert.Equal(1, s.OneShotCount);
        _host.Step(2);
        Assert.Equal(0, s.OneShotCount);
        _host.Step(5);
        s.Play();
        Assert.True(s.IsPlaying);
        _host.Step(3);
        Assert.False(s.IsPlaying, "the clip ran out while the source was being woken");
        Assert.Equal(new[] { "coin", "bell" }, _audio.Played);
    }

    [Fact]
    public void One_shots_overlap_and_leave_clip_and_loop_alone()
    {
        var main = AudioClip.Create("ambient", 10f);
        var s = MakeSource(main, loop: true);
        var shot = AudioClip.Create("coin", 0.3f);
        s.PlayOneShot(shot);
        _host.Step();
        s.PlayOneShot(shot);
        Assert.Equal(2, s.OneShotCount);
        Assert.Same(main, s.clip);
        Assert.True(s.loop);
        // The looping clip was never started, so it is the one-shots alone that make IsPlaying
        // true, and it turns false when they end.
        Assert.True(s.IsPlaying);
        _host.Step(5);
        Assert.Equal(0, s.OneShotCount);
        Assert.False(s.IsPlaying);
        Assert.Equal(2, _audio.Requests.Count(r => r.Kind == AudioRequestKind.PlayOneShot && r.Clip == "coin"));
    }

    // One-shots of different lengths leave one by one from the middle of the ones sounding; the rest keep their order.
    [Fact]
    public void One_shots_end_each_at_its_own_length_and_stop_in_the_order_they_began()
    {
        var s = MakeSource(null);
        foreach (var (name, length) in new[] { ("long", 0.45f), ("short", 0.15f), ("mid", 0.25f), ("last", 0.45f) })
            s.PlayOneShot(AudioClip.Create(name, length));
        // After 0.2 s only the 0.15 s shot has ended; at 0.3 s the 0.25 s one follows, leaving the
        // two of 0.45 s.
        _host.Step(2);
        Assert.Equal(3, s.OneShotCount);
        _host.Step();
        Assert.Equal(2, s.OneShotCount);
        s.Stop();
        Assert.False(s.IsPlaying);
        // Voices that ran out by themselves send no Stop request; only those still sounding at
        // Stop do.
        Assert.Equal(new[] { "long", "last" }, _audio.Requests.Where(r => r.Kind == AudioRequestKind.Stop).Select(r => r.Clip));
    }

    [Fact]
    public void Switching_the_object_off_stops_it_and_the_listener_pause_holds_time_still()
    {
        var s = MakeSource(AudioClip.Create("horn", 0.35f));
        s.Play();
        AudioListener.Pause = true;
        // A full second passes here, far beyond the 0.35 s clip, and none of it counts. The four
        // steps after the pause supply the 0.4 s that end it.
        _host.Step(10);
        Assert.True(s.IsPlaying);
        AudioListener.Pause = false;
        _host.Step(4);
        Assert.False(s.IsPlaying);

        s.Play();
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.False(s.IsPlaying, "a switched-off source does not play");
    }

    [Fact]
    public void Volume_mute_and_the_listener_volume_combine()
    {
        AudioListener.Volume = 0.5f;
        var s = MakeSource(AudioClip.Create("drum", 2f));
        s.volume = 0.6f;
        s.Play();
        // The request carries the product of both volumes, 0.5 * 0.6 = 0.3.
        Assert.Equal(0.3f, _audio.Requests[^1].Volume, 1e-4f);
        s.mute = true;
        s.PlayOneShot(AudioClip.Create("tick", 1f));
        // A muted source still sends its request, with volume 0; were it dropped, the last request
        // would be the drum at 0.3.
        Assert.Equal(0f, _audio.Requests[^1].Volume);
    }

    [Fact]
    public void The_game_sounds_load_from_content_with_their_length()
    {
        foreach (var name in new[] { "tapSound", "lobbyAmbient", "winLevelSound", "failLevelSound", "fpsEnterSound", "fpsExitSound", "cannonShot", "splash", "hit", "explosion" })
        {
            var clip = AudioClip.Load(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.Name);
            Assert.InRange(clip.Length, 0.05f, 5f);
        }
        Assert.Equal(0.07f, AudioClip.Load("tapSound")!.Length, 1e-3f);
    }

    [Fact]
    public void A_file_that_is_not_a_wav_fails_naming_the_file()
    {
        // The bytes begin with RIFF but carry JUNK where the WAVE mark belongs.
        var ex = Assert.Throws<ContentException>(() => AudioClip.FromWav("bad", "RIFF....JUNKxxxx"u8.ToArray(), "Sounds/bad.wav"));
        Assert.Contains("Sounds/bad.wav", ex.Message);
        // A chunk claiming more bytes than the file holds ends the walk instead of running past the end.
        var huge = "RIFF\0\0\0\0WAVEjunk"u8.ToArray().Concat(new byte[] { 0xff, 0xff, 0xff, 0x7f, 1, 2, 3 }).ToArray();
        // The claimed size is 0x7FFFFFFF, the largest int, so adding it to an offset in int
        // arithmetic would overflow.
        Assert.Throws<ContentException>(() => AudioClip.FromWav("huge", huge, "Sounds/huge.wav"));
        using var log = Log.Capture();
        Assert.Null(AudioClip.Load("noSuchSound"));
        Assert.True(log.Contains("noSuchSound", LogLevel.Error));
    }
}
