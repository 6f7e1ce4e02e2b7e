/*
 * Runs a list of commands in order and reports when the last one has ended. Start resets the index
 * and calls ExecuteNext, which passes itself to each command as the completion, so every finished
 * command pulls in the next. Tick reaches the current command only, if it is tickable.
 */
using Bulwark.Game.Controllers.TutorialRelated.Commands;
using Bulwark.Game.Save;

namespace Bulwark.Game.Controllers.TutorialRelated;

/// <summary>A fixed list of commands run one after another; a command that ends inside its Execute leads straight to the next.</summary>
public sealed class Tutorial
{
    private readonly IReadOnlyList<ICommand> _commands;
    private readonly Func<TutorialsSnapshot, bool>? _canStartCheck;
    private ITickableCommand? _tickableCommand;
    private ICommand? _lastStarted;
    private Action? _onTutorialComplete;
    private int _commandIndex;

    public Tutorial(TutorialId id, int priority, IReadOnlyList<ICommand> commands, Func<TutorialsSnapshot, bool>? canStartCheck = null,
        bool skipTimeControl = false)
    {
        Id = id;
        Priority = priority;
        _commands = commands;
        _canStartCheck = canStartCheck;
        SkipTimeControl = skipTimeControl;
    }

    public TutorialId Id { get; }

    /// <summary>Lower starts first.</summary>
    public int Priority { get; }

    /// <summary>The controller leaves game time alone; the tutorial pauses it itself.</summary>
    public bool SkipTimeControl { get; }

    public TutorialState State { get; set; } = TutorialState.Waiting;

    /// <summary>Index of the next command to run.</summary>
    public int CommandIndex => _commandIndex;

    public int CommandCount => _commands.Count;

    public bool CanStart(TutorialsSnapshot snapshot)
    {
        if (Id == TutorialId.None) return false;
        // A custom check replaces the default test, so it must look at the completed tutorials
        // itself if a repeat is unwanted.
        if (_canStartCheck != null) return _canStartCheck(snapshot);
        return !snapshot.CompletedTutorials.Contains(Id);
    }

    public void Start(Action onComplete)
    {
        _onTutorialComplete = onComplete;
        _commandIndex = 0;
        _lastStarted = null;
        State = TutorialState.Active;
        ExecuteNext();
    }

    public void Tick() => _tickableCommand?.Tick();

    /// <summary>
    /// Ends the tutorial without calling the callback given to Start; State still becomes
    /// Completed.
    /// </summary>
    public void Cancel()
    {
        if (State == TutorialState.Active && _lastStarted != null) _lastStarted.Cancel();
        _tickableCommand = null;
        _lastStarted = null;
        _onTutorialComplete = null;
        State = TutorialState.Completed;
    }

    private void ExecuteNext()
    {
        _tickableCommand = null;
        if (_commandIndex >= _commands.Count || State != TutorialState.Active)
        {
            Complete();
            return;
        }
        var command = _commands[_commandIndex++];
        _lastStarted = command;
        // Set before Execute, because a command that completes inside it calls ExecuteNext again,
        // nested. Assigning afterwards would overwrite the next command with the finished one.
        _tickableCommand = command as ITickableCommand;
        command.Execute(ExecuteNext);
    }

    private void Complete()
    {
        State = TutorialState.Completed;
        _tickableCommand = null;
        var done = _onTutorialComplete;
        // Cleared before the call, so a callback that starts this tutorial again keeps its new
        // completion.
        _onTutorialComplete = null;
        done?.Invoke();
    }
}
