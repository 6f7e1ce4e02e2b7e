namespace Bulwark.Game.Controllers;

/// <summary>Why a mob left its pool slot.</summary>
public enum MobRemoveReason : byte
{
    Dead = 0,
    Despawn = 1,
}
