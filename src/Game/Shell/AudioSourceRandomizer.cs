using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>
/// Plays a random clip of its list as a one-shot on its object's audio source. With single play it chooses only
/// among clips that are not sounding anywhere in the game and marks the chosen one busy for its length + 1 s of
/// scaled time.
/// </summary>
public sealed class AudioSourceRandomizer : Component
{
    // The busy marks, shared by every randomizer and kept across scene loads. Each mark carries its own release
    // time on the game clock instead of waiting in a routine on the randomizer's object: a pooled effect switches
    // its object off after a few seconds, and a routine on it would never release a longer clip.
    private static readonly List<(string name, double releaseAt, EngineRuntime runtime)> s_busy = new();

    public AudioClip?[] audioClipList = Array.Empty<AudioClip?>();
    public bool playOnStart;
    public bool singleSoundPlay;

    private AudioSource? m_AudioSource;

    /// <summary>The names of the clips marked busy now (a name stands once per mark).</summary>
    public static IReadOnlyList<string> activeClips
    {
        get
        {
            Expire();
            return s_busy.Select(m => m.name).ToList();
        }
    }

    protected override void Awake()
    {
        m_AudioSource = GetComponent<AudioSource>();
        if (playOnStart) Play();
    }

    /// <summary>Plays one random clip of the list (see the class remarks).</summary>
    public void Play()
    {
        if (audioClipList is null || audioClipList.Length == 0) return;
        if (!m_AudioSource.IsAlive())
        {
            Log.Warning($"AudioSourceRandomizer on \"{Name}\" has no audio source");
            return;
        }
        if (!singleSoundPlay)
        {
            m_AudioSource!.PlayOneShot(audioClipList[GameRandom.Range(0, audioClipList.Length)]);
            return;
        }
        Expire();
        var candidates = new List<AudioClip>();
        foreach (var clip in audioClipList)
            if (clip is not null && !s_busy.Any(m => m.name == clip.Name)) candidates.Add(clip);
        if (candidates.Count == 0) return;
        var chosen = candidates[GameRandom.Range(0, candidates.Count)];
        m_AudioSource!.PlayOneShot(chosen);
        var rt = EngineRuntime.Current;
        s_busy.Add((chosen.Name, rt.Time.GameTime + chosen.Length + 1.0, rt));
    }

    private static void Expire()
    {
        if (s_busy.Count == 0) return;
        var rt = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        double now = rt?.Time.GameTime ?? 0;
        // Marks of an earlier run of the engine (a closed test host) are gone with it.
        s_busy.RemoveAll(m => !ReferenceEquals(m.runtime, rt) || now >= m.releaseAt - 1e-9);
    }
}
