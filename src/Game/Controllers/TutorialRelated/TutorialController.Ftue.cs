using Bulwark.Game.Controllers.TutorialRelated.Commands;

namespace Bulwark.Game.Controllers.TutorialRelated;

public sealed partial class TutorialController
{
    public const string FTUE_BLOCK_ID = "O";

    private List<ICommand> CreateFtueCommands() => new();

    private void CleanupFtue()
    {
    }

    private void SubscribeToBottomPanel()
    {
    }

    private void UnsubscribeFromBottomPanel()
    {
    }
}
