using MessagePack;
using MessagePack.Resolvers;

namespace Bulwark.Game.GameData;

/// <summary>
/// Serializer settings of the game-data files: LZ4 block-array framing from 64 bytes on, list values first,
/// then the standard formatters (which find the record formatters by their attributes). The save file has its own.
/// </summary>
public static class GameDataSerializer
{
    /// <summary>Values shorter than this are stored plain.</summary>
    public const int MIN_FRAMED_LENGTH = 64;

    private static readonly IFormatterResolver Resolver = CompositeResolver.Create(ObjectArrayResolver.Instance, StandardResolver.Instance);

    // Options are immutable, so one instance serves every caller.
    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(Resolver)
        .WithCompression(MessagePackCompression.Lz4BlockArray)
        .WithCompressionMinLength(MIN_FRAMED_LENGTH);
}
