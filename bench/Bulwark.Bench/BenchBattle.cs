using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Locations;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;

namespace Bulwark.Bench;

/// <summary>Steps the battle benchmarks share: the real main scene, the largest level, and a sky kept full of shots.</summary>
internal static class BenchBattle
{
    /// <summary>Loads the game's main scene over <paramref name="dataFolder"/> and hands back its container.</summary>
    public static IObjectResolver LoadMainScene(World world, string dataFolder)
    {
        world.Scenes.Register(MainSceneBuilder.SCENE_NAME, new MainSceneBuilder(dataFolder));
        var scene = world.Scenes.Load(MainSceneBuilder.SCENE_NAME);
        return scene.FindRoot(MainSceneBuilder.ROOT_NAME)!.GetComponent<GameLifetimeScope>()!.Container!;
    }

    /// <summary>Forgets the game's process-wide state (resource store, save system, scope registry) so the next benchmark starts clean.</summary>
    public static void ResetStatics()
    {
        Resources.ResetForTests();
        SaveSystem.ResetForTests();
        GameLifetimeScope.ResetForTests();
    }

    /// <summary>The index of the shipped level with the most cells.</summary>
    public static int LargestLevel(LocationController location)
    {
        int best = 0;
        for (int i = 1; i < location.LocationCount; i++)
            if (location.Locations[i].Width * location.Locations[i].Height > location.Locations[best].Width * location.Locations[best].Height) best = i;
        return best;
    }

    /// <summary>Sets a private field the game keeps no setter for, such as a base's health.</summary>
    public static void SetField(object target, string name, object value) =>
        target.GetType().GetField(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);

    /// <summary>
    /// Fires from the towers in turn (<paramref name="shooter"/> remembers whose turn it is) at the first mob until
    /// <paramref name="count"/> projectiles are in the air. The Spinner fires none, so it is passed over.
    /// </summary>
    public static void TopUpProjectiles(TowersController towers, ProjectileController projectiles, MobsController mobs, int count, ref int shooter)
    {
        var list = towers.Towers;
        for (int guard = 0; projectiles.ActiveProjectileCount < count && guard < count; guard++)
        {
            var tower = list[shooter++ % list.Count];
            if (tower.ID == "Spinner") continue;
            var target = mobs.GetFirst(tower.RangeCenter, 0f, 10000f);
            if (target == null) return;
            projectiles.Shoot(tower.ID, tower.AttackType, target, 1f, StatusEffectType.Kinetic, tower.RangeCenter + new Vector3(0f, 1.2f, 0f), Vector3.UnitZ);
        }
    }
}
