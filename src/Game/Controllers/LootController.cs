/*
 * Rents a view from a pool for each reward of a dead mob and moves it every tick until the hero
 * collects it. Initialize must run before the first mob death, because dropping uses the pools it
 * builds. DropLootOnMobDeath adds records to the shared list, Tick steps each record through drop,
 * wait and collect, and Collect returns the view and pays out XP or the chest reward. Movement
 * runs only between LevelLoaded and LevelCompleted; LevelUnloaded empties the field.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>
/// The loot dead mobs drop: every mob an experience sphere, an elite a chest too. Each piece pops up, falls, waits on
/// the ground and, once the hero comes near, flies to it faster and faster and is collected.
/// </summary>
[InjectGameData]
public sealed partial class LootController : IInitializable, ITickable, ILevelLoad, ILoot
{
    public const string MOB_CHEST_ID = "ChestEliteMob";
    public const float START_MOVE = 2.5f;
    /// <summary>
    /// Added per second to the flight speed. With ticks of 0.02 s a piece that starts at 1 flies at
    /// 3, then 5, covering 0.06 and then 0.1 units.
    /// </summary>
    public const float COLLECT_SPEED_INCREASE = 100f;
    public const float COLLECT_START_SPEED = 1f;
    public const int PICKUP_POP_COUNT = 8;
    public const string LOOT_PICKUP_SPHERE_PATH = "VFX/LootPickupSphere";
    public const string LOOT_PICKUP_CHEST_PATH = "VFX/LootPickupChest";

    /// <summary>
    /// Keeps the division by the distance from producing NaN when a piece sits exactly on the hero
    /// and the step is zero.
    /// </summary>
    private const float MIN_FLIGHT_DISTANCE = 0.00001f;

    private GameDataContainerSimple<BasicData>? _data = null;

    [Inject] private IHeroXP _heroXP = null!;
    [Inject] private IPlayerCharacterProvider _playerCharacter = null!;
    [Inject] private ILocationRuntimeProvider _locationRuntimeProvider = null!;
    [Inject] private World _world = null!;
    [Inject] private Clock _clock = null!;
    [Inject] private IOneOfThreeCollect _oneOfThreeCollect = null!;

    /// <summary>
    /// Holds a record for each rented view. A record's Index is its number in the pool, not its
    /// position in this list.
    /// </summary>
    private readonly List<ActiveLoot> _activeLoot = new(64);
    private PrefabPool<LootView>? _chestPool;
    private PrefabPool<LootView>? _spherePool;
    private PrefabPool<LootPickupView>? _spherePops;
    private PrefabPool<LootPickupView>? _chestPops;
    private int _nextPop;
    /// <summary>
    /// Gates Tick only: after LevelCompleted the pieces freeze where they are and stay listed until
    /// the level is unloaded.
    /// </summary>
    private bool _active;
    private float _pickupSqr;

    /// <summary>The state of a piece: rising or falling, on the ground, or flying to the hero.</summary>
    public enum ActiveLootState : byte
    {
        Drop = 0,
        Wait = 1,
        Collect = 2,
    }

    /// <summary>One piece on the field. <paramref name="Parameter"/> is the vertical speed while dropping and the flight speed while collecting.</summary>
    public readonly record struct ActiveLoot(int Index, LootView View, ActiveLootState State, float Parameter, float Count);

    public int ActiveCount => _activeLoot.Count;

    /// <summary>
    /// Takes a list position, which is valid only until the next collection, since that moves the
    /// last record into the gap.
    /// </summary>
    public ActiveLoot GetActive(int index) => _activeLoot[index];

    /// <summary>Pool sizes, for checks that unloading gives every piece back.</summary>
    internal (int Chests, int FreeChests, int Spheres, int FreeSpheres) PoolCounts =>
        (_chestPool?.Count ?? 0, _chestPool?.FreeCount ?? 0, _spherePool?.Count ?? 0, _spherePool?.FreeCount ?? 0);

    public void Initialize()
    {
        _chestPool = new PrefabPool<LootView>(ResourcesLoader.LoadLootChest<LootView>());
        _spherePool = new PrefabPool<LootView>(ResourcesLoader.LoadXPSphere<LootView>());
        _spherePops = new PrefabPool<LootPickupView>(ResourcesLoader.Load<LootPickupView>(LOOT_PICKUP_SPHERE_PATH));
        _chestPops = new PrefabPool<LootPickupView>(ResourcesLoader.Load<LootPickupView>(LOOT_PICKUP_CHEST_PATH));
        // Missing data gives radius 0, and the strict comparison in Tick then never starts a
        // pickup.
        float radius = _data?.Item1?.HeroBasicParams?.PickupRadius ?? 0f;
        _pickupSqr = radius * radius;
    }

    public void DropLootOnMobDeath(MobInfo mob)
    {
        var data = mob.Data;
        if (data == null) return;
        var rewards = data.Reward;
        for (int i = 0; i < rewards.Length; i++)
        {
            // Each matching entry drops its own chest, so two entries give two; other reward IDs
            // are passed over here.
            if (string.Equals(rewards[i], MOB_CHEST_ID, StringComparison.Ordinal)) Drop(_chestPool!, mob.CachedPos, 1f);
        }
        Drop(_spherePool!, mob.CachedPos, data.XPValue);
    }

    public void LevelLoaded() => _active = true;

    public void LevelCompleted() => _active = false;

    public void LevelUnloaded()
    {
        // The records hold the only copy of the rented indices, so they are returned before the
        // list is cleared.
        _active = false;
        // Every piece gives its index back, so the pools do not grow level after level.
        for (int i = _activeLoot.Count - 1; i >= 0; i--) PoolOf(_activeLoot[i].View.LootType)?.Return(_activeLoot[i].Index);
        _activeLoot.Clear();
        _chestPool?.DeactivateAll();
        _spherePool?.DeactivateAll();
        _spherePops?.DeactivateAll();
        _chestPops?.DeactivateAll();
    }

    public void Tick()
    {
        if (!_active) return;
        float dt = _clock.DeltaTime;
        var hero = _playerCharacter.LocalPosition;
        bool heroAlive = _playerCharacter.IsLoaded;
        float gravity = _world.Gravity.Y;
        // Runs backwards because Collect fills the gap at i with the last record, which this pass
        // has already moved.
        for (int i = _activeLoot.Count - 1; i >= 0; i--)
        {
            var loot = _activeLoot[i];
            var transform = loot.View.Transform;
            var p = transform.LocalPosition;
            switch (loot.State)
            {
                case ActiveLootState.Drop:
                {
                    // Velocity is updated before position. With gravity -10 and a tick of 0.02 s,
                    // 2.5 becomes 2.3 and the piece rises 0.046.
                    float v = loot.Parameter + gravity * dt;
                    float y = p.Y + v * dt;
                    // Ground is local height 0; a piece that would pass below it is snapped there
                    // and starts waiting.
                    if (y < 0f)
                    {
                        y = 0f;
                        loot = loot with { State = ActiveLootState.Wait, Parameter = 0f };
                    }
                    else
                    {
                        loot = loot with { Parameter = v };
                    }
                    transform.LocalPosition = new Vector3(p.X, y, p.Z);
                    break;
                }
                case ActiveLootState.Wait:
                {
                    float dx = p.X - hero.X, dz = p.Z - hero.Z;
                    // Distance is measured on the ground plane, ignoring height. Once collecting,
                    // a piece never goes back to waiting, even if the hero walks away.
                    if (heroAlive && dx * dx + dz * dz < _pickupSqr) loot = loot with { State = ActiveLootState.Collect, Parameter = COLLECT_START_SPEED };
                    break;
                }
                case ActiveLootState.Collect:
                {
                    // Follows the hero's last position, so a piece in flight still arrives when the hero dies.
                    float speed = loot.Parameter + COLLECT_SPEED_INCREASE * dt;
                    float step = speed * dt;
                    var delta = hero - p;
                    float distanceSqr = delta.LengthSquared();
                    // Arrival is tested before moving, so a fast piece cannot overshoot the hero
                    // and circle around.
                    if (distanceSqr < step * step)
                    {
                        Collect(i, loot);
                        // Skips the write-back below: slot i now holds another record, or no
                        // longer exists if this was the last one.
                        continue;
                    }
                    float distance = MathF.Sqrt(distanceSqr);
                    if (distance > MIN_FLIGHT_DISTANCE) transform.LocalPosition = p + delta * (step / distance);
                    loot = loot with { Parameter = speed };
                    break;
                }
            }
            // The record is a value copy, so the new state and speed are lost unless stored again.
            _activeLoot[i] = loot;
        }
    }

    private void Drop(PrefabPool<LootView> pool, Vector3 position, float count)
    {
        var view = pool.Rent(_locationRuntimeProvider.RuntimeRoot, out int index);
        view.Transform.LocalPosition = position;
        view.SceneObject.SetActive(true);
        _activeLoot.Add(new ActiveLoot(index, view, ActiveLootState.Drop, START_MOVE, count));
    }

    private void Collect(int i, ActiveLoot loot)
    {
        // Swap with the last record and drop the tail: no shifting, but list order is not kept.
        int last = _activeLoot.Count - 1;
        _activeLoot[i] = _activeLoot[last];
        _activeLoot.RemoveAt(last);
        // Read before the view goes back to its pool, where it may be rented and moved again.
        var position = loot.View.Transform.Position;
        PoolOf(loot.View.LootType)?.Return(loot.Index);
        PlayPop(loot.View.LootType, position);
        // Count is the XP of a sphere; a chest ignores it and reports its ID instead.
        if (loot.View.LootType == LootType.XPSphere) _heroXP.CollectXP(loot.Count);
        else _oneOfThreeCollect.Collect(MOB_CHEST_ID);
    }

    // A few pops are reused in turn: a pop lasts less than the time the hero needs to pick up as many pieces.
    private void PlayPop(LootType type, Vector3 position)
    {
        var pool = type == LootType.XPSphere ? _spherePops : _chestPops;
        if (pool == null) return;
        // Sphere and chest pops share one counter, which wraps over indices 0 to 7: the ninth pop
        // uses index 0 again.
        var pop = pool.Get(_nextPop % PICKUP_POP_COUNT, _locationRuntimeProvider.RuntimeRoot);
        _nextPop++;
        pop.Transform.Position = position;
        pop.Play();
    }

    /// <summary>
    /// Null until Initialize has built the pools; every type other than XPSphere maps to the chest
    /// pool.
    /// </summary>
    private PrefabPool<LootView>? PoolOf(LootType type) => type == LootType.XPSphere ? _spherePool : _chestPool;
}
