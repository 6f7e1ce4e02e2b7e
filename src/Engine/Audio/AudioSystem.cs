using System.Runtime.CompilerServices;
using Bulwark.Engine.Core;

namespace Bulwark.Engine.Audio;

/// <summary>A world's audio: its backend (the null one until a host sets a device), updated every frame.</summary>
public sealed class AudioSystem : IFrameStep
{
    private static readonly ConditionalWeakTable<World, AudioSystem> _systems = new();

    private IAudioBackend _backend = new NullAudioBackend();

    private AudioSystem()
    {
    }

    public static AudioSystem Of(World world)
    {
        if (_systems.TryGetValue(world, out var system)) return system;
        system = new AudioSystem();
        _systems.Add(world, system);
        world.AddStep(FrameStage.Animation, system);
        return system;
    }

    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new NullAudioBackend();
    }

    /// <summary>Multiplies every source's volume (the settings' sound switch).</summary>
    public float MasterVolume { get; set; } = 1f;

    public void RunFrameStep(World world) => _backend.Update(world.Clock.UnscaledDeltaTime);
}
