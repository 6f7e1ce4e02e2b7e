/*
 * Converts a localisation entry to a three-entry map and back, with null texts travelling as nil.
 * The keys are the field names DataID, RuText and EnText, not the sheet columns ID, ru and en.
 * Reading accepts the keys in any order and passes over others.
 */
using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Reads and writes <see cref="LocalizationData"/> as a map keyed by member names.</summary>
internal sealed class LocalizationDataFormatter : IMessagePackFormatter<LocalizationData?>
{
    public static readonly LocalizationDataFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, LocalizationData? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        // The interface's ID is a view of DataID, so it gets no entry of its own.
        writer.WriteMapHeader(3);
        writer.WriteString("DataID"u8);
        writer.Write(value.DataID);
        writer.WriteString("RuText"u8);
        writer.Write(value.RuText);
        writer.WriteString("EnText"u8);
        writer.Write(value.EnText);
    }

    public LocalizationData? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        // Absent keys give null, not the empty strings of a new LocalizationData: a map with only
        // DataID yields null RuText and EnText.
        string? dataID = null;
        string? ruText = null;
        string? enText = null;
        int count = reader.ReadMapHeader();
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual("DataID"u8)) dataID = reader.ReadString();
            else if (key.SequenceEqual("RuText"u8)) ruText = reader.ReadString();
            else if (key.SequenceEqual("EnText"u8)) enText = reader.ReadString();
            else reader.Skip();
        }
        reader.Depth--;
        return new LocalizationData(dataID, ruText, enText);
    }
}
