namespace Bulwark.Engine.DI;

/// <summary>Called once per frame in the late-update stage, after component LateUpdate.</summary>
public interface ILateTickable
{
    void LateTick();
}
