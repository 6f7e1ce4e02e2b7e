namespace Bulwark.Engine.DI;

/// <summary>Called once after the container is built and its build callbacks have run.</summary>
public interface IInitializable
{
    void Initialize();
}
