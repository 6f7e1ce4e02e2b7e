namespace Bulwark.Game.Controllers;

/// <summary>Empties the collision world.</summary>
public interface ISpatialCollisionUtilities
{
    void ClearAll();
}
