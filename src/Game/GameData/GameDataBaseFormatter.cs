/*
 * Turns a GameDataBase into a one-entry map and back, moving each record payload as raw bytes
 * without decoding it. Serialize writes the entries in the dictionary's own order; Deserialize
 * walks the outer map and hands the value of the Data key to ReadEntries. A nil container stays
 * null, while a missing or nil Data value gives an empty dictionary.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>The container map: {"Data": {type name: payload bin}}; other keys are skipped, a repeated type name fails.</summary>
internal sealed class GameDataBaseFormatter : IMessagePackFormatter<GameDataBase?>
{
    public static readonly GameDataBaseFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, GameDataBase? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(1);
        writer.WriteString("Data"u8);
        if (value.Data == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(value.Data.Count);
        foreach (var (key, payload) in value.Data)
        {
            writer.Write(key);
            if (payload == null) writer.WriteNil();
            else writer.Write(payload);
        }
    }

    public GameDataBase? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        var result = new GameDataBase();
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            // A second Data key would replace the entries of the first, since type names are
            // checked for repeats only within one entry map.
            if (RecordIO.ReadKey(ref reader).SequenceEqual("Data"u8)) result.Data = ReadEntries(ref reader) ?? new Dictionary<string, byte[]?>(StringComparer.Ordinal);
            else reader.Skip();
        }
        reader.Depth--;
        return result;
    }

    private static Dictionary<string, byte[]?>? ReadEntries(ref MessagePackReader reader)
    {
        if (reader.TryReadNil()) return null;
        int count = reader.ReadMapHeader();
        var entries = new Dictionary<string, byte[]?>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = reader.ReadString() ?? throw new MessagePackSerializationException("A record type name is nil.");
            // ToArray copies the payload out of the reader's buffer, so the entry stays valid
            // after reading ends; nil stays null, which GetData treats as absent.
            byte[]? payload = reader.ReadBytes() is { } bytes ? System.Buffers.BuffersExtensions.ToArray(bytes) : null;
            if (!entries.TryAdd(key, payload)) throw new MessagePackSerializationException($"The record type '{key}' occurs twice.");
        }
        return entries;
    }
}
