using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.Input;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The hero on level 1 through the composition root: it walks up and right on scripted keys into a wall and slides
/// along it, slashing weakened mobs; experience spheres and a chest lie about and one sphere flies in to it.
/// </summary>
internal static class HeroScene
{
    public const string NAME = "hero";
    public const int LEVEL = 1;

    public static void Build(Scene scene) => LevelScene.Build(scene, LEVEL, Arrange);

    private static void Arrange(IObjectResolver resolver)
    {
        var mobs = resolver.Resolve<MobsController>();
        mobs.StartBattle();
        var spawner = mobs.Spawner!;
        // Weak enough to fall to two strikes; one sturdy one keeps the hero swinging.
        spawner.TrySpawnMobAtGridPosition("Crawler", new GridPosition(7, 4), 0.25f, 0.3f);
        spawner.TrySpawnMobAtGridPosition("Runner", new GridPosition(8, 5), 0.3f, 0.2f);
        spawner.TrySpawnMobAtGridPosition("Brute", new GridPosition(9, 4), 4f, 0.1f);

        var grid = resolver.Resolve<IGridQuery>();
        var loot = resolver.Resolve<ILoot>();
        Drop(loot, grid.GridToWorld(new GridPosition(2, 5)), 1);
        Drop(loot, grid.GridToWorld(new GridPosition(3, 6)), 1);
        Drop(loot, grid.GridToWorld(new GridPosition(5, 9)), 3, LootControllerChest);
        Drop(loot, grid.GridToWorld(new GridPosition(1, 2)), 1);

        var hero = resolver.Resolve<IPlayerCharacterProvider>();
        var script = new SceneObject("HeroScript").AddComponent<HeroScript>();
        script.Loot = loot;
        script.Hero = hero;
    }

    private const string LootControllerChest = LootController.MOB_CHEST_ID;

    private static void Drop(ILoot loot, Vector3 position, int xp, params string[] rewards)
    {
        var mob = new MobInfo
        {
            Data = new MobData("Scenery", new ObjectArray<string>(rewards), MobType.Mob, StatusEffectType.None, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, xp, false),
            CachedPos = position,
            IsDead = true,
        };
        loot.DropLootOnMobDeath(mob);
    }

    /// <summary>Up and right into the wall above the base, then along it; a sphere drops beside the hero near the end.</summary>
    private sealed class HeroScript : Component
    {
        public ILoot? Loot;
        public IPlayerCharacterProvider? Hero;
        private ScriptedKeysSource? _keys;
        private int _frame;

        protected override void Update()
        {
            if (World is not { } world) return;
            if (_keys == null)
            {
                _keys = new ScriptedKeysSource(world.Input.Source);
                world.Input.Source = _keys;
            }
            _frame++;
            if (_frame < 36) _keys.Hold(Key.W, Key.D);
            else _keys.Hold(Key.D);
            if (_frame == 42 && Loot != null && Hero != null) Drop(Loot, Hero.LocalPosition + new Vector3(-1.1f, 0f, 0.3f), 1);
        }
    }
}
