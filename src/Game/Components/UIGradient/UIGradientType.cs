namespace Bulwark.Game.Components.UIGradient;

/// <summary>Two colours bottom to top, four corner colours, or a full colour gradient bottom to top.</summary>
public enum UIGradientType
{
    Linear = 0,
    Corner = 1,
    ComplexLinear = 2,
}
