namespace Bulwark.Engine.DI;

/// <summary>Called once after every <see cref="IInitializable.Initialize"/> has run.</summary>
public interface IPostInitializable
{
    void PostInitialize();
}
