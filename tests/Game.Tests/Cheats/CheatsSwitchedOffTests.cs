/*
 * Covers the cheats panel while its switch is off, and the templates it needs at initialisation.
 * The first two tests start the normal scene and check that the button and window exist but stay
 * unused. The last builds a second controller against a resource store lacking a template and
 * expects initialisation to fail with a helpful message.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Input;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Game.Cheats.Controller;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Cheats.View;
using Bulwark.Game.Locations;
using Bulwark.Game.Time;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Cheats;

/// <summary>The panel as the game ships it: built, switched off.</summary>
public sealed class CheatsSwitchedOffTests : CheatsFixture
{
    [Fact]
    public void AsShippedNothingIsBuiltTheButtonStaysHiddenAndNothingOpens()
    {
        StartScene();
        var cheats = Cheats;
        Resolve<ILocationLoader>(Scope).Load(0);

        // A tab registered while the switch is off is dropped, not queued: the window has no tabs
        // and the pending count stays 0. Opening and closing are also harmless no-ops.
        cheats.RegisterTab(new CheatTab("Late", [new ButtonCheatItem("Go", Color.Green, Key.None, () => { })]));
        CheatsController.OpenWindowShortcut();
        cheats.ClosePanel();
        Step();

        Assert.False(CheatsController.IsCheatsButtonActive);
        Assert.False(cheats.Button!.SceneObject.ActiveSelf);
        Assert.Empty(Window.Tabs);
        Assert.Equal(0, cheats.PendingTabCount);
        Assert.False(cheats.IsOpen);
        Assert.Equal(0, PanelManager.Count);
        // The mob controller's selector update at the load finds no selector and says nothing.
        Assert.Empty(Errors());
    }

    [Fact]
    public void BothTemplatesShipEvenThoughThePanelIsOff()
    {
        StartScene();

        Assert.NotNull(Resources.Load<ActivateCheatsWindowButton>(CheatsController.ACTIVATE_BUTTON_PATH));
        Assert.NotNull(Resources.Load<CheatsWindow>(CheatsController.CHEATS_PANEL_PATH));
        // The window is instantiated under the safe area even when switched off.
        Assert.Same(Window.SceneObject.Parent, MainCanvas.SafeAreaParent.SceneObject);
    }

    [Theory]
    [InlineData(CheatsController.ACTIVATE_BUTTON_PATH, "ActivateCheatsWindowButton")]
    [InlineData(CheatsController.CHEATS_PANEL_PATH, "CheatsWindow")]
    public void AMissingTemplateStopsInitialisationNamingItAndItsPath(string path, string type)
    {
        StartScene();
        var store = new FileResourceStore(Folder);
        // For the window case the button template is registered, so initialisation gets past it
        // and fails on the window. It is loaded here because the next statement replaces the store
        // it comes from.
        if (path != CheatsController.ACTIVATE_BUTTON_PATH) store.Register(CheatsController.ACTIVATE_BUTTON_PATH, Resources.Load<ActivateCheatsWindowButton>(CheatsController.ACTIVATE_BUTTON_PATH)!);
        Resources.Store = store;
        var controller = new CheatsController(MainCanvas, Resolve<ITime>(Scope), Resolve<ILocationLoader>(Scope), Resolve<World>(Scope));

        var error = Assert.Throws<InvalidOperationException>(controller.Initialize);

        Assert.Contains(type, error.Message);
        Assert.Contains("Resources/" + path, error.Message);
        // Dispose must also cope with a controller whose Initialize threw part-way.
        controller.Dispose();
    }
}
