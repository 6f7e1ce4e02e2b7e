using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.Input;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The building hand through the composition root: a level with the inventory filled, and a scripted mouse that drags
/// the L block onto the grid, turns it with R, drops and confirms it, then holds the T block over the grid.
/// </summary>
internal static class PlacementScene
{
    public const string NAME = "placement";

    /// <summary>Script frames: L pressed, L released over the grid, R pressed, confirm clicked, T pressed; T is held from then on.</summary>
    public const int PRESS_L = 4, DROP_L = 16, TURN_L = 20, CONFIRM_L = 26, PRESS_T = 32, HOLD_T = 44;

    private const int DRAG_STEPS = 10;

    // Open ground of the second level, clear of the mobs' corridor once turned.
    private static readonly GridPosition L_TARGET = new(8, 3);
    private static readonly GridPosition T_TARGET = new(2, 6);

    public static void Build(Scene scene, int levelIndex) => LevelScene.Build(scene, levelIndex, Arrange);

    private static void Arrange(IObjectResolver resolver)
    {
        var items = resolver.Resolve<IAddItems>();
        foreach (var letter in (ReadOnlySpan<string>)["L", "T", "I", "O", "S", "Z", "J"]) items.AddItem(letter);
        var panel = resolver.Resolve<IBottomPanelView>().BottomPanelView;
        // The hero reports these once it is on the field; the scene shows a hero part-way to level 4.
        panel.SetLevel(3);
        panel.SetXP(42f, 100f);
        var script = panel.SceneObject.AddComponent<MouseScript>();
        script.Resolver = resolver;
    }

    /// <summary>Moves the window's mouse one scripted step per frame.</summary>
    private sealed class MouseScript : Component
    {
        public IObjectResolver? Resolver;
        private readonly InputSimulator _mouse = new();
        private int _frame;
        private Vector2 _from;

        protected override void Update()
        {
            if (Resolver == null || World is not { } world) return;
            if (!ReferenceEquals(world.Input.Source, _mouse)) world.Input.Source = _mouse;
            var panel = Resolver.Resolve<IBottomPanelView>().BottomPanelView;
            var controller = Resolver.Resolve<BottomPanelController>();
            int f = _frame++;
            var lTarget = CellOnScreen(L_TARGET);
            var tTarget = CellOnScreen(T_TARGET);
            // The cursor rests on the L card first, which brightens under it.
            if (f < PRESS_L && panel.TryGetEntityRect("L", out var hovered)) _mouse.SetMouse(hovered!.GetWorldRect().Center, false);
            else if (f == PRESS_L && panel.TryGetEntityRect("L", out var l)) Press(l!.GetWorldRect().Center);
            else if (f > PRESS_L && f < DROP_L) Step(lTarget, f - PRESS_L);
            else if (f == DROP_L) _mouse.SetMouse(lTarget, false);
            else if (f == TURN_L) _mouse.SetKey(Key.R, true);
            else if (f == TURN_L + 1) _mouse.SetKey(Key.R, false);
            else if (f == CONFIRM_L && controller.ConfirmButton is { } confirm) _mouse.Click(confirm.SceneObject.RectTransform!.GetWorldRect().Center);
            else if (f == PRESS_T && panel.TryGetEntityRect("T", out var t)) Press(t!.GetWorldRect().Center);
            else if (f > PRESS_T && f <= HOLD_T) Step(tTarget, f - PRESS_T);
        }

        private void Press(Vector2 at)
        {
            _from = at;
            _mouse.SetMouse(at, true);
        }

        // Straight up out of the card first, so the drag starts a placement rather than a scroll.
        private void Step(Vector2 target, int step)
        {
            var lifted = _from + new Vector2(0f, 120f);
            float k = Math.Min(1f, step / (float)DRAG_STEPS);
            _mouse.SetMouse(step == 1 ? lifted : Vector2.Lerp(lifted, target, k), true);
        }

        // The window point over a cell's centre.
        private Vector2 CellOnScreen(GridPosition cell)
        {
            var resolver = Resolver!;
            var grid = resolver.Resolve<IGridQuery>();
            var root = resolver.Resolve<ILocationRuntimeProvider>().RuntimeRoot;
            var camera = resolver.Resolve<ICamera>().Camera;
            if (root == null || !grid.IsLoaded) return Vector2.Zero;
            var p = camera.WorldToScreenPoint(root.TransformPoint(grid.GridToWorld(cell)));
            return new Vector2(p.X, p.Y);
        }
    }
}
