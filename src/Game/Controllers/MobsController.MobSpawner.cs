/*
 * Owns the life of a mob from spawn to removal. A spawn registers a path follower, rents a view
 * and a slot, loads the record and adds the slot to the active list; Despawn and ClearAll undo
 * this and push the slot back on the free stack. Slots are reused, so outside code refers to a mob
 * by slot and version, and the version changes at each release. Initialize must run before the
 * first spawn, because renting needs the root it stores, and Reset starts the next level. The
 * index lists for effects stay in step through AddIndexed and RemoveIndexed.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.View;
using Data;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    /// <summary>
    /// The pool of mob slots: per-slot records, views, path followers and effect timers in parallel lists, live
    /// mobs in an active list in spawn order, and versioned handles that go stale when a slot is released.
    /// </summary>
    public sealed partial class MobSpawner
    {
        public const float MOB_Y = 0.2f;
        public const float HP_BAR_HIDE_DELAY = 3f;
        /// <summary>
        /// The two phase steps spread the walk cycles, so that mobs in different slots, or later
        /// mobs in the same slot, do not walk in step.
        /// </summary>
        public const float WALK_ANIMATION_SLOT_PHASE = 0.377f;
        public const float WALK_ANIMATION_VERSION_PHASE = 0.619f;
        public const int PREWARM_COUNT = 100;
        public const int SPAWN_POINT_ANY = 0;
        public const int SPAWN_POINT_LEFT = 1;
        public const int SPAWN_POINT_TOP = 2;
        public const int SPAWN_POINT_RIGHT = 3;
        public const int SPAWN_POINT_BOTTOM = 4;
        public const int NO_SPAWN_POINT = -1;
        public const int NO_BASE_TARGET_SLOT = -1;
        public const int NO_POOL_INDEX = -1;
        public const int NO_HP_BAR_SLOT = -1;
        public const int NO_BLINK_SLOT = -1;
        public const int NO_ATTACK_SLOT = -1;
        /// <summary>
        /// A negative timer means the mob is out and visible; zero or more means it is still hidden
        /// or the slot is free.
        /// </summary>
        public const float RELEASED_TIMER = -1f;

        private readonly IGridQuery _gridQuery;
        private readonly ILevelPathFollowerProvider _pathProvider;
        private readonly MobCatalog _mobCatalog;
        private readonly MobViewFactory? _mobViewFactory;
        private readonly Action<MobInfo, MobRemoveReason> _onDeadOrDespawn;
        private readonly Action<MobInfo>? _onMobDeath;

        /// <summary>
        /// This list and those below it down to _releaseTimers are indexed by pool slot and must
        /// keep equal lengths, so a new one also needs a line in AppendSlot.
        /// </summary>
        private readonly List<MobView?> _mobViews = new();
        private readonly List<string> _mobIDs = new();
        private readonly List<int> _poolIndices = new();
        /// <summary>
        /// This list and the next two hold the slot's position in the matching activity list, or -1
        /// when it is not listed.
        /// </summary>
        private readonly List<int> _hpBarSlotIndices = new();
        private readonly List<int> _blinkSlotIndices = new();
        private readonly List<int> _attackSlotIndices = new();
        private readonly List<int> _versions = new();
        private readonly List<bool> _activeFlags = new();
        private readonly List<bool> _pathFollowerActive = new();
        private readonly List<LevelPathFollowerHandle> _pathHandles = new();
        private readonly List<MobInfo> _infos = new();
        private readonly List<Transform?> _transforms = new();
        private readonly List<Tween> _teleportTweens = new();
        private readonly List<float> _maxHPs = new();
        private readonly List<float> _hpBarHideTimers = new();
        private readonly List<float> _releaseTimers = new();

        private readonly List<int> _activeSlots = new();
        private readonly List<int> _activeHPBarSlots = new();
        private readonly List<int> _activeBlinkSlots = new();
        private readonly List<int> _activeAttacks = new();
        private readonly Stack<int> _freeSlots = new();

        private LevelProgressionData? _lpd;
        private Transform? _mobsRoot;

        /// <param name="onMobDeath">Runs once for each mob that dies (death sound, loot, burst); never for a despawn.</param>
        public MobSpawner(IGridQuery gridQuery, ILevelPathFollowerProvider pathProvider, MobCatalog mobCatalog,
            MobViewFactory? mobViewFactory, Action<MobInfo>? onMobDeath)
        {
            _gridQuery = gridQuery;
            _pathProvider = pathProvider;
            _mobCatalog = mobCatalog;
            _mobViewFactory = mobViewFactory;
            _onMobDeath = onMobDeath;
            // One delegate is made here and reused for each spawn, which avoids an allocation per
            // mob.
            _onDeadOrDespawn = OnMobDeadOrDespawn;
        }

        /// <summary>
        /// Includes mobs still hidden by a release delay and dead ones not yet despawned.
        /// </summary>
        public int ActiveCount => _activeSlots.Count;
        /// <summary>
        /// Slots in the pool, live and free together.
        /// </summary>
        public int Capacity => _infos.Count;
        public Transform? MobsRoot => _mobsRoot;

        /// <summary>The loaded level's progression row; set at every load.</summary>
        public LevelProgressionData? LevelProgression
        {
            get => _lpd;
            set => _lpd = value;
        }

        public void Initialize(Transform mobsRoot)
        {
            _mobsRoot = mobsRoot;
            BuildSpawnSides();
            BuildBaseTargetSlots();
            _mobViewFactory?.Prewarm(mobsRoot);
            Prewarm(PREWARM_COUNT);
        }

        /// <summary>
        /// The old mobs go first, since freeing their base cells needs the old cell list that
        /// BuildBaseTargetSlots replaces.
        /// </summary>
        public void Reset(Transform mobsRoot, bool canReleaseHandles)
        {
            ClearAll(canReleaseHandles);
            _mobsRoot = mobsRoot;
            BuildSpawnSides();
            BuildBaseTargetSlots();
        }

        /// <summary>Frees every live mob without events, loot or sound.</summary>
        public void ClearAll(bool canReleaseHandles)
        {
            for (int i = _activeSlots.Count - 1; i >= 0; i--)
            {
                int slot = _activeSlots[i];
                // Killed while the slot still owns its transform; otherwise the tween would go on
                // moving a view that is back in its pool.
                KillTeleport(slot);
                // With canReleaseHandles false the handles are only dropped and the path provider
                // is not called.
                if (canReleaseHandles) ReleasePathFollower(slot);
                else ForgetPathFollower(slot);
                ReleaseBaseTarget(slot);
                ReleaseMobView(slot);
                var info = _infos[slot];
                info.IsAttracted = false;
                info.IsAttackingBase = false;
                info.IsDead = false;
                info.ClearCallbacks();
                DeactivateSlot(slot);
            }
            // DeactivateSlot does not touch the active list, so it is emptied in one go after the
            // loop.
            _activeSlots.Clear();
        }

        /// <summary>
        /// Brings the pool up to count slots and does nothing for slots that already exist. Only
        /// the new ones are pushed as free; pushing an old one again could give two mobs the same
        /// slot.
        /// </summary>
        public void Prewarm(int count)
        {
            if (count <= 0) return;
            EnsureListCapacity(_activeSlots, count);
            EnsureListCapacity(_activeHPBarSlots, count);
            EnsureListCapacity(_activeBlinkSlots, count);
            EnsureListCapacity(_activeAttacks, count);
            EnsureBaseTargetStateCapacity(count);
            int first = Capacity;
            while (Capacity < count) AppendSlot();
            // The stack hands out the last slot pushed first: after a prewarm of 100, slot 99 is
            // rented before slot 98.
            for (int slot = first; slot < count; slot++) _freeSlots.Push(slot);
            PrewarmPathFollowers(count);
        }

        // Grows the follower pool ahead of the battle so spawning a wave registers without allocating.
        private void PrewarmPathFollowers(int count)
        {
            if (!_gridQuery.IsLoaded || _gridQuery.SpawnCount <= 0) return;
            var handles = new LevelPathFollowerHandle[count];
            // All followers are registered before any is released, so that count of them exist at
            // the same time. Spawn index 0 is valid because the count was checked above.
            for (int i = 0; i < count; i++) handles[i] = _pathProvider.RegisterPathFollower(0);
            for (int i = 0; i < count; i++) _pathProvider.ReleasePathFollower(handles[i]);
        }

        private void AppendSlot()
        {
            _mobViews.Add(null);
            _mobIDs.Add("");
            _poolIndices.Add(NO_POOL_INDEX);
            _hpBarSlotIndices.Add(NO_HP_BAR_SLOT);
            _blinkSlotIndices.Add(NO_BLINK_SLOT);
            _attackSlotIndices.Add(NO_ATTACK_SLOT);
            // Versions start at 1 and DeactivateSlot skips 0, so a handle with version 0 matches
            // no slot.
            _versions.Add(1);
            _activeFlags.Add(false);
            _pathFollowerActive.Add(false);
            _pathHandles.Add(default);
            _infos.Add(new MobInfo());
            _transforms.Add(null);
            _teleportTweens.Add(default);
            _maxHPs.Add(0f);
            _hpBarHideTimers.Add(0f);
            _releaseTimers.Add(0f);
            int slot = _infos.Count - 1;
            EnsureBaseTargetStateCapacity(slot + 1);
            ResetBaseTarget(slot);
        }

        // ---- queries ----

        public int GetActiveSlot(int activeIndex) => _activeSlots[activeIndex];
        public MobInfo GetInfo(int slot) => _infos[slot];
        public LevelPathFollowerHandle GetPathHandle(int slot) => _pathHandles[slot];
        public bool IsReleased(int slot) => _releaseTimers[slot] < 0f;
        public bool IsActive(int slot) => (uint)slot < (uint)_activeFlags.Count && _activeFlags[slot];
        public int GetVersion(int slot) => _versions[slot];
        public MobView? GetView(int slot) => _mobViews[slot];
        public Transform? GetTransform(int slot) => _transforms[slot];
        public float GetMaxHP(int slot) => _maxHPs[slot];

        /// <summary>The handle's slot is live: inside the pool, active, and of the same version.</summary>
        public bool IsLive(MobHandle handle) =>
            (uint)handle.Slot < (uint)_activeFlags.Count && _activeFlags[handle.Slot] && _versions[handle.Slot] == handle.Version;

        /// <summary>
        /// Counts a hidden mob's release delay down. True when the mob may act this frame; on its release frame
        /// <paramref name="deltaTime"/> becomes the overshoot only.
        /// </summary>
        public bool TryTickReleaseTimer(int slot, ref float deltaTime)
        {
            // With 0.05 s left and a frame of 0.08 s, the mob appears and deltaTime becomes 0.03.
            // If the delay ends exactly on the frame, the mob is shown but false is returned, as
            // no time is left to act in. While it still waits, deltaTime is unchanged.
            float timer = _releaseTimers[slot];
            if (timer < 0f) return true;
            timer -= deltaTime;
            if (timer > 0f)
            {
                _releaseTimers[slot] = timer;
                return false;
            }
            _releaseTimers[slot] = RELEASED_TIMER;
            ShowMobView(slot);
            deltaTime = -timer;
            return deltaTime > 0f;
        }

        // ---- spawning ----

        public bool HasSpawnPoint(int spawnPoint) => GetSpawnPointCount(spawnPoint) > 0;

        public bool TrySpawnMob(string mobID, int spawnIndex, float hpMultiplier, float moveSpeedMultiplier)
            => TrySpawnMob(mobID, spawnIndex, RELEASED_TIMER, hpMultiplier, moveSpeedMultiplier);

        /// <summary>
        /// A negative releaseDelay shows the mob at once. Zero or more keeps it hidden until
        /// TryTickReleaseTimer has counted the delay down.
        /// </summary>
        public bool TrySpawnMob(string mobID, int spawnIndex, float releaseDelay, float hpMultiplier, float moveSpeedMultiplier)
        {
            var position = _gridQuery.GridToWorld(_gridQuery.GetSpawn(spawnIndex)) + new Vector3(0f, MOB_Y, 0f);
            return TrySpawnMob(mobID, spawnIndex, position, false, releaseDelay, hpMultiplier, moveSpeedMultiplier);
        }

        /// <summary>The cheat spawn: at a cell, routed from there, through the next spawn point of all.</summary>
        public bool TrySpawnMobAtGridPosition(string mobID, GridPosition gridPosition, float hpMultiplier, float moveSpeedMultiplier)
        {
            // Moves the shared turn of all spawn points on, even if the spawn then fails.
            if (!TryGetNextSpawnIndex(SPAWN_POINT_ANY, out int spawnIndex)) return false;
            var position = _gridQuery.GridToWorld(gridPosition) + new Vector3(0f, MOB_Y, 0f);
            return TrySpawnMob(mobID, spawnIndex, position, true, RELEASED_TIMER, hpMultiplier, moveSpeedMultiplier);
        }

        private bool TrySpawnMob(string mobID, int spawnIndex, Vector3 position, bool rebuildRoute, float releaseDelay,
            float hpMultiplier, float moveSpeedMultiplier)
        {
            // An unknown mob is turned down before anything is taken, so there is nothing to give
            // back.
            if (!_mobCatalog.TryGetSpawnMob(mobID, out var row) || row == null) return false;
            var handle = _pathProvider.RegisterPathFollower(spawnIndex);
            if (rebuildRoute) _pathProvider.TryRebuildPathFollowerRoute(handle, position, out _);
            if (!TryRentMobSlot(mobID, out int slot))
            {
                // The follower was registered before the slot was rented, so a failed rent has to
                // return it or it would leak.
                _pathProvider.ReleasePathFollower(handle);
                return false;
            }

            KillTeleport(slot);
            _activeFlags[slot] = true;
            _pathHandles[slot] = handle;
            _pathFollowerActive[slot] = true;
            _releaseTimers[slot] = releaseDelay;
            ResetBaseTarget(slot);
            var view = _mobViews[slot]!;
            var info = _infos[slot];
            // The handle carries the slot's current version, which stays valid until
            // DeactivateSlot raises it.
            info.Load(new MobHandle(slot, _versions[slot]), row, _lpd, view.ProjectileHitBounds, position, hpMultiplier, moveSpeedMultiplier);
            // Read after Load, so the HP bar's full value is the HP this mob starts with.
            _maxHPs[slot] = info.CurrentHP;
            view.ResetView();
            _transforms[slot]!.LocalPosition = position;
            if (releaseDelay < 0f) ShowMobView(slot);
            else view.SceneObject.SetActive(false);
            _activeSlots.Add(slot);
            info.OnDeadOrDespawn += _onDeadOrDespawn;
            return true;
        }

        private bool TryRentMobSlot(string mobID, out int slot)
        {
            slot = -1;
            if (_mobViewFactory == null || _mobsRoot == null) return false;
            // The view is rented before a slot is taken, so a failed rent leaves the free stack as
            // it was.
            if (!_mobViewFactory.TryRent(_mobsRoot, mobID, out var view, out int poolIndex) || view == null) return false;
            if (_freeSlots.Count > 0)
            {
                slot = _freeSlots.Pop();
            }
            else
            {
                // A grown slot is used at once, so it never goes on the free stack.
                slot = Capacity;
                EnsureListCapacity(_activeHPBarSlots, slot + 1);
                EnsureListCapacity(_activeBlinkSlots, slot + 1);
                EnsureListCapacity(_activeAttacks, slot + 1);
                AppendSlot();
            }
            ResetBaseTarget(slot);
            _mobIDs[slot] = mobID;
            _mobViews[slot] = view;
            _poolIndices[slot] = poolIndex;
            _transforms[slot] = view.Transform;
            // Both resets act on the view through _mobViews, so they come after the new view is
            // stored.
            ResetBlink(slot);
            ResetHPBar(slot);
            return true;
        }

        private void ShowMobView(int slot)
        {
            var view = _mobViews[slot];
            if (view == null) return;
            view.SceneObject.SetActive(true);
            // Only the fraction counts: slot 2 at version 1 gives 0.754 + 0.619 = 1.373, so a
            // phase of 0.373. Floor keeps the fraction from going negative when a wrapped version
            // is below zero.
            float phase = slot * WALK_ANIMATION_SLOT_PHASE + _versions[slot] * WALK_ANIMATION_VERSION_PHASE;
            view.SetWalkAnimationPhase(Math.Clamp(phase - MathF.Floor(phase), 0f, 1f));
        }

        private void OnMobDeadOrDespawn(MobInfo mob, MobRemoveReason reason)
        {
            if (reason == MobRemoveReason.Dead) _onMobDeath?.Invoke(mob);
        }

        // ---- removal ----

        /// <summary>Removes the mob at this active index: a dead one in the combat pass, or one whose route is lost.</summary>
        public void Despawn(int activeIndex)
        {
            // The argument is a position in the active list, not a pool slot.
            int slot = _activeSlots[activeIndex];
            KillTeleport(slot);
            ReleaseBaseTarget(slot);
            ReleasePathFollower(slot);
            ReleaseMobView(slot);
            var info = _infos[slot];
            info.IsAttracted = false;
            info.IsTeleporting = false;
            info.IsAttackingBase = false;
            info.IsDead = false;
            // Runs before DeactivateSlot, so the mob's handle is still live during this call.
            info.Despawn();
            DeactivateSlot(slot);
            // The last mob takes the freed index. A loop that despawns should run backwards, or
            // look at the same index again, so as not to skip it.
            int last = _activeSlots.Count - 1;
            _activeSlots[activeIndex] = _activeSlots[last];
            _activeSlots.RemoveAt(last);
        }

        /// <summary>
        /// Shared end of Despawn and ClearAll, which must take the slot out of the active list
        /// themselves. It has to run once per life, since a second push would put the slot on the
        /// free stack twice.
        /// </summary>
        private void DeactivateSlot(int slot)
        {
            RemoveIndexed(_activeBlinkSlots, _blinkSlotIndices, slot);
            RemoveIndexed(_activeAttacks, _attackSlotIndices, slot);
            _activeFlags[slot] = false;
            _releaseTimers[slot] = 0f;
            // After int.MaxValue the version wraps to int.MinValue and climbs again; the step from
            // -1 would give 0 and is turned into 1.
            int version = unchecked(_versions[slot] + 1);
            _versions[slot] = version == 0 ? 1 : version;
            _freeSlots.Push(slot);
        }

        private void ReleaseMobView(int slot)
        {
            // Without a rented view there is nothing to return, so a second call does no harm.
            if (_poolIndices[slot] == NO_POOL_INDEX) return;
            // The resets need the view, and Return needs the mob ID and pool index, so the fields
            // are cleared only afterwards.
            ResetHPBar(slot);
            ResetBlink(slot);
            RemoveIndexed(_activeAttacks, _attackSlotIndices, slot);
            _mobViews[slot]?.ResetView();
            _mobViewFactory?.Return(_mobIDs[slot], _poolIndices[slot]);
            _mobIDs[slot] = "";
            _mobViews[slot] = null;
            _poolIndices[slot] = NO_POOL_INDEX;
            _transforms[slot] = null;
            _maxHPs[slot] = 0f;
            _infos[slot].ProjectileHitBounds = null;
        }

        private void ReleasePathFollower(int slot)
        {
            // The flag guards against giving the same handle back twice.
            if (!_pathFollowerActive[slot]) return;
            _pathProvider.ReleasePathFollower(_pathHandles[slot]);
            ForgetPathFollower(slot);
        }

        private void ForgetPathFollower(int slot)
        {
            _pathFollowerActive[slot] = false;
            _pathHandles[slot] = default;
        }

        /// <summary>Test hook: the version a slot will carry, to test the wrap without 2^31 releases.</summary>
        internal void SetVersionForTests(int slot, int version) => _versions[slot] = version;

        internal int FreeSlotCount => _freeSlots.Count;

        // ---- array helpers ----

        public static void EnsureArrayCapacity<T>(ref T[] array, int count)
        {
            if (array.Length >= count) return;
            var grown = new T[count];
            Array.Copy(array, grown, array.Length);
            array = grown;
        }

        /// <summary>
        /// Reserves room only; the list's Count stays the same.
        /// </summary>
        public static void EnsureListCapacity<T>(List<T> list, int count)
        {
            if (list.Capacity < count) list.Capacity = count;
        }

        /// <summary>Swap-removes a slot from an activity list whose positions are kept per slot.</summary>
        private static void RemoveIndexed(List<int> list, List<int> positions, int slot)
        {
            // Removing 4 from [4, 7, 9] moves 9 to the front: the list becomes [9, 7] and the
            // position of 9 becomes 0. A slot that is not listed only has its position set to -1.
            int i = positions[slot];
            positions[slot] = -1;
            if ((uint)i >= (uint)list.Count || list[i] != slot) return;
            int last = list.Count - 1;
            int moved = list[last];
            list[i] = moved;
            positions[moved] = i;
            list.RemoveAt(last);
            // When the slot was itself the last entry, the line that updates the moved one has
            // just written its position back, so it is cleared again.
            if (moved == slot) positions[slot] = -1;
        }

        /// <summary>
        /// Adds nothing if the slot is listed already. The stored position is trusted only when the
        /// list really holds the slot there.
        /// </summary>
        private static void AddIndexed(List<int> list, List<int> positions, int slot)
        {
            int i = positions[slot];
            if ((uint)i < (uint)list.Count && list[i] == slot) return;
            positions[slot] = list.Count;
            list.Add(slot);
        }
    }
}
