using Raylib_cs;

namespace Broadside.Engine;

/// <summary>
/// The sound card through Raylib: one loaded sound per clip and one alias per voice, so that voices of the same
/// clip overlap. A looping voice is started again when it runs out. Made only by the window platform, and only
/// when the device opened (without a sound card the recorder stays in place).
/// </summary>
internal sealed class RaylibAudio : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound alias, bool loop, bool paused)> _voices = new();
    private readonly List<int> _ended = new();
    private bool _allPaused;
    private int _next;

    private RaylibAudio() { }

    public static RaylibAudio? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        Log.Warning("No audio device: sounds are recorded, not played");
        return null;
    }

    private Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s)) return s;
        if (clip.WavBytes is null) return null;
        var wave = Raylib.LoadWaveFromMemory(".wav", clip.WavBytes);
        s = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        _sounds[clip] = s;
        return s;
    }

    public int Play(AudioClip clip, bool loop, float volume, string sourceName, bool oneShot)
    {
        int id = ++_next;
        if (SoundOf(clip) is not Sound baseSound) return id;
        var alias = Raylib.LoadSoundAlias(baseSound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
        if (_allPaused) Raylib.PauseSound(alias);
        _voices[id] = (alias, loop, false);
        return id;
    }

    public void Stop(int voice) => Release(voice);

    public void Release(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.alias);
        Raylib.UnloadSoundAlias(v.alias);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        _voices[voice] = v with { paused = paused };
        if (paused) Raylib.PauseSound(v.alias);
        else if (!_allPaused) Raylib.ResumeSound(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.alias, volume);
    }

    public void SetAllPaused(bool paused)
    {
        _allPaused = paused;
        foreach (var v in _voices.Values)
        {
            if (paused) Raylib.PauseSound(v.alias);
            else if (!v.paused) Raylib.ResumeSound(v.alias);
        }
    }

    /// <summary>Once a frame: loops what ran out.</summary>
    public void Update()
    {
        if (_allPaused) return;
        _ended.Clear();
        foreach (var (id, v) in _voices)
            if (v.loop && !v.paused && !Raylib.IsSoundPlaying(v.alias)) _ended.Add(id);
        foreach (var id in _ended) Raylib.PlaySound(_voices[id].alias);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Raylib.UnloadSoundAlias(v.alias);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
