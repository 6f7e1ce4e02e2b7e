namespace Bulwark.Game.LifetimeScopes;

/// <summary>
/// Marks a controller field filled after the container is built rather than at construction, which breaks the
/// construction cycles among the controllers that use each other.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class LateInjectAttribute : Attribute
{
}
