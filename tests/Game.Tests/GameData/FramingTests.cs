/*
 * Checks when game data is wrapped in LZ4 framing and which framed forms can be read. A block
 * array starts with an ext of type 98 that lists the plain length of each block, followed by the
 * blocks as binary values; the single block form is one ext of type 99. Framing can occur at three
 * levels: a list inside a record, the payload of a table, and the whole file. The writing tests
 * probe the 64-byte threshold at each level, and the reading tests use bytes built by Pack or by
 * MessagePack itself.
 */
using Bulwark.Game.GameData;
using Data;
using MessagePack;

namespace Bulwark.Game.Tests.GameData;

public class FramingTests
{
    // A one-string array whose encoding is exactly n bytes: 0x91, str 8 header (2 bytes), n - 3 characters.
    private static string[] ListOfLength(int n) => [new string('x', n - 3)];

    [Theory]
    [InlineData(63, false)]
    [InlineData(64, true)]
    public void A_list_value_is_framed_from_64_bytes_on(int plainLength, bool framed)
    {
        var mob = new MobData { Reward = new ObjectArray<string>(ListOfLength(plainLength)) };
        // The record's formatter is called directly, so the map stays plain whatever its size and
        // the value can be cut out of it.
        byte[] map = Pack.WriteRecord(mob);
        byte[] value = Pack.ValueOf(map, "Reward");

        Assert.Equal(framed, Pack.IsBlockArray(value, out int elements));
        // Two elements are the list of lengths and one block. Unframed, the count is that of the
        // string array itself, so the byte length is checked instead.
        if (framed) Assert.Equal(2, elements);
        else Assert.Equal(plainLength, value.Length);
        Assert.Equal(mob.Reward.Objects, Pack.Read<MobData>(map)!.Reward.Objects);
    }

    [Theory]
    [InlineData(63, false)]
    [InlineData(64, true)]
    public void A_payload_is_framed_from_64_bytes_on(int plainLength, bool framed)
    {
        var data = new GameDataBase();
        string[] payload = ListOfLength(plainLength);
        data.SetData(typeof(string), payload);

        // The key is the name of the element type, so the string[] written and requested here is
        // stored under "String".
        byte[] stored = data.Data["String"]!;
        Assert.Equal(framed, Pack.IsBlockArray(stored, out int elements));
        if (framed) Assert.Equal(2, elements);
        else Assert.Equal(plainLength, stored.Length);
        Assert.Equal(payload, data.GetData<string[]>());
    }

    [Theory]
    [InlineData(63, false)]
    [InlineData(64, true)]
    public void A_whole_file_is_framed_from_64_bytes_on(int plainLength, bool framed)
    {
        // 1 (map) + 5 ("Data") + 1 (map) + 2 ("K") + 2 (bin 8 header) + payload = 11 + payload.
        var data = new GameDataBase();
        // Neither Encode nor Decode needs the payload to be a real table, so zero bytes will do. A
        // 63-byte file leaves 52 of them, the 0x34 that ends the expected header below.
        data.Data["K"] = new byte[plainLength - 11];

        byte[] file = data.Encode();
        Assert.Equal(framed, Pack.IsBlockArray(file, out int elements));
        if (framed)
        {
            Assert.Equal(2, elements);
            // fixext 1 of type 98 holding the length 64, then the block as bin 32.
            Assert.Equal("92d46240c6", Pack.ToHex(file.AsSpan(0, 5)));
        }
        else
        {
            Assert.Equal("81a44461746181a14bc434", Pack.ToHex(file.AsSpan(0, 11)));
            Assert.Equal(plainLength, file.Length);
        }
        Assert.Equal(plainLength - 11, GameDataBase.Decode(file).Data["K"]!.Length);
    }

    [Fact]
    public void A_long_value_is_cut_into_several_blocks_and_reads_back()
    {
        var data = new GameDataBase();
        // About 95 KB of plain bytes: most entries are 11 characters and a one-byte header.
        string[] payload = Enumerable.Range(0, 8000).Select(i => "reward-" + i).ToArray();
        data.SetData(typeof(string), payload);

        Assert.True(Pack.IsBlockArray(data.Data["String"]!, out int elements));
        Assert.True(elements > 2, $"expected several blocks, got {elements - 1}");
        Assert.Equal(payload, data.GetData<string[]>());
    }

    [Fact]
    public void The_single_block_form_reads_at_every_level()
    {
        // Same resolver, but with the compression mode that writes a value as one ext 99 instead
        // of a block array. Ten rewards of 14 bytes each and the array header make 141 bytes,
        // enough to be compressed.
        var single = MessagePackSerializerOptions.Standard.WithResolver(GameDataSerializer.Options.Resolver).WithCompression(MessagePackCompression.Lz4Block);
        string[] rewards = Enumerable.Repeat("ChestEliteMob", 10).ToArray();
        var mob = new MobData { MobId = "Brute", Reward = new ObjectArray<string>(rewards) };

        // List value: the record map written plain, the list inside it as ext 99.
        byte[] list = MessagePackSerializer.Serialize(rewards, single);
        Assert.Equal(MessagePackType.Extension, new MessagePackReader(list).NextMessagePackType);
        byte[] map = Pack.Map(("MobId", Pack.Str("Brute")), ("Reward", list));
        Assert.Equal(rewards, Pack.Read<MobData>(map)!.Reward.Objects);

        // Payload and whole file.
        var data = new GameDataBase();
        data.Data["MobData"] = MessagePackSerializer.Serialize(new[] { mob }, single);
        var file = MessagePackSerializer.Serialize(data, single);
        // 0xc7 opens an ext with a one-byte length, which shows that the file itself was
        // compressed.
        Assert.Equal(0xc7, file[0] & 0xff);
        Assert.Equal("Brute", GameDataBase.Decode(file).GetData<MobData[]>()![0].MobId);
    }

    // Leading block sizes; the last block takes the rest.
    public static TheoryData<string, int, int[]> HandBuilt => new()
    {
        { "fixint", 8, [30] },
        { "u8", 16, [] },
        { "u16", 32, [10, 20] },
        { "u32", 8, [] },
        { "i32", 16, [1] },
        { "fixint", 32, [5, 5, 5] },
    };

    [Theory]
    [MemberData(nameof(HandBuilt))]
    public void Block_arrays_read_with_any_integer_form_bin_width_and_cut(string lengthForm, int binWidth, int[] blocks)
    {
        string[] payload = ["a-fairly-long-reward-id-00", "a-fairly-long-reward-id-01"];
        byte[] plain = MessagePackSerializer.Serialize(payload);
        // Appends the remainder as the last block. The plain form is 55 bytes, a one-byte array
        // header and two strings of 27, so [30] becomes [30, 25]. That cut falls inside the second
        // string, which must then be read across two blocks.
        blocks = [.. blocks, plain.Length - blocks.Sum()];

        var data = new GameDataBase();
        data.Data["String"] = Pack.Frame(plain, blocks, lengthForm, binWidth);
        Assert.Equal(payload, data.GetData<string[]>());
    }

    public static TheoryData<string, byte[]> NotFramed => new()
    {
        { "first element a string", MessagePackSerializer.Serialize(new[] { "a", "b" }) },
        { "first element a map", Pack.Hex("92 80 80") },
        { "empty array", Pack.Hex("90") },
        { "first element an integer", Pack.Hex("92 62 01") },
    };

    [Theory]
    [MemberData(nameof(NotFramed))]
    public void Only_an_ext_98_in_first_place_is_taken_for_framing(string why, byte[] plain)
    {
        var data = new GameDataBase();
        data.Data["Object"] = plain;
        Assert.True(MessagePackSerializer.Deserialize<object[]>(plain, Pack.Plain).Length == data.GetData<object[]>()!.Length, why);
    }

    /// <summary>
    /// The first three are block arrays declaring 65536, 2147483647 and -1 bytes for a block of one
    /// byte. The last two are ext 99 values declaring 2147483647 and -1.
    /// </summary>
    [Theory]
    [InlineData("92 c7 05 62 ce 00 01 00 00 c4 01 00")]
    [InlineData("92 c7 05 62 ce 7f ff ff ff c4 01 00")]
    [InlineData("92 d4 62 ff c4 01 00")]
    [InlineData("c7 06 63 d2 7f ff ff ff 00")]
    [InlineData("c7 06 63 d2 ff ff ff ff 00")]
    public void Declared_lengths_beyond_what_the_blocks_can_hold_are_refused(string hex)
    {
        var data = new GameDataBase();
        data.Data["String"] = Pack.Hex(hex);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.ThrowsAny<MessagePackSerializationException>(() => data.GetData<string[]>());
        Assert.Contains("declares", error.Message);
        // Staying under 1 MiB shows that the huge lengths are refused before a buffer of that size
        // is allocated.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
    }
}
