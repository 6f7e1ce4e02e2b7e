using Data;
using MessagePack;
using MessagePack.Formatters;

namespace Bulwark.Game.GameData;

/// <summary>Writes a list value as a plain array of its elements (framed like any serializer call); nil reads as empty.</summary>
public sealed class ObjectArrayFormatter<T> : IMessagePackFormatter<ObjectArray<T>>
{
    public static readonly ObjectArrayFormatter<T> Instance = new();

    public void Serialize(ref MessagePackWriter writer, ObjectArray<T> value, MessagePackSerializerOptions options)
        => MessagePackSerializer.Serialize(ref writer, value.Objects, options);

    public ObjectArray<T> Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        FramingGuard.Check(reader);
        return new ObjectArray<T>(MessagePackSerializer.Deserialize<T[]?>(ref reader, options));
    }
}
