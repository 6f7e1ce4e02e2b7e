using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.Towers;

/// <summary>Records the tower sounds asked for; every other sound is ignored.</summary>
internal sealed class RecordingAudio : IGameplayAudio
{
    public readonly List<string> Played = new();

    public void PlayTowerShoot(string towerID) => Played.Add("shoot " + towerID);
    public void PlayTowerImpact(string towerID) => Played.Add("impact " + towerID);
    public void PlayHubMusic() { }
    public void PlayLevelMusic() { }
    public void PlayBlockDrag() { }
    public void PlayBlockRotate() { }
    public void PlayBlockPlace() { }
    public void PlayTowerPlace(string towerID) { }
    public void PlayTowerUpgrade() { }
    public void PlayMobDeath() { }
    public void PlayWaveStart() { }
    public void PlayHeroSlash() { }
    public void PlayHeroWalking() { }
    public void StopHeroWalking() { }
    public void PlayTowerSpinner() { }
    public void StopGameplayLoops() { }
    public void PlayOneOfThreeLevelUp() { }
    public void PlayOneOfThreeCardSelect() { }
    public void PlayButtonClick() { }
}
