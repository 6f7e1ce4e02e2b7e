/*
 * Feeds damaged game data to the loader and decoder and checks that each case ends in a value or
 * an ordinary error, within an allocation limit. Damage is applied at two depths: to whole files,
 * loaded by name through the resource fixture, and to single record payloads that are framed again
 * after the change. Loading a file does not prove its payloads readable, so the tests go on to
 * request the tables through GetData, which decodes them. Seeds are fixed, so a reported case
 * number can be reached again by replaying the loop up to it.
 */
using Bulwark.Engine.Logging;
using Bulwark.Game.GameData;
using Data;
using MessagePack;

namespace Bulwark.Game.Tests.GameData;

public class CorruptFileTests
{
    private const int CASES = 3000;
    private const int PAYLOAD_CASES = 400;

    // Generous: the largest legitimate expansion of these small files is far below this.
    private const long MAX_BYTES_PER_CASE = 64L * 1024 * 1024;

    public static TheoryData<string> Files => new() { "sample", "gameData", "locData" };

    [Theory]
    [MemberData(nameof(Files))]
    public void Truncated_or_flipped_files_end_in_a_logged_error_or_a_decoded_value(string file)
    {
        byte[] original = Load(file);
        using var fixture = new ResourceFixture();
        var random = new Random(12345);

        for (int i = 0; i < CASES; i++)
        {
            byte[] bytes = Mutate(original, random);
            // Emptied for each case, so the count of one error below belongs to this mutation
            // alone.
            fixture.Log.Clear();
            fixture.Add("fuzz", bytes);

            // This counter adds up what the current thread has allocated, including memory already
            // collected, so short-lived buffers count too. It starts after Mutate, whose copy is
            // left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var data = GameDataBase.LoadFromResources("fuzz");
            if (data == null) Assert.True(fixture.Log.Count(LogLevel.Error) == 1, $"case {i}: null without a logged error");
            else ReadEveryTable(data, i);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < MAX_BYTES_PER_CASE, $"case {i} allocated {allocated} bytes");
        }
    }

    public static TheoryData<string> Tables => new()
    {
        nameof(BasicData), nameof(TowerData), nameof(LevelsData), nameof(MobData), nameof(LevelProgressionData),
        nameof(ChestWeightsData), nameof(HeroLevels), nameof(LocalizationData),
    };

    /// <summary>
    /// Gives the type stored under each table name: BasicData is one record, the others are arrays.
    /// A name in Tables without an entry here would fail at the lookup.
    /// </summary>
    private static readonly Dictionary<string, Type> TableTypes = new()
    {
        [nameof(BasicData)] = typeof(BasicData),
        [nameof(TowerData)] = typeof(TowerData[]),
        [nameof(LevelsData)] = typeof(LevelsData[]),
        [nameof(MobData)] = typeof(MobData[]),
        [nameof(LevelProgressionData)] = typeof(LevelProgressionData[]),
        [nameof(ChestWeightsData)] = typeof(ChestWeightsData[]),
        [nameof(HeroLevels)] = typeof(HeroLevels[]),
        [nameof(LocalizationData)] = typeof(LocalizationData[]),
    };

    // The outer LZ4 frame hides most record bytes from the file mutations above; here the plain payload is
    // mutated and framed again, so the record formatters themselves meet the damage.
    [Theory]
    [MemberData(nameof(Tables))]
    public void Mutated_record_payloads_reframed_end_in_a_decoded_value_or_an_ordinary_error(string table)
    {
        var data = GameDataBase.Decode(Load(table == nameof(LocalizationData) ? "locData" : "gameData"));
        var type = TableTypes[table];
        // Decoding and writing again without compression yields the bare record bytes. The
        // non-generic overloads are needed because the type is known only at run time.
        byte[] plain = MessagePackSerializer.Serialize(type, MessagePackSerializer.Deserialize(type, data.Data[table], GameDataSerializer.Options), Pack.Plain);
        var random = new Random(table.Length * 7919);

        for (int i = 0; i < PAYLOAD_CASES; i++)
        {
            byte[] mutated = Mutate(plain, random);
            // An empty payload is stored as it is. Otherwise a single block is used, with a 32-bit
            // length and bin 32, which hold any array length. Each pass overwrites the entry from
            // the one before, so damage does not pile up.
            data.Data[table] = mutated.Length == 0 ? mutated : Pack.Frame(mutated, [mutated.Length], "u32", 32);

            long before = GC.GetAllocatedBytesForCurrentThread();
            ReadEveryTable(data, i);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated < MAX_BYTES_PER_CASE, $"{table} case {i} allocated {allocated} bytes");
        }
    }

    internal static byte[] Load(string file) => file switch
    {
        "sample" => Samples.GameFile().Encode(),
        "gameData" => File.ReadAllBytes(Bulwark.Game.Tests.DataTool.RepoPaths.GameData),
        _ => File.ReadAllBytes(Bulwark.Game.Tests.DataTool.RepoPaths.LocData),
    };

    /// <summary>
    /// Returns a new array and leaves the input unchanged, which both loops rely on as they reuse
    /// it. The input must not be empty, since the last two cases index into it.
    /// </summary>
    private static byte[] Mutate(byte[] original, Random random)
    {
        switch (random.Next(3))
        {
            case 0:
                // The kept length runs from 0 to one less than the full length, so at least one
                // byte is lost.
                return original.AsSpan(0, random.Next(original.Length)).ToArray();
            case 1:
            {
                byte[] copy = (byte[])original.Clone();
                int flips = 1 + random.Next(3);
                // Flips one bit. For example 0x92 with bit 3 flipped becomes 0x9a, turning the
                // header of a 2-element array into that of a 10-element one. Two flips may hit the
                // same bit and cancel out.
                for (int f = 0; f < flips; f++) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            }
            default:
            {
                byte[] copy = (byte[])original.Clone();
                copy[random.Next(copy.Length)] = (byte)random.Next(256);
                return copy;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void AFileOrRecordCutShortFailsWithTheSerializersOwnError(string file)
    {
        byte[] original = Load(file);
        // Cuts of 1, 8, 15 and so on up to 393 bytes, or fewer for a shorter file.
        for (int cut = 1; cut < Math.Min(original.Length, 400); cut += 7)
        {
            var error = Record.Exception(() => GameDataBase.Decode(original.AsMemory(0, original.Length - cut)));
            Assert.True(error is null or MessagePack.MessagePackSerializationException, $"file cut by {cut}: {error?.GetType().Name}");
        }
        var data = GameDataBase.Decode(original);
        // Loops over a snapshot, because the body writes to the same dictionary.
        foreach (var (name, payload) in data.Data.ToArray())
        {
            if (payload == null || payload.Length < 2) continue;
            data.Data[name] = payload[..(payload.Length / 2)];
        }
        // A table missing from the file gives null, which passes as no error.
        foreach (var read in new Func<object?>[] { () => data.GetData<BasicData>(), () => data.GetData<LevelsData[]>(), () => data.GetData<MobData[]>(), () => data.GetData<LocalizationData[]>() })
        {
            var error = Record.Exception(read);
            Assert.True(error is null or MessagePack.MessagePackSerializationException, $"record cut: {error?.GetType().Name}");
        }
    }

    // GetData passes decoding errors to its caller by design; what matters is that they are ordinary exceptions.
    private static void ReadEveryTable(GameDataBase data, int i)
    {
        Try(() => data.GetData<BasicData>(), i);
        Try(() => data.GetData<TowerData[]>(), i);
        Try(() => data.GetData<LevelsData[]>(), i);
        Try(() => data.GetData<MobData[]>(), i);
        Try(() => data.GetData<LevelProgressionData[]>(), i);
        Try(() => data.GetData<ChestWeightsData[]>(), i);
        Try(() => data.GetData<HeroLevels[]>(), i);
        Try(() => data.GetData<LocalizationData[]>(), i);
    }

    /// <summary>
    /// Swallows ordinary exceptions but lets through the two that signal exhausted memory or too
    /// deep recursion, so those fail the test.
    /// </summary>
    private static void Try(Func<object?> read, int i)
    {
        try
        {
            read();
        }
        catch (Exception e) when (e is not OutOfMemoryException and not InsufficientExecutionStackException)
        {
        }
    }
}
