namespace Broadside.Engine;

/// <summary>
/// Plays clips on its object: one main voice (<see cref="clip"/>, looping or not) and any number of overlapping
/// one-shots. Playback time runs in real time and holds still while paused, so <see cref="IsPlaying"/> is right
/// without a sound card too. Switching the object off stops every voice.
/// </summary>
public sealed class AudioSource : Component, IFetchAhead
{
    // The voices are kept in the source itself (the main one in a field, the one-shots in an array in the order they
    // began), so that the per-frame timing of hundreds of sounding sources reads one object each, not three.
    private Voice _main;
    private bool _hasMain;
    private Voice[] _oneShots = Array.Empty<Voice>();
    private int _oneShotCount;
    private bool _paused;

    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool mute;
    public bool playOnAwake = true;

    /// <summary>The main voice or a one-shot is sounding (a paused voice counts).</summary>
    public bool IsPlaying => _hasMain || _oneShotCount > 0;

    public bool IsPaused => _paused && _hasMain;

    /// <summary>Seconds into the main voice's clip.</summary>
    public float PlaybackTime => _hasMain ? _main.Elapsed : 0f;

    public int OneShotCount => _oneShotCount;

    private float EffectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f) * AudioListener.Gain;

    /// <summary>Plays <see cref="clip"/> from its start (a voice already sounding starts over).</summary>
    public void Play()
    {
        StopMain();
        _paused = false;
        if (clip is null || !IsActiveAndEnabled) return;
        float gain = EffectiveVolume;
        _main = new Voice(AudioSystem.Backend.Play(clip, loop, gain, Name, oneShot: false), clip, loop, 1f, gain);
        _hasMain = true;
        Wake();
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < _oneShotCount; i++) AudioSystem.Backend.Stop(_oneShots[i].Id);
        Array.Clear(_oneShots, 0, _oneShotCount);
        _oneShotCount = 0;
        _paused = false;
    }

    public void Pause()
    {
        if (!_hasMain || _paused) return;
        _paused = true;
        AudioSystem.Backend.SetPaused(_main.Id, true);
    }

    public void UnPause()
    {
        if (!_hasMain || !_paused) return;
        _paused = false;
        AudioSystem.Backend.SetPaused(_main.Id, false);
    }

    /// <summary>Plays a clip once over whatever sounds already; <see cref="clip"/> and <see cref="loop"/> stay as they are.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        float gain = EffectiveVolume * scale;
        var voice = new Voice(AudioSystem.Backend.Play(oneShot, false, gain, Name, oneShot: true), oneShot, false, scale, gain);
        if (_oneShotCount == _oneShots.Length) Array.Resize(ref _oneShots, Math.Max(2, _oneShots.Length * 2));
        _oneShots[_oneShotCount++] = voice;
        Wake();
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    void IFetchAhead.FetchAhead()
    {
        if (_oneShotCount > 0) MemoryHint.FetchRange(_oneShots, 0, _oneShotCount);
    }

    protected override void Update()
    {
        float dt = AudioListener.Pause ? 0f : EngineRuntime.Current.Time.UnscaledDeltaTime;
        float gain = EffectiveVolume;
        if (_hasMain)
        {
            ref var m = ref _main;
            if (!_paused) m.Elapsed += dt;
            if (m.Loop && m.Length > 0f) m.Elapsed %= m.Length;
            else if (m.Elapsed >= m.Length)
            {
                AudioSystem.Backend.Release(m.Id);
                _hasMain = false;
                m = default;
            }
            if (_hasMain) SyncVolume(ref m, gain);
        }
        var shots = _oneShots;
        for (int i = _oneShotCount - 1; i >= 0; i--)
        {
            ref var v = ref shots[i];
            v.Elapsed += dt;
            if (v.Elapsed >= v.Length)
            {
                AudioSystem.Backend.Release(v.Id);
                _oneShotCount--;
                Array.Copy(shots, i + 1, shots, i, _oneShotCount - i);
                shots[_oneShotCount] = default;
            }
            else
            {
                SyncVolume(ref v, gain * v.Scale);
            }
        }
        // Silent: nothing to time until a voice starts (a battle holds hundreds of quiet sources).
        if (!_hasMain && _oneShotCount == 0) EngineRuntime.Current.Callbacks.Park(this);
    }

    private void Wake()
    {
        if (UpdateParked) EngineRuntime.Current.Callbacks.Unpark(this);
    }

    private static void SyncVolume(ref Voice v, float wanted)
    {
        if (MathF.Abs(v.Volume - wanted) < 1e-4f) return;
        v.Volume = wanted;
        AudioSystem.Backend.SetVolume(v.Id, wanted);
    }

    private void StopMain()
    {
        if (!_hasMain) return;
        AudioSystem.Backend.Stop(_main.Id);
        _hasMain = false;
        _main = default;
    }

    private struct Voice(int id, AudioClip clip, bool loop, float scale, float volume)
    {
        public readonly int Id = id;
        // The clip's length, kept with the voice that every frame times against it.
        public readonly float Length = clip.Length;
        public readonly bool Loop = loop;
        public readonly float Scale = scale;
        public float Elapsed;
        public float Volume = volume;
    }
}
