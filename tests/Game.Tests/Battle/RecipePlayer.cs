using System.Numerics;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.Battle;

/// <summary>
/// Plays a mission the way a player with a plan does. Every reward choice is read off its cards: the player rerolls
/// (rerolls are free) looking for the next item the plan needs and clicks it, or settles for the plan's next item on
/// show. Held items go down in the plan's order as soon as they fit; between choices the hero walks out to the loot near
/// its post and back.
/// </summary>
public sealed class RecipePlayer
{
    /// <summary>Rerolls a player tries before settling for what is shown.</summary>
    public const int MAX_REROLLS = 40;
    private const int LOOT_REACH = 14;
    private const int HOME_CLEARANCE = 2;

    private readonly PlayerDriver _player;
    private readonly PlanStep[] _steps;
    private readonly List<string> _held = new();
    private readonly bool[] _done;
    private Vector3? _home;

    public RecipePlayer(PlayerDriver player, IEnumerable<PlanStep> steps)
    {
        _player = player;
        _steps = steps.ToArray();
        _done = new bool[_steps.Length];
    }

    /// <summary>Every card clicked, in order.</summary>
    public List<string> Taken { get; } = new();

    public int Rerolls { get; private set; }

    /// <summary>The first steps the grid refused, with where the item was held.</summary>
    public List<string> Refusals { get; } = new();

    /// <summary>Plan steps built so far.</summary>
    public int Placed { get; private set; }

    /// <summary>Answers every open reward choice, then places what the plan can place now.</summary>
    public void ChooseAndBuild()
    {
        _home ??= ChooseHome();
        // The walk home may pick up the loot of a level-up, and its choice hides the inventory again.
        for (int round = 0; round < 5; round++)
        {
            for (int guard = 0; guard < 20 && _player.IsChoosing; guard++) Choose();
            WalkHome(_home.Value);
            if (!_player.IsChoosing) break;
        }
        Build();
    }

    /// <summary>Walks the hero back to its post, out of the way of the walls to come; no loot is in reach on the way.</summary>
    private void WalkHome(Vector3 home)
    {
        var hero = _player.Get<PlayerCharacterController>();
        for (int i = 0; i < 20 && hero.IsLoaded; i++)
        {
            var d = hero.LocalPosition - home;
            if (d.X * d.X + d.Z * d.Z < 0.25f) return;
            _player.Gather(home, reach: -1);
        }
    }

    /// <summary>Plays on until <paramref name="isDone"/> holds: choices answered, items placed, loot gathered.</summary>
    public bool PlayUntil(Func<bool> isDone, float maxSeconds)
    {
        _home ??= ChooseHome();
        var home = _home.Value;
        long end = _player.FramesPlayed + (long)(maxSeconds * 30f);
        while (_player.FramesPlayed < end)
        {
            if (isDone()) return true;
            if (_player.IsChoosing) ChooseAndBuild();
            else _player.Gather(home, LOOT_REACH);
        }
        return isDone();
    }

    /// <summary>
    /// Where the hero waits between loot runs: the open cell nearest to where it stands that keeps clear of the plan's
    /// cells, so it never stands on a cell a wall is meant for.
    /// </summary>
    private Vector3 ChooseHome()
    {
        var grid = _player.Get<IGridQuery>();
        var at = _player.Get<PlayerCharacterController>().LocalPosition;
        var from = grid.WorldToGrid(at);
        var walk = new GridWalks().Measure(grid, from);
        GridPosition best = from;
        int bestSteps = int.MaxValue;
        for (int x = 0; x < grid.Width; x++)
        {
            for (int y = 0; y < grid.Height; y++)
            {
                var cell = new GridPosition(x, y);
                int steps = walk.Steps(grid, cell);
                if (steps >= bestSteps || !IsClearOfPlan(cell)) continue;
                best = cell;
                bestSteps = steps;
            }
        }
        return bestSteps == int.MaxValue ? at : grid.GridToWorld(best);
    }

    private bool IsClearOfPlan(GridPosition cell)
    {
        foreach (var step in _steps)
            if (Math.Abs(step.Cell.X - cell.X) < HOME_CLEARANCE && Math.Abs(step.Cell.Y - cell.Y) < HOME_CLEARANCE + 1) return false;
        return true;
    }

    private void Choose()
    {
        var wanted = Wanted();
        for (int roll = 0; roll <= MAX_REROLLS && wanted.Count > 0; roll++)
        {
            if (Array.IndexOf(_player.CardsShown(), wanted[0]) >= 0)
            {
                Take(wanted[0]);
                return;
            }
            if (roll < MAX_REROLLS)
            {
                _player.Reroll();
                Rerolls++;
            }
        }
        var shown = _player.CardsShown();
        // A chest that never shows the next item (a towers-only chest and a wall next): the plan's next item it does show.
        var next = SoonestShown(wanted, shown);
        if (next != null)
        {
            Take(next);
            return;
        }
        // Nothing the plan needs: a tower, which a later step of the plan may still use.
        foreach (var item in shown)
        {
            if (!IsTower(item)) continue;
            Take(item);
            return;
        }
        Take(shown[0]);
    }

    private static string? SoonestShown(List<string> wanted, string[] shown)
    {
        foreach (var item in wanted)
            if (Array.IndexOf(shown, item) >= 0) return item;
        return null;
    }

    private void Take(string item)
    {
        _player.Pick(item);
        Taken.Add(item);
        _held.Add(item);
    }

    /// <summary>The plan's items still to get, in plan order, less what is held.</summary>
    private List<string> Wanted()
    {
        var spare = new List<string>(_held);
        var wanted = new List<string>();
        for (int i = 0; i < _steps.Length; i++)
            if (!_done[i] && !spare.Remove(_steps[i].Item)) wanted.Add(_steps[i].Item);
        return wanted;
    }

    /// <summary>
    /// Places every held item the plan has a cell for, in plan order; a step that cannot stand yet (its wall is still
    /// to come) waits for the next try.
    /// </summary>
    private void Build()
    {
        for (int i = 0; i < _steps.Length && !_player.IsChoosing; i++)
        {
            if (_done[i] || !_held.Contains(_steps[i].Item) || !TryPlace(_steps[i])) continue;
            _held.Remove(_steps[i].Item);
            _done[i] = true;
            Placed++;
        }
    }

    /// <summary>The plan's steps not built yet.</summary>
    public string Unbuilt() => string.Join(" ", _steps.Where((_, i) => !_done[i]));

    /// <summary>Drags an item onto a cell, turns it, and confirms it when it can stand there; else takes it back.</summary>
    public bool TryPlace(PlanStep step)
    {
        Assert.True(_player.Holds(step.Item), $"no {step.Item} in the inventory for {step}");
        if (!_player.Drag(step.Item, step.Cell)) return false;
        for (int i = 0; i < step.Turns; i++) _player.Turn();
        // The route check runs over a few frames.
        _player.Frames(10);
        var placement = _player.Placement;
        bool isPlaced = placement.CanPlaceDrag;
        if (!isPlaced && Refusals.Count < 20) Refusals.Add($"{step} held at {(placement.TryGetDragPosition(out var at) ? at.ToString() : "none")}");
        if (isPlaced) _player.Confirm();
        if (placement.State != BottomPanelController.PlacementState.None)
        {
            if (Refusals.Count < 20) Refusals.Add($"{step} not confirmed ({placement.State})");
            isPlaced = false;
            _player.Cancel();
        }
        Assert.Equal(BottomPanelController.PlacementState.None, placement.State);
        return isPlaced;
    }

    private bool IsTower(string item) => _player.Get<ITowersData>().TowersData.Any(t => t.ID == item);
}
