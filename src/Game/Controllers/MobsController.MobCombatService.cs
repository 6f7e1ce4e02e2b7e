/*
 * Turns mob positions and attack flags into damage on the hero or the base. Tick reads the hero,
 * the base and its bounds once, then takes each active mob through a fixed order: death, release,
 * cooldown, base attack, hero attack. It acts on IsAttackingBase and CachedPos as the movement
 * step left them, so it has to run after that step. A hit restarts the mob's cooldown.
 */
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    /// <summary>
    /// Once per frame after movement: despawns the mobs that died, counts attack cooldowns down, and lets each ready
    /// mob hit the base it attacks or the hero within its reach.
    /// </summary>
    public sealed class MobCombatService
    {
        private const float DEFAULT_COOLDOWN = 1f;

        private readonly IGridQuery _gridQuery;
        private readonly MobsController _owner;
        private readonly MobSpawner _mobSpawner;

        public MobCombatService(IGridQuery gridQuery, MobsController owner, MobSpawner mobSpawner)
        {
            _gridQuery = gridQuery;
            _owner = owner;
            _mobSpawner = mobSpawner;
        }

        public void Tick(float deltaTime)
        {
            var heroProvider = _owner.PlayerCharacter;
            var player = ReadPlayer(heroProvider);
            var baseProvider = _owner.BaseProvider;
            bool baseLoaded = baseProvider != null && baseProvider.IsLoaded;
            var bounds = baseLoaded ? GetBaseBounds(_gridQuery) : default;
            var baseCenter = _gridQuery.IsLoaded ? _gridQuery.GridRectCenterToWorld(_gridQuery.BaseArea) : default;
            // Going from the end keeps the indices still to come valid when Despawn drops entry i.
            // The test below covers a list that shrank further during the body.
            for (int i = _mobSpawner.ActiveCount - 1; i >= 0; i--)
            {
                if (i >= _mobSpawner.ActiveCount) continue;
                int slot = _mobSpawner.GetActiveSlot(i);
                var info = _mobSpawner.GetInfo(slot);
                if (info.IsDead)
                {
                    _mobSpawner.Despawn(i);
                    continue;
                }
                if (!_mobSpawner.IsReleased(slot)) continue;
                // The cooldown also runs down during a teleport, though the mob can't hit until
                // that ends. Clamping drops the overshoot: 0.01 left and a 0.016 frame give 0, and
                // the mob may hit in this same frame.
                if (info.AttackCooldown > 0f) info.AttackCooldown = MathF.Max(0f, info.AttackCooldown - deltaTime);
                if (info.IsTeleporting || info.AttackCooldown > 0f) continue;

                if (info.IsAttackingBase)
                {
                    // Registered before the range and load checks, so it doesn't depend on damage
                    // being dealt.
                    _mobSpawner.AddActiveAttack(slot, baseCenter);
                    float r = GetBaseAttackRange(info);
                    if (baseLoaded && GetSqrDistanceToRectXZ(info.CachedPos, bounds) <= r * r)
                    {
                        baseProvider!.DealDamage(info.Damage);
                        info.AttackCooldown = Cooldown(info);
                    }
                    // A mob set on the base doesn't also hit the hero, even one within reach.
                    continue;
                }
                if (player.IsLoaded && GetSqrDistanceXZ(info.CachedPos, player.Position) <= GetEffectiveAttackRangeSqr(info, player.CharacterHalfRadius))
                {
                    heroProvider!.DealDamage(info.Damage);
                    _mobSpawner.AddActiveAttack(slot, player.Position);
                    info.AttackCooldown = Cooldown(info);
                }
            }
        }

        private static float Cooldown(MobInfo info)
        {
            // The rate is in attacks per second: 2 gives 0.5 s, while a zero or negative rate or
            // missing data gives DEFAULT_COOLDOWN.
            float rate = info.Data?.FireRate ?? 0f;
            return rate > 0f ? 1f / rate : DEFAULT_COOLDOWN;
        }
    }
}
