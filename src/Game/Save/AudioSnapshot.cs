namespace Bulwark.Game.Save;

/// <summary>The saved audio volumes, stored under "Audio".</summary>
public sealed class AudioSnapshot : IClearSave
{
    public float MusicVolume = 1f;
    public float SoundsVolume = 1f;
    public float TowersVolume = 1f;

    /// <summary>Volumes are settings, not progress: clearing keeps them.</summary>
    public void Clear()
    {
    }
}
