using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers;

/// <summary>One rolled card before it is shown: its kind and the block letter or tower ID.</summary>
public readonly record struct ChoiceData(ChestLootType Type, string ID);
