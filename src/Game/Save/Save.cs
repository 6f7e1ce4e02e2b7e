using Bulwark.Game.Utilities;
using MessagePack;

namespace Bulwark.Game.Save;

/// <summary>
/// A typed save slot. Creating it registers it with <see cref="SaveSystem"/>, which hands it the stored record when
/// the file held its key. <see cref="Data"/> is never null: a stored nil or an unreadable record becomes a default one.
/// </summary>
public sealed class Save<T> : ISave where T : class, new()
{
    public Save(string key, T? initial)
    {
        Key = key;
        Data = initial ?? new T();
        SaveSystem.Register(this);
    }

    public string Key { get; }

    /// <summary>The live record; owners change it in place.</summary>
    public T Data { get; private set; }

    public byte[] Serialize() => MessagePackSerializer.Serialize(Data, SaveSystem.SerializerOptions);

    public void Deserialize(byte[] rawData)
    {
        T? value;
        try
        {
            value = MessagePackSerializer.Deserialize<T>(rawData, SaveSystem.SerializerOptions);
        }
        catch (Exception e)
        {
            Log.W($"Save record '{Key}' could not be read, starting from defaults: {e.Message}", true);
            Data = new T();
            return;
        }
        if (value == null)
        {
            Log.W($"Save record '{Key}' was empty, starting from defaults.", true);
            Data = new T();
            return;
        }
        Data = value;
    }
}
