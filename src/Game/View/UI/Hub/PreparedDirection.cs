namespace Bulwark.Game.View.UI.Hub;

/// <summary>The way the carousel is about to move.</summary>
public enum PreparedDirection : byte
{
    None = 0,

    /// <summary>To the next mission: the content slides left.</summary>
    Left = 1,

    /// <summary>To the previous mission.</summary>
    Right = 2,
}
