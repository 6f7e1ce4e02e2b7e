namespace Bulwark.Game.Controllers;

/// <summary>Why a mob left its slot.</summary>
public enum MobRemoveReason : byte
{
    Dead = 0,
    Despawn = 1,
}
