using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Engine.IO;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Tests.CameraInput;
using Bulwark.Game.Tests.DataTool;
using Bulwark.Game.Time;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Tests.Placement;

/// <summary>A shipped level in the real main scene with the inventory filled, played with a scripted mouse.</summary>
public abstract class PlacementFixture : HudFixture
{
    protected PlacementFixture() => Resources.Store = new FileResourceStore(Path.Combine(RepoPaths.Root, "assets", "Resources"));

    protected BottomPanelController Controller => Resolve<BottomPanelController>(Scope);
    protected BottomPanelView Panel => Controller.BottomPanelView;
    protected IGridQuery Grid => Resolve<IGridQuery>(Scope);
    protected ITime Time => Resolve<ITime>(Scope);

    /// <summary>Opens the level at a window size and adds the items to the inventory.</summary>
    protected void StartLevel(int level = 1, int width = 540, int height = 960, params string[] items)
    {
        Start(width, height);
        Resolve<ILocationLoader>(Scope).Load(level);
        foreach (var item in items.Length > 0 ? items : ["L", "T", "I", "O"]) Resolve<IAddItems>(Scope).AddItem(item);
        Step(2);
    }

    /// <summary>The window point over a cell's centre (pixels from the lower left).</summary>
    protected Vector2 CellOnScreen(GridPosition cell)
    {
        var root = Resolve<ILocationRuntimeProvider>(Scope).RuntimeRoot!;
        var p = Resolve<ICamera>(Scope).Camera.WorldToScreenPoint(root.TransformPoint(Grid.GridToWorld(cell)));
        return new Vector2(p.X, p.Y);
    }

    protected Vector2 EntryCentre(string id)
    {
        Assert.True(Panel.TryGetEntityRect(id, out var rect), $"no entry {id}");
        return rect!.GetWorldRect().Center;
    }

    protected Vector2 ConfirmCentre => Controller.ConfirmButton!.SceneObject.RectTransform!.GetWorldRect().Center;

    protected void MouseTo(Vector2 at, bool down)
    {
        Input.SetMouse(at, down);
        Step();
    }

    /// <summary>Presses an entry, pulls straight up out of it, glides to the point in steps and holds there.</summary>
    protected void DragFromEntry(string id, Vector2 to, int steps = 6)
    {
        var from = EntryCentre(id);
        MouseTo(from, true);
        var lifted = from + new Vector2(0f, 60f * Scale);
        MouseTo(lifted, true);
        for (int i = 1; i <= steps; i++) MouseTo(Vector2.Lerp(lifted, to, i / (float)steps), true);
    }

    protected void Release(Vector2 at) => MouseTo(at, false);

    protected void Tap(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    protected void Click(Vector2 at)
    {
        Input.Click(at);
        Step(2);
    }

    /// <summary>The cells the unturned-or-turned shape covers at an origin.</summary>
    protected static GridPosition[] Footprint(GridShape shape, GridPosition origin, int turns)
    {
        var cells = new GridPosition[shape.Count];
        for (int i = 0; i < cells.Length; i++)
        {
            var o = shape.GetOffset(i, turns);
            cells[i] = new GridPosition(origin.X + o.X, origin.Y + o.Y);
        }
        return cells;
    }
}
