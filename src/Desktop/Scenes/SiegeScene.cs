using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Time;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// A level through the composition root with the real mobs, movement, combat, base and bar: the battle starts at
/// once and runs fast for its first second, so later frames show mobs on their routes and on the ring slots,
/// lunging at the base, whose bar shows a delayed loss.
/// </summary>
internal static class SiegeScene
{
    public const string NAME = "siege";

    /// <summary>Game seconds per real second while the scene fast-forwards.</summary>
    public const float FAST_FORWARD = 15f;

    /// <summary>Game seconds the fast-forward covers, whatever the window's frame rate.</summary>
    public const float FAST_FORWARD_SECONDS = 26f;

    public static void Build(Scene scene, int levelIndex) => LevelScene.Build(scene, levelIndex, r => Arrange(r, levelIndex));

    private static void Arrange(IObjectResolver resolver, int levelIndex)
    {
        // The first load of a fresh save plays the first-time tutorial, whose base cannot fall; the second is a battle.
        resolver.Resolve<ILocationLoader>().Load(levelIndex);
        resolver.Resolve<IStartBattle>().StartBattle();
        StandTheHeroAside(resolver);
        var time = resolver.Resolve<ITime>();
        time.SetTimeScale(FAST_FORWARD);
        var driver = new SceneObject("SiegeDriver").AddComponent<Driver>();
        driver.Time = time;
    }

    // The siege is the mobs' against the base: the hero waits in the far corner, and the mission's start reward
    // waits too rather than stopping the clock.
    private static void StandTheHeroAside(IObjectResolver resolver)
    {
        var grid = resolver.Resolve<Bulwark.Game.BattleGrid.IGridQuery>();
        var corner = grid.GridToWorld(new Bulwark.Game.BattleGrid.GridPosition(grid.Width - 1, 0));
        resolver.Resolve<IPlayerCharacterRelocation>().MoveToLocalPosition(corner);
        resolver.Resolve<IOneOfThreeTutorialView>().SetChoiceShowingBlocked(true);
    }

    /// <summary>Runs the battle fast until its game time reaches the fast-forward span, then at normal speed.</summary>
    private sealed class Driver : Component
    {
        public ITime Time = null!;
        private float _start = -1f;
        private bool _done;

        protected override void Update()
        {
            if (_done) return;
            if (_start < 0f) _start = Clock.Time;
            float left = FAST_FORWARD_SECONDS - (Clock.Time - _start);
            // The next frame's scale never carries the battle past the span, however slow the window is.
            float frame = MathF.Max(Clock.UnscaledDeltaTime, 1f / 60f);
            float scale = MathF.Min(FAST_FORWARD, MathF.Max(1f, left / frame));
            Time.SetTimeScale(scale);
            _done = left <= 0f || scale <= 1f;
        }
    }
}
