namespace Bulwark.Game.Components.UIGradient;

/// <summary>How a gradient meets the graphic's own vertex colours.</summary>
public enum UIGradientBlendMode
{
    Override = 0,
    Multiply = 1,
}
