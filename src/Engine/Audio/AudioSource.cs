namespace Broadside.Engine;

/// <summary>
/// Plays clips on its object: one main voice (<see cref="clip"/>, looping or not) and any number of overlapping
/// one-shots. Playback time runs in real time and holds still while paused, so <see cref="IsPlaying"/> is right
/// without a sound card too. Switching the object off stops every voice.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<Voice> _oneShots = new();
    private Voice? _main;
    private bool _paused;

    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    public bool mute;
    public bool playOnAwake = true;

    /// <summary>The main voice or a one-shot is sounding (a paused voice counts).</summary>
    public bool IsPlaying => _main is not null || _oneShots.Count > 0;

    public bool IsPaused => _paused && _main is not null;

    /// <summary>Seconds into the main voice's clip.</summary>
    public float PlaybackTime => _main?.Elapsed ?? 0f;

    public int OneShotCount => _oneShots.Count;

    private float EffectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f) * AudioListener.Gain;

    /// <summary>Plays <see cref="clip"/> from its start (a voice already sounding starts over).</summary>
    public void Play()
    {
        StopMain();
        _paused = false;
        if (clip is null || !IsActiveAndEnabled) return;
        float gain = EffectiveVolume;
        _main = new Voice(AudioSystem.Backend.Play(clip, loop, gain, Name, oneShot: false), clip, loop, 1f, gain);
        Wake();
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) AudioSystem.Backend.Stop(v.Id);
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        if (_main is null || _paused) return;
        _paused = true;
        AudioSystem.Backend.SetPaused(_main.Id, true);
    }

    public void UnPause()
    {
        if (_main is null || !_paused) return;
        _paused = false;
        AudioSystem.Backend.SetPaused(_main.Id, false);
    }

    /// <summary>Plays a clip once over whatever sounds already; <see cref="clip"/> and <see cref="loop"/> stay as they are.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !IsActiveAndEnabled) return;
        float scale = Math.Clamp(volumeScale, 0f, 1f);
        float gain = EffectiveVolume * scale;
        _oneShots.Add(new Voice(AudioSystem.Backend.Play(oneShot, false, gain, Name, oneShot: true), oneShot, false, scale, gain));
        Wake();
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        float dt = AudioListener.Pause ? 0f : EngineRuntime.Current.Time.UnscaledDeltaTime;
        float gain = EffectiveVolume;
        if (_main is { } m)
        {
            if (!_paused) m.Elapsed += dt;
            if (m.Loop && m.Length > 0f) m.Elapsed %= m.Length;
            else if (m.Elapsed >= m.Length)
            {
                AudioSystem.Backend.Release(m.Id);
                _main = null;
            }
            if (_main is not null) SyncVolume(m, gain);
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.Elapsed += dt;
            if (v.Elapsed >= v.Length)
            {
                AudioSystem.Backend.Release(v.Id);
                _oneShots.RemoveAt(i);
            }
            else
            {
                SyncVolume(v, gain * v.Scale);
            }
        }
        // Silent: nothing to time until a voice starts (a battle holds hundreds of quiet sources).
        if (_main is null && _oneShots.Count == 0) EngineRuntime.Current.Callbacks.Park(this);
    }

    private void Wake()
    {
        if (UpdateParked) EngineRuntime.Current.Callbacks.Unpark(this);
    }

    private static void SyncVolume(Voice v, float wanted)
    {
        if (MathF.Abs(v.Volume - wanted) < 1e-4f) return;
        v.Volume = wanted;
        AudioSystem.Backend.SetVolume(v.Id, wanted);
    }

    private void StopMain()
    {
        if (_main is null) return;
        AudioSystem.Backend.Stop(_main.Id);
        _main = null;
    }

    private sealed class Voice(int id, AudioClip clip, bool loop, float scale, float volume)
    {
        public int Id { get; } = id;
        // The clip's length, kept with the voice that every frame times against it.
        public float Length { get; } = clip.Length;
        public bool Loop { get; } = loop;
        public float Scale { get; } = scale;
        public float Elapsed;
        public float Volume = volume;
    }
}
