namespace Bulwark.Game.GameData;

/// <summary>How a shooter picks its target. NearestToBase has no strategy yet.</summary>
public enum TowerTargetPriorityType : byte
{
    None = 0,
    NearestToTower = 1,
    NearestToBase = 2,
    MaxHP = 3,
    Random = 4,
}
