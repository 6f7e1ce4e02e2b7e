using Bulwark.Game.Tests.Audio;

namespace Bulwark.Game.Tests.Towers;

/// <summary>Records the tower sounds asked for; every other sound is ignored.</summary>
internal sealed class RecordingAudio : SilentGameplayAudio
{
    public readonly List<string> Played = new();

    public override void PlayTowerShoot(string towerID) => Played.Add("shoot " + towerID);
    public override void PlayTowerImpact(string towerID) => Played.Add("impact " + towerID);
}
