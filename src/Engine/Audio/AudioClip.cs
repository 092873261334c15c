using System.Buffers.Binary;

namespace Broadside.Engine;

/// <summary>
/// A sound: its name and length, and the WAV bytes the audio device plays. Clips live in "content/Sounds" as
/// 16-bit PCM WAV files and load through <see cref="Resources"/> as "Sounds/NAME", so that content files name them
/// as {"asset": "Sounds/tapSound"}.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, float length, int sampleRate, int channels, byte[]? wav)
    {
        Name = name;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
        WavBytes = wav;
    }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The whole WAV file; none for a clip made in code (tests).</summary>
    public byte[]? WavBytes { get; }

    /// <summary>A silent clip of the given length (for tests and code-built scenes).</summary>
    public static AudioClip Create(string name, float lengthSeconds, int sampleRate = 22050) =>
        new(name, Math.Max(0f, lengthSeconds), sampleRate, 1, null);

    /// <summary>The clip "content/Sounds/NAME.wav"; none (with an error logged) when it is missing.</summary>
    public static AudioClip? Load(string name)
    {
        var clip = Resources.Load<AudioClip>("Sounds/" + name);
        if (clip is null) Log.Error($"No sound \"{name}\" in content/Sounds");
        return clip;
    }

    /// <summary>Reads a PCM WAV file; a file that is not one fails naming the file.</summary>
    public static AudioClip FromWav(string name, byte[] bytes, string file = "")
    {
        string where = file.Length > 0 ? file : name;
        if (bytes.Length < 12 || !Tag(bytes, 0, "RIFF") || !Tag(bytes, 8, "WAVE"))
            throw new ContentException(where, 0, "", "not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0, dataLength = -1;
        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            if (size < 0) break;
            if (Tag(bytes, pos, "fmt ") && pos + 8 + 16 <= bytes.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(pos + 22));
            }
            else if (Tag(bytes, pos, "data"))
            {
                dataLength = Math.Min(size, bytes.Length - pos - 8);
                if (dataLength < size)
                    Log.Warning($"{where}: the sound data is cut short ({dataLength} of the {size} bytes its header gives); the clip is shorter than it should be");
            }
            long next = (long)pos + 8 + size + (size & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }
        if (channels <= 0 || rate <= 0 || bits < 8 || dataLength < 0)
            throw new ContentException(where, 0, "", "a WAV file needs a \"fmt \" and a \"data\" chunk");
        float length = dataLength / (float)(channels * (bits / 8) * rate);
        return new AudioClip(name, length, rate, channels, bytes);
    }

    internal static EngineObject LoadResource(string file, string key) => FromWav(Path.GetFileName(key), File.ReadAllBytes(file), file);

    private static bool Tag(byte[] b, int at, string tag) =>
        at + 4 <= b.Length && b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];
}
