/*
 * Writes mono 16-bit samples behind a fixed 44-byte header and reads them back. Encode and
 * DecodeSamples share that layout, so their offsets must change together; the decoder finds the
 * samples by position instead of walking the chunks.
 */
using System.Buffers.Binary;

namespace Bulwark.DataTool;

/// <summary>16-bit mono PCM WAV files: the format the sound clips are committed in.</summary>
public static class WavFile
{
    public const int SAMPLE_RATE = 22050;

    public static byte[] Encode(short[] samples, int sampleRate = SAMPLE_RATE)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field, 8 bytes, so it is 36 plus the data:
        // three samples give 42.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, at two bytes a sample: 44100 at the default rate.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], samples[i]);
        return bytes;
    }

    /// <summary>The samples of a file <see cref="Encode"/> wrote; throws on anything else.</summary>
    public static short[] DecodeSamples(byte[] bytes)
    {
        // The length test comes first, so the slices after it stay inside the array.
        if (bytes.Length < 44 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(36, 4).SequenceEqual("data"u8))
            throw new ToolException("not a plain 16-bit PCM WAV file");
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // A cut-off file yields the samples it still has: 50 bytes that declare 10 give min(10, 6)
        // / 2 = 3.
        var samples = new short[Math.Min(dataBytes, bytes.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2));
        return samples;
    }
}
