namespace Bulwark.Game.Controllers;

/// <summary>The three user volumes, each in [0, 1]; a change is applied at once and saved.</summary>
public interface IAudio
{
    float MusicVolume { get; set; }

    float SoundsVolume { get; set; }

    float TowersVolume { get; set; }
}
