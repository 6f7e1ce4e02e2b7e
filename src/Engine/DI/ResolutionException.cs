namespace Bulwark.Engine.DI;

/// <summary>The container could not hand out an object: nothing registered, ambiguous, a cycle, or a failing constructor.</summary>
public sealed class ResolutionException : Exception
{
    public ResolutionException(string message) : base(message)
    {
    }

    public ResolutionException(string message, Exception inner) : base(message, inner)
    {
    }
}
