using Bulwark.Engine.Particles;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.View;

/// <summary>The little burst where a piece of loot is picked up.</summary>
public sealed class LootPickupView : Component
{
    internal ParticleSystem? _burst;

    public void Play()
    {
        SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        _burst?.Play();
    }
}
