namespace Bulwark.Game.Controllers;

<<<<<<< HEAD
/// <summary>A pooled mob's slot and version; stale once the slot's version moves on.</summary>
=======
/// <summary>A pooled mob's slot and the slot's version; stale once the slot is released and its version moves on.</summary>
>>>>>>> main
public readonly record struct MobHandle(int Slot, int Version);
