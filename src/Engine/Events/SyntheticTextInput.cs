/*
 * Collects codepoints in typing order and keys as a set, so a key pressed twice before EndFrame
 * empties both still counts once.
 */
namespace Bulwark.Engine.Events;

/// <summary>Typing that tests (and the backend) push before a frame.</summary>
public sealed class SyntheticTextInput : ITextInputSource
{
    private readonly List<int> _chars = new();
    private readonly HashSet<TextKey> _keys = new();

    public IReadOnlyList<int> Characters => _chars;

    public bool WasPressed(TextKey key) => _keys.Contains(key);

    public void Type(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            // A surrogate pair becomes one codepoint: D83D DE00 is added as 1F600, and the extra
            // increment steps over its second half.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
            {
                _chars.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else _chars.Add(text[i]);
        }
    }

    public void TypeCodepoint(int codepoint) => _chars.Add(codepoint);

    public void Press(TextKey key) => _keys.Add(key);

    public void EndFrame()
    {
        _chars.Clear();
        _keys.Clear();
    }
}
