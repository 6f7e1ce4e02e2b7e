using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;

namespace Bulwark.Game.Tests.Hero;

/// <summary>
/// For tests of other parts of the battle: chests are still queued (a mission's start reward among them), but no
/// reward choice opens over the field to pause the game and take the clicks.
/// </summary>
internal static class RewardChoiceOff
{
    public static void Apply(GameLifetimeScope scope)
    {
        var types = new List<Type>(scope.ControllerTypes);
        int i = types.IndexOf(typeof(OneOfThreeController));
        if (i >= 0) types[i] = typeof(RecordingRewards);
        scope.ControllerTypes = types;
    }
}
