namespace Bulwark.Engine.Events;

/// <summary>Typed characters and editing keys of one frame.</summary>
public interface ITextInputSource
{
    /// <summary>Codepoints typed this frame, in order.</summary>
    IReadOnlyList<int> Characters { get; }

    bool WasPressed(TextKey key);

    /// <summary>Called by the event system after the frame's input was handed out.</summary>
    void EndFrame();
}
