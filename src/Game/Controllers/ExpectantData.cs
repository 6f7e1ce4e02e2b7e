/*
 * Carries one language-change registration as an immutable value that can be found again by its
 * target or by equality. Target and parameters compare by identity, the key by its text and the
 * callback by delegate equality.
 */
using Bulwark.Engine.Scene;

namespace Bulwark.Game.Controllers;

/// <summary>One registration for language changes: a text target with its key and format arguments, or a callback.</summary>
public readonly struct ExpectantData : IEquatable<ExpectantData>
{
    public ExpectantData(ILocalizationExpectant? expectant, string? key, object?[]? parameters, Action? action)
    {
        Expectant = expectant;
        Key = key;
        Parameters = parameters;
        Action = action;
    }

    public ILocalizationExpectant? Expectant { get; }

    public string? Key { get; }

    public object?[]? Parameters { get; }

    public Action? Action { get; }

    /// <summary>True when the target is a scene component that has been destroyed.</summary>
    public bool HasDestroyedExpectant => Expectant is Component { IsDestroyed: true };

    /// <summary>
    /// Null never matches, so a search for a missing target does not hit the registrations that
    /// hold only a callback.
    /// </summary>
    public bool Matches(ILocalizationExpectant? expectant) => Expectant != null && ReferenceEquals(Expectant, expectant);

    /// <summary>
    /// Two separate parameter arrays with the same contents make two different registrations.
    /// </summary>
    public bool Equals(ExpectantData other) =>
        ReferenceEquals(Expectant, other.Expectant) && Key == other.Key && ReferenceEquals(Parameters, other.Parameters) && Equals(Action, other.Action);

    public override bool Equals(object? obj) => obj is ExpectantData other && Equals(other);

    /// <summary>
    /// Hashes target and array by identity to agree with Equals, even if the target's class
    /// overrides GetHashCode.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Expectant == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Expectant), Key, Parameters == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Parameters), Action);

    public static bool operator ==(ExpectantData a, ExpectantData b) => a.Equals(b);

    public static bool operator !=(ExpectantData a, ExpectantData b) => !a.Equals(b);
}
