namespace Bulwark.Game.View.UI.Hub;

/// <summary>One mission of the carousel; the default value (nothing unlocked, all zero) stands for no slot.</summary>
/// <param name="LevelId">The number shown.</param>
/// <param name="LevelIndex">The level the mission starts.</param>
public readonly record struct HubMissionSlotData(int LevelId, int LevelIndex, bool IsUnlocked, int NormalEnergyCost, LocationIDs LocationId);
