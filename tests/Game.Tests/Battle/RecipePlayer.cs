using System.Numerics;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.Battle;

/// <summary>One move of a recipe: an item dropped with its origin on a cell, a wall turned a number of quarters first.</summary>
public readonly record struct PlanStep(string Item, GridPosition Cell, int Turns = 0)
{
    public override string ToString() => Turns == 0 ? $"{Item}@{Cell.X},{Cell.Y}" : $"{Item}@{Cell.X},{Cell.Y}r{Turns}";
}

/// <summary>
/// Plays a mission the way a player with a plan does. Every reward choice is read off its cards: the player rerolls a
/// few times looking for the next item the plan needs and clicks it, or the plan's next item that is on show. Items are
/// placed in the plan's order as soon as they are held; the hero walks out to the loot near its post and back.
/// </summary>
public sealed class RecipePlayer
{
    /// <summary>Rerolls a player tries before settling for what is shown.</summary>
    public const int MAX_REROLLS = 40;
    private const int LOOT_REACH = 14;

    private readonly PlayerDriver _player;
    private readonly PlanStep[] _steps;
    private readonly List<string> _held = new();
    private int _next;

    public RecipePlayer(PlayerDriver player, IEnumerable<PlanStep> steps)
    {
        _player = player;
        _steps = steps.ToArray();
    }

    /// <summary>Every card clicked, in order.</summary>
    public List<string> Taken { get; } = new();

    public int Rerolls { get; private set; }

    /// <summary>Plan steps done so far.</summary>
    public int Placed => _next;

    public bool IsPlanDone => _next == _steps.Length;

    /// <summary>Answers every open reward choice, then places what the plan can place now.</summary>
    public void ChooseAndBuild()
    {
        for (int guard = 0; guard < 20 && _player.IsChoosing; guard++) Choose();
        Build();
    }

    /// <summary>Plays on until <paramref name="isDone"/> holds: choices answered, items placed, loot gathered.</summary>
    public bool PlayUntil(Func<bool> isDone, float maxSeconds)
    {
        var hero = _player.Get<PlayerCharacterController>();
        var home = hero.LocalPosition;
        long end = _player.FramesPlayed + (long)(maxSeconds * 30f);
        while (_player.FramesPlayed < end)
        {
            if (isDone()) return true;
            if (_player.IsChoosing) ChooseAndBuild();
            else _player.Gather(home, LOOT_REACH);
        }
        return isDone();
    }

    private void Choose()
    {
        var wanted = Wanted();
        for (int roll = 0; roll <= MAX_REROLLS && wanted.Count > 0; roll++)
        {
            var cards = _player.CardsShown();
            if (Array.IndexOf(cards, wanted[0]) >= 0)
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
        foreach (var item in wanted)
        {
            if (Array.IndexOf(shown, item) < 0) continue;
            Take(item);
            return;
        }
        // Nothing the plan needs: a tower is never wasted, it raises one already standing.
        foreach (var item in shown)
        {
            if (!IsTower(item)) continue;
            Take(item);
            return;
        }
        Take(shown[0]);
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
        for (int i = _next; i < _steps.Length; i++)
            if (!spare.Remove(_steps[i].Item)) wanted.Add(_steps[i].Item);
        return wanted;
    }

    private void Build()
    {
        while (_next < _steps.Length && _held.Contains(_steps[_next].Item))
        {
            var step = _steps[_next];
            Place(step);
            _held.Remove(step.Item);
            _next++;
        }
    }

    /// <summary>Drags an item onto a cell, turns it, and confirms it; it must stand there afterwards.</summary>
    public void Place(PlanStep step)
    {
        Assert.True(_player.Holds(step.Item), $"no {step.Item} in the inventory for {step}");
        _player.Drag(step.Item, step.Cell);
        for (int i = 0; i < step.Turns; i++) _player.Turn();
        // The route check runs over a few frames.
        _player.Frames(10);
        var placement = _player.Placement;
        placement.TryGetDragPosition(out var at);
        Assert.True(placement.CanPlaceDrag, $"{step} cannot stand there (held at {at}); done so far: {string.Join(" ", _steps.Take(_next))}");
        _player.Confirm();
        Assert.Equal(BottomPanelController.PlacementState.None, placement.State);
    }

    private bool IsTower(string item) => _player.Get<ITowersData>().TowersData.Any(t => t.ID == item);
}
