/*
 * The constructor turns each usable template of the config into a pool keyed by mob ID, and
 * Prewarm fills those pools ahead of use. TryRent hands out a view with its pool index, and the
 * caller must give the same ID and index to Return. Death bursts take another path: PlayDeathBurst
 * looks for an inactive one, and the burst deactivates itself when done.
 */
using Bulwark.Engine.Scene;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.View;

/// <summary>Pools the mob views per mob ID from the "MobPrefabsConfig" templates, and the death bursts per kind.</summary>
public sealed class MobViewFactory
{
    public const int PREWARM_COUNT = 15;
    public const int NO_POOL_INDEX = -1;
    public const int DEATH_BURST_PREWARM_COUNT = 4;

    private readonly Dictionary<string, MobPool> _pools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PrefabPool<MobDeathBurst>> _bursts = new(StringComparer.Ordinal);
    /// <summary>
    /// IDs already reported, so a missing template is logged once and not on each spawn attempt.
    /// </summary>
    private readonly HashSet<string> _loggedMissingMobIDs = new(StringComparer.Ordinal);
    private readonly CameraView? _cameraView;
    private readonly MobPrefabsConfig? _config;

    /// <summary>One template's pool of views.</summary>
    private sealed class MobPool
    {
        public readonly PrefabPool<MobView> Pool;
        public bool IsPrewarmed;

        public MobPool(MobView template) => Pool = new PrefabPool<MobView>(template);
    }

    /// <param name="cameraView">The battle camera the views face.</param>
    public MobViewFactory(CameraView cameraView)
    {
        _cameraView = cameraView;
        try
        {
            _config = ResourcesLoader.LoadMobPrefabsConfig<MobPrefabsConfig>();
        }
        catch (InvalidOperationException e)
        {
            // With no config both pool tables stay empty: HasTemplate answers false, TryRent fails
            // and PlayDeathBurst does nothing.
            Log.E(e.Message, true);
            return;
        }
        foreach (var (id, template) in _config.Mobs)
        {
            if (string.IsNullOrEmpty(id) || template == null)
            {
                LogMissing(id);
                continue;
            }
            _pools[id] = new MobPool(template);
            if (_config.DeathBursts.TryGetValue(id, out var burst) && burst != null) _bursts[id] = new PrefabPool<MobDeathBurst>(burst);
        }
    }

    private Transform? CameraTransform => _cameraView?.Camera?.Transform;

    public bool HasTemplate(string mobID) => _pools.ContainsKey(mobID);

    public void Prewarm(Transform parent)
    {
        var camera = CameraTransform;
        foreach (var (id, pool) in _pools)
        {
            // A pool is filled once only; a second pass would return indexes 0 to 14 while their
            // views may be rented out.
            if (pool.IsPrewarmed) continue;
            for (int i = 0; i < PREWARM_COUNT; i++)
            {
                var view = pool.Pool.Get(i, parent);
                if (camera != null) view.FaceCamera(camera);
            }
            // Returned in a separate loop, after all the views have been fetched, so that they are
            // held together before any goes back.
            for (int i = 0; i < PREWARM_COUNT; i++) pool.Pool.Return(i);
            pool.IsPrewarmed = true;
            // A burst pool that already has entries, for instance from an earlier PlayDeathBurst,
            // is left alone, as its bursts may be playing.
            if (_bursts.TryGetValue(id, out var bursts) && bursts.Count == 0)
            {
                for (int i = 0; i < DEATH_BURST_PREWARM_COUNT; i++) bursts.Get(i, parent);
                for (int i = 0; i < DEATH_BURST_PREWARM_COUNT; i++) bursts.Return(i);
            }
        }
    }

    public bool TryRent(Transform parent, string mobID, out MobView? instance, out int poolIndex)
    {
        if (!string.IsNullOrEmpty(mobID) && _pools.TryGetValue(mobID, out var pool))
        {
            instance = pool.Pool.Rent(parent, out poolIndex);
            var camera = CameraTransform;
            if (camera != null) instance.FaceCamera(camera);
            return true;
        }
        LogMissing(mobID);
        instance = null;
        poolIndex = NO_POOL_INDEX;
        return false;
    }

    public void Return(string mobID, int poolIndex)
    {
        // A failed TryRent gives NO_POOL_INDEX, so its result can be passed here without a check.
        if (poolIndex == NO_POOL_INDEX || string.IsNullOrEmpty(mobID) || !_pools.TryGetValue(mobID, out var pool)) return;
        pool.Pool.Return(poolIndex);
    }

    /// <summary>Plays the kind's death burst at a world position; a kind without one plays nothing.</summary>
    public void PlayDeathBurst(string mobID, System.Numerics.Vector3 worldPosition, Transform parent)
    {
        if (string.IsNullOrEmpty(mobID) || !_bursts.TryGetValue(mobID, out var pool)) return;
        // Bursts free themselves by deactivating; the first idle one is reused.
        for (int i = 0; i < pool.Count; i++)
        {
            var burst = pool.Get(i, parent);
            if (burst.SceneObject.ActiveSelf) continue;
            burst.Play(worldPosition, CameraTransform);
            return;
        }
        // All existing bursts are playing, so the pool is asked for the index just past its end:
        // with four busy at 0 to 3, that is 4.
        pool.Get(pool.Count, parent).Play(worldPosition, CameraTransform);
    }

    private void LogMissing(string? mobID)
    {
        // A null ID is logged as an empty one, and the two share a single report.
        string id = mobID ?? "";
        if (!_loggedMissingMobIDs.Add(id)) return;
        Log.E("Mob prefab '" + id + "' was not found in MobPrefabsConfig. Press Load mobs on MobPrefabsConfig.", true);
    }
}
