using Bulwark.Engine.Scene;

namespace Bulwark.Game.LifetimeScopes;

/// <summary>Extra scene components the composition root registers, each as itself and as every interface it implements.</summary>
public sealed class InjectionGOHolder : Component
{
    public Component?[] Children = [];
}
