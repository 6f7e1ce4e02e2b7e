using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Engine.UI;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Scenes;
using Bulwark.Game.Tests.LifetimeScopes;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.CameraInput;

/// <summary>The real main scene at a chosen window size, driven by a scripted input source one 1/30 s frame at a time.</summary>
public abstract class HudFixture : ScopeFixture
{
    protected readonly InputSimulator Input = new();
    protected GameLifetimeScope Scope = null!;
    protected MainCanvasView MainCanvas = null!;

    protected HudFixture() => PanelManager.ResetForTests();

    public override void Dispose()
    {
        PanelManager.ResetForTests();
        base.Dispose();
    }

    /// <summary>A plain panel under the safe area, closed.</summary>
    protected PanelBase CreatePanel()
    {
        var obj = Bulwark.Engine.Scene.SceneObject.CreateUI("Panel", MainCanvas.SafeAreaParent.SceneObject);
        obj.SetActive(false);
        return obj.AddComponent<PanelBase>();
    }

    protected void Start(int width, int height)
    {
        World.Screen.SetSize(width, height);
        World.Input.Source = Input;
        // These tests are about the battle's canvas; the first-time tutorial would take it over.
        if (!File.Exists(Path.Combine(Folder, Bulwark.Game.Save.SaveSystem.SAVE_FILE_NAME)))
            FixedSave.Write(Folder, (Bulwark.Game.Controllers.TutorialRelated.TutorialController.SAVE_KEY,
                new Bulwark.Game.Save.TutorialsSnapshot { CompletedTutorials = [Bulwark.Game.Controllers.TutorialRelated.TutorialId.FtueLevel] }));
        World.Scenes.Register(MainSceneBuilder.SCENE_NAME, new MainSceneBuilder(Folder) { ConfigureScope = Hero.RewardChoiceOff.Apply });
        var scene = World.Scenes.Load(MainSceneBuilder.SCENE_NAME);
        Scope = scene.FindRoot(MainSceneBuilder.ROOT_NAME)!.GetComponent<GameLifetimeScope>()!;
        MainCanvas = Resolve<MainCanvasView>(Scope);
        // Without levels the hub opens over everything; these tests are about the battle's canvas.
        PanelManager.CloseAll(PanelCloseOptions.Instant);
        Resolve<TopPanelView>(Scope).SetActivePauseButton(true);
        Step();
    }

    /// <summary>Window pixels per reference pixel at this size.</summary>
    protected float Scale => MainCanvas.ScaleFactor;

    /// <summary>A point of open ground, in window pixels: a little below the window's centre.</summary>
    protected Vector2 Ground => new(World.Screen.Width * 0.5f, World.Screen.Height * 0.4f);

    protected Vector2 PauseButtonCentre
    {
        get
        {
            var rect = Resolve<TopPanelView>(Scope).GetComponentInChildren<Button>()!.SceneObject.RectTransform!.GetWorldRect();
            return rect.Center;
        }
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(1.0 / 30.0);
    }
}
