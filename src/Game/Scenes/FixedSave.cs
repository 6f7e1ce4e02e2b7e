using MessagePack;
using Bulwark.Game.Save;

namespace Bulwark.Game.Scenes;

/// <summary>Writes a save file from given records, for scenes and checks that start from a known state.</summary>
public static class FixedSave
{
    /// <summary>Writes "save.dat" in <paramref name="dataFolder"/> holding each record under its key, in the game's format.</summary>
    public static void Write(string dataFolder, params (string Key, object Record)[] records)
    {
        Directory.CreateDirectory(dataFolder);
        var entries = new OrderedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (key, record) in records)
            entries[key] = MessagePackSerializer.Serialize(record.GetType(), record, SaveSystem.SerializerOptions);
        File.WriteAllBytes(Path.Combine(dataFolder, SaveSystem.SAVE_FILE_NAME), SaveFile.Encode(entries, SaveSettings.DefaultScrambleKey));
    }
}
