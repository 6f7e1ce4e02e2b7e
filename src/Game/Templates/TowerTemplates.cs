using System.Numerics;
using Bulwark.Engine.IO;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;

namespace Bulwark.Game.Templates;

/// <summary>
/// The tower templates and the battle assets that go with them: the towers and projectiles configurations, the upgrade
/// arrow, the range rings and the common icons, each registered under its resource path.
/// </summary>
public static class TowerTemplates
{
    public const int LEVELS = 3;

    /// <summary>The tower IDs with their inventory letters, in inventory order.</summary>
    public static readonly (string ID, string Letter)[] Towers = [("BigGun", "G"), ("MiniGun", "M"), ("Mortar", "R"), ("Spinner", "P")];

    // Painting is the slow part; every scene of the run shares the same sprites.
    private static readonly Lazy<Sprite> ChevronSprite = new(() => Sprite.Create(BattleSprites.UpgradeChevron(), 128f));
    private static readonly Lazy<Sprite> RingSprite = new(() => Sprite.Create(BattleSprites.RangeRing("RangeRing"), 512f));
    private static readonly Lazy<CommonIcons> Icons = new(PaintCommonIcons);

    private static readonly Color RangeOuter = Color.FromHex("#BFEFFFB0");
    private static readonly Color RangeInner = Color.FromHex("#FF9A6BB8");

    public static void RegisterAll()
    {
        Resources.Register(ResourcesLoader.TOWERS_CONFIG, CreateTowersConfig());
        Resources.Register(ResourcesLoader.PROJECTILES_CONFIG, CreateProjectilesConfig());
        Resources.Register(ResourcesLoader.UPGRADE_ARROW_VIEW, CreateUpgradeArrow());
        Resources.Register(ResourcesLoader.TOWER_ATTACK_RANGE_VIEW, CreateRangeView());
        Resources.Register(ResourcesLoader.COMMON_ICONS, CreateCommonIcons());
    }

    public static TowersConfig CreateTowersConfig()
    {
        var entries = new TowerPrefabEntry[Towers.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            var (id, letter) = Towers[i];
            var prefabs = new TowerView[LEVELS];
            for (int level = 1; level <= LEVELS; level++) prefabs[level - 1] = CreateTower(id, level);
            entries[i] = new TowerPrefabEntry(id, letter, prefabs);
        }
        return new TowersConfig(entries);
    }

    /// <summary>The view of one tower kind at one battle level (1 to 3).</summary>
    public static TowerView CreateTower(string id, int level) => id switch
    {
        "BigGun" => TowerVisuals.BigGun(level),
        "MiniGun" => TowerVisuals.MiniGun(level),
        "Mortar" => TowerVisuals.Mortar(level),
        "Spinner" => TowerVisuals.Spinner(level),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "No tower template for this ID."),
    };

    /// <summary>The guns fly slugs and tracers, the mortar arcs; the spinner hits at once and has no projectile.</summary>
    public static ProjectilesConfig CreateProjectilesConfig()
        => new([ProjectileVisuals.BigGunEntry(), ProjectileVisuals.MiniGunEntry(), ProjectileVisuals.MortarEntry()]);

    public static UpgradeArrowView CreateUpgradeArrow()
    {
        var root = SceneObject.CreateDetached("UpgradeArrow");
        var view = root.AddComponent<UpgradeArrowView>();
        var bob = new SceneObject("Bob", root);
        var renderer = bob.AddComponent<SpriteRenderer>();
        renderer.Sprite = ChevronSprite.Value;
        renderer.Size = new Vector2(0.8f, 0.8f);
        view._renderer = renderer;
        view._bob = bob.Transform;
        return view;
    }

    public static TowerAttackRangeView CreateRangeView()
    {
        var root = SceneObject.CreateDetached("TowerAttackRangeView");
        var view = root.AddComponent<TowerAttackRangeView>();
        view._outerRenderer = Ring(root, "Outer");
        view._innerRenderer = Ring(root, "Inner");
        view._color = RangeOuter;
        view._innerColor = RangeInner;
        return view;
    }

    public static CommonIcons CreateCommonIcons() => Icons.Value;

    private static CommonIcons PaintCommonIcons()
    {
        var icons = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (id, _) in Towers) icons.Add(id, Sprite.Create(BattleIcons.Tower(id), BattleIcons.SIZE));
        foreach (var (letter, cells, color) in BattleIcons.Blocks) icons.Add(letter, Sprite.Create(BattleIcons.Block(letter, cells, color), BattleIcons.SIZE));
        return new CommonIcons(icons);
    }

    private static SpriteRenderer Ring(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent);
        // Flat on the ground: the sprite's plane turned from XY to XZ.
        obj.Transform.LocalRotation = MathX.Euler(90f, 0f, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = RingSprite.Value;
        renderer.Size = Vector2.One;
        return renderer;
    }
}
