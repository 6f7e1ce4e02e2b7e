namespace Bulwark.Game.Components.Ui;

/// <summary>The side a <see cref="SlicedFilledImage"/> grows from.</summary>
public enum FillDirection
{
    Right = 0,
    Left = 1,
    Up = 2,
    Down = 3,
}
