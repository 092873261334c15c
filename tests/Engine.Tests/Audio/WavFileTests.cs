/*
 * Checks that a WAV cut short still loads as the part that is there. Wav builds the bytes with
 * separate claimed and held sizes, and the theory compares the clip's length and the logged
 * warning with them.
 */
using System.Buffers.Binary;

namespace Broadside.Engine.Tests.Audio;

public sealed class WavFileTests
{
    /// <summary>A mono 16-bit WAV at 1000 Hz whose data chunk header claims <paramref name="claimed"/> bytes and holds <paramref name="held"/>.</summary>
    private static byte[] Wav(int claimed, int held)
    {
        // The 44 bytes are the RIFF header (12), the fmt chunk (24) and the data chunk's header
        // (8); the samples stay zero.
        var b = new byte[44 + held];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own first 8 bytes, hence 36, and follows the claimed size
        // just as the data header does.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + claimed);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), 1000);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), 2000);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), claimed);
        return b;
    }

    /// <summary>
    /// At 2000 bytes a second, 500 held bytes give 0.25 s whatever the header claims. Even no
    /// samples at all give a clip of length 0 and a warning, not an exception.
    /// </summary>
    [Theory]
    [InlineData(2000, 2000, 1.0f, false)]
    [InlineData(2000, 500, 0.25f, true)]
    [InlineData(2000, 0, 0f, true)]
    public void A_data_chunk_shorter_than_its_header_loads_what_is_there_with_a_warning_naming_the_file(int claimed, int held, float seconds, bool warned)
    {
        using var log = Log.Capture();
        var clip = AudioClip.FromWav("cut", Wav(claimed, held), "Sounds/cut.wav");
        Assert.Equal(seconds, clip.Length, 1e-4f);
        Assert.Equal(warned, log.Contains("Sounds/cut.wav", LogLevel.Warning));
    }
}
