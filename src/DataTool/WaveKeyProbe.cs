using Bulwark.Game.GameData;
using Data;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Bulwark.DataTool;

/// <summary>
/// The keys each wave map of a level really carries. Decoded records cannot tell a missing "ModHP" from
/// an explicit 0, so the check reads the raw maps.
/// </summary>
internal sealed class WaveKeyProbe
{
    public List<HashSet<string>> Waves = new();

    /// <summary>The keys of every level's waves, in payload order.</summary>
    public static WaveKeyProbe?[] Read(byte[] levelsPayload)
        => MessagePackSerializer.Deserialize<WaveKeyProbe?[]>(levelsPayload, ProbeOptions);

    private static readonly MessagePackSerializerOptions ProbeOptions = GameDataSerializer.Options.WithResolver(
        CompositeResolver.Create([new WaveKeyProbeFormatter()], [GameDataSerializer.Options.Resolver]));

    // Used only through ProbeOptions; the generated resolver must not pick it up.
    [ExcludeFormatterFromSourceGeneratedResolver]
    internal sealed class WaveKeyProbeFormatter : IMessagePackFormatter<WaveKeyProbe?>
    {
        public void Serialize(ref MessagePackWriter writer, WaveKeyProbe? value, MessagePackSerializerOptions options)
            => throw new NotSupportedException();

        public WaveKeyProbe? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
        {
            if (reader.TryReadNil()) return null;
            var probe = new WaveKeyProbe();
            int count = reader.ReadMapHeader();
            for (int i = 0; i < count; i++)
            {
                string? key = reader.ReadString();
                if (key != nameof(LevelsData.Waves))
                {
                    reader.Skip();
                    continue;
                }
                if (reader.TryReadNil()) continue;
                int waves = reader.ReadArrayHeader();
                for (int w = 0; w < waves; w++)
                {
                    var keys = new HashSet<string>(StringComparer.Ordinal);
                    if (!reader.TryReadNil())
                    {
                        int entries = reader.ReadMapHeader();
                        for (int e = 0; e < entries; e++)
                        {
                            keys.Add(reader.ReadString() ?? string.Empty);
                            reader.Skip();
                        }
                    }
                    probe.Waves.Add(keys);
                }
            }
            return probe;
        }
    }
}
