/*
 * Measures what one battle frame of sound requests costs when the game's own AudioController feeds
 * a null backend. Setup builds a world, installs that backend, activates a scope limited to the
 * one controller and resolves it. Frame then makes 31 requests and steps the world by a thirtieth
 * of a second. Setup also calls Frame 60 times, so two simulated seconds have passed before
 * anything is measured.
 */
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.Audio;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;
using Bulwark.Game.Audio;
using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Save;

namespace Bulwark.Bench;

/// <summary>A battle frame of sound requests on the silent device: 20 tower shots, 10 mob deaths and a hero slash. Must allocate nothing.</summary>
[MemoryDiagnoser]
public class AudioBench
{
    private World _world = null!;
    private AudioController _audio = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchFiles.CreateTempFolder("bulwark-audio-bench-");
        BenchFiles.UseShippedResources();
        _world = new World();
        AudioSystem.Install(_world, new NullAudioBackend("benchmark"));
        var root = new SceneObject("Root");
        // Kept inactive while the scope gets its folder, type lists and view, so they are all set
        // before activation; the container is read only afterwards.
        root.SetActive(false);
        var scope = root.AddComponent<GameLifetimeScope>();
        scope.DataFolder = _folder;
        scope.ControllerTypes = [typeof(AudioController)];
        scope.FactoryTypes = [];
        scope._globalAudioView = GlobalAudioView.Create(root);
        root.SetActive(true);
        _audio = (AudioController)scope.Container!.Resolve(typeof(AudioController));
        // Warm the voice buffers and the throttle table.
        for (int i = 0; i < 60; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        SaveSystem.ResetForTests();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public void Frame()
    {
        for (int i = 0; i < 20; i++)
        {
            // Over 20 passes the remainder gives 7 minigun, 7 big gun and 6 mortar shots,
            // interleaved.
            switch (i % 3)
            {
                case 0: _audio.PlayTowerShoot(AudioController.TOWER_MINIGUN_ID); break;
                case 1: _audio.PlayTowerShoot(AudioController.TOWER_BIGGUN_ID); break;
                default: _audio.PlayTowerShoot(AudioController.TOWER_MORTAR_ID); break;
            }
        }
        for (int i = 0; i < 10; i++) _audio.PlayMobDeath();
        _audio.PlayHeroSlash();
        _world.Step(1.0 / 30.0);
    }
}
