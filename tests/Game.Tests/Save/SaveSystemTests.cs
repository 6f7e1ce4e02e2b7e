/*
 * Exercises the whole life of a save file: loading, registering records, saving at once,
 * asynchronously or debounced, and recovering from damage or an interrupted write. A save
 * serializes the registered records into a table, writes that to a temp file and then moves it
 * over the save file, and the BeforeReplace hook lets tests step in between. ResetForTests
 * followed by Init stands for a restart of the game. Several checks rely on exact log texts, so
 * rewording a message in SaveSystem can break them.
 */
using Bulwark.Engine.Logging;
using Bulwark.Game.Save;

namespace Bulwark.Game.Tests.Save;

public sealed class SaveSystemTests : SaveFixture
{
    /// <summary>
    /// Must match the keys and the order of RegisterOwners.
    /// </summary>
    private static readonly string[] OWNER_KEYS = ["Audio", "Tutorials", "HubSnapshot", "AnalyticsSnapshot"];

    /// <summary>
    /// A missing file is a normal first start: the records keep the defaults they were given, such
    /// as energy -1, and no error is logged.
    /// </summary>
    [Fact]
    public void First_start_gives_defaults_and_the_first_save_writes_four_entries_in_registration_order()
    {
        SaveSystem.Init(World, Folder);
        var owners = RegisterOwners();
        Assert.Equal(-1, owners.Hub.Data.CurrentEnergy);

        SaveSystem.SaveSync();

        var entries = ReadBack(SavePath);
        Assert.Equal(OWNER_KEYS, entries.Select(e => e.Key));
        Assert.Equal(-1, Decode<HubSnapshot>(entries[2].Value).CurrentEnergy);
        Assert.False(File.Exists(TempPath));
        Assert.Equal(0, LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void Stored_records_reach_their_slots_and_an_unknown_key_survives_every_later_save()
    {
        byte[] extra = [1, 2, 3, 250];
        WriteFile(SavePath, ("Extra", extra), ("HubSnapshot", Encode(new HubSnapshot { CurrentEnergy = 4, LastOpenedMissionIndex = 2 })));
        SaveSystem.Init(World, Folder);
        var owners = RegisterOwners();
        Assert.Equal((4, 2), (owners.Hub.Data.CurrentEnergy, owners.Hub.Data.LastOpenedMissionIndex));

        owners.Hub.Data.CurrentEnergy = 3;
        SaveSystem.SaveSync();
        StepUntilDone(SaveSystem.SaveAsync());

        var entries = ReadBack(SavePath);
        // Keys from the file keep their places, and records registered later are appended in
        // registration order. Extra has no owner, yet its bytes pass through a synchronous and an
        // asynchronous save unchanged.
        Assert.Equal(["Extra", "HubSnapshot", "Audio", "Tutorials", "AnalyticsSnapshot"], entries.Select(e => e.Key));
        Assert.Equal(extra, entries[0].Value);
        Assert.Equal(3, Decode<HubSnapshot>(entries[1].Value).CurrentEnergy);
    }

    /// <summary>
    /// Each row names the damage, applies it to a good file and lists the keys that should survive.
    /// The offsets follow the layout: a 4-byte entry count, then per entry a 4-byte key length, the
    /// key, a 4-byte value length and the value.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string[]> DamagedFiles => new()
    {
        { "empty", _ => [], [] },
        { "cut inside an entry", good => good[..(good.Length - 7)], ["Audio"] },
        { "cut inside a length", good => good[..6], [] },
        { "negative key length", good => Patch(good, 4, -1), [] },
        { "oversized value length", good => Patch(good, 4 + 4 + 5, int.MaxValue), [] },
        { "count larger than the entries", good => Patch(good, 0, 1_000_000), ["Audio", "HubSnapshot"] },
        { "random bytes", _ => RandomBytes(300), [] },
        { "another scramble key", good => Rescramble(good), [] },
        { "first byte zeroed", good => [0, .. good[1..]], [] },
        { "an empty table and a stray byte", _ => [0, 0, 0, 0, 0xFF], [] },
        { "the first key damaged", good => Flip(good, 4 + 4), ["HubSnapshot"] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileKeepsTheRecordsThatDecodeAndIsKeptAsideBeforeTheNextSave(string damage, Func<byte[], byte[]> spoil, string[] kept)
    {
        WriteFile(SavePath, ("Audio", Encode(new AudioSnapshot { MusicVolume = 0.5f })), ("HubSnapshot", Encode(new HubSnapshot { CurrentEnergy = 9 })));
        byte[] damaged = spoil(File.ReadAllBytes(SavePath));
        File.WriteAllBytes(SavePath, damaged);

        SaveSystem.Init(World, Folder);

        Assert.Equal(kept, SaveSystem.StoredKeys);
        Assert.Equal(1, LogSink.Count(LogLevel.Error));
        Assert.True(LogSink.Contains(LogLevel.Error, "Error loading data: "), damage);
        var owners = RegisterOwners();
        // A record that was lost starts from its default of -1 instead of the stored 9.
        Assert.Equal(kept.Contains("HubSnapshot") ? 9 : -1, owners.Hub.Data.CurrentEnergy);

        Assert.True(SaveSystem.SaveSync());
        string bad = Path.Combine(Folder, SaveSystem.DAMAGED_FILE_NAME);
        // The copy holds the damaged bytes exactly as found, taken before the new file replaces
        // them.
        Assert.Equal(damaged, File.ReadAllBytes(bad));
        // Sorted on both sides, because surviving keys come first: if only HubSnapshot was kept,
        // it leads the new file.
        Assert.Equal(OWNER_KEYS.Order(), ReadBack(SavePath).Select(e => e.Key).Order());

        // Only the first save after the damaged load keeps a copy.
        File.Delete(bad);
        Assert.True(SaveSystem.SaveSync());
        Assert.False(File.Exists(bad));
    }

    [Theory]
    [InlineData(new byte[] { 0xC0 })] // nil
    [InlineData(new byte[] { 0xC1 })] // never-used code
    [InlineData(new byte[] { 0x81, 0xA3 })] // map cut short
    [InlineData(new byte[] { 0x92, 0x01 })] // array, not a map
    public void A_nil_or_unreadable_record_gives_a_default_record_that_later_saves_write(byte[] stored)
    {
        WriteFile(SavePath, ("Audio", stored), ("Tutorials", stored));
        SaveSystem.Init(World, Folder);
        var owners = RegisterOwners();

        // Nil decodes to null without an exception, so it needs the fallback to the default as
        // much as unreadable bytes do.
        Assert.NotNull(owners.Audio.Data);
        Assert.Equal(1f, owners.Audio.Data.MusicVolume);
        Assert.NotNull(owners.Tutorials.Data.CompletedTutorials);
        // One warning per record, as the same bytes are stored under two keys.
        Assert.Equal(2, LogSink.Count(LogLevel.Warning));

        owners.Audio.Data.SoundsVolume = 0.25f;
        SaveSystem.SaveSync();
        Assert.Equal(0.25f, Decode<AudioSnapshot>(ReadBack(SavePath)[0].Value).SoundsVolume);
    }

    [Fact]
    public void Two_debounced_requests_a_little_apart_give_one_save_half_a_second_after_the_second()
    {
        SaveSystem.Init(World, Folder);
        RegisterOwners();
        var saveTimes = new List<double>();
        // Notes the world's clock at the moment a save starts, so the delay is measured in game
        // time and not in real time.
        using var timing = EngineLog.AddSink(new SaveTimeSink(saveTimes, () => World.Clock.UnscaledTime));

        SaveSystem.SaveAsyncDebounced();
        for (int i = 0; i < 9; i++) World.Step(FRAME); // 0.3 s
        double second = World.Clock.UnscaledTime;
        SaveSystem.SaveAsyncDebounced();
        // The short sleeps give the writing worker real time to finish. The 60 frames after this
        // loop, two seconds of game time, would reveal a second save.
        for (int i = 0; i < 60 && !File.Exists(SavePath); i++)
        {
            World.Step(FRAME);
            Thread.Sleep(1);
        }
        for (int i = 0; i < 60; i++) World.Step(FRAME);

        double at = Assert.Single(saveTimes);
        // The second request restarts the wait. Had the first one's timer kept running, the save
        // would come about 0.2 s after the second request. One frame of slack is allowed because
        // the timer is checked per frame.
        Assert.InRange(at - second, 0.5 - 1e-4, 0.5 + FRAME + 1e-4);
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void Without_a_frame_loop_a_debounced_request_is_written_before_it_returns_on_the_callers_thread()
    {
        // This overload takes no world, so there are no frames on which a delayed save could run.
        SaveSystem.Init(Folder);
        var owners = RegisterOwners();
        owners.Audio.Data.MusicVolume = 0.4f;
        int caller = Environment.CurrentManagedThreadId;
        var writers = new List<int>();
        // The hook runs on the thread that writes the file, so the list shows both how many writes
        // took place and where.
        SaveSystem.BeforeReplace = _ => writers.Add(Environment.CurrentManagedThreadId);

        SaveSystem.SaveAsyncDebounced();

        // A worker left writing would race the next change of the records (and the next test's reset).
        Assert.Equal([caller], writers);
        Assert.Equal(0.4f, Decode<AudioSnapshot>(ReadBack(SavePath)[0].Value).MusicVolume);
    }

    /// <summary>
    /// Compares the full message, so the start text of an asynchronous save must stay as it is.
    /// </summary>
    private sealed class SaveTimeSink(List<double> times, Func<double> now) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Message == "Saving async...") times.Add(now());
        }
    }

    [Fact]
    public void A_sync_save_during_an_async_save_is_written_once_the_async_write_ends()
    {
        SaveSystem.Init(World, Folder);
        var owners = RegisterOwners();
        owners.Audio.Data.MusicVolume = 0.3f;

        var running = SaveSystem.SaveAsync();
        // The running save has already taken 0.3. The later value reaches the file because the
        // refused synchronous save is remembered and carried out before the running task ends.
        owners.Audio.Data.MusicVolume = 0.7f;
        SaveSystem.SaveSync(); // the async save still holds the lock: its return waits for a frame
        Assert.True(LogSink.Contains(LogLevel.Warning, SaveSystem.SYNC_SKIPPED_WARNING));

        Assert.True(SaveSystem.IsSaving);
        StepUntilDone(running);

        Assert.False(SaveSystem.IsSaving);
        Assert.Equal(0.7f, Decode<AudioSnapshot>(ReadBack(SavePath)[0].Value).MusicVolume);
        Assert.Equal(0, LogSink.Count(LogLevel.Error));
    }

    /// <summary>
    /// Covers both sides of the load rule. A temp file cut to half its size next to a whole save
    /// file is ignored without an error; with the save file gone, a whole temp file is loaded and
    /// moved into its place.
    /// </summary>
    [Fact]
    public void A_stop_between_the_temp_write_and_the_replace_leaves_a_loadable_save()
    {
        SaveSystem.Init(World, Folder);
        var owners = RegisterOwners();
        owners.Hub.Data.CurrentEnergy = 5;
        SaveSystem.SaveSync();
        byte[] complete = File.ReadAllBytes(SavePath);

        // The stopped save's temp file is complete; the older save.dat is still in place and wins.
        SaveSystem.WriteTemp(complete[..(complete.Length / 2)], TempPath);
        SaveSystem.ResetForTests();
        SaveSystem.Init(World, Folder);
        Assert.Equal(5, new Save<HubSnapshot>("HubSnapshot", new HubSnapshot()).Data.CurrentEnergy);
        Assert.Equal(0, LogSink.Count(LogLevel.Error));

        // Without save.dat the complete temp file is read, and put in its place before any save rewrites the temp.
        File.Delete(SavePath);
        SaveSystem.WriteTemp(complete, TempPath);
        SaveSystem.ResetForTests();
        SaveSystem.Init(World, Folder);
        Assert.Equal(5, new Save<HubSnapshot>("HubSnapshot", new HubSnapshot()).Data.CurrentEnergy);
        Assert.Equal(complete, File.ReadAllBytes(SavePath));
        Assert.False(File.Exists(TempPath));
    }

    /// <summary>
    /// Crosses both ways of saving with a whole and a cut temp file. In each case the value 5 from
    /// the last finished save must come back, not the 6 of the stopped one.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_save_stopped_between_writing_and_replacing_leaves_the_last_complete_save_for_the_next_start(bool async, bool tempCut)
    {
        SaveSystem.Init(World, Folder);
        var owners = RegisterOwners();
        owners.Hub.Data.CurrentEnergy = 5;
        Assert.True(SaveSystem.SaveSync());
        byte[] complete = File.ReadAllBytes(SavePath);

        owners.Hub.Data.CurrentEnergy = 6;
        // Receives the temp file's path once it is written; throwing here prevents the replace.
        SaveSystem.BeforeReplace = temp =>
        {
            if (tempCut) File.WriteAllBytes(temp, File.ReadAllBytes(temp)[..7]);
            throw new IOException("stopped before the replace");
        };
        Assert.False(async ? StepUntilDone(SaveSystem.SaveAsync()) : SaveSystem.SaveSync());
        Assert.Equal(1, LogSink.Count(LogLevel.Error));
        Assert.Equal(complete, File.ReadAllBytes(SavePath));
        Assert.True(File.Exists(TempPath));

        // The reset also removes the throwing hook, without which the last save of this test would
        // fail too.
        SaveSystem.ResetForTests();
        SaveSystem.Init(World, Folder);
        var next = RegisterOwners();
        Assert.Equal(5, next.Hub.Data.CurrentEnergy);
        // Still the one error from the stopped save: a leftover temp file is not reported on load.
        Assert.Equal(1, LogSink.Count(LogLevel.Error));
        next.Hub.Data.CurrentEnergy = 7;
        Assert.True(SaveSystem.SaveSync());
        Assert.False(File.Exists(TempPath));
        Assert.Equal(7, Decode<HubSnapshot>(ReadBack(SavePath).Single(e => e.Key == "HubSnapshot").Value).CurrentEnergy);
    }

    [Fact]
    public void An_unwritable_save_logs_one_error_per_save_and_keeps_the_old_file()
    {
        SaveSystem.Init(World, Folder);
        var owners = RegisterOwners();
        SaveSystem.SaveSync();
        byte[] old = File.ReadAllBytes(SavePath);
        // A directory with the temp file's name makes creating that file fail on any platform,
        // without touching permissions.
        Directory.CreateDirectory(TempPath); // the temp file cannot be created

        owners.Hub.Data.CurrentEnergy = 1;
        int completedBefore = CompletedCount();
        Assert.False(SaveSystem.SaveSync());
        Assert.Equal(1, LogSink.Count(LogLevel.Error));
        Assert.False(StepUntilDone(SaveSystem.SaveAsync()));
        // A failed save must not log "Saving completed", neither the synchronous nor the
        // asynchronous one.
        Assert.Equal(completedBefore, CompletedCount());
        Assert.Equal(2, LogSink.Count(LogLevel.Error));
        Assert.True(LogSink.Contains(LogLevel.Error, "Error on async save (I/O part): "));
        Assert.Equal(old, File.ReadAllBytes(SavePath));
    }

    private int CompletedCount()
    {
        int count = 0;
        foreach (var entry in LogSink.Entries) if (entry.Message == "Saving completed") count++;
        return count;
    }

    /// <summary>
    /// Records are changed on the main thread, so serializing them on a worker could catch them
    /// half changed. The request starts on a pool thread, and StepUntilDone supplies the frames on
    /// which the main thread takes over.
    /// </summary>
    [Fact]
    public void ASaveAskedForOnAWorkerSerializesOnTheMainThread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        SaveSystem.Init(World, Folder);
        var probe = new ThreadProbeSave("Probe");
        SaveSystem.Register(probe);

        Assert.True(StepUntilDone(Task.Run(SaveSystem.SaveAsync)));
        Assert.Equal([mainThread], probe.SerializeThreads);
        Assert.Equal(["Probe"], ReadBack(SavePath).Select(e => e.Key));
    }

    /// <summary>
    /// Notes the thread of each Serialize call and returns an empty MessagePack array as its data.
    /// </summary>
    private sealed class ThreadProbeSave(string key) : ISave
    {
        public List<int> SerializeThreads { get; } = new();
        public string Key => key;

        public byte[] Serialize()
        {
            SerializeThreads.Add(Environment.CurrentManagedThreadId);
            return [0x90];
        }

        public void Deserialize(byte[] rawData) { }
    }

    /// <summary>
    /// One failing record must not cost the others their save, nor erase what the file already held
    /// for it.
    /// </summary>
    [Fact]
    public void A_slot_that_fails_to_serialize_keeps_its_previous_bytes_and_the_others_are_written()
    {
        byte[] stored = [0x90];
        WriteFile(SavePath, ("Broken", stored));
        SaveSystem.Init(World, Folder);
        SaveSystem.Register(new ThrowingSave("Broken"));
        var audio = new Save<AudioSnapshot>("Audio", new AudioSnapshot());

        SaveSystem.SaveSync();

        Assert.True(LogSink.Contains(LogLevel.Error, "Failed to serialize save data for key 'Broken'. Error: "));
        var entries = ReadBack(SavePath);
        Assert.Equal(["Broken", "Audio"], entries.Select(e => e.Key));
        Assert.Equal(stored, entries[0].Value);
    }

    private sealed class ThrowingSave(string key) : ISave
    {
        public string Key => key;
        public byte[] Serialize() => throw new InvalidOperationException("broken record");
        public void Deserialize(byte[] rawData) { }
    }

    [Fact]
    public void A_configured_scramble_key_is_the_one_the_file_is_written_and_read_with()
    {
        // Sixty-four bytes counting down from 255 to 192, clearly different from the default key.
        var settings = new SaveSettings { ScrambleKey = Enumerable.Range(0, 64).Select(i => (byte)(255 - i)).ToArray() };
        SaveSystem.Init(World, Folder, settings);
        RegisterOwners().Hub.Data.CurrentEnergy = 8;
        SaveSystem.SaveSync();

        var entries = new OrderedDictionary<string, byte[]>();
        // Shows that the configured key was really used for writing, since the default one cannot
        // read the file.
        Assert.False(SaveFile.TryDecode(File.ReadAllBytes(SavePath), SaveSettings.DefaultScrambleKey, entries, out _));
        SaveSystem.ResetForTests();
        SaveSystem.Init(World, Folder, settings);
        // With null as the default, the 8 can come from nowhere but the stored file.
        Assert.Equal(8, new Save<HubSnapshot>("HubSnapshot", null).Data.CurrentEnergy);
    }

    [Fact]
    public void Wipe_keeps_only_the_game_entry()
    {
        WriteFile(SavePath, ("game", [7]), ("Extra", [8]));
        SaveSystem.Init(World, Folder);
        RegisterOwners();

        // Registered records and unknown keys both go, and the file is rewritten at once, without
        // a separate save call. The completion message is logged at error level although nothing
        // failed.
        SaveSystem.Wipe();

        Assert.Equal(["game"], ReadBack(SavePath).Select(e => e.Key));
        Assert.True(LogSink.Contains(LogLevel.Error, "SAVE WIPE COMPLETED!"));
    }

    /// <summary>
    /// Overwrites four bytes in a copy, so the good file stays intact; the offset must leave room
    /// for them.
    /// </summary>
    private static byte[] Patch(byte[] data, int offset, int value)
    {
        var copy = data.ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(offset), value);
        return copy;
    }

    private static byte[] Flip(byte[] data, int offset)
    {
        var copy = data.ToArray();
        copy[offset] ^= 0x80; // a UTF-8 lead byte turned into a stray continuation byte
        return copy;
    }

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(12345).NextBytes(bytes);
        return bytes;
    }

    /// <summary>The same file as written with a different key: lengths stay valid, the contents do not.</summary>
    private static byte[] Rescramble(byte[] good)
    {
        var plain = new OrderedDictionary<string, byte[]>();
        Assert.True(SaveFile.TryDecode(good, SaveSettings.DefaultScrambleKey, plain, out _));
        // The cast keeps the low 8 bits: i = 1 gives 48, while i = 7 gives 270, which wraps to 14.
        var otherKey = Enumerable.Range(0, 64).Select(i => (byte)(i * 37 + 11)).ToArray();
        return SaveFile.Encode(plain, otherKey);
    }
}
