/*
 * Builds an AudioClip from the headers of a sound file. TryRead opens the file, picks the parser
 * by extension and turns I/O failures into a message. ReadWav walks the RIFF chunks until it
 * reaches the data, while ReadOgg takes the format from the first page and the length from
 * LastGranule. A parser returns either a clip with a null problem, or null with the reason set.
 */
using System.Buffers.Binary;

namespace Bulwark.Engine.Audio;

/// <summary>Reads channels, rate and length from WAV and Ogg Vorbis headers without decoding samples.</summary>
internal static class AudioHeaderReader
{
    // The largest Ogg page is 65,307 bytes, so the last page starts inside this tail.
    private const int OGG_TAIL_BYTES = 64 * 1024;
    private const int WAVE_PCM = 1;
    private const int WAVE_FLOAT = 3;
    private const int WAVE_EXTENSIBLE = 0xFFFE;

    /// <summary>The clip described by the file, or null with the reason in <paramref name="problem"/>.</summary>
    public static AudioClip? TryRead(string name, string file, out string? problem)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Any extension but .ogg goes to the WAV parser, which turns other formats away by
            // their tags.
            return Path.GetExtension(file).Equals(".ogg", StringComparison.OrdinalIgnoreCase)
                ? ReadOgg(name, file, stream, out problem)
                : ReadWav(name, file, stream, out problem);
        }
        catch (IOException e)
        {
            problem = e.Message;
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static AudioClip? ReadWav(string name, string file, Stream stream, out string? problem)
    {
        Span<byte> head = stackalloc byte[12];
        // With false, ReadAtLeast returns a short count at the end of the file instead of
        // throwing, so a truncated file gets a problem message.
        if (stream.ReadAtLeast(head, 12, false) < 12 || !Is(head, 0, "RIFF") || !Is(head, 8, "WAVE"))
        {
            problem = "not a RIFF WAVE file";
            return null;
        }

        int channels = 0, rate = 0, blockAlign = 0, encoding = 0;
        long byteRate = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (stream.ReadAtLeast(chunk, 8, false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // RIFF pads odd chunks to an even length: a size of 5 moves 6 bytes past the chunk
            // header. The sum is a long, so a size near the uint limit does not wrap.
            long next = stream.Position + size + (size & 1);
            if (Is(chunk, 0, "fmt "))
            {
                if (size < 16 || stream.ReadAtLeast(fmt, 16, false) < 16) break;
                encoding = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[8..]);
                // The cap keeps a rate above int.MaxValue from turning negative in the cast, which
                // the AudioClip constructor would answer with an exception.
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
            }
            else if (Is(chunk, 0, "data"))
            {
                if (channels == 0 || rate == 0 || blockAlign == 0)
                {
                    problem = "the data chunk comes before a usable fmt chunk";
                    return null;
                }
                // Writers that stream may leave the size unset; the rest of the file is the data then.
                long available = stream.Length - stream.Position;
                long bytes = Math.Min(size, available);
                // Compressed encodings pack many frames per block; their average byte rate gives the length.
                bool isPlain = encoding is WAVE_PCM or WAVE_FLOAT or WAVE_EXTENSIBLE || byteRate == 0;
                // 16-bit stereo has a blockAlign of 4, so 176,400 bytes are 44,100 frames. A
                // compressed clip of 32,000 bytes at 16,000 bytes per second and 44,100 Hz lasts 2
                // s, or 88,200 frames. A zero byte rate takes the first branch, so nothing is
                // divided by it.
                long frames = isPlain ? bytes / blockAlign : (long)((double)bytes * rate / byteRate);
                problem = null;
                return new AudioClip(name, file, channels, rate, frames);
            }
            if (next > stream.Length) break;
            stream.Position = next;
        }
        problem = channels == 0 ? "no fmt chunk" : "no data chunk";
        return null;
    }

    private static AudioClip? ReadOgg(string name, string file, Stream stream, out string? problem)
    {
        // First page: 27-byte header, lacing table, then the Vorbis identification packet.
        var first = new byte[27 + 255 + 30];
        int read = stream.ReadAtLeast(first, first.Length, false);
        if (read < 28 || !Is(first, 0, "OggS"))
        {
            problem = "not an Ogg file";
            return null;
        }
        // Byte 26 counts the one-byte lacing entries, and the packet follows them: with one entry
        // it starts at 28.
        int packet = 27 + first[26];
        if (read < packet + 30 || first[packet] != 1 || !Is(first, packet + 1, "vorbis"))
        {
            problem = "the first Ogg page holds no Vorbis identification header";
            return null;
        }
        int channels = first[packet + 11];
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(packet + 12));
        // The serial number names the logical stream, so LastGranule can pass over pages of other
        // streams in the file.
        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(14));
        if (channels == 0 || rate == 0 || rate > int.MaxValue)
        {
            problem = $"the Vorbis header gives {channels} channels at {rate} Hz";
            return null;
        }

        long granule = LastGranule(stream, serial);
        if (granule < 0)
        {
            problem = "no Ogg page with a granule position was found at the end of the file";
            return null;
        }
        problem = null;
        return new AudioClip(name, file, channels, (int)rate, granule);
    }

    // The last page of the stream carries the total sample count as its granule position.
    private static long LastGranule(Stream stream, uint serial)
    {
        long start = Math.Max(0, stream.Length - OGG_TAIL_BYTES);
        stream.Position = start;
        var tail = new byte[stream.Length - start];
        int n = stream.ReadAtLeast(tail, tail.Length, false);
        // Scanning backwards meets the last page first. Starting at n - 27 keeps a whole page
        // header inside the bytes read; with fewer than 27 the loop does not run and the result is
        // -1.
        for (int i = n - 27; i >= 0; i--)
        {
            if (tail[i] != (byte)'O' || !Is(tail, i, "OggS")) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            // A granule of -1 marks a page on which no packet ends, so the search goes on to an
            // earlier page.
            if (granule >= 0 && BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i + 14)) == serial) return granule;
        }
        return -1;
    }

    private static bool Is(ReadOnlySpan<byte> data, int offset, string tag)
    {
        // A tag that would run past the data counts as no match.
        if (offset + tag.Length > data.Length) return false;
        for (int i = 0; i < tag.Length; i++)
            if (data[offset + i] != (byte)tag[i]) return false;
        return true;
    }
}
