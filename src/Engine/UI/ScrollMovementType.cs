namespace Bulwark.Engine.UI;

/// <summary>What a scroll view does when its content is dragged past its edges.</summary>
public enum ScrollMovementType
{
    Unrestricted,

    /// <summary>Lets it go past with growing resistance, then springs back.</summary>
    Elastic,

    Clamped,
}
