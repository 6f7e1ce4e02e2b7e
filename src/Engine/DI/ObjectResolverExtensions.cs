/*
 * Wraps the Type-based resolver calls in generic ones; with Container behind them the casts hold,
 * because ContainerBuilder rejects a type that the implementation cannot be assigned to.
 */
using System.Diagnostics.CodeAnalysis;

namespace Bulwark.Engine.DI;

/// <summary>Typed forms of the <see cref="IObjectResolver"/> calls.</summary>
public static class ObjectResolverExtensions
{
    public static T Resolve<T>(this IObjectResolver resolver) where T : class => (T)resolver.Resolve(typeof(T));

    public static bool TryResolve<T>(this IObjectResolver resolver, [NotNullWhen(true)] out T? value) where T : class
    {
        if (resolver.TryResolve(typeof(T), out object? found))
        {
            value = (T)found;
            return true;
        }
        value = null;
        return false;
    }
}
