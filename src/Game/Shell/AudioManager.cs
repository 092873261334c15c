using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>
/// The scene's sound table: every audio source on this object and its children, by the object's name. Interface
/// taps, the lobby ambience, the first-person shooting sounds and the end-of-mission jingles play through it.
/// </summary>
public sealed class AudioManager : SingletonParent
{
    private static AudioManager? instance;
    private static EngineRuntime? s_instanceRuntime;
    private Dictionary<string, AudioSource>? _sources;

    /// <summary>The registered table; none once its scene is gone (or the run of the engine it belonged to ended).</summary>
    public static AudioManager? Instance =>
        instance.IsAlive() && EngineRuntime.HasCurrent && ReferenceEquals(s_instanceRuntime, EngineRuntime.Current) ? instance : null;

    protected override void Awake()
    {
        // A second table stays inert: the first one keeps speaking for the game.
        if (Instance is not null) return;
        instance = this;
        s_instanceRuntime = EngineRuntime.Current;
        _sources = new Dictionary<string, AudioSource>(StringComparer.Ordinal);
        foreach (var source in GetComponentsInChildren<AudioSource>(includeInactive: true))
        {
            if (!_sources.TryAdd(source.Name, source))
            {
                Log.Error($"AudioManager: two sound sources are named \"{source.Name}\"; the first one is kept");
                continue;
            }
            source.Stop();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Plays the named source once from its start (looping off); with force stop a sounding source is stopped first.</summary>
    public void PlayOnce(string sourceName, bool forceStop) => Play(sourceName, forceStop, loop: false);

    /// <summary>As <see cref="PlayOnce"/>, looping.</summary>
    public void PlayLoop(string sourceName, bool forceStop) => Play(sourceName, forceStop, loop: true);

    public void Stop(string sourceName)
    {
        if (_sources is not null && _sources.TryGetValue(sourceName, out var source) && source.IsAlive()) source.Stop();
    }

    public void StopAll()
    {
        if (_sources is null) return;
        foreach (var source in _sources.Values)
            if (source.IsAlive()) source.Stop();
    }

    private void Play(string sourceName, bool forceStop, bool loop)
    {
        if (_sources is null || !_sources.TryGetValue(sourceName, out var source) || !source.IsAlive()) return;
        source.loop = loop;
        if (forceStop && source.IsPlaying) source.Stop();
        source.Play();
    }
}
