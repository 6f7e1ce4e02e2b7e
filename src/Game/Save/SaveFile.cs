using System.Buffers.Binary;
using System.Text;

namespace Bulwark.Game.Save;

/// <summary>
/// The byte layout of the save file: an entry count, then per entry a length-prefixed key (UTF-8) and a
/// length-prefixed value, all integers 32-bit little-endian, keys and values scrambled with the XOR key.
/// </summary>
internal static class SaveFile
{
    private static readonly UTF8Encoding STRICT_UTF8 = new(false, true);

    public static byte[] Encode(OrderedDictionary<string, byte[]> entries, ReadOnlySpan<byte> key)
    {
        int size = 4;
        foreach (var (name, value) in entries) size += 8 + STRICT_UTF8.GetByteCount(name) + value.Length;
        var buffer = new byte[size];
        var span = buffer.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, entries.Count);
        int at = 4;
        foreach (var (name, value) in entries)
        {
            int nameLength = STRICT_UTF8.GetBytes(name, span[(at + 4)..]);
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], nameLength);
            Scramble(span.Slice(at + 4, nameLength), key);
            at += 4 + nameLength;
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], value.Length);
            value.CopyTo(span[(at + 4)..]);
            Scramble(span.Slice(at + 4, value.Length), key);
            at += 4 + value.Length;
        }
        return buffer;
    }

    /// <summary>
    /// Reads every entry into <paramref name="entries"/> (a repeated key keeps its last value). Every length is checked
    /// against the bytes left before anything is allocated, since the file can be edited by hand. False when anything
    /// is wrong (a bad entry, a cut, bytes left over): the entries that could be read are in <paramref name="entries"/>
    /// even then, so one damaged record does not cost the others.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, ReadOnlySpan<byte> key, OrderedDictionary<string, byte[]> entries, out string error)
    {
        error = "";
        if (data.Length < 4)
        {
            error = $"the file holds {data.Length} bytes, too few for the entry count";
            return false;
        }
        int count = BinaryPrimitives.ReadInt32LittleEndian(data);
        if (count < 0)
        {
            // Never written by the game (an empty table is 0), so the file is damaged.
            error = $"negative entry count {count}";
            return false;
        }
        int at = 4;
        var problems = new List<string>();
        for (int i = 0; i < count; i++)
        {
            if (!TryReadBlock(data, ref at, key, out byte[] name, out error) ||
                !TryReadBlock(data, ref at, key, out byte[] value, out error))
            {
                // Past a bad length nothing can be found again; what came before stays.
                problems.Add($"entry {i + 1} of {count}: {error}");
                error = string.Join("; ", problems);
                return false;
            }
            // A file scrambled with another key still has valid lengths; its keys then fail this check.
            if (!TryReadKey(name, out string text))
            {
                problems.Add($"entry {i + 1} of {count}: the key is not valid text");
                continue;
            }
            entries[text] = value;
        }
        // A damaged count (a zeroed first byte) ends the walk early; the bytes after it show the damage.
        if (at != data.Length) problems.Add($"{data.Length - at} bytes after the last of {count} entries");
        error = string.Join("; ", problems);
        return problems.Count == 0;
    }

    private static bool TryReadKey(byte[] bytes, out string text)
    {
        try { text = STRICT_UTF8.GetString(bytes); }
        catch (DecoderFallbackException)
        {
            text = "";
            return false;
        }
        foreach (char c in text)
            if (char.IsControl(c)) return false;
        return true;
    }

    private static bool TryReadBlock(ReadOnlySpan<byte> data, ref int at, ReadOnlySpan<byte> key, out byte[] block, out string error)
    {
        block = [];
        int left = data.Length - at;
        if (left < 4)
        {
            error = "the file ends inside a length";
            return false;
        }
        int length = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        left -= 4;
        if (length < 0 || length > left)
        {
            error = $"length {length} does not fit the {left} bytes left";
            return false;
        }
        block = data.Slice(at, length).ToArray();
        Scramble(block, key);
        at += length;
        error = "";
        return true;
    }

    /// <summary>XOR with the key; the same call unscrambles. Byte i of each array uses key byte i mod the key length.</summary>
    public static void Scramble(Span<byte> bytes, ReadOnlySpan<byte> key)
    {
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= key[i % key.Length];
    }
}
