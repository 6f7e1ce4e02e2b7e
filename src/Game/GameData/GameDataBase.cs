using Bulwark.Engine.IO;
using Bulwark.Game.Utilities;
using MessagePack;

namespace Bulwark.Game.GameData;

/// <summary>
/// One data file: record type name -> that type's payload, still serialized. Records are decoded on every
/// request, so two requests return two independent object graphs.
/// </summary>
[MessagePackFormatter(typeof(GameDataBaseFormatter))]
public class GameDataBase : IDataStorage
{
    public const string GAME_DATA_ID = "gameData";
    public const string LOCALIZATION_DATA_ID = "locData";

    private const string RESOURCE_FOLDER = "Data/";

    public Dictionary<string, byte[]?> Data = new(StringComparer.Ordinal);

    /// <summary>The project's asset folder; the data tool points it at the repository it exports into.</summary>
    public static string AssetsPath { get; set; } = Path.Combine(Directory.GetCurrentDirectory(), "assets");

    public static string EditorDataPath => Path.Combine(AssetsPath, "Editor", "Data");

    public static string ResourceDataPath => Path.Combine(AssetsPath, "Resources", "Data");

    public static MessagePackSerializerOptions SerializerOptions => GameDataSerializer.Options;

    /// <summary>Loads "Data/" + name; null, after logging, when the asset is missing or does not decode.</summary>
    public static GameDataBase? LoadFromResources(string name)
    {
        var asset = Resources.Load<TextAsset>(RESOURCE_FOLDER + name);
        if (asset == null)
        {
            Log.W("Asset '" + name + "' not found in Resources/Data/", true);
            return null;
        }
        try
        {
            return Decode(asset.Bytes);
        }
        catch (Exception e)
        {
            Log.E(string.Format("CANT LOAD GAMEDATA {0} FROM RESOURCES: {1}", name, e), true);
            return null;
        }
    }

    /// <summary>The same as <see cref="LoadFromResources"/>, awaited; cancellation is passed on as the failure.</summary>
    public static async Task<GameDataBase?> LoadFromResourcesAsync(string name, CancellationToken cancellationToken)
    {
        try
        {
            await Task.Yield();
            cancellationToken.ThrowIfCancellationRequested();
            var asset = Resources.Load<TextAsset>(RESOURCE_FOLDER + name);
            if (asset == null)
            {
                Log.E("Asset '" + name + "' not found in Resources/Data/", true);
                return null;
            }
            return Decode(asset.Bytes);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.E(string.Format("CANT ASYNC LOAD GAMEDATA {0} FROM RESOURCES: {1}", name, e), true);
            return null;
        }
    }

    /// <summary>Decodes a whole data file, framed or plain; throws on corrupt data.</summary>
    public static GameDataBase Decode(ReadOnlyMemory<byte> bytes)
    {
        try
        {
            FramingGuard.Check(bytes);
            return MessagePackSerializer.Deserialize<GameDataBase?>(bytes, SerializerOptions)
                ?? throw new MessagePackSerializationException("The data file holds nil instead of a container.");
        }
        catch (EndOfStreamException e)
        {
            throw CutShort(e);
        }
    }

    /// <summary>The whole container, framed, exactly as <see cref="Save"/> writes it.</summary>
    public byte[] Encode() => MessagePackSerializer.Serialize(this, SerializerOptions);

    /// <summary>Decodes the payload stored under T's name ("[]" dropped); null when absent. Decoding errors reach the caller.</summary>
    public T? GetData<T>()
    {
        if (!Data.TryGetValue(KeyOf(typeof(T)), out byte[]? payload) || payload == null) return default;
        return DecodePayload<T>(payload);
    }

    public T? GetAndRemoveData<T>()
    {
        string key = KeyOf(typeof(T));
        if (!Data.Remove(key, out byte[]? payload) || payload == null) return default;
        return DecodePayload<T>(payload);
    }

    /// <summary>Stores data under the type's own name; an array writer passes the element type. Null removes the entry.</summary>
    public void SetData(Type type, object? data)
    {
        if (data == null)
        {
            Data.Remove(type.Name);
            return;
        }
        Data[type.Name] = MessagePackSerializer.Serialize(data.GetType(), data, SerializerOptions);
    }

    /// <summary>
    /// Writes name + ".bytes" into <see cref="EditorDataPath"/> (and <see cref="ResourceDataPath"/> with copyToResources),
    /// or into customPath under the asset folder's parent when customPath is given. Export tool only.
    /// </summary>
    public void Save(string name, bool copyToResources, string? customPath)
    {
        byte[] bytes = Encode();
        string fileName = name + ".bytes";
        if (!string.IsNullOrEmpty(customPath))
        {
            string projectFolder = Path.GetDirectoryName(Path.GetFullPath(AssetsPath).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
                ?? Path.GetFullPath(AssetsPath);
            WriteInto(Path.Combine(projectFolder, customPath), fileName, bytes);
            return;
        }
        WriteInto(EditorDataPath, fileName, bytes);
        if (copyToResources) WriteInto(ResourceDataPath, fileName, bytes);
    }

    internal static string KeyOf(Type type) => type.Name.Replace("[]", string.Empty);

    private static T? DecodePayload<T>(byte[] payload)
    {
        try
        {
            FramingGuard.Check(payload);
            return MessagePackSerializer.Deserialize<T>(payload, SerializerOptions);
        }
        catch (EndOfStreamException e)
        {
            throw CutShort(e);
        }
    }

    // A cut file is corrupt data like any other; callers catch the serializer's exception for all of it.
    private static MessagePackSerializationException CutShort(EndOfStreamException e)
        => new("The data ends before its last value is complete.", e);

    private static void WriteInto(string folder, string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, fileName), bytes);
    }
}
