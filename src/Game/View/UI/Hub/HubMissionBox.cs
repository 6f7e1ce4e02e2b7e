using Bulwark.Engine.Scene;

namespace Bulwark.Game.View.UI.Hub;

/// <summary>A reward box marker on a mission slot; always hidden.</summary>
public sealed class HubMissionBox : Component
{
}
