namespace Broadside.Engine;

/// <summary>Where sounds go: the audio device, or (headless, or without a sound card) a recorder.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice playing the clip from its start; gives the voice's number.</summary>
    int Play(AudioClip clip, bool loop, float volume, string sourceName, bool oneShot);

    void Stop(int voice);

    /// <summary>The voice came to its end by itself: its resources may go.</summary>
    void Release(int voice);

    void SetPaused(int voice, bool paused);

    void SetVolume(int voice, float volume);

    /// <summary>Pauses or resumes every voice at once (the listener's pause).</summary>
    void SetAllPaused(bool paused);
}

public enum AudioRequestKind
{
    Play,
    PlayOneShot,
    Stop,
    Pause,
    Resume,
}

/// <summary>One thing asked of the audio backend.</summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, string Clip, string Source, bool Loop, float Volume, double RealTime, double GameTime, long Frame);

/// <summary>
/// Plays nothing; the one a test puts in place (<see cref="AudioSystem.Record"/>) records every request, so that it can
/// check what would have sounded. The silent stand-in of a process without a sound device keeps no record: it would
/// grow for as long as the game runs.
/// </summary>
public sealed class NullAudio(bool record = false) : IAudioBackend
{
    private readonly bool _record = record;
    private readonly List<AudioRequest> _requests = new();
    private readonly Dictionary<int, (string clip, string source, bool loop)> _voices = new();
    private int _next;

    public IReadOnlyList<AudioRequest> Requests => _requests;

    /// <summary>The clips asked to play (as a looping or one-time voice), in order.</summary>
    public IEnumerable<string> Played => _requests.Where(r => r.Kind is AudioRequestKind.Play or AudioRequestKind.PlayOneShot).Select(r => r.Clip);

    public void Clear() => _requests.Clear();

    public int Play(AudioClip clip, bool loop, float volume, string sourceName, bool oneShot)
    {
        int id = ++_next;
        _voices[id] = (clip.Name, sourceName, loop);
        Record(oneShot ? AudioRequestKind.PlayOneShot : AudioRequestKind.Play, clip.Name, sourceName, loop, volume);
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Record(AudioRequestKind.Stop, v.clip, v.source, v.loop, 0f);
    }

    public void Release(int voice) => _voices.Remove(voice);

    public void SetPaused(int voice, bool paused)
    {
        if (_voices.TryGetValue(voice, out var v)) Record(paused ? AudioRequestKind.Pause : AudioRequestKind.Resume, v.clip, v.source, v.loop, 0f);
    }

    public void SetVolume(int voice, float volume) { }

    public void SetAllPaused(bool paused) => Record(paused ? AudioRequestKind.Pause : AudioRequestKind.Resume, "", "", false, 0f);

    private void Record(AudioRequestKind kind, string clip, string source, bool loop, float volume)
    {
        if (!_record) return;
        bool rt = EngineRuntime.HasCurrent;
        _requests.Add(new AudioRequest(kind, clip, source, loop, volume,
            rt ? EngineRuntime.Current.Time.RealTime : 0, rt ? EngineRuntime.Current.Time.GameTime : 0, rt ? EngineRuntime.Current.Time.FrameCount : 0));
    }

    public void Dispose() { }
}

/// <summary>The process's audio backend.</summary>
public static class AudioSystem
{
    private static IAudioBackend s_backend = new NullAudio();

    public static IAudioBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? new NullAudio();
    }

    /// <summary>Puts a fresh recorder in place of the backend and gives it (tests).</summary>
    public static NullAudio Record()
    {
        var rec = new NullAudio(record: true);
        s_backend = rec;
        return rec;
    }
}

/// <summary>What every source hears through: a master volume, a mute and a pause for all sound.</summary>
public static class AudioListener
{
    private static float s_volume = 1f;
    private static bool s_pause;

    public static float Volume
    {
        get => s_volume;
        set => s_volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public static bool Mute { get; set; }

    /// <summary>While set, every source holds still (its position does not move on) and nothing is heard.</summary>
    public static bool Pause
    {
        get => s_pause;
        set
        {
            if (s_pause == value) return;
            s_pause = value;
            AudioSystem.Backend.SetAllPaused(value);
        }
    }

    internal static float Gain => Mute ? 0f : s_volume;
}
