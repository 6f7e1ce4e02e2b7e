/*
 * Puts towers on the battle grid and levels up those already there. Placement builds the tower and
 * checks its footprint first, then maps every covered cell index to the same TowerBehaviour in
 * _towers and adds it once to _towersList. The upgrade check and the upgrade itself share one
 * footprint lookup, so both accept a drop by the same rules. Upgrade arrows go by tower ID alone
 * and stay until SetUpgradable gets an empty ID or the level unloads. Initialize must have run
 * before, as it creates the parent and the pools used here.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers.Additionals;
using Bulwark.Game.GameData;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Data;

namespace Bulwark.Game.Controllers;

public sealed partial class TowersController
{
    /// <summary>
    /// False means the reason was logged and neither _towers nor _towersList changed.
    /// </summary>
    public bool PlaceTower(GridPosition origin, GridShape shape, int clockwiseTurns, string id)
    {
        // Everything that can fail runs before any cell is mapped, so a refused tower leaves nothing behind.
        if (!TryBuildTower(id, out var tower, out var pools, out var data, out string? error)
            || !TryCollectCells(origin, shape, clockwiseTurns, out var rect, out error))
        {
            Log.E("Tower '" + id + "' was not placed: " + error, true);
            return false;
        }

        for (int i = 0; i < shape.Count; i++)
        {
            // The same CellOf results were checked by TryCollectCells, so the indices are inside
            // the grid and free. The shape must not repeat an offset, because Add throws on a key
            // that is already present.
            var cell = CellOf(origin, shape, i, clockwiseTurns);
            _towers.Add(_gridQuery.GetIndex(cell.X, cell.Y), tower!);
        }
        // TryGetUpgradable later compares this count with the dragged shape to demand a full
        // match.
        tower!.CellCount = shape.Count;
        tower.Place(pools!, _towersParent!, _gridQuery.GridToWorld(origin), _gridQuery.GridRectCenterToWorld(rect), clockwiseTurns,
            _locationRuntimeProvider.RuntimeRoot, data!.AttackRangeMax);
        // Added once per tower, not per cell, so a tower on three cells is still ticked, tinted
        // and disposed once.
        _towersList.Add(tower);
        return true;
    }

    public bool CanUpgradeTower(GridPosition origin, GridShape shape, int clockwiseTurns, string id, Material? mat, Color color)
    {
        // Clears the tint of the previous check first, so a drag that moves off a tower does not
        // leave it coloured.
        ResetUpgradable();
        if (!TryGetUpgradable(origin, shape, clockwiseTurns, id, out var tower)) return false;
        tower!.SetColor(mat, color);
        return true;
    }

    /// <summary>
    /// Repeats the whole lookup instead of relying on an earlier CanUpgradeTower; without a match
    /// nothing happens.
    /// </summary>
    public void UpgradeTower(GridPosition origin, GridShape shape, int clockwiseTurns, string id)
    {
        if (TryGetUpgradable(origin, shape, clockwiseTurns, id, out var tower)) tower!.Upgrade();
    }

    public void SetUpgradable(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            HideUpgradeArrows();
            return;
        }
        // While arrows are up, a call with another ID changes nothing; an empty ID must come
        // first.
        if (_upgradeActive || _upgradeArrowsPool == null) return;
        var cameraTransform = _camera?.Camera?.Transform;
        for (int i = 0; i < _towersList.Count; i++)
        {
            var tower = _towersList[i];
            if (!string.Equals(tower.ID, id, StringComparison.Ordinal) || tower.IsMaxBattleLevel) continue;
            // The index identifies the rented arrow to the pool, and HideUpgradeArrows needs it to
            // give the arrow back.
            var arrow = _upgradeArrowsPool.Rent(_towersParent, out int index);
            _upgradeArrowIndices.Add(index);
            if (cameraTransform != null) arrow.FaceCamera(cameraTransform);
            arrow.Transform.LocalPosition = tower.RangeCenter + UPGRADE_ARROW_OFFSET;
            arrow.SceneObject.SetActive(true);
        }
        // Set even when no tower matched, so repeated calls during the same drag skip the search.
        _upgradeActive = true;
    }

    public void ResetUpgradable()
    {
        // The tinted tower is not remembered, so the reset goes over all placed towers.
        for (int i = 0; i < _towersList.Count; i++) _towersList[i].ResetColor();
    }

    private void HideUpgradeArrows()
    {
        // Each rented arrow goes back by its index, so the pool keeps its size over any number of drags.
        if (_upgradeArrowsPool != null)
            for (int i = 0; i < _upgradeArrowIndices.Count; i++) _upgradeArrowsPool.Return(_upgradeArrowIndices[i]);
        // Without this the next call would return the same indices a second time.
        _upgradeArrowIndices.Clear();
        _upgradeActive = false;
    }

    /// <summary>The one tower of the ID lying exactly under the footprint, below its cap.</summary>
    private bool TryGetUpgradable(GridPosition origin, GridShape shape, int clockwiseTurns, string id, out TowerBehaviour? tower)
    {
        tower = null;
        if (shape.Count == 0) return false;
        for (int i = 0; i < shape.Count; i++)
        {
            if (!TryGetTower(CellOf(origin, shape, i, clockwiseTurns), out var cellTower)) return false;
            // The first cell picks the tower, and each further cell must hold the same instance;
            // two neighbouring towers of one ID do not count.
            if (tower == null) tower = cellTower;
            else if (!ReferenceEquals(tower, cellTower)) return false;
        }
        // The loop proves only that the shape lies within the tower. A two-cell shape over a
        // three-cell tower passes it and is refused here, because 3 is not 2.
        if (tower == null || !string.Equals(tower.ID, id, StringComparison.Ordinal) || tower.IsMaxBattleLevel || tower.CellCount != shape.Count)
        {
            tower = null;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Checks the ID, record, parent, numbers, attack and pools in turn and stops at the first
    /// failure with its reason in error. On true, tower, pools and data are set; on false some of
    /// them may be set too, so callers must go by the result.
    /// </summary>
    private bool TryBuildTower(string id, out TowerBehaviour? tower, out PrefabPool<TowerView>[]? pools, out TowerData? data, out string? error)
    {
        tower = null;
        pools = null;
        data = null;
        if (string.IsNullOrEmpty(id))
        {
            error = "the tower ID is empty.";
            return false;
        }
        data = _gd?.Item1?.TryGetValue(id);
        if (data == null)
        {
            error = "it has no TowerData record.";
            return false;
        }
        if (_towersParent == null)
        {
            error = "the towers are not initialised.";
            return false;
        }
        // NaN would slip through the fire rate fallback below as one shot a second, and positive
        // infinity would give a shoot time of 0.
        if (!float.IsFinite(data.FireRate) || !float.IsFinite(data.BaseDamage))
        {
            error = "its FireRate or BaseDamage is not a number.";
            return false;
        }

        // Chain has no strategy; the factory would log on its own, and one error naming the tower is enough.
        if (data.AttackType == TowerAttackType.Chain)
        {
            error = AttackTypeFactory.CHAIN_MESSAGE;
            return false;
        }
        AttackType? attack;
        try
        {
            // Only the two exception types caught below become a refusal; others reach the caller
            // of PlaceTower.
            attack = AttackTypeFactory.CreateAttackType(data, _mobDamageReceiver, _mobSpatialQueries, _gridQuery);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentOutOfRangeException)
        {
            error = e.Message;
            return false;
        }
        if (attack == null)
        {
            error = "its attack type " + data.AttackType + " builds no attack.";
            return false;
        }

        // An entry configured without prefabs has an empty pool array, which is refused like an
        // unknown ID.
        if (!_towerPools.TryGetValue(id, out pools) || pools.Length == 0)
        {
            error = "the towers configuration has no views for it.";
            return false;
        }

        // Without BasicData the level cap falls back to 1 and the multiplier to 0; a configured
        // cap below 1 is raised to 1.
        var levels = _basic?.Item1?.TowersBattleLevels;
        // A fire rate of 0 or less fires once a second, as mobs do.
        float shootTime = data.FireRate > 0f ? 1f / data.FireRate : 1f;
        // A FireRate of 4 gives a shootTime of 0.25.
        var parameters = new TowerParameters(shootTime, data.BaseDamage, data.DamageType, data.UpdateTargetEveryHit);
        tower = new TowerBehaviour(id, parameters, attack, _projectileShooter, _gameplayAudio, Math.Max(1, levels?.MaxLevel ?? 1), levels?.Mult ?? 0f);
        error = null;
        return true;
    }

    /// <summary>
    /// Adds the turned offset to the origin: origin (3, 2) with offset (1, 0) gives cell (4, 2).
    /// </summary>
    private static GridPosition CellOf(GridPosition origin, GridShape shape, int index, int clockwiseTurns)
    {
        var offset = shape.GetOffset(index, clockwiseTurns);
        return new GridPosition(origin.X + offset.X, origin.Y + offset.Y);
    }

    /// <summary>
    /// Checks each cell and returns the bounding rectangle, not the cells; the first bad cell ends
    /// the search and is named in error.
    /// </summary>
    private bool TryCollectCells(GridPosition origin, GridShape shape, int clockwiseTurns, out GridRect rect, out string? error)
    {
        rect = default;
        if (!_gridQuery.IsLoaded || shape.Count == 0)
        {
            error = "no grid is loaded or the footprint is empty.";
            return false;
        }
        // Opposite extremes let the first cell set all four bounds; the empty shape was refused
        // above, so there is one.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int i = 0; i < shape.Count; i++)
        {
            var cell = CellOf(origin, shape, i, clockwiseTurns);
            if (cell.X < 0 || cell.Y < 0 || cell.X >= _gridQuery.Width || cell.Y >= _gridQuery.Height)
            {
                error = "cell " + cell + " lies outside the grid.";
                return false;
            }
            // Asked after the bounds check, so GetIndex gets coordinates inside the grid only.
            if (_towers.ContainsKey(_gridQuery.GetIndex(cell.X, cell.Y)))
            {
                error = "cell " + cell + " already holds a tower.";
                return false;
            }
            minX = Math.Min(minX, cell.X);
            minY = Math.Min(minY, cell.Y);
            maxX = Math.Max(maxX, cell.X);
            maxY = Math.Max(maxY, cell.Y);
        }
        // Both bounds are inclusive, hence the + 1: cells with X from 2 to 4 give a width of 3.
        rect = new GridRect(minX, minY, maxX - minX + 1, maxY - minY + 1);
        error = null;
        return true;
    }
}
