using MessagePack;

namespace Bulwark.DataTool;

/// <summary>Walks raw MessagePack token by token to find where a corrupt file stops making sense.</summary>
public static class StructureWalk
{
    private const int MAX_DEPTH = 64;

    /// <summary>The offset of the first token that does not read, or of trailing bytes; -1 when the structure is sound.</summary>
    public static long FirstBadOffset(byte[] bytes)
    {
        var reader = new MessagePackReader(bytes);
        long at = 0;
        try
        {
            Walk(ref reader, ref at, 0);
            return reader.End ? -1 : reader.Consumed;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or OverflowException)
        {
            return at;
        }
    }

    private static void Walk(ref MessagePackReader reader, ref long at, int depth)
    {
        if (depth > MAX_DEPTH) throw new MessagePackSerializationException("nested too deep");
        at = reader.Consumed;
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Array:
            {
                int count = reader.ReadArrayHeader();
                for (int i = 0; i < count; i++) Walk(ref reader, ref at, depth + 1);
                break;
            }
            case MessagePackType.Map:
            {
                int count = reader.ReadMapHeader();
                for (int i = 0; i < 2 * count; i++) Walk(ref reader, ref at, depth + 1);
                break;
            }
            case MessagePackType.Unknown:
                throw new MessagePackSerializationException("unknown code");
            default:
                reader.Skip();
                break;
        }
    }
}
