/*
 * Moves mobs, runs their timed visual effects and applies damage to them. HP bars, blinks and
 * lunges share one scheme: starting an effect lists the pool slot once, a tick method walks that
 * list backwards, and a slot drops out when its effect ends. Teleports instead keep one tween per
 * slot, which the caller polls with IsTeleporting and closes with FinishTeleport. TryTakeDamage
 * joins these parts, starting the bar and the blink on a loss of HP and freeing the base cell on
 * death.
 */
using System.Numerics;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.GameData;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    public sealed partial class MobSpawner
    {
        // ---- positions and teleports ----

        public void SetPosition(int slot, Vector3 position)
        {
            var info = _infos[slot];
            // Must run before CachedPos is overwritten, because the facing comes from the
            // difference between the new and the old X.
            _mobViews[slot]?.FaceHorizontalMovement(position.X - info.CachedPos.X);
            var transform = _transforms[slot];
            if (transform != null) transform.LocalPosition = position;
            info.CachedPos = position;
        }

        /// <summary>
        /// A running teleport is killed first, so two tweens never pull at the same transform.
        /// CachedPos keeps the starting point until FinishTeleport.
        /// </summary>
        public void StartTeleport(int slot, Vector3 position)
        {
            KillTeleport(slot);
            _infos[slot].IsTeleporting = true;
            var transform = _transforms[slot];
            if (transform == null) return;
            _mobViews[slot]?.FaceHorizontalMovement(position.X - transform.LocalPosition.X);
            _teleportTweens[slot] = RelocationTween.MoveLocal(transform, position);
        }

        /// <summary>
        /// Asks the tween, not the flag in MobInfo, which stays true after the tween completes
        /// until FinishTeleport clears it.
        /// </summary>
        public bool IsTeleporting(int slot)
        {
            var tween = _teleportTweens[slot];
            return tween.IsActive && !tween.IsComplete;
        }

        /// <summary>
        /// Does nothing without a stored tween, so it can be called again. The tween moved only the
        /// transform, so its end point is copied to CachedPos here.
        /// </summary>
        public void FinishTeleport(int slot)
        {
            if (_teleportTweens[slot] == default) return;
            _teleportTweens[slot] = default;
            var info = _infos[slot];
            info.IsTeleporting = false;
            var transform = _transforms[slot];
            if (transform != null) info.CachedPos = transform.LocalPosition;
        }

        /// <summary>
        /// Stops the move where it is and, unlike FinishTeleport, leaves CachedPos unchanged.
        /// </summary>
        private void KillTeleport(int slot)
        {
            var tween = _teleportTweens[slot];
            if (tween.IsActive) tween.Kill();
            _teleportTweens[slot] = default;
            _infos[slot].IsTeleporting = false;
        }

        // ---- HP bars ----

        public void ShowHPBar(int slot)
        {
            _mobViews[slot]?.ShowHPBar(_infos[slot].CurrentHP, _maxHPs[slot]);
            // Each new hit restarts the full delay; the slot itself is not listed twice.
            _hpBarHideTimers[slot] = HP_BAR_HIDE_DELAY;
            AddIndexed(_activeHPBarSlots, _hpBarSlotIndices, slot);
        }

        public void HideHPBar(int slot)
        {
            RemoveIndexed(_activeHPBarSlots, _hpBarSlotIndices, slot);
            _hpBarHideTimers[slot] = 0f;
            _mobViews[slot]?.HideHPBar();
        }

        public void TickHPBars(float deltaTime)
        {
            // Hiding a bar moves the last entry into the freed place. Going backwards, that entry
            // has already been ticked, so none is skipped or ticked twice.
            for (int i = _activeHPBarSlots.Count - 1; i >= 0; i--)
            {
                int slot = _activeHPBarSlots[i];
                float timer = _hpBarHideTimers[slot] - deltaTime;
                if (timer > 0f) _hpBarHideTimers[slot] = timer;
                else HideHPBar(slot);
            }
        }

        /// <summary>
        /// Prepares the bar of a view that is being rented or returned; HideHPBar is for a mob that
        /// stays in play.
        /// </summary>
        private void ResetHPBar(int slot)
        {
            RemoveIndexed(_activeHPBarSlots, _hpBarSlotIndices, slot);
            _hpBarHideTimers[slot] = 0f;
            _mobViews[slot]?.LoadHPBar();
        }

        // ---- damage blinks ----

        public void BlinkMob(int slot)
        {
            var view = _mobViews[slot];
            if (view == null) return;
            view.Blink();
            AddIndexed(_activeBlinkSlots, _blinkSlotIndices, slot);
        }

        /// <param name="time">Game time in seconds since the start.</param>
        public void TickBlinks(float time)
        {
            for (int i = _activeBlinkSlots.Count - 1; i >= 0; i--)
            {
                // Keeps the index valid should the list lose more than one entry during a step.
                if (i >= _activeBlinkSlots.Count) continue;
                int slot = _activeBlinkSlots[i];
                var view = _mobViews[slot];
                if (view == null || !view.TickBlink(time)) RemoveIndexed(_activeBlinkSlots, _blinkSlotIndices, slot);
            }
        }

        private void ResetBlink(int slot)
        {
            RemoveIndexed(_activeBlinkSlots, _blinkSlotIndices, slot);
            _mobViews[slot]?.ResetBlink();
        }

        // ---- attack lunges ----

        /// <summary>
        /// Starts the lunge toward <paramref name="attackPos"/>. A slot is listed once: an attack that starts while
        /// its lunge still plays only turns the running lunge.
        /// </summary>
        public void AddActiveAttack(int slot, Vector3 attackPos)
        {
            var view = _mobViews[slot];
            if (view == null) return;
            var direction = attackPos - _infos[slot].CachedPos;
            // Height is dropped so that the lunge stays in the ground plane.
            direction.Y = 0f;
            view.SetAttack(direction);
            AddIndexed(_activeAttacks, _attackSlotIndices, slot);
        }

        public void TickAttacks(float deltaTime)
        {
            for (int i = _activeAttacks.Count - 1; i >= 0; i--)
            {
                if (i >= _activeAttacks.Count) continue;
                int slot = _activeAttacks[i];
                var view = _mobViews[slot];
                if (view == null || !view.AttackTick(deltaTime)) RemoveIndexed(_activeAttacks, _attackSlotIndices, slot);
            }
        }

        public void RemoveActiveAttack(int slot) => RemoveIndexed(_activeAttacks, _attackSlotIndices, slot);

        internal int ActiveAttackCount => _activeAttacks.Count;
        internal int ActiveBlinkCount => _activeBlinkSlots.Count;
        internal int ActiveHPBarCount => _activeHPBarSlots.Count;

        // ---- damage ----

        public bool TryTakeDamage(MobHandle handle, float damage, StatusEffectType statusEffect)
        {
            // The handle is checked before its slot is used as an index. Hidden mobs still waiting
            // for release and dead ones take no damage either, and the caller gets false.
            if (!IsLive(handle)) return false;
            int slot = handle.Slot;
            var info = _infos[slot];
            if (!IsReleased(slot) || info.IsDead) return false;
            float before = info.CurrentHP;
            info.TakeDamage(damage, statusEffect);
            // A hit that takes no HP, such as one with only a status effect, still returns true
            // but shows neither bar nor blink.
            if (info.CurrentHP < before)
            {
                ShowHPBar(slot);
                BlinkMob(slot);
            }
            // Frees the base cell at once for other mobs and hides the bar shown just above. The
            // pool slot stays active until Despawn.
            if (info.IsDead)
            {
                ReleaseBaseTarget(slot);
                HideHPBar(slot);
            }
            return true;
        }
    }
}
