using System.Collections;
using Bulwark.Engine.Core;
using Bulwark.Game.Utilities;
using MessagePack;
using MessagePack.Resolvers;

namespace Bulwark.Game.Save;

/// <summary>
/// The save file: raw records by key, read once at start-up, and typed slots that take their stored record when they
/// register. Saves write every slot plus every stored key no slot claims. One save runs at a time behind one lock;
/// only the file write of an asynchronous save leaves the main thread.
/// </summary>
public static class SaveSystem
{
    public const string SAVE_FILE_NAME = "save.dat";
    public const string TEMP_FILE_NAME = SAVE_FILE_NAME + TEMP_SUFFIX;

    /// <summary>Where the damaged file of a failed load is kept before the next save overwrites it.</summary>
    public const string DAMAGED_FILE_NAME = SAVE_FILE_NAME + ".bad";
    private const string TEMP_SUFFIX = ".tmp";
    public const float DEBOUNCE_DELAY_SECONDS = 0.5f;

    /// <summary>The one stored key a wipe keeps.</summary>
    public const string WIPE_KEPT_KEY = "game";

    public const string SYNC_SKIPPED_WARNING = "SaveSync skipped - async save in progress, data will be written by it";

    private static readonly OrderedDictionary<string, ISave> _saves = new(StringComparer.Ordinal);

    // Insertion-ordered so the file keeps its own entry order, then new keys in order of first save.
    private static readonly OrderedDictionary<string, byte[]> _loadedData = new(StringComparer.Ordinal);

    private static readonly object _debounceOwner = new();
    private static SemaphoreSlim _semaphore = new(1, 1);
    private static byte[] _xorKey = SaveSettings.DefaultScrambleKey.ToArray();
    private static string _tempSavePath = "";
    private static double _lastSaveRequestTime;
    private static bool _saveScheduled;
    private static World? _debounceWorld;
    private static World? _world;

    // The damaged file of the last load, copied aside before the first save replaces it; null when the load was clean.
    private static volatile string? _damagedSource;
    private static MainThreadContext? _mainThread;
    private static bool _resavePending;
    private static MessagePackSerializerOptions? _serializerOptions;

    /// <summary>"save.dat" in the data folder given to <see cref="Init"/>; empty before it (saves then write nothing).</summary>
    public static string SavePath { get; private set; } = "";

    /// <summary>The save file's own options, kept apart from the game-data options.</summary>
    public static MessagePackSerializerOptions SerializerOptions => _serializerOptions ??= CreateOptions();

    /// <summary>
    /// True while a save holds the lock. An asynchronous save (and a re-save it owes) finishes only through the
    /// main-thread pump, so a host that stops the loop should keep pumping until this is false.
    /// </summary>
    public static bool IsSaving => _semaphore.CurrentCount == 0;

    internal static string TempSavePath => _tempSavePath;

    internal static IReadOnlyList<string> StoredKeys => _loadedData.Keys.ToArray();

    /// <summary>Builds the serializer options; runs once at start-up and is safe to repeat.</summary>
    public static void InitMessagePack() => _serializerOptions = CreateOptions();

    // Fixed-type resolvers only: the file can be edited, so nothing in it may choose which type gets built.
    private static MessagePackSerializerOptions CreateOptions()
        => MessagePackSerializerOptions.Standard
            .WithResolver(ContractlessStandardResolver.Instance)
            .WithCompression(MessagePackCompression.Lz4BlockArray)
            .WithSecurity(MessagePackSecurity.UntrustedData);

    /// <summary>
    /// Sets the file paths under <paramref name="dataFolder"/> and reads the save file synchronously. Call it on the
    /// main thread: its context is where every later save serializes, whichever thread asks for the save.
    /// </summary>
    public static void Init(string dataFolder, SaveSettings? settings = null) => Init(null, dataFolder, settings);

    /// <summary>
    /// As <see cref="Init(string, SaveSettings?)"/>, with the world whose frame loop runs debounced saves and whose
    /// main thread serializes.
    /// </summary>
    public static void Init(World? world, string dataFolder, SaveSettings? settings = null)
    {
        _world = world;
        _mainThread = world?.MainThread ?? SynchronizationContext.Current as MainThreadContext;
        var key = settings?.ScrambleKey;
        if (key != null && key.Length != SaveSettings.SCRAMBLE_KEY_LENGTH)
        {
            Log.E($"The save scramble key must be {SaveSettings.SCRAMBLE_KEY_LENGTH} bytes, not {key.Length}; using the default key.", true);
            key = null;
        }
        _xorKey = key?.ToArray() ?? SaveSettings.DefaultScrambleKey.ToArray();
        SavePath = string.IsNullOrEmpty(dataFolder) ? "" : Path.Combine(dataFolder, SAVE_FILE_NAME);
        _tempSavePath = string.IsNullOrEmpty(dataFolder) ? "" : Path.Combine(dataFolder, TEMP_FILE_NAME);
        LoadFromFile(SavePath);
    }

    /// <summary>Takes the stored record for the slot's key, if any, then keeps the slot (replacing one of the same key).</summary>
    public static void Register(ISave save)
    {
        if (_loadedData.TryGetValue(save.Key, out var raw))
        {
            try { save.Deserialize(raw); }
            catch (Exception e) { Log.W($"Save record '{save.Key}' could not be read, starting from defaults: {e.Message}", true); }
        }
        _saves[save.Key] = save;
    }

    /// <summary>
    /// Writes everything now. While an asynchronous save holds the lock this does not wait (its return to the main
    /// thread would deadlock): it marks a re-save that the running save performs as soon as its write ends.
    /// </summary>
    /// <returns>
    /// True when the file was written; false when the write failed (logged) or was handed to the running save.
    /// </returns>
    public static bool SaveSync()
    {
        if (!_semaphore.Wait(0))
        {
            _resavePending = true;
            Log.W(SYNC_SKIPPED_WARNING, true);
            return false;
        }
        bool written;
        try
        {
            written = WriteNowLocked();
        }
        finally
        {
            _semaphore.Release();
        }
        if (written) Log.L("Saving completed", false);
        return written;
    }

    /// <summary>
    /// Serializes on the main thread captured by <see cref="Init(World?, string, SaveSettings?)"/>, writes the file on a
    /// worker, and returns to the main thread. The result is true when the file was written.
    /// </summary>
    public static Task<bool> SaveAsync() => SaveAsyncCore(_mainThread ?? SynchronizationContext.Current as MainThreadContext);

    private static async Task<bool> SaveAsyncCore(MainThreadContext? main)
    {
        var semaphore = _semaphore;
        await semaphore.WaitAsync().ConfigureAwait(false);
        bool written = false;
        try
        {
            await new MainThreadHop(main);
            Log.L("Saving async...", false);
            byte[] content;
            try
            {
                content = SerializeAndEncode();
            }
            catch (Exception e)
            {
                Log.E($"Error on async save (Serialization part): {e.Message}", true);
                return false;
            }
            string temp = _tempSavePath, path = SavePath;
            try
            {
                await Task.Run(() => WriteFile(content, temp, path)).ConfigureAwait(false);
                written = true;
            }
            catch (Exception e)
            {
                await new MainThreadHop(main);
                Log.E($"Error on async save (I/O part): {e.Message}", true);
            }
            await new MainThreadHop(main);
            if (_resavePending) written = WriteNowLocked() && written;
        }
        finally
        {
            semaphore.Release();
            if (written) Log.L("Saving completed", false);
        }
        return written;
    }

    /// <summary>Asks for one asynchronous save once no request has come for <see cref="DEBOUNCE_DELAY_SECONDS"/> of unscaled time.</summary>
    public static void SaveAsyncDebounced()
    {
        var world = _world;
        if (world == null)
        {
            // No frame loop to wait on (tools, tests): save at once on this thread, so no worker ever touches the
            // records while their owner keeps changing them.
            SaveSync();
            return;
        }
        _lastSaveRequestTime = world.Clock.UnscaledTime;
        if (_saveScheduled && ReferenceEquals(_debounceWorld, world)) return;
        _saveScheduled = true;
        _debounceWorld = world;
        world.StartRoutine(_debounceOwner, DebounceLoop(world.Clock));
    }

    private static IEnumerator DebounceLoop(Clock clock)
    {
        // Waits for the latest request's deadline, so later requests push the save back.
        yield return Wait.Until(() => clock.UnscaledTime >= _lastSaveRequestTime + DEBOUNCE_DELAY_SECONDS);
        _saveScheduled = false;
        _debounceWorld = null;
        _ = SaveAsync();
    }

    /// <summary>Drops every slot and stored record except <see cref="WIPE_KEPT_KEY"/>, then saves at once.</summary>
    public static void Wipe()
    {
        for (int i = _saves.Count - 1; i >= 0; i--)
            if (_saves.GetAt(i).Key != WIPE_KEPT_KEY) _saves.RemoveAt(i);
        for (int i = _loadedData.Count - 1; i >= 0; i--)
            if (_loadedData.GetAt(i).Key != WIPE_KEPT_KEY) _loadedData.RemoveAt(i);
        SaveSync();
        Log.E("SAVE WIPE COMPLETED!", true);
    }

    internal static void AddSnapshot(string key, byte[] bytes)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A save key must not be empty.", nameof(key));
        ArgumentNullException.ThrowIfNull(bytes);
        _loadedData[key] = bytes;
    }

    internal static bool TryGetStored(string key, out byte[] bytes) => _loadedData.TryGetValue(key, out bytes!);

    internal static void LoadFromFile(string path)
    {
        _loadedData.Clear();
        _damagedSource = null;
        if (string.IsNullOrEmpty(path)) return;
        string source = path;
        if (!File.Exists(path))
        {
            // A write that stopped after the temp file was complete but before the replace leaves only the temp.
            string temp = path + TEMP_SUFFIX;
            if (!File.Exists(temp)) return;
            Log.W("save.dat is missing; reading the save from save.dat.tmp", true);
            source = temp;
        }
        string error;
        try
        {
            var data = File.ReadAllBytes(source);
            if (SaveFile.TryDecode(data, _xorKey, _loadedData, out error))
            {
                if (!ReferenceEquals(source, path)) PromoteTemp(source, path);
                return;
            }
        }
        catch (Exception e)
        {
            error = e.Message;
        }
        // The records that did decode stay; the file itself is kept aside before the next save replaces it.
        _damagedSource = source;
        Log.E($"Error loading data: {error}; {_loadedData.Count} record(s) kept, the file is kept as {DAMAGED_FILE_NAME} at the next save", true);
    }

    /// <summary>
    /// Puts a complete temp file in save.dat's place at once: the next save rewrites the temp file first, and a stop
    /// during that write must not take the only complete copy with it.
    /// </summary>
    private static void PromoteTemp(string temp, string path)
    {
        try
        {
            ReplaceWithTemp(temp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still loaded; the next save writes save.dat beside it.
            Log.W($"save.dat.tmp could not be moved into place: {e.Message}", true);
        }
    }

    /// <summary>Copies the damaged file aside once, before the first save after a damaged load writes over it.</summary>
    private static void KeepDamagedFile(string path)
    {
        var source = _damagedSource;
        if (source == null) return;
        string copy = Path.Combine(Path.GetDirectoryName(path) ?? "", DAMAGED_FILE_NAME);
        try
        {
            if (File.Exists(source)) File.Copy(source, copy, overwrite: true);
            _damagedSource = null;
            Log.W($"The damaged save file was kept as {copy}", false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the copy the damaged file must not be replaced either.
            throw new IOException($"the damaged save file could not be kept as {copy}: {e.Message}", e);
        }
    }

    /// <summary>Writes the temp file and flushes it to the device, then swaps it in with one atomic rename.</summary>
    internal static void WriteFile(byte[] content, string tempPath, string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        KeepDamagedFile(path);
        WriteTemp(content, tempPath);
        BeforeReplace?.Invoke(tempPath);
        ReplaceWithTemp(tempPath, path);
    }

    /// <summary>Runs between the written temp file and the replace: where tests stop a save as a crash would.</summary>
    internal static Action<string>? BeforeReplace { get; set; }

    internal static void WriteTemp(byte[] content, string tempPath)
    {
        var folder = Path.GetDirectoryName(tempPath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(content);
        stream.Flush(true);
    }

    internal static void ReplaceWithTemp(string tempPath, string path) => File.Move(tempPath, path, true);

    // Caller holds the lock and is on the main thread.
    private static bool WriteNowLocked()
    {
        _resavePending = false;
        Log.L("Saving sync...", false);
        try
        {
            WriteFile(SerializeAndEncode(), _tempSavePath, SavePath);
            return true;
        }
        catch (Exception e)
        {
            Log.E($"Error on sync save: {e.Message}", true);
            return false;
        }
    }

    private static byte[] SerializeAndEncode()
    {
        SerializeAll();
        // The worker only gets finished bytes, so the main thread may keep changing records while it writes.
        return SaveFile.Encode(_loadedData, _xorKey);
    }

    private static void SerializeAll()
    {
        for (int i = 0; i < _saves.Count; i++)
        {
            var save = _saves.GetAt(i).Value;
            try
            {
                AddSnapshot(save.Key, save.Serialize());
            }
            catch (Exception e)
            {
                Log.E($"Failed to serialize save data for key '{save.Key}'. Error: {e.Message}", true);
            }
        }
    }

    internal static void ResetForTests()
    {
        _saves.Clear();
        _loadedData.Clear();
        _semaphore = new SemaphoreSlim(1, 1);
        _xorKey = SaveSettings.DefaultScrambleKey.ToArray();
        SavePath = "";
        _tempSavePath = "";
        _lastSaveRequestTime = 0;
        _saveScheduled = false;
        _debounceWorld = null;
        _world = null;
        _mainThread = null;
        _damagedSource = null;
        _resavePending = false;
        _serializerOptions = null;
        BeforeReplace = null;
    }
}
