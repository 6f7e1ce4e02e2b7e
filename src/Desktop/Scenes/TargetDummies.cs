/*
 * Spawns a capped set of dummies and runs each through a cycle of walking, release and a wait
 * before it walks again. Update does nothing until Begin supplies the paths, grid and root. After
 * that it adds at most one dummy a frame and calls Step on each, which moves it, releases it on
 * death or arrival, and respawns it. The query and damage methods scan the same list between
 * steps, when a killed dummy may still be marked as walking, so they check IsDead as well as
 * IsWalking.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// Walking targets for a visual scene while no mob controller is registered: they follow the level's real routes,
/// take hits, flash, fall and walk in again, and answer the towers' queries by a plain scan.
/// </summary>
internal sealed class TargetDummies : Component, IMobSpatialQueries, IMobDamageReceiver
{
    private const float MOB_Y = 0.2f;
    private const float RADIUS = 0.32f;
    private const float RESPAWN_DELAY = 0.8f;
    private const float FLASH_TIME = 0.08f;

    /// <summary>
    /// Entries are added but never removed or reordered, so an index here stays valid as a handle's
    /// slot.
    /// </summary>
    private readonly List<Dummy> _dummies = new();
    private ILevelPathFollowerProvider? _paths;
    private IGridQuery? _grid;
    private Transform? _root;
    private int _count;
    private float _hp = 60f;
    private float _speed = 1.1f;
    private float _spawnEvery = 0.7f;
    private float _spawnTimer;

    private sealed class Dummy
    {
        public readonly MobInfo Info = new();
        public MeshRenderer? Body;
        public SceneObject? View;
        public LevelPathFollowerHandle Path;
        public bool IsWalking;
        public float Flash;
        public float Respawn;
        /// <summary>
        /// Goes up on each release, so a handle from an earlier life stops matching: once slot 3 is
        /// released, handle (3, 1) fails and the next life uses (3, 2).
        /// </summary>
        public int Version = 1;
    }

    /// <summary>Starts spawning <paramref name="count"/> dummies, one every <paramref name="spawnEvery"/> seconds.</summary>
    public void Begin(ILevelPathFollowerProvider paths, IGridQuery grid, Transform root, int count, float hp, float speed, float spawnEvery)
    {
        _paths = paths;
        _grid = grid;
        _root = root;
        _count = count;
        _hp = hp;
        _speed = speed;
        _spawnEvery = spawnEvery;
    }

    protected override void Update()
    {
        if (_paths == null || _grid == null || _root == null) return;
        float dt = Clock.DeltaTime;
        _spawnTimer -= dt;
        if (_dummies.Count < _count && _spawnTimer <= 0f)
        {
            _spawnTimer = _spawnEvery;
            var d = new Dummy();
            d.View = BuildView(_root, out d.Body);
            _dummies.Add(d);
            Spawn(d, _dummies.Count - 1);
        }
        for (int i = 0; i < _dummies.Count; i++) Step(_dummies[i], i, dt);
    }

    private void Step(Dummy d, int index, float dt)
    {
        if (!d.IsWalking)
        {
            d.Respawn -= dt;
            if (d.Respawn <= 0f) Spawn(d, index);
            return;
        }
        // The damage methods release nothing themselves; a killed dummy gives back its path and
        // view here, on its next step.
        if (d.Info.IsDead)
        {
            Release(d);
            return;
        }
        var move = _paths!.MovePathFollower(d.Path, d.Info.CachedPos, _speed * dt);
        d.Info.CachedPos = new Vector3(move.Position.X, MOB_Y, move.Position.Z);
        d.View!.Transform.LocalPosition = d.Info.CachedPos + new Vector3(0f, 0.12f, 0f);
        if (d.Flash > 0f)
        {
            d.Flash -= dt;
            d.Body!.Color = d.Flash > 0f ? Color.White : BodyColor(d.Info);
        }
        if (move.ReachedBase) Release(d);
    }

    /// <summary>
    /// Starts a life in the dummy's own slot, reusing its MobInfo and view. Release must come
    /// before a repeat call, since Path is overwritten here and the old registration could no
    /// longer be returned.
    /// </summary>
    private void Spawn(Dummy d, int index)
    {
        // Dummies take the spawn points in turn: with 3 points, index 4 gets point 1. Max avoids a
        // division by zero when the grid reports none.
        int spawn = index % Math.Max(1, _grid!.SpawnCount);
        d.Path = _paths!.RegisterPathFollower(spawn);
        d.Info.Handle = new MobHandle(index, d.Version);
        d.Info.Data = null;
        d.Info.IsDead = false;
        d.Info.CurrentHP = _hp;
        d.Info.CachedPos = _grid.GridToWorld(_grid.GetSpawn(spawn)) + new Vector3(0f, MOB_Y, 0f);
        d.Info.ClearCallbacks();
        d.IsWalking = true;
        d.View!.Transform.LocalPosition = d.Info.CachedPos;
        d.View.SetActive(true);
        d.Body!.Color = BodyColor(d.Info);
    }

    /// <summary>
    /// Ends a life by death or by arrival. Despawn is called only for a dummy that reached the base
    /// alive; one killed by damage skips it.
    /// </summary>
    private void Release(Dummy d)
    {
        if (!d.Info.IsDead) d.Info.Despawn();
        _paths!.ReleasePathFollower(d.Path);
        d.IsWalking = false;
        d.Version++;
        d.Respawn = RESPAWN_DELAY;
        d.View!.SetActive(false);
    }

    /// <summary>
    /// Health as a share of _hp picks the tint: 60 of 60 gives the second colour, 30 of 60 the
    /// halfway mix, and the clamp holds the first colour below zero.
    /// </summary>
    private Color BodyColor(MobInfo info) => Color.Lerp(Color.FromHex("#5B2C6F"), Color.FromHex("#C0392B"), Math.Clamp(info.CurrentHP / _hp, 0f, 1f));

    private static SceneObject BuildView(Transform root, out MeshRenderer body)
    {
        var view = new SceneObject("Dummy", root.SceneObject);
        var bodyObject = new SceneObject("Body", view);
        body = bodyObject.AddComponent<MeshRenderer>();
        body.SetShape(PrimitiveShape.Sphere);
        bodyObject.Transform.LocalScale = new Vector3(0.55f, 0.45f, 0.55f);
        var band = new SceneObject("Band", view);
        var r = band.AddComponent<MeshRenderer>();
        r.SetShape(PrimitiveShape.Cylinder);
        r.Color = Color.FromHex("#2B1B33");
        band.Transform.LocalScale = new Vector3(0.58f, 0.08f, 0.58f);
        return view;
    }

    private bool IsLive(MobHandle handle, out Dummy? dummy)
    {
        dummy = null;
        // The unsigned cast turns a negative slot into a huge number, so one comparison rejects
        // both ends of the range.
        if ((uint)handle.Slot >= (uint)_dummies.Count) return false;
        var d = _dummies[handle.Slot];
        if (!d.IsWalking || d.Version != handle.Version || d.Info.IsDead) return false;
        dummy = d;
        return true;
    }

    private static float GroundSqr(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// Range limits arrive squared and both ends count as inside: limits 1 and 9 accept ground
    /// distances from 1 to 3. sqr is set even when the answer is false.
    /// </summary>
    private bool Qualifies(Dummy d, Vector3 s, float min, float max, out float sqr)
    {
        sqr = GroundSqr(d.Info.CachedPos, s);
        return d.IsWalking && !d.Info.IsDead && sqr >= min && sqr <= max;
    }

    public MobInfo? GetNearestToTower(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
    {
        MobInfo? best = null;
        float bestSqr = float.MaxValue;
        // A later dummy must be nearer by more than 0.001 squared units, so near ties go to the
        // earlier one in the list.
        foreach (var d in _dummies)
            if (Qualifies(d, shootPosition, minRangeSqr, maxRangeSqr, out float sqr) && sqr < bestSqr - 0.001f) (best, bestSqr) = (d.Info, sqr);
        return best;
    }

    public MobInfo? GetMaxHP(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
    {
        MobInfo? best = null;
        foreach (var d in _dummies)
            if (Qualifies(d, shootPosition, minRangeSqr, maxRangeSqr, out _) && (best == null || d.Info.CurrentHP > best.CurrentHP + 0.001f)) best = d.Info;
        return best;
    }

    /// <summary>
    /// Makes no random draw: the first qualifying dummy in list order is returned, so the same
    /// state gives the same target.
    /// </summary>
    public MobInfo? GetRandom(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr) => GetFirst(shootPosition, minRangeSqr, maxRangeSqr);

    public MobInfo? GetFirst(Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
    {
        foreach (var d in _dummies)
            if (Qualifies(d, shootPosition, minRangeSqr, maxRangeSqr, out _)) return d.Info;
        return null;
    }

    public bool IsMobInRange(MobHandle handle, Vector3 shootPosition, float minRangeSqr, float maxRangeSqr)
        => IsLive(handle, out var d) && Qualifies(d!, shootPosition, minRangeSqr, maxRangeSqr, out _);

    public bool TryGetPosition(MobHandle handle, out Vector3 position)
    {
        position = IsLive(handle, out var d) ? d!.Info.CachedPos : Vector3.Zero;
        return d != null;
    }

    /// <summary>
    /// Finds the dummy met earliest along a shot's move, in the ground plane. From (0, 0) to (2, 0)
    /// with hit radius 0.1, a dummy at (1, 0.3) gives t = 0.5 and a distance of 0.3, within 0.1 +
    /// 0.32, so it is hit and hitPosition is the midpoint.
    /// </summary>
    public bool TryGetSweptHit(Vector3 from, Vector3 to, float hitRadius, out MobInfo? info, out Vector3 hitPosition)
    {
        info = null;
        hitPosition = Vector3.Zero;
        float bestT = float.MaxValue;
        var seg = new Vector2(to.X - from.X, to.Z - from.Z);
        float len = seg.LengthSquared();
        float r = hitRadius + RADIUS;
        foreach (var d in _dummies)
        {
            if (!d.IsWalking || d.Info.IsDead) continue;
            var p = new Vector2(d.Info.CachedPos.X - from.X, d.Info.CachedPos.Z - from.Z);
            // t is the closest point's share of the segment, clamped to its ends; a shot that did
            // not move is tested at its start, which avoids dividing by zero.
            float t = len > 0f ? Math.Clamp(Vector2.Dot(p, seg) / len, 0f, 1f) : 0f;
            if ((p - seg * t).LengthSquared() > r * r || t >= bestT) continue;
            bestT = t;
            info = d.Info;
        }
        if (info == null) return false;
        hitPosition = from + (to - from) * bestT;
        return true;
    }

    public void ApplyDamageInCircle(Vector3 center, float radius, float damage, StatusEffectType statusEffect)
    {
        foreach (var d in _dummies)
            if (d.IsWalking && !d.Info.IsDead && GroundSqr(d.Info.CachedPos, center) < radius * radius) TryTakeDamage(d.Info.Handle, damage, statusEffect);
    }

    /// <summary>
    /// angleDegrees runs from direction to the cone's edge, so 60 covers 120 degrees in all, and
    /// direction needs unit length on the ground. With direction (0, 0, 1) and an offset of 3 in X
    /// and 4 in Z, the product is 4 against 0.5 * 5 = 2.5, so the dummy is inside.
    /// </summary>
    public void ApplyDamageInCone(Vector3 startPosition, Vector3 direction, float angleDegrees, float range, float damage, StatusEffectType statusEffect)
    {
        float c = MathF.Cos(angleDegrees * MathF.PI / 180f);
        foreach (var d in _dummies)
        {
            if (!d.IsWalking || d.Info.IsDead) continue;
            float dx = d.Info.CachedPos.X - startPosition.X, dz = d.Info.CachedPos.Z - startPosition.Z;
            float sqr = dx * dx + dz * dz;
            if (sqr > range * range) continue;
            bool inside = angleDegrees >= 180f || sqr == 0f || direction.X * dx + direction.Z * dz >= c * MathF.Sqrt(sqr);
            if (inside) TryTakeDamage(d.Info.Handle, damage, statusEffect);
        }
    }

    /// <summary>
    /// Both area methods end here. A stale handle or a dead dummy returns false, with no damage and
    /// no flash.
    /// </summary>
    public bool TryTakeDamage(MobHandle handle, float damage, StatusEffectType statusEffect)
    {
        if (!IsLive(handle, out var d)) return false;
        d!.Info.TakeDamage(damage, statusEffect);
        d.Flash = FLASH_TIME;
        return true;
    }
}
