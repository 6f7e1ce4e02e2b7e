using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Input;
using Bulwark.Engine.UI;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Battle;

/// <summary>
/// Plays the real main scene the way a person at the desktop does: every verb is mouse and keyboard input through the
/// scripted input source, one 1/30 s frame at a time. Controllers are only read, to find where things are on screen.
/// </summary>
public sealed class PlayerDriver
{
    public const double FRAME = 1.0 / 30.0;
    private const int GLIDE_STEPS = 6;

    private readonly World _world;
    private readonly GameLifetimeScope _scope;
    private readonly GridWalks _walks = new();
    private readonly GridWalks.Walk _heroWalk = new();

    public PlayerDriver(World world, InputSimulator input, GameLifetimeScope scope)
    {
        _world = world;
        Input = input;
        _scope = scope;
    }

    public InputSimulator Input { get; }

    /// <summary>Runs after every frame: a test moves its wall clock on here.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Frames played so far.</summary>
    public long FramesPlayed { get; private set; }

    public T Get<T>() where T : class => (T)_scope.Container!.Resolve(typeof(T));

    public BottomPanelController Placement => Get<BottomPanelController>();

    public void Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            _world.Step(FRAME);
            FramesPlayed++;
            AfterFrame?.Invoke();
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 30f));

    /// <summary>Plays until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of play passed; true when it held.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds * 30f);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frames();
        }
        return condition();
    }

    /// <summary>
    /// Plays on until <paramref name="condition"/> holds, taking the first card of every reward choice that opens on
    /// the way, as a player who does not mind which does; true when it held within <paramref name="maxSeconds"/>.
    /// </summary>
    public bool PlayUntil(Func<bool> condition, float maxSeconds)
    {
        long end = FramesPlayed + (long)(maxSeconds * 30f);
        while (FramesPlayed < end)
        {
            if (condition()) return true;
            if (IsChoosing) TakeRewards();
            else Frames();
        }
        return condition();
    }

    /// <summary>Presses and releases the left button on a control's centre.</summary>
    public void Click(Selectable control)
    {
        Assert.True(control.SceneObject.ActiveInHierarchy, $"'{control.SceneObject.Name}' is not on screen");
        ClickAt(control.SceneObject.RectTransform!.GetWorldRect().Center);
    }

    public void ClickAt(Vector2 at)
    {
        Input.SetMouse(at, true);
        Frames();
        Input.SetMouse(at, false);
        Frames();
    }

    /// <summary>
    /// Presses an inventory entry, pulls it up out of the panel, glides it over a cell and lets go there; false when the
    /// entry is not there to press (a window that opened meanwhile hides the panel).
    /// </summary>
    public bool Drag(string item, GridPosition cell)
    {
        Assert.True(Holds(item), $"no inventory entry '{item}'");
        ScrollTo(item);
        if (!Placement.BottomPanelView.TryGetEntity(item, out var entity) || !entity!.SceneObject.ActiveInHierarchy) return false;
        var rect = entity.RectTransform;
        var from = rect!.GetWorldRect().Center;
        var to = CellOnScreen(cell);
        Input.SetMouse(from, true);
        Frames();
        var lifted = from + new Vector2(0f, 60f * Get<MainCanvasView>().ScaleFactor);
        Input.SetMouse(lifted, true);
        Frames();
        for (int i = 1; i <= GLIDE_STEPS; i++)
        {
            Input.SetMouse(Vector2.Lerp(lifted, to, i / (float)GLIDE_STEPS), true);
            Frames();
        }
        Input.SetMouse(to, false);
        Frames(2);
        return true;
    }

    /// <summary>Scrolls the inventory sideways, a stroke at a time, until the entry holding the item is in view.</summary>
    public void ScrollTo(string item)
    {
        for (int stroke = 0; stroke < 8; stroke++)
        {
            if (!Placement.BottomPanelView.TryGetEntity(item, out var entity) || entity!._scrollRect?.Viewport is not { } viewport) return;
            var view = viewport.GetWorldRect();
            var centre = entity.RectTransform!.GetWorldRect().Center;
            var size = entity.RectTransform!.GetWorldRect().Size;
            if (centre.X - size.X * 0.25f >= view.X && centre.X + size.X * 0.25f <= view.XMax) return;
            // A long stroke toward the middle of the list: a short one would be a click, which places the entry.
            float shift = Math.Sign(view.Center.X - centre.X) * Math.Clamp(Math.Abs(view.Center.X - centre.X), view.Width * 0.4f, view.Width * 0.7f);
            var from = new Vector2(view.Center.X - shift * 0.5f, view.Center.Y);
            Input.SetMouse(from, true);
            Frames();
            for (int i = 1; i <= GLIDE_STEPS; i++)
            {
                Input.SetMouse(from + new Vector2(shift * i / GLIDE_STEPS, 0f), true);
                Frames();
            }
            // Held still before the release, so the list does not fly on.
            Frames(3);
            Input.SetMouse(from + new Vector2(shift, 0f), false);
            Frames(10);
        }
    }

    /// <summary>Turns the held block a quarter clockwise, with R.</summary>
    public void Turn() => Tap(Key.R);

    /// <summary>Confirms the block waiting on the grid, with Enter.</summary>
    public void Confirm() => Tap(Key.Enter);

    /// <summary>Cancels the placement, or closes the top panel, with Esc.</summary>
    public void Cancel() => Tap(Key.Escape);

    /// <summary>Holds the arrow keys for a direction (x right, y up the screen) for a while, then lets go.</summary>
    public void Steer(Vector2 direction, float seconds)
    {
        var keys = SteerKeys(direction);
        foreach (var key in keys) Input.SetKey(key, true);
        Seconds(seconds);
        foreach (var key in keys) Input.SetKey(key, false);
        Frames();
    }

    public OneOfThreeController RewardChoice => (OneOfThreeController)Get<IOneOfThreeCollect>();

    /// <summary>The reward window is on screen.</summary>
    public bool IsChoosing => RewardChoice.Window is { } window && window.SceneObject.ActiveInHierarchy;

    /// <summary>The items the reward cards on screen offer, read off the cards, left to right.</summary>
    public string[] CardsShown()
    {
        var window = RewardChoice.Window;
        if (window == null || !window.SceneObject.ActiveInHierarchy) return [];
        var items = window.Items;
        var ids = new string[items.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = items[i].ID;
        return ids;
    }

    /// <summary>Clicks the reroll button of the open reward window: three new cards from the same chest.</summary>
    public void Reroll()
    {
        Click(RewardChoice.Window!._rerollButton!);
        Frames(2);
    }

    /// <summary>Clicks the reward card showing <paramref name="item"/>.</summary>
    public void Pick(string item)
    {
        var window = RewardChoice.Window!;
        Assert.True(window.TryGetItemButton(item, out var card), $"no card shows {item}");
        Click(card!);
        Frames(10);
    }

    /// <summary>While the reward choice is open, clicks its first card; returns the items taken.</summary>
    public List<string> TakeRewards(float maxSeconds = 2f)
    {
        var taken = new List<string>();
        Until(() => IsChoosing, maxSeconds);
        for (int guard = 0; guard < 20 && IsChoosing; guard++)
        {
            string id = CardsShown()[0];
            Pick(id);
            taken.Add(id);
        }
        return taken;
    }

    /// <summary>The player holds the item: an inventory entry shows it.</summary>
    public bool Holds(string item) => Placement.BottomPanelView.TryGetEntityRect(item, out _);

    /// <summary>The item's inventory entry is on screen to be pressed (the panel is not hidden by a window).</summary>
    public bool CanDrag(string item) => Placement.BottomPanelView.TryGetEntity(item, out var entity) && entity!.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Walks the hero for a moment toward the nearest loot lying within <paramref name="reach"/> cells' walk of
    /// <paramref name="home"/>, or back to <paramref name="home"/> when there is none. The player reads the loot and the
    /// walls off the field and walks around the walls, cell by cell.
    /// </summary>
    public void Gather(Vector3 home, int reach, float seconds = 0.2f)
    {
        var hero = Get<PlayerCharacterController>();
        if (!hero.IsLoaded)
        {
            Seconds(seconds);
            return;
        }
        var grid = Get<IGridQuery>();
        var at = hero.LocalPosition;
        var homeCell = grid.WorldToGrid(home);
        var fromHome = _walks.Measure(grid, homeCell);
        var fromHero = _walks.Measure(grid, grid.WorldToGrid(at), _heroWalk);
        var loot = Get<LootController>();
        var target = home;
        var targetCell = homeCell;
        int best = int.MaxValue;
        for (int i = 0; i < loot.ActiveCount; i++)
        {
            var piece = loot.GetActive(i);
            if (piece.State != LootController.ActiveLootState.Wait) continue;
            var p = piece.View.Transform.LocalPosition;
            var cell = grid.WorldToGrid(p);
            int away = fromHome.Steps(grid, cell);
            int steps = fromHero.Steps(grid, cell);
            if (away > reach || steps >= best) continue;
            best = steps;
            target = p;
            targetCell = cell;
        }
        var next = fromHero.NextCellTowards(grid, targetCell, out bool isThere);
        var aim = isThere ? target : grid.GridToWorld(next);
        if (Flat(aim - at).LengthSquared() < 0.04f)
        {
            Seconds(seconds);
            return;
        }
        Steer(PointOnScreen(aim) - PointOnScreen(at), seconds);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Clicks the inventory's button that sends the first wave.</summary>
    public void StartWaves()
    {
        var button = Placement.BottomPanelView.StartBattleButton;
        Assert.NotNull(button);
        Click(button);
    }

    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Frames();
        Input.SetKey(key, false);
        Frames();
    }

    /// <summary>The window point over a cell's centre (pixels from the lower left).</summary>
    public Vector2 CellOnScreen(GridPosition cell) => PointOnScreen(Get<IGridQuery>().GridToWorld(cell));

    /// <summary>The window point over a point of the level (pixels from the lower left).</summary>
    public Vector2 PointOnScreen(Vector3 local)
    {
        var root = Get<ILocationRuntimeProvider>().RuntimeRoot!;
        var p = Get<ICamera>().Camera.WorldToScreenPoint(root.TransformPoint(local));
        return new Vector2(p.X, p.Y);
    }

    private static List<Key> SteerKeys(Vector2 direction)
    {
        var keys = new List<Key>(2);
        if (direction.LengthSquared() > 1e-6f) direction = Vector2.Normalize(direction);
        if (direction.X > 0.3f) keys.Add(Key.D);
        if (direction.X < -0.3f) keys.Add(Key.A);
        if (direction.Y > 0.3f) keys.Add(Key.UpArrow);
        if (direction.Y < -0.3f) keys.Add(Key.DownArrow);
        return keys;
    }
}
