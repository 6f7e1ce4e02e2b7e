namespace Bulwark.Game.Controllers;

/// <summary>The route-preview overlay.</summary>
public sealed partial class MobRoutePreviewController
{
}
