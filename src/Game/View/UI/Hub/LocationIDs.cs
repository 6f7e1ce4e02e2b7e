namespace Bulwark.Game.View.UI.Hub;

/// <summary>The island theme a mission slot shows.</summary>
public enum LocationIDs : byte
{
    Caves = 0,
    Toxic = 1,
    Desert = 2,
    Mechs = 3,
}
