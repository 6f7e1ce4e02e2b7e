/*
 * Maps a record with one text ID and one item array to three map entries and back. A subclass
 * passes its two key names and the item formatter to the constructor; writing pulls the values
 * through IdOf and ItemsOf, and reading gathers both values before calling Create once.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>
/// Reads and writes a record made of a text ID and one grouped array (chest rows, hero levels) as a map:
/// "ID", then the ID under its own name, then the array.
/// </summary>
internal abstract class GroupedRecordFormatter<TRecord, TItem> : IMessagePackFormatter<TRecord?>
    where TRecord : class
    where TItem : class
{
    private readonly byte[] _idKey;
    private readonly byte[] _itemsKey;
    private readonly IMessagePackFormatter<TItem?> _itemFormatter;

    protected GroupedRecordFormatter(ReadOnlySpan<byte> idKey, ReadOnlySpan<byte> itemsKey, IMessagePackFormatter<TItem?> itemFormatter)
    {
        // A span cannot be kept in a field of a class, so the key names are copied into arrays.
        _idKey = idKey.ToArray();
        _itemsKey = itemsKey.ToArray();
        _itemFormatter = itemFormatter;
    }

    protected abstract string? IdOf(TRecord record);

    protected abstract TItem[]? ItemsOf(TRecord record);

    protected abstract TRecord Create(string? id, TItem[]? items);

    public void Serialize(ref MessagePackWriter writer, TRecord? value, MessagePackSerializerOptions options)
    {
        if (value == null)
        {
            writer.WriteNil();
            return;
        }
        writer.WriteMapHeader(3);
        // The ID goes out twice; with PresetId as the ID key, reading takes it from PresetId and
        // skips this entry, so a map holding only ID yields a null ID.
        writer.WriteString("ID"u8);
        writer.Write(IdOf(value));
        writer.WriteString(_idKey);
        writer.Write(IdOf(value));
        writer.WriteString(_itemsKey);
        RecordIO.WriteArray(ref writer, ItemsOf(value), _itemFormatter, options);
    }

    public TRecord? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil()) return null;
        options.Security.DepthStep(ref reader);
        string? id = null;
        TItem[]? items = null;
        int count = reader.ReadMapHeader();
        // Entries may come in any order, and a repeated key keeps its last value.
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> key = RecordIO.ReadKey(ref reader);
            if (key.SequenceEqual(_idKey)) id = reader.ReadString();
            else if (key.SequenceEqual(_itemsKey)) items = RecordIO.ReadArray(ref reader, _itemFormatter, options);
            else reader.Skip();
        }
        reader.Depth--;
        return Create(id, items);
    }
}
