using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Cheats;
using Bulwark.Game.Cheats.Controller;
using Bulwark.Game.Cheats.View;
using Bulwark.Game.Tests.CameraInput;
using Bulwark.Game.Tests.DataTool;

namespace Bulwark.Game.Tests.Cheats;

/// <summary>The real main scene with the shipped content; the cheats switch is on only when a test asks for it.</summary>
public abstract class CheatsFixture : HudFixture
{
    protected CheatsFixture()
    {
        CheatsController.ResetForTests();
        Resources.Store = new FileResourceStore(Path.Combine(RepoPaths.Root, "assets", "Resources"));
    }

    public override void Dispose()
    {
        CheatsController.ResetForTests();
        base.Dispose();
    }

    /// <summary>Starts the main scene; what the start logs (collaborators still to come) is left behind.</summary>
    protected void StartScene()
    {
        Start(540, 960);
        LogSink.Clear();
    }

    protected CheatsController Cheats => (CheatsController)Resolve<ICheats>(Scope);

    protected CheatsWindow Window => Cheats.Window!;

    protected void StartSwitchedOn()
    {
        CheatsController.SwitchAtInitialize = true;
        StartScene();
    }

    protected static Vector2 CentreOf(Component component) => ((RectTransform)component.Transform).GetWorldRect().Center;

    /// <summary>A press and release over <paramref name="component"/>, a frame each, as a player's tap.</summary>
    protected void Tap(Component component) => Tap(CentreOf(component));

    protected void Tap(Vector2 point)
    {
        Input.Touch(0, point);
        Step();
        Input.Release(0);
        Step();
    }

    protected CheatTabView Tab(string name) => Window.GetTab(name) ?? throw new InvalidOperationException("No tab " + name);

    /// <summary>The row named <paramref name="prefixAndName"/>, scrolled into view when its tab is shown.</summary>
    protected SceneObject Row(string tab, string prefixAndName)
    {
        var items = Tab(tab).Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Name != prefixAndName) continue;
            if (Window.ShownTab == tab) ScrollTo(i, items.Count);
            return items[i];
        }
        throw new InvalidOperationException("No row " + prefixAndName + " in " + tab);
    }

    /// <summary>Scrolls the items area so that row <paramref name="index"/> of <paramref name="count"/> shows.</summary>
    protected void ScrollTo(int index, int count)
    {
        var scroll = Window.ItemsArea!.SceneObject.GetComponentInParent<ScrollRect>()!;
        scroll.NormalizedPosition = new Vector2(0f, count <= 1 ? 1f : 1f - index / (float)(count - 1));
        Step();
    }

    /// <summary>Opens <paramref name="dropdown"/> by a tap and taps its option <paramref name="text"/>.</summary>
    protected void Choose(Dropdown dropdown, string text)
    {
        Tap(dropdown);
        Assert.True(dropdown.IsExpanded, dropdown.SceneObject.Parent?.Name + " did not open");
        int index = dropdown.Options.FindIndex(o => o.Text == text);
        var canvas = dropdown.GetComponentInParent<Canvas>()!.RootCanvas.SceneObject;
        var item = canvas.FindInDescendants($"Item {index}: {text}")!;
        Tap(item.Transform.SceneObject.GetComponent<Button>()!);
    }
}
