namespace Bulwark.Game.Controllers;

/// <summary>A pooled mob's slot and version; stale once the slot's version moves on.</summary>
public readonly record struct MobHandle(int Slot, int Version);
