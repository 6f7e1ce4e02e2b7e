/*
 * Builds WAV and Ogg Vorbis bytes in memory with a chosen channel count, sample rate and length,
 * so that header parsing can be tested without sample files. Wav writes its chunks in order and
 * fills the data with zeros. Ogg writes an identification packet and two filler packets, each
 * framed by WritePage.
 */
using System.Buffers.Binary;
using System.Text;

namespace Bulwark.Engine.Tests.IO;

/// <summary>Builds tiny but well-formed sound files for header tests.</summary>
internal static class AudioFiles
{
    public static byte[] Wav(int channels, int rate, int bits, int frames)
    {
        // Bytes for one sample across all channels: 2 channels at 16 bits give 4.
        int blockAlign = channels * bits / 8;
        int dataSize = frames * blockAlign;
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Counts what follows this field: the WAVE tag, the 8-byte header and body of fmt and
        // LIST, then the data chunk. That is 48 + dataSize, and it must change with any chunk
        // added below.
        w.Write(4 + 8 + 16 + 8 + 4 + 8 + dataSize);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bits);
        // An odd-sized chunk before the data checks the padding rule.
        w.Write(Encoding.ASCII.GetBytes("LIST"));
        // The size says 3 but four bytes follow, since the pad byte isn't counted. A reader that
        // skips just 3 would miss the data chunk.
        w.Write(3);
        w.Write(new byte[4]);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        return ms.ToArray();
    }

    /// <summary>An identification page and a final page whose granule position is the total sample count.</summary>
    public static byte[] Ogg(int channels, int rate, long totalFrames)
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        id[28] = 0xB8;
        id[29] = 1;
        using var ms = new MemoryStream();
        WritePage(ms, 0x02, 0, 0, id);
        // This page carries half the total, so a reader that stops before the last page reports
        // half the length.
        WritePage(ms, 0x00, totalFrames / 2, 1, new byte[40]);
        WritePage(ms, 0x04, totalFrames, 2, new byte[40]);
        return ms.ToArray();
    }

    private static void WritePage(Stream s, byte type, long granule, int sequence, byte[] packet)
    {
        // 27 fixed bytes plus a segment table of one entry. That entry holds the packet length in
        // a single byte, so packets must stay under 255 bytes.
        var header = new byte[28];
        Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
        header[5] = type;
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(14), 0x1234);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = 1;
        header[27] = (byte)packet.Length;
        s.Write(header);
        s.Write(packet);
    }
}
