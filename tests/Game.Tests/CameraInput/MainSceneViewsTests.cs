/*
 * Checks what the main scene's scope hands out after a load, and that offline preferences stay in
 * memory. The first test registers the scene builder, loads the scene by name and resolves camera,
 * input and canvas views from the scope on its root object. The second needs no scene and compares
 * the preferences file before and after a save.
 */
using Bulwark.Engine.UI;
using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Scenes;
using Bulwark.Game.Tests.LifetimeScopes;
using Bulwark.Game.View.UI;
using CameraView = Bulwark.Game.View.CameraView;

namespace Bulwark.Game.Tests.CameraInput;

public sealed class MainSceneViewsTests : ScopeFixture
{
    [Fact]
    public void TheMainSceneHandsOutTheCameraInputAndSceneViews()
    {
        World.Scenes.Register(MainSceneBuilder.SCENE_NAME, new MainSceneBuilder(Folder));
        var scene = World.Scenes.Load(MainSceneBuilder.SCENE_NAME);
        var scope = scene.FindRoot(MainSceneBuilder.ROOT_NAME)!.GetComponent<GameLifetimeScope>()!;

        var camera = Resolve<ICamera>(scope);
        Assert.IsType<CameraController>(camera);
        Assert.Same(Resolve<CameraView>(scope).Camera, camera.Camera);
        Assert.True(camera.Camera.IsOrthographic);
        Assert.IsType<InputController>(Resolve<IInputTapProvider>(scope));
        // Tap reading and drag locking must be one object, because a lock has to drop the tap that
        // the other interface would return.
        Assert.Same(Resolve<IInputTapProvider>(scope), Resolve<IInputDragLock>(scope));

        var mainCanvas = Resolve<MainCanvasView>(scope);
        Assert.Equal(MainSceneBuilder.SAFE_AREA_NAME, mainCanvas.SafeAreaParent.SceneObject.Name);
        var worldCanvas = Resolve<WorldCanvasView>(scope);
        Assert.Same(worldCanvas.WorldCanvas, Resolve<Canvas>(scope));
        Assert.Equal(CanvasRenderMode.WorldSpace, worldCanvas.WorldCanvas.RenderMode);
        Assert.Same(camera.Camera, worldCanvas.WorldCanvas.WorldCamera);
        Assert.NotNull(Resolve<TopPanelView>(scope));
        // The level list is not in this test's resources; nothing of the camera or input may fail.
        Assert.DoesNotContain(Errors(), e => e.Contains("Camera") || e.Contains("Input") || e.Contains("Canvas") || e.Contains("TopPanel"));
    }

    [Fact]
    public void AMainSceneWithoutADataFolderWritesNoPreferences()
    {
        // The real file may or may not exist on the machine running the test, so null stands for
        // absent and both states must survive unchanged.
        string file = Bulwark.Engine.IO.AppPaths.PREFERENCES_FILE;
        string? before = File.Exists(file) ? File.ReadAllText(file) : null;
        var prefs = PlatformServices.Offline("").Preferences;
        prefs.SetString("savedLanguage", "russian");
        // With an empty path Save still reports success, and the value stays readable from memory.
        Assert.True(prefs.Save());
        Assert.Equal("", prefs.Path);
        Assert.Equal(before, File.Exists(file) ? File.ReadAllText(file) : null);
        Assert.Equal("russian", prefs.GetString("savedLanguage"));
    }
}
