using Bulwark.Engine.Audio;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.Audio;

/// <summary>The scene's five sound sources; the audio controller plays through them and runs its fades on this object.</summary>
public sealed class GlobalAudioView : Component
{
    public AudioSource? MusicSource;
    public AudioSource? SFXSource;
    public AudioSource? StoppableSfxSource;
    public AudioSource? AmbientSource;
    public AudioSource? PitchedSfxSource;

    /// <summary>Builds the view with its five sources under <paramref name="parent"/>; the volumes are the mix.</summary>
    public static GlobalAudioView Create(SceneObject? parent)
    {
        var root = new SceneObject("GlobalAudioView", parent);
        var view = root.AddComponent<GlobalAudioView>();
        view.MusicSource = AddSource(root, "Music", 0.55f);
        view.SFXSource = AddSource(root, "SFX", 0.9f);
        view.StoppableSfxSource = AddSource(root, "StoppableSFX", 0.8f);
        view.AmbientSource = AddSource(root, "Ambient", 0.5f);
        view.PitchedSfxSource = AddSource(root, "PitchedSFX", 0.8f);
        return view;
    }

    private static AudioSource AddSource(SceneObject root, string name, float volume)
    {
        var source = new SceneObject(name, root).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = volume;
        return source;
    }
}
