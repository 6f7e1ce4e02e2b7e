/*
 * Gives every IGameplayAudio call an empty body, so code under test can ask for sounds without
 * anything being played or recorded. All methods are virtual and the class is abstract: a test
 * derives from it and overrides just the calls it wants to observe, while the rest, including the
 * Stop calls, still do nothing.
 */
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.Audio;

/// <summary>Every gameplay sound does nothing; a test double overrides only the sounds it records.</summary>
public abstract class SilentGameplayAudio : IGameplayAudio
{
    public virtual void PlayHubMusic() { }
    public virtual void PlayLevelMusic() { }
    public virtual void PlayBlockDrag() { }
    public virtual void PlayBlockRotate() { }
    public virtual void PlayBlockPlace() { }
    public virtual void PlayTowerPlace(string towerID) { }
    public virtual void PlayTowerUpgrade() { }
    public virtual void PlayTowerShoot(string towerID) { }
    public virtual void PlayTowerImpact(string towerID) { }
    public virtual void PlayMobDeath() { }
    public virtual void PlayWaveStart() { }
    public virtual void PlayHeroSlash() { }
    public virtual void PlayHeroWalking() { }
    public virtual void StopHeroWalking() { }
    public virtual void PlayTowerSpinner() { }
    public virtual void StopGameplayLoops() { }
    public virtual void PlayOneOfThreeLevelUp() { }
    public virtual void PlayOneOfThreeCardSelect() { }
    public virtual void PlayButtonClick() { }
}
