namespace Bulwark.Game.Save;

/// <summary>A save slot: one record stored under a key of the save file.</summary>
public interface ISave
{
    string Key { get; }

    /// <summary>The record's encoded bytes.</summary>
    byte[] Serialize();

    /// <summary>Replaces the record from stored bytes.</summary>
    void Deserialize(byte[] rawData);
}
