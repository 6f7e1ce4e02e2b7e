namespace Bulwark.Engine.DI;

/// <summary>Called once per frame in the update stage, after component Update.</summary>
public interface ITickable
{
    void Tick();
}
