using Bulwark.Engine.Rendering;

namespace Bulwark.Engine.UI;

/// <summary>The sprites a sprite-swap control shows per state; null keeps the normal sprite.</summary>
public readonly record struct SpriteState(Sprite? Highlighted, Sprite? Pressed, Sprite? Disabled);
