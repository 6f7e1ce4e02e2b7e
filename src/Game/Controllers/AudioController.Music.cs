/*
 * Plays, stops, pauses and resumes one music and one ambient track with volume fades, and chains a
 * start sound into a loop on a caller's source. Each of the two channels has one routine handle: a
 * public call stops the running fade, then starts a new one wrapped in MusicRoutine or
 * AmbientRoutine, which clears the handle when its body ends. The fade bodies are iterators that
 * step FadeVolume by hand and pass its yields on, so stopping the outer routine stops the inner
 * fade too. User-volume targets come from GetSourceVolume, which multiplies a source's remembered
 * mix volume by the user's setting.
 */
using System.Collections;
using Bulwark.Engine.Audio;
using Bulwark.Engine.Core;
using Bulwark.Game.Audio;

namespace Bulwark.Game.Controllers;

public sealed partial class AudioController
{
    private Routine? _musicFadeCoroutine;
    private Routine? _ambientFadeCoroutine;
    /// <summary>
    /// The source's volume when the pause is asked for; FadeAndPause puts it back once the source
    /// is paused.
    /// </summary>
    private float _musicVolumeBeforePause;
    private float _ambientVolumeBeforePause;

    /// <summary>What a fade ends at: a fixed volume, or the user's music or sounds volume as it is when the fade ends.</summary>
    private enum FadeTarget
    {
        Fixed,
        Music,
        Sounds,
    }

    /// <summary>
    /// Checks IsRunning as well as null, so a handle left to an ended routine does not count as a
    /// fade.
    /// </summary>
    public bool IsMusicFading => _musicFadeCoroutine is { IsRunning: true };

    public void PlayMusic(string name, float fade, bool loop)
    {
        EnsureLoopSources();
        var music = _audioView?.MusicSource;
        if (music == null) return;
        var clip = FindClip(name);
        if (clip == null) return;
        // Reached only once the clip is found, so an unknown name leaves the current track and its
        // fade as they are.
        StopMusicFade();
        _musicFadeCoroutine = _audioView!.StartRoutine(MusicRoutine(FadeToClip(music, clip, FadeTarget.Music, fade, loop)));
    }

    public void StopMusic(float fade)
    {
        var music = _audioView?.MusicSource;
        if (music == null) return;
        StopMusicFade();
        _musicFadeCoroutine = _audioView!.StartRoutine(MusicRoutine(FadeOutAndStop(music, fade)));
    }

    public void PauseMusic(float fade)
    {
        var music = _audioView?.MusicSource;
        if (music == null || !music.IsPlaying) return;
        StopMusicFade();
        _musicVolumeBeforePause = music.Volume;
        _musicFadeCoroutine = _audioView!.StartRoutine(MusicRoutine(FadeAndPause(music, fade, _musicVolumeBeforePause)));
    }

    public void ResumeMusic(float fade)
    {
        var music = _audioView?.MusicSource;
        if (music == null) return;
        StopMusicFade();
        // The pause left the source at its old volume; without this reset the track would come
        // back loud before the fade in begins.
        music.Volume = 0f;
        music.UnPause();
        _musicFadeCoroutine = _audioView!.StartRoutine(MusicRoutine(FadeVolume(music, FadeTarget.Music, 0f, fade)));
    }

    /// <summary>
    /// Works as PlayMusic does, on the ambient source and handle, and ends at the sounds volume.
    /// </summary>
    public void PlayAmbient(string name, float fade, bool loop)
    {
        var ambient = _audioView?.AmbientSource;
        if (ambient == null) return;
        var clip = FindClip(name);
        if (clip == null) return;
        StopAmbientFade();
        _ambientFadeCoroutine = _audioView!.StartRoutine(AmbientRoutine(FadeToClip(ambient, clip, FadeTarget.Sounds, fade, loop)));
    }

    public void StopAmbient(float fade)
    {
        var ambient = _audioView?.AmbientSource;
        if (ambient == null) return;
        StopAmbientFade();
        _ambientFadeCoroutine = _audioView!.StartRoutine(AmbientRoutine(FadeOutAndStop(ambient, fade)));
    }

    public void PauseAmbient(float fade)
    {
        var ambient = _audioView?.AmbientSource;
        if (ambient == null || !ambient.IsPlaying) return;
        StopAmbientFade();
        _ambientVolumeBeforePause = ambient.Volume;
        _ambientFadeCoroutine = _audioView!.StartRoutine(AmbientRoutine(FadeAndPause(ambient, fade, _ambientVolumeBeforePause)));
    }

    public void ResumeAmbient(float fade)
    {
        var ambient = _audioView?.AmbientSource;
        if (ambient == null) return;
        StopAmbientFade();
        ambient.Volume = 0f;
        ambient.UnPause();
        _ambientFadeCoroutine = _audioView!.StartRoutine(AmbientRoutine(FadeVolume(ambient, FadeTarget.Sounds, 0f, fade)));
    }

    /// <summary>Plays <paramref name="startSound"/> once, then <paramref name="loopSound"/> as a loop on the same source.</summary>
    public void PlayLoopingSound(string? startSound, string loopSound, AudioSource? source, SoundSource soundSource)
    {
        if (source == null || _audioView == null) return;
        bool hasStart = !string.IsNullOrEmpty(startSound);
        if (hasStart && !TryPassThrottle(startSound)) return;
        // When both names are equal, the first check has already used up the name's one play for
        // this frame, so a second check would refuse the call.
        if ((!hasStart || startSound != loopSound) && !TryPassThrottle(loopSound)) return;
        var loopClip = FindClip(loopSound);
        if (loopClip == null) return;
        // Worked out once and used for both the start clip and the loop: a mix volume of 0.8 and a
        // user volume of 0.5 give 0.4.
        float volume = GetSourceVolume(source, UserVolume(soundSource));
        var startClip = hasStart ? FindClip(startSound) : null;
        if (startClip == null)
        {
            PlayClip(source, loopClip, volume, loop: true);
            return;
        }
        PlayClip(source, startClip, volume, loop: false);
        // No handle is kept for this routine; LoopAfterStart looks at the source's clip to see
        // whether it should still go on.
        _audioView.StartRoutine(LoopAfterStart(source, startClip, loopClip, volume));
    }

    public void StopLoopingSound(AudioSource? source, bool isFade, float fade)
    {
        if (source == null) return;
        if (!isFade || _audioView == null)
        {
            source.Stop();
            // Clearing the clip also tells a waiting LoopAfterStart to give up instead of starting
            // the loop.
            source.Clip = null;
            return;
        }
        _audioView.StartRoutine(FadeOutAndStop(source, fade));
    }

    private void StopMusicFade()
    {
        _audioView?.StopRoutine(_musicFadeCoroutine);
        // A stopped routine does not reach the line in its wrapper that clears the handle, so it
        // is cleared here.
        _musicFadeCoroutine = null;
    }

    private void StopAmbientFade()
    {
        _audioView?.StopRoutine(_ambientFadeCoroutine);
        _ambientFadeCoroutine = null;
    }

    private IEnumerator MusicRoutine(IEnumerator body)
    {
        while (body.MoveNext()) yield return body.Current;
        _musicFadeCoroutine = null;
    }

    private IEnumerator AmbientRoutine(IEnumerator body)
    {
        while (body.MoveNext()) yield return body.Current;
        _ambientFadeCoroutine = null;
    }

    private static void PlayClip(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.Play();
    }

    private IEnumerator FadeToClip(AudioSource source, AudioClip clip, FadeTarget target, float duration, bool loop)
    {
        if (duration <= 0f)
        {
            PlayClip(source, clip, TargetVolume(source, target, 0f), loop);
            yield break;
        }
        // A fade of 1.5 gives 0.75 seconds down and 0.75 up; if nothing is playing, only the 0.75
        // seconds up are run.
        float half = duration / 2f;
        if (source.IsPlaying)
        {
            var down = FadeVolume(source, FadeTarget.Fixed, 0f, half);
            while (down.MoveNext()) yield return down.Current;
        }
        // The new clip starts at 0 because FadeVolume takes the source's current volume as its
        // starting point.
        PlayClip(source, clip, 0f, loop);
        var up = FadeVolume(source, target, 0f, half);
        while (up.MoveNext()) yield return up.Current;
    }

    /// <summary>
    /// Moves the volume to the target over unscaled time, so fades finish while the game is paused. A user-volume target
    /// is read every frame, so a volume changed during the fade is where it ends.
    /// </summary>
    private IEnumerator FadeVolume(AudioSource source, FadeTarget target, float fixedTarget, float duration)
    {
        if (duration <= 0f)
        {
            source.Volume = TargetVolume(source, target, fixedTarget);
            yield break;
        }
        // The start stays fixed while the end is read again each frame. From 0.8 to 0 over 0.5
        // seconds, the volume at 0.25 seconds is 0.8 + (0 - 0.8) * 0.5 = 0.4.
        float start = source.Volume;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += _clock.UnscaledDeltaTime;
            float end = TargetVolume(source, target, fixedTarget);
            source.Volume = start + (end - start) * Math.Clamp(elapsed / duration, 0f, 1f);
        }
        source.Volume = TargetVolume(source, target, fixedTarget);
    }

    private IEnumerator FadeOutAndStop(AudioSource source, float duration)
    {
        // Read before the fade so the base is the mix volume, not 0.
        float baseVolume = GetSourceVolume(source, 1f);
        if (duration > 0f)
        {
            var down = FadeVolume(source, FadeTarget.Fixed, 0f, duration);
            while (down.MoveNext()) yield return down.Current;
        }
        source.Stop();
        source.Clip = null;
        // The fade left the volume at 0; the mix volume is put back so that a later first reading
        // of the base does not find 0.
        source.Volume = baseVolume;
    }

    private IEnumerator FadeAndPause(AudioSource source, float duration, float restore)
    {
        // With a duration of 0 or less FadeVolume sets 0 without yielding, so the pause follows at
        // once.
        var down = FadeVolume(source, FadeTarget.Fixed, 0f, duration);
        while (down.MoveNext()) yield return down.Current;
        source.Pause();
        // Set after Pause, so the restored volume is not heard.
        source.Volume = restore;
    }

    private IEnumerator LoopAfterStart(AudioSource source, AudioClip startClip, AudioClip loopClip, float volume)
    {
        yield return Wait.UnscaledSeconds(startClip.Length);
        // The loop starts only if the source still holds a clip of the start clip's name; a stop
        // or another clip in the meantime ends the chain.
        if (source.IsDestroyed || source.Clip == null || source.Clip.Name != startClip.Name) yield break;
        PlayClip(source, loopClip, volume, loop: true);
    }

    /// <summary>
    /// The fixed value counts only for Fixed; callers with a user-volume target pass 0 to fill the
    /// parameter.
    /// </summary>
    private float TargetVolume(AudioSource source, FadeTarget target, float fixedTarget) => target switch
    {
        FadeTarget.Music => GetSourceVolume(source, MusicVolume),
        FadeTarget.Sounds => GetSourceVolume(source, SoundsVolume),
        _ => fixedTarget,
    };
}
