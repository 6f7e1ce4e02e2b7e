namespace Bulwark.Game.Save;

/// <summary>A controller that owns saved state: it creates its slots once, after the container is built and before any initialisation.</summary>
public interface ISaveUser
{
    void AcquireDatabase();
}
