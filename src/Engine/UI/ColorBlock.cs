/*
 * Groups four state colours into one immutable value, so changing a tint means assigning a new
 * block.
 */
using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>The tints of a control's states.</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    /// <summary>
    /// Disabled reuses the pressed grey at half alpha.
    /// </summary>
    public static ColorBlock Default => new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f), new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
