using Bulwark.Engine.DI;
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Cheats;
using Bulwark.Game.Cheats.Controller;
using Bulwark.Game.Cheats.Model;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The debug cheats panel, switched on for this scene only, open over a loaded level: the tabs the controllers
/// register plus a tab with one item of every kind, which is the one shown.
/// </summary>
internal static class CheatsScene
{
    public const string NAME = "cheats";
    public const string ALL_KINDS_TAB = "Kinds";

    public static void Build(Scene scene, int levelIndex)
    {
        CheatsController.SwitchAtInitialize = true;
        LevelScene.Build(scene, levelIndex, Arrange);
    }

    private static void Arrange(IObjectResolver resolver)
    {
        var cheats = resolver.Resolve<ICheats>();
        Action<string>? setLabel = null;
        cheats.RegisterTab(new CheatTab(ALL_KINDS_TAB,
        [
            new ButtonCheatItem("Button", Color.Green, Key.None, static () => { }),
            new ToggleCheatItem("Switch", Color.FromHex("#4CC9F0"), Key.None, static _ => { }, initState: true),
            new LabelCheatItem("Label", update => setLabel = update),
            new SelectorCheatItem("Selector", static _ => { }, ["One", "Two", "Three"], "Two"),
            new InputFieldCheatItem("Input field", Color.Grey, Key.None, static _ => { }),
        ]));
        setLabel?.Invoke("level " + resolver.Resolve<Game.Locations.ILocationRuntimeProvider>().LocationID);

        var controller = (CheatsController)cheats;
        controller.OpenView();
        var tab = controller.Window?.GetTab(ALL_KINDS_TAB);
        tab?.HeaderButton?.OnClick.Invoke();
    }
}
