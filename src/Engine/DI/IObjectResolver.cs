using System.Diagnostics.CodeAnalysis;

namespace Bulwark.Engine.DI;

/// <summary>Hands out the container's objects by the type they were registered under.</summary>
public interface IObjectResolver
{
    /// <summary>
    /// The one object registered under <paramref name="type"/>, built on first use. An <c>IReadOnlyList&lt;I&gt;</c>
    /// gives every registration under I in registration order. Throws <see cref="ResolutionException"/>
    /// when nothing or more than one thing is registered, or when building fails.
    /// </summary>
    object Resolve(Type type);

    /// <summary>
    /// Like <see cref="Resolve(Type)"/>, but returns false when nothing is registered under the type.
    /// Build failures (cycles, missing collaborators) still throw.
    /// </summary>
    bool TryResolve(Type type, [NotNullWhen(true)] out object? value);

    /// <summary>Fills the <see cref="InjectAttribute"/> fields of an object the container did not build.</summary>
    void Inject(object target);
}
