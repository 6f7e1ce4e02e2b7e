/*
 * Gives the cheat menu two buttons that end tutorials through the controller's own completion
 * path, so time, overlays and the saved record are handled as in a normal finish. PostInitialize
 * calls RegisterCheats last; without an ICheats service no tab is added.
 */
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Game.Cheats;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Save;

namespace Bulwark.Game.Controllers.TutorialRelated;

public sealed partial class TutorialController
{
    public const string CHEAT_TAB = "Tutorials";

    [LateInject] private ICheats? _cheats = null;

    private void RegisterCheats() => _cheats?.RegisterTab(new CheatTab(CHEAT_TAB,
    [
        new ButtonCheatItem("Skip current", Color.Green, Key.None, SkipCurrent),
        new ButtonCheatItem("Skip all", Color.Red, Key.None, SkipAll),
    ]));

    /// <summary>Finishes the running tutorial as if its last step were done.</summary>
    public void SkipCurrent()
    {
        CompleteActiveTutorial(true);
        CloseOverlays();
    }

    /// <summary>Marks every tutorial completed; later level loads trigger none.</summary>
    public void SkipAll()
    {
        SkipCurrent();
        for (int i = 0; i < _tutorials.Count; i++)
        {
            _tutorials[i].State = TutorialState.Completed;
            Snapshot.CompletedTutorials.Add(_tutorials[i].Id);
        }
        _pendingTutorials.Clear();
        // A leftover Started would make the next LoadState take that id out of CompletedTutorials
        // and set it back to waiting.
        Snapshot.Started = TutorialId.None;
        CloseOverlays();
        SaveSystem.SaveAsyncDebounced();
    }
}
