using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers;

/// <summary>Applies a hit to a live, released mob.</summary>
public interface IMobDamageReceiver
{
    bool TryTakeDamage(MobHandle handle, float damage, StatusEffectType statusEffect);
}
