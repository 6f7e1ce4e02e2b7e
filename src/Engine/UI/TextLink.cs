using Bulwark.Engine.Mathematics;

namespace Bulwark.Engine.UI;

/// <summary>One line's piece of a rich-text link: its id and its rectangle in the text's local space.</summary>
public readonly record struct TextLink(string Id, Rect Rect);
