namespace Bulwark.Game.Controllers;

/// <summary>The hero's experience, fed by picked-up spheres.</summary>
public interface IHeroXP
{
    void CollectXP(float count);
}
