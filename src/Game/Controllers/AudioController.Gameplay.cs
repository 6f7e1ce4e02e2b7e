/*
 * Maps gameplay and interface moments to audio clips. Most calls pass a key and a sound group to
 * PlaySound, while the hero's steps and the tower spinner loop on sources of their own. Each loop
 * has a flag that keeps repeated calls from restarting it. Pitched and stoppable sounds each reuse
 * a single source, so a new clip replaces the one before it.
 */
using Bulwark.Engine.Audio;
using Bulwark.Game.Audio;

namespace Bulwark.Game.Controllers;

public sealed partial class AudioController
{
    public void PlayHubMusic() => PlayMusic(AudioKeys.MUSIC_HUB, MUSIC_FADE_SECONDS, true);

    public void PlayLevelMusic() => PlayMusic(AudioKeys.MUSIC_LEVEL, MUSIC_FADE_SECONDS, true);

    public void PlayBlockDrag() => PlaySound(AudioKeys.UI_CARD_DRAG, SoundSource.None);

    public void PlayBlockRotate() => PlaySound(AudioKeys.BLOCK_ROTATE, SoundSource.None);

    public void PlayBlockPlace() => PlaySound(AudioKeys.BLOCK_PLACE, SoundSource.None);

    /// <summary>
    /// The spinner's working loop starts with its placement, since PlayTowerShoot has no case for
    /// that tower.
    /// </summary>
    public void PlayTowerPlace(string towerID)
    {
        PlaySound(AudioKeys.TOWER_PLACE, SoundSource.Tower);
        if (towerID == TOWER_SPINNER_ID) PlayTowerSpinner();
    }

    public void PlayTowerUpgrade() => PlaySound(AudioKeys.TOWER_UPGRADE, SoundSource.Tower);

    /// <summary>
    /// An id outside these three cases plays nothing.
    /// </summary>
    public void PlayTowerShoot(string towerID)
    {
        switch (towerID)
        {
            case TOWER_BIGGUN_ID:
                PlaySound(AudioKeys.TOWER_BIGGUN_SHOOT, SoundSource.Tower);
                break;
            case TOWER_MINIGUN_ID:
                // The index is a field passed by ref, so the choice of clip can carry on from one
                // shot to the next.
                PlaySound(GetNextSound(_minigunShootSounds, ref _minigunShootSoundIndex), SoundSource.Tower);
                break;
            case TOWER_MORTAR_ID:
                PlaySound(AudioKeys.TOWER_MORTAR_SHOOT, SoundSource.Tower);
                break;
        }
    }

    public void PlayTowerImpact(string towerID)
    {
        if (towerID == TOWER_MORTAR_ID) PlaySound(AudioKeys.TOWER_MORTAR_IMPACT, SoundSource.Tower);
    }

    public void PlayMobDeath() => PlaySound(GetNextSound(_mobDeathSounds, ref _mobDeathSoundIndex), SoundSource.None);

    public void PlayWaveStart() => PlaySound(GetNextSound(_waveStartSounds, ref _waveStartSoundIndex), SoundSource.None);

    public void PlayHeroSlash() => PlaySound(AudioKeys.PLAYER_HERO_SLASH, SoundSource.None);

    public void PlayHeroWalking()
    {
        if (_isHeroWalkingPlaying) return;
        // Must come before the source field is read in the next call, which would otherwise get
        // the field's earlier value.
        EnsureLoopSources();
        // The flag takes the outcome, so a missing source or clip leaves it false and the next
        // call tries again.
        _isHeroWalkingPlaying = TryPlayLoop(AudioKeys.PLAYER_HERO_WALKING, _heroWalkingSource, SoundSource.None);
    }

    public void StopHeroWalking()
    {
        StopLoop(_heroWalkingSource);
        _isHeroWalkingPlaying = false;
    }

    /// <summary>
    /// One loop serves all spinner towers: placing a second one while it plays adds no further
    /// sound.
    /// </summary>
    public void PlayTowerSpinner()
    {
        if (_isTowerSpinnerPlaying) return;
        EnsureLoopSources();
        _isTowerSpinnerPlaying = TryPlayLoop(AudioKeys.TOWER_SPINNER_WORKING, _towerSpinnerSource, SoundSource.Tower);
    }

    /// <summary>
    /// Clears both flags as well as the sources; a flag left true would keep its loop from starting
    /// again.
    /// </summary>
    public void StopGameplayLoops()
    {
        StopHeroWalking();
        StopLoop(_towerSpinnerSource);
        _isTowerSpinnerPlaying = false;
    }

    public void PlayOneOfThreeLevelUp() => PlaySound(AudioKeys.UI_LEVELUP, SoundSource.None);

    public void PlayOneOfThreeCardSelect() => PlaySound(AudioKeys.UI_CARD_SELECT, SoundSource.None);

    public void PlayButtonClick() => PlaySound(AudioKeys.UI_BUTTON_CLICK, SoundSource.None);

    /// <summary>Plays a clip once on the pitched source at <paramref name="pitch"/>.</summary>
    public void PlaySoundWithPitch(string name, float pitch, SoundSource soundSource)
    {
        var source = _audioView?.PitchedSfxSource;
        // The source is checked first, so the throttle is not consulted when there is nothing to
        // play on.
        if (source == null || !TryPassThrottle(name)) return;
        var clip = FindClip(name);
        if (clip == null) return;
        source.Clip = clip;
        // Pitch stays on the shared source, so it is set on each play.
        source.Pitch = pitch;
        source.Loop = false;
        source.Volume = GetSourceVolume(source, UserVolume(soundSource));
        source.Play();
    }

    /// <summary>Plays a clip on the stoppable source, so <see cref="StopSound"/> can cut it.</summary>
    public void PlayStoppableSound(string name, SoundSource soundSource)
    {
        var source = _audioView?.StoppableSfxSource;
        if (source == null || !TryPassThrottle(name)) return;
        var clip = FindClip(name);
        if (clip == null) return;
        source.Clip = clip;
        source.Loop = false;
        source.Volume = GetSourceVolume(source, UserVolume(soundSource));
        source.Play();
    }

    public void StopSound(string name)
    {
        // Stops the sound only if the source still holds that clip. If B has replaced A, a late
        // stop for A leaves B playing.
        var source = _audioView?.StoppableSfxSource;
        if (source?.Clip == null || source.Clip.Name != name) return;
        source.Stop();
        // With the clip cleared, a second stop for the same name returns early.
        source.Clip = null;
    }

    /// <summary>
    /// Returns true only once the loop was started; callers store this as their playing flag.
    /// </summary>
    private bool TryPlayLoop(string name, AudioSource? source, SoundSource soundSource)
    {
        if (source == null || source.IsDestroyed) return false;
        var clip = FindClip(name);
        if (clip == null) return false;
        source.Loop = true;
        source.Clip = clip;
        source.Volume = GetSourceVolume(source, UserVolume(soundSource));
        source.Play();
        return true;
    }

    private static void StopLoop(AudioSource? source)
    {
        // A source that was never made or is already destroyed is skipped, so stopping is allowed
        // at any time.
        if (source == null || source.IsDestroyed) return;
        source.Stop();
        source.Clip = null;
        source.Loop = false;
    }
}
