using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>A piece of loot on the field: an experience sphere or a chest.</summary>
public sealed class LootView : Component
{
    internal LootType _lootType;

    public LootType LootType => _lootType;
}
