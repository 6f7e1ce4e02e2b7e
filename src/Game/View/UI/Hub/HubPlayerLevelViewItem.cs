using Bulwark.Engine.Scene;

namespace Bulwark.Game.View.UI.Hub;

/// <summary>The player-level badge of the currency panel; hidden in the hub.</summary>
public sealed class HubPlayerLevelViewItem : Component
{
}
