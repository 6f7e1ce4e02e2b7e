using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers;

/// <summary>Damage entry for towers, projectiles and the hero.</summary>
public interface IMobDamageReceiver
{
    /// <summary>False for a stale handle, a hidden mob or a dead one.</summary>
    bool TryTakeDamage(MobHandle handle, float damage, StatusEffectType statusEffect);
}
