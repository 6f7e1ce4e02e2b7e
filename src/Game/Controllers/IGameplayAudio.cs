/*
 * Turns hub, building, combat and reward moments into calls that carry at most a tower ID, leaving
 * the choice of sound to the implementation.
 */
namespace Bulwark.Game.Controllers;

/// <summary>The sound effects and music that gameplay code asks for by event.</summary>
public interface IGameplayAudio
{
    void PlayHubMusic();
    void PlayLevelMusic();
    void PlayBlockDrag();
    void PlayBlockRotate();
    void PlayBlockPlace();
    void PlayTowerPlace(string towerID);
    void PlayTowerUpgrade();
    void PlayTowerShoot(string towerID);
    void PlayTowerImpact(string towerID);
    void PlayMobDeath();
    void PlayWaveStart();
    void PlayHeroSlash();
    void PlayHeroWalking();
    void StopHeroWalking();
    void PlayTowerSpinner();
    /// <summary>
    /// Takes no argument, so a caller cannot pick one loop.
    /// </summary>
    void StopGameplayLoops();
    void PlayOneOfThreeLevelUp();
    void PlayOneOfThreeCardSelect();
    void PlayButtonClick();
}
