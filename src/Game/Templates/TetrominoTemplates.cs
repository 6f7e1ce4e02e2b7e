/*
 * Builds the wall templates and the cell highlight as detached scene trees and registers them as
 * resources. RegisterAll calls CreateConfig, which runs CreateTetromino for each row of Kinds, and
 * CreateHighlight. The trees are new on every call, but their materials and the highlight sprite
 * come from lazy fields and are shared. Within a wall, the drop animation finds its targets by
 * object path, so the object names and the curve paths must stay in step.
 */
using System.Numerics;
using Bulwark.Engine.Animation;
using Bulwark.Engine.IO;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Components;
using Bulwark.Game.Locations;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Templates;

/// <summary>
/// The seven tetromino walls and the tutorial's cell highlight; the block icons are painted from the same table.
/// Each kind's cap has its own shared material, far from the placement tints, so a reset restores it exactly.
/// </summary>
public static class TetrominoTemplates
{
    /// <summary>
    /// Height of the visuals above their rest position when the drop curve is at 1.
    /// </summary>
    public const float SET_DROP_HEIGHT = 0.45f;
    /// <summary>
    /// Both the clip length and the time of the last drop key, so the curve ends exactly with the
    /// clip.
    /// </summary>
    public const float SET_SECONDS = 0.22f;

    /// <summary>The kinds in inventory order: letter, cells (x right, y up the grid) and cap colour.</summary>
    public static readonly (string Letter, GridPosition[] Cells, Color Cap)[] Kinds =
    [
        ("I", [new(0, 0), new(0, 1), new(0, 2), new(0, 3)], Color.FromHex("#5B7FBF")),
        ("O", [new(0, 0), new(1, 0), new(0, 1), new(1, 1)], Color.FromHex("#E9C46A")),
        ("T", [new(0, 1), new(1, 1), new(2, 1), new(1, 0)], Color.FromHex("#9B6BD1")),
        ("S", [new(0, 0), new(1, 0), new(1, 1), new(2, 1)], Color.FromHex("#3FA7A0")),
        ("Z", [new(1, 0), new(2, 0), new(0, 1), new(1, 1)], Color.FromHex("#D9829B")),
        ("J", [new(1, 0), new(1, 1), new(1, 2), new(0, 0)], Color.FromHex("#3D5A80")),
        ("L", [new(0, 0), new(0, 1), new(0, 2), new(1, 0)], Color.FromHex("#F08A3C")),
    ];

    private static readonly Color Stone = Color.FromHex("#7A808A");
    private static readonly Color Rim = Color.FromHex("#1C232B");
    private static readonly Color HighlightColor = Color.FromHex("#FFE08A");

    // Shared across every scene of the run: a reset compares materials by reference.
    private static readonly Lazy<Material> StoneMaterial = new(() => new Material("TetrominoStone") { Color = Stone });
    /// <summary>
    /// Keyed by the letters in Kinds, which must be unique: Add throws on a duplicate, and the
    /// first wall built would fail.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Material>> CapMaterials = new(() =>
    {
        var caps = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (var (letter, _, cap) in Kinds) caps.Add(letter, new Material("TetrominoCap_" + letter) { Color = cap });
        return caps;
    });
    /// <summary>
    /// A rounded square frame: half sizes 58 and 44 leave a band 14 pixels wide, and 64 - 58 leaves
    /// a 6 pixel margin to the texture edge.
    /// </summary>
    private static readonly Lazy<Sprite> HighlightSprite = new(() => Sprite.Create(
        ShapeTextures.FromDistance("CellHighlight", 128, 128, HighlightColor, Rim.WithAlpha(0.5f), 3f,
            p => UiShapes.Subtract(UiShapes.RoundedBox(p, new Vector2(64, 64), new Vector2(58, 58), 16f),
                UiShapes.RoundedBox(p, new Vector2(64, 64), new Vector2(44, 44), 10f))), 128f));
    public static void RegisterAll()
    {
        Resources.Register(ResourcesLoader.TETROMINOES_CONFIG, CreateConfig());
        Resources.Register(ResourcesLoader.LOCATION_BLOCK_HILIGHT, CreateHighlight());
    }

    public static TetrominoesConfig CreateConfig()
    {
        var entries = new TetrominoPrefabEntry[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++) entries[i] = new TetrominoPrefabEntry(Kinds[i].Letter, CreateTetromino(Kinds[i].Letter, Kinds[i].Cells));
        return new TetrominoesConfig(entries);
    }

    /// <summary>The cap material of a kind, for tests and checks that look for it.</summary>
    public static Material CapMaterial(string letter) => CapMaterials.Value[letter];

    public static Material StoneBodyMaterial => StoneMaterial.Value;

    /// <summary>A wall of the given cells: one wall block per cell with its collider, a stone body and a coloured cap.</summary>
    public static TetrominoBlockView CreateTetromino(string letter, GridPosition[] cells)
    {
        var root = SceneObject.CreateDetached("Tetromino_" + letter);
        root.Layer = Layers.BLOCKS;
        var view = root.AddComponent<TetrominoBlockView>();
        // A letter that is not in Kinds gets a cap of plain stone here, whereas CapMaterial throws
        // for it.
        var cap = CapMaterials.Value.TryGetValue(letter, out var m) ? m : StoneMaterial.Value;
        var blocks = new LocationWallBlockView[cells.Length];
        var renderers = new List<Renderer>(cells.Length * 2);
        var drop = new AnimationClip("Tetromino_Set", SET_SECONDS, loop: false);
        for (int i = 0; i < cells.Length; i++)
        {
            var blockObject = new SceneObject("Block " + i, root) { Layer = Layers.BLOCKS };
            // Grid Y runs along world Z, so cell (2, 1) stands at (2, 0, 1).
            blockObject.Transform.LocalPosition = new Vector3(cells[i].X, 0f, cells[i].Y);
            var collider = blockObject.AddComponent<VirtualCollider>();
            collider.Size = Vector3.One;
            // Half the height, so the unit cube spans from the ground at 0 up to 1.
            collider.Offset = new Vector3(0f, 0.5f, 0f);
            var block = blockObject.AddComponent<LocationWallBlockView>();
            block.VirtualCollider = collider;
            // A separate child lets the animation move and squash the boxes without touching the
            // block object that carries the collider. Its name is part of the curve path below.
            var visual = new SceneObject("Visual", blockObject);
            block.VisualRoot = visual.Transform;
            // The stone spans heights 0 to 0.8 and the cap 0.79 to 0.89; the small overlap leaves
            // no gap between them.
            renderers.Add(Box(visual, "Stone", StoneMaterial.Value, new Vector3(0f, 0.4f, 0f), new Vector3(0.94f, 0.8f, 0.94f)));
            renderers.Add(Box(visual, "Cap", cap, new Vector3(0f, 0.84f, 0f), new Vector3(0.8f, 0.1f, 0.8f)));
            blocks[i] = block;
            // Only the visuals drop: the colliders are static snapshots taken where the wall stands.
            drop.WithCurve(DropCurve(), static (target, v) =>
            {
                // One value drives both effects. At v = 1 the block hangs 0.45 up at normal scale;
                // at v = -0.08 it sinks 0.036 and is scaled to 1.08 wide and 0.92 high.
                target.Transform.LocalPosition = new Vector3(0f, v * SET_DROP_HEIGHT, 0f);
                float squash = v < 0f ? -v : 0f;
                target.Transform.LocalScale = new Vector3(1f + squash, 1f - squash, 1f + squash);
            }, "Block " + i + "/Visual");
        }
        var animator = root.AddComponent<Animator>();
        // Unscaled time keeps the drop at its normal speed when the game's time scale changes.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        // An empty state to start in, so the wall stays at rest until the set trigger fires.
        animator.AddState("Idle", new AnimationClip("Tetromino_Idle", 0f, loop: false));
        animator.AddState(TetrominoBlockView.SET_TRIGGER, drop);
        // No source state is given, so the trigger is not tied to Idle. Nothing leads back either:
        // the clip does not loop and its last key is 0, which is the rest pose.
        animator.AddTransition(new AnimatorTransition(null, TetrominoBlockView.SET_TRIGGER, TetrominoBlockView.SET_TRIGGER));
        animator.Play("Idle");
        // Same order as _blocks, so index i is one cell in both arrays; _renderers holds two
        // entries per cell instead, stone and then cap.
        view._cells = Array.ConvertAll(cells, c => new TetrominoCell(c.X, c.Y));
        view._blocks = blocks;
        view._renderers = renderers.ToArray();
        view._animator = animator;
        return view;
    }

    /// <summary>A pulsing cell outline lying on the ground.</summary>
    public static SceneObject CreateHighlight()
    {
        var root = SceneObject.CreateDetached("LocationBlock_hilight");
        var outline = new SceneObject("Outline", root);
        outline.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
        // Turns the sprite's XY plane to lie flat in XZ.
        outline.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var renderer = outline.AddComponent<SpriteRenderer>();
        renderer.Sprite = HighlightSprite.Value;
        renderer.Size = Vector2.One;
        outline.AddComponent<PulseScale>();
        return root;
    }

    // Falls from above, overshoots into a squash and settles.
    private static AnimationCurve DropCurve() => new(new Keyframe(0f, 1f), new Keyframe(SET_SECONDS * 0.6f, -0.08f), new Keyframe(SET_SECONDS, 0f));

    private static MeshRenderer Box(SceneObject parent, string name, Material material, Vector3 position, Vector3 scale)
    {
        var obj = new SceneObject(name, parent) { Layer = Layers.BLOCKS };
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SetShape(PrimitiveShape.Box);
        // Assigns the shared instance itself, because resets compare materials by reference.
        renderer.SharedMaterial = material;
        return renderer;
    }
}
