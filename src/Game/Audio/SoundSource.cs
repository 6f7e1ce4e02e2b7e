namespace Bulwark.Game.Audio;

/// <summary>Which user volume an effect follows.</summary>
public enum SoundSource : byte
{
    /// <summary>The sounds volume.</summary>
    None = 0,

    /// <summary>The towers volume.</summary>
    Tower = 1,
}
