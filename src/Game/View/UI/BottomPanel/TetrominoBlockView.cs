/*
 * Holds the cell offsets, wall blocks and renderers of one draggable wall piece, and tints or
 * restores those renderers. Whichever of Awake, SetColor and ResetColor runs first captures the
 * shared material of each non-sprite renderer. SetColor then overrides the colours through one
 * reused property block, and ResetColor empties the overrides and puts the captured materials
 * back. Cells and blocks are read by index with a range check, independently of the renderers.
 */
using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Components;
using Bulwark.Game.Locations;

namespace Bulwark.Game.View.UI.BottomPanel;

/// <summary>A draggable tetromino wall: its cells, one wall block per cell, and the renderers the placement tints.</summary>
public sealed class TetrominoBlockView : Component, IDragView
{
    public const string SET_TRIGGER = "Set";
    public const string CELL_INDEX_MESSAGE = "Tetromino cell index is out of range.";
    public const string BLOCK_INDEX_MESSAGE = "Tetromino block index is out of range.";

    internal TetrominoCell[] _cells = [];
    internal LocationWallBlockView[] _blocks = [];
    internal Renderer[] _renderers = [];
    internal Animator? _animator;

    /// <summary>
    /// Parallel to _renderers and null until the first capture; the entry of a missing or sprite
    /// renderer stays null.
    /// </summary>
    [NonSerialized] private Material?[]? _materials;
    [NonSerialized] private MaterialPropertyBlock? _propertyBlock;

    public int CellCount => _cells.Length;

    public int BlockCount => _blocks.Length;

    public GridPosition GetCell(int index)
    {
        // The unsigned cast folds both bounds into one test: -1 becomes 4294967295, which is at
        // least any array length, so it throws too.
        if ((uint)index >= (uint)_cells.Length) throw new ArgumentOutOfRangeException(nameof(index), index, CELL_INDEX_MESSAGE);
        var cell = _cells[index];
        return new GridPosition(cell.X, cell.Y);
    }

    public VirtualCollider? GetBlockCollider(int index)
    {
        if ((uint)index >= (uint)_blocks.Length) throw new ArgumentOutOfRangeException(nameof(index), index, BLOCK_INDEX_MESSAGE);
        return _blocks[index].VirtualCollider;
    }

    protected override void Awake() => RememberMaterials();

    /// <summary>Played when a copy of the view is placed on the grid.</summary>
    public void SetAnimation() => _animator?.SetTrigger(SET_TRIGGER);

    public void SetColor(Color color, Material? customMaterial)
    {
        // The capture must come before a custom material is assigned, or ResetColor would bring
        // back the tint instead of the stone.
        RememberMaterials();
        var block = _propertyBlock!;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var renderer = _renderers[i];
            if (!IsColorRenderer(renderer)) continue;
            if (customMaterial != null) renderer.SharedMaterial = customMaterial;
            // Starts from what the renderer already carries, so that only the two colours change.
            renderer.GetPropertyBlock(block);
            block.SetColor(Material.BASE_COLOR_PROPERTY, color);
            block.SetColor(Material.COLOR_PROPERTY, color);
            renderer.SetPropertyBlock(block);
        }
    }

    public void ResetColor()
    {
        RememberMaterials();
        var block = _propertyBlock!;
        block.Clear();
        for (int i = 0; i < _renderers.Length; i++)
        {
            var renderer = _renderers[i];
            if (!IsColorRenderer(renderer)) continue;
            renderer.SetPropertyBlock(block);
            renderer.SharedMaterial = _materials![i];
        }
    }

    /// <summary>Centred over the renderers in x, just beyond the farthest in z, a unit above the first.</summary>
    public Vector3 GetPanelPosition()
    {
        float minX = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var p = _renderers[i].Transform.Position;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        float y = _renderers.Length > 0 ? _renderers[0].Transform.Position.Y + 1f : Transform.Position.Y + 1f;
        // Without renderers the minimum and maximum still hold their float extremes, so the view's
        // own position is used.
        if (_renderers.Length == 0) return new Vector3(Transform.Position.X, y, Transform.Position.Z + 0.5f);
        // Renderers at x 0 and 2, the farthest at z 1 and the first at y 0, give (1, 1, 1.5).
        return new Vector3((minX + maxX) * 0.5f, y, maxZ + 0.5f);
    }

    // Sprites keep their own colours: the tint is for the stone.
    private static bool IsColorRenderer(Renderer? renderer) => renderer != null && renderer is not SpriteRenderer;

    private void RememberMaterials()
    {
        // Captures once only: a second pass could record a custom material as the one to restore.
        if (_materials != null) return;
        _materials = new Material?[_renderers.Length];
        _propertyBlock = new MaterialPropertyBlock();
        for (int i = 0; i < _renderers.Length; i++)
            if (IsColorRenderer(_renderers[i])) _materials[i] = _renderers[i].SharedMaterial;
    }
}
