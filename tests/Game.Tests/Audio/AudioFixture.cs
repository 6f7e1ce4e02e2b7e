using Bulwark.Engine.Audio;
using Bulwark.Game.Audio;
using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Tests.DataTool;
using Bulwark.Game.Tests.LifetimeScopes;

namespace Bulwark.Game.Tests.Audio;

/// <summary>The audio controller built by the composition root over a recording device and the committed clips.</summary>
public abstract class AudioFixture : ScopeFixture
{
    internal readonly RecordingAudioBackend Device = new();
    protected int SaveRequests;

    protected AudioFixture()
    {
        AudioController.ResetForTests();
        string sfx = Path.Combine(Folder, AudioController.AUDIO_RESOURCES_PATH);
        Directory.CreateDirectory(sfx);
        foreach (string file in Directory.GetFiles(Path.Combine(RepoPaths.Root, "assets", "Resources", "SFX")))
            File.Copy(file, Path.Combine(sfx, Path.GetFileName(file)));
        AudioSystem.Install(World, Device);
    }

    /// <summary>Ships the committed texts into the test's content folder.</summary>
    protected void ShipTexts()
    {
        string data = Path.Combine(Folder, "Data");
        Directory.CreateDirectory(data);
        File.Copy(RepoPaths.LocData, Path.Combine(data, "locData.bytes"));
    }

    protected GlobalAudioView View { get; private set; } = null!;

    protected AudioController Audio { get; private set; } = null!;

    protected GameLifetimeScope Scope { get; private set; } = null!;

    public override void Dispose()
    {
        base.Dispose();
        AudioController.ResetForTests();
    }

    /// <summary>Starts the root with the audio controller, after <paramref name="before"/> in their order.</summary>
    protected void StartAudio(params Type[] before)
    {
        Scope = StartScope([.. before, typeof(AudioController)], scope =>
        {
            View = GlobalAudioView.Create(scope.SceneObject);
            scope._globalAudioView = View;
        });
        Audio = Resolve<AudioController>(Scope);
        Audio.RequestSave = () => SaveRequests++;
    }

    /// <summary>One frame of <paramref name="seconds"/> of unscaled time.</summary>
    protected void Step(double seconds) => World.Step(seconds);

    protected void StepFor(double seconds, double frame = 1.0 / 30.0)
    {
        for (double t = 0; t < seconds - 1e-9; t += frame) World.Step(frame);
    }
}
