/*
 * Pins down the stored form of the save records: field names, number formats, framing, defaults
 * and what Clear resets. Records are encoded with SaveSystem's own options and then compared byte
 * by byte, walked with a MessagePackReader or decoded again. Map builds raw payloads by hand for
 * shapes that the current classes would not write. A failure here can mean that existing save
 * files no longer load the same way.
 */
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Save;
using MessagePack;

namespace Bulwark.Game.Tests.Save;

public sealed class SaveRecordTests : SaveFixture
{
    private const sbyte LZ4_BLOCK_ARRAY_EXT = 98;

    [Fact]
    public void The_audio_record_is_a_plain_map_of_float32_fields_in_order()
    {
        byte[] bytes = Encode(new AudioSnapshot { MusicVolume = 0.5f });
        // 0x83 opens a map of three pairs. Each name follows as a short string, whose header is
        // 0xA0 plus its length (11 for MusicVolume gives 0xAB; this form ends at 31), then 0xCA
        // and a big-endian float. That makes 1 + 17 + 18 + 18 = 54 bytes, with no LZ4 frame around
        // them.
        var expected = new List<byte> { 0x83 };
        foreach (var (name, value) in new[] { ("MusicVolume", 0.5f), ("SoundsVolume", 1f), ("TowersVolume", 1f) })
        {
            expected.Add((byte)(0xA0 | name.Length));
            expected.AddRange(System.Text.Encoding.ASCII.GetBytes(name));
            expected.Add(0xCA);
            var f = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteSingleBigEndian(f, value);
            expected.AddRange(f);
        }
        Assert.Equal(expected, bytes);
    }

    public static TheoryData<object> FramedRecords => new()
    {
        new HubSnapshot { CurrentEnergy = 12, LastEnergyRefillTime = 638_000_000_000_000_000, LastSelectedMissionIndex = 3, LastOpenedMissionIndex = 4 },
        new HubSnapshot(),
        new AnalyticsSnapshot { InGameScreenTime = 12.5f, SessionsCount = 3, AccountCreatedUtcTicks = 638_000_000_000_000_000 },
    };

    [Theory]
    [MemberData(nameof(FramedRecords))]
    public void The_longer_records_are_lz4_framed_and_read_back(object record)
    {
        // The runtime type is passed because the parameter is declared as object.
        byte[] bytes = MessagePackSerializer.Serialize(record.GetType(), record, SaveSystem.SerializerOptions);
        var reader = new MessagePackReader(bytes);
        // The frame is an array: first an extension item that carries the uncompressed lengths,
        // then at least one compressed block.
        Assert.True(reader.ReadArrayHeader() >= 2);
        Assert.Equal(LZ4_BLOCK_ARRAY_EXT, reader.ReadExtensionFormatHeader().TypeCode);

        var back = MessagePackSerializer.Deserialize(record.GetType(), bytes, SaveSystem.SerializerOptions);
        Assert.Equivalent(record, back, strict: true);
    }

    [Fact]
    public void The_tutorial_record_stores_its_ids_as_numbers()
    {
        var record = new TutorialsSnapshot { Started = TutorialId.FtueLevel, CompletedTutorials = [TutorialId.FtueLevel] };
        var reader = new MessagePackReader(Encode(record));
        Assert.Equal(2, reader.ReadMapHeader());
        Assert.Equal("Started", reader.ReadString());
        // FtueLevel is stored as 1. ReadInt32 throws on a string, so storing names would fail
        // here, and renumbering the enum would change the meaning of existing files.
        Assert.Equal(1, reader.ReadInt32());
        Assert.Equal("CompletedTutorials", reader.ReadString());
        Assert.Equal(1, reader.ReadArrayHeader());
        Assert.Equal(1, reader.ReadInt32());
    }

    [Fact]
    public void Missing_fields_keep_their_defaults_and_unknown_fields_are_skipped()
    {
        // MusicVolume is present, Legacy matches no field, and the absent TowersVolume stays at 1.
        // These payloads carry no LZ4 frame, so the options must read plain maps too.
        Assert.Equal(1f, Decode<AudioSnapshot>(Map(2, (ref MessagePackWriter w) => { w.Write("MusicVolume"); w.Write(0.2f); w.Write("Legacy"); w.Write("x"); })).TowersVolume);
        var hub = Decode<HubSnapshot>(Map(1, (ref MessagePackWriter w) => { w.Write("LastOpenedMissionIndex"); w.Write(5); }));
        Assert.Equal((-1, 5), (hub.CurrentEnergy, hub.LastOpenedMissionIndex));
    }

    [Fact]
    public void Clear_resets_progress_and_keeps_what_is_not_progress()
    {
        var audio = new AudioSnapshot { MusicVolume = 0.1f };
        var tutorials = new TutorialsSnapshot { Started = TutorialId.FtueLevel, CompletedTutorials = [TutorialId.FtueLevel] };
        var hub = new HubSnapshot { CurrentEnergy = 3, LastEnergyRefillTime = 9, LastSelectedMissionIndex = 2, LastOpenedMissionIndex = 2 };
        var analytics = new AnalyticsSnapshot { InGameScreenTime = 4, SessionsCount = 2, AccountCreatedUtcTicks = 77 };
        // Audio settings survive untouched and the hub returns to its defaults. Analytics loses
        // its counters but keeps the account creation time, here 77.
        foreach (IClearSave record in new IClearSave[] { audio, tutorials, hub, analytics }) record.Clear();

        Assert.Equal(0.1f, audio.MusicVolume);
        Assert.Equal((TutorialId.None, 0), (tutorials.Started, tutorials.CompletedTutorials.Count));
        Assert.Equivalent(new HubSnapshot(), hub, strict: true);
        Assert.Equal((0f, 0, 77L), (analytics.InGameScreenTime, analytics.SessionsCount, analytics.AccountCreatedUtcTicks));
    }

    /// <summary>
    /// A custom delegate is needed because the writer is a ref struct handed on by reference; a
    /// copy would lose its write position.
    /// </summary>
    private delegate void WriteEntries(ref MessagePackWriter writer);

    /// <summary>
    /// The count must equal the key and value pairs that body writes, since the header is written
    /// first and not corrected.
    /// </summary>
    private static byte[] Map(int count, WriteEntries body)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        writer.WriteMapHeader(count);
        body(ref writer);
        // Until the flush, the last bytes are not yet committed to the buffer and WrittenSpan
        // would miss them.
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
