namespace Bulwark.Game.Controllers;

/// <summary>A pooled mob's slot and the slot's version; stale once the slot is released and its version moves on.</summary>
public readonly record struct MobHandle(int Slot, int Version);
