namespace Bulwark.Engine.Platform;

/// <summary>Opens web pages in the user's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens an absolute http or https address; anything else is refused with a warning and false.</summary>
    bool TryOpen(string url);
}
