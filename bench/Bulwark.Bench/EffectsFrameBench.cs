/*
 * Measures a full world step while particle effects and one-shot sounds are both busy. Setup
 * creates the emitters and speakers, then runs 120 frames, or four simulated seconds, so that
 * effects fill up and sounds overlap before measuring starts. Frame fires all the speakers on
 * every third call and then steps the world.
 */
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Audio;
using Bulwark.Engine.Core;
using Bulwark.Engine.Particles;
using Bulwark.Engine.Scene;

namespace Bulwark.Bench;

/// <summary>
/// Whole frames with 20 busy particle effects at full capacity and 10 sources firing overlapping one-shots on the
/// silent backend; once warm, a frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBench
{
    private const int EFFECTS = 20;
    private const int SOURCES = 10;
    private const double FRAME = 1.0 / 30.0;

    private World _world = null!;
    private readonly List<AudioSource> _sources = new();
    private AudioClip _clip = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        AudioSystem.Install(_world, new NullAudioBackend());
        for (int i = 0; i < EFFECTS; i++)
        {
            var obj = new SceneObject("fx" + i);
            // Inactive until its settings are in place, so the effect does not start with default
            // values.
            obj.SetActive(false);
            var fx = obj.AddComponent<ParticleSystem>();
            fx.MaxParticles = 200;
            // With lifetimes of 0.3 to 0.6 seconds this rate alone would sustain 120 to 240
            // particles, which together with the burst presses against the cap of 200.
            fx.RateOverTime = 400f;
            fx.StartLifetime = new ValueRange(0.3f, 0.6f);
            fx.Shape = (ParticleShape)(i % 3);
            fx.GravityModifier = 0.5f;
            fx.SimulationSpace = i % 2 == 0 ? ParticleSimulationSpace.World : ParticleSimulationSpace.Local;
            fx.Bursts = [new ParticleBurst(0f, 50)];
            obj.SetActive(true);
        }
        // 5,512 samples last about 0.25 seconds, longer than the 0.1 seconds between shots, so
        // each source has overlapping sounds.
        _clip = new AudioClip("shot", "shot.wav", 1, 22050, 22050 / 4);
        for (int i = 0; i < SOURCES; i++)
        {
            var source = new SceneObject("speaker" + i).AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            _sources.Add(source);
        }
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Closed first, while the world it is looked up from still exists.
        AudioSystem.Of(_world).Close();
        _world.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        if (++_frame % 3 == 0)
            for (int i = 0; i < _sources.Count; i++) _sources[i].PlayOneShot(_clip, 0.5f);
        _world.Step(FRAME);
    }
}
