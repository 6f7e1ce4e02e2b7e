namespace Bulwark.Engine.Events;

/// <summary>The selected object receives the frame's typed characters and keys.</summary>
public interface ITextInputHandler
{
    void OnTextInput(ITextInputSource input);
}
