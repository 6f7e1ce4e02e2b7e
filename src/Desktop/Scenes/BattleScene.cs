using System.Numerics;
using Bulwark.Engine.DI;
using Bulwark.Engine.Input;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Locations;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// Mission 1 started from the hub over a fixed save in a fresh temporary folder, with towers standing beside the base
/// and the waves running. "battle-reward" shows the mission's start reward open; the others hold the reward choice
/// back (a choice that opens anyway has its first card clicked). "battle" then drags an L block out of the inventory with a scripted mouse and holds it over
/// the field with the routes predicted; "battle-won" and "battle-lost" end the mission, the base falling for the loss,
/// and show the result banner.
/// </summary>
internal static class BattleScene
{
    public const string NAME = "battle";
    public const string WON_NAME = "battle-won";
    public const string LOST_NAME = "battle-lost";
    public const string REWARD_NAME = "battle-reward";

    public const int MISSION = 1;

    /// <summary>Frames of play before the script drags the block or ends the mission.</summary>
    public const int PLAY_FRAMES = 200;

    public enum Ending
    {
        None,
        /// <summary>The mission's start reward is left open: the one-of-three choice over the field.</summary>
        Reward,
        Won,
        Lost,
    }

    private static readonly (string ID, GridPosition Cell)[] Towers =
    [
        ("MiniGun", new GridPosition(3, 5)), ("BigGun", new GridPosition(7, 3)), ("MiniGun", new GridPosition(0, 8)),
        ("Mortar", new GridPosition(8, 10)), ("MiniGun", new GridPosition(1, 5)), ("Spinner", new GridPosition(6, 5)),
    ];

    private static readonly GridPosition DragCell = new(5, 9);

    public static void Build(Scene scene, Ending ending)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bulwark-battle-" + Guid.NewGuid().ToString("N"));
        FixedSave.Write(folder,
            (HubController.HUB_SAVE_KEY, new HubSnapshot { CurrentEnergy = 30, LastEnergyRefillTime = DateTime.UtcNow.Ticks, LastOpenedMissionIndex = MISSION }),
            (TutorialController.SAVE_KEY, new TutorialsSnapshot { CompletedTutorials = [TutorialId.FtueLevel] }));
        new MainSceneBuilder(folder) { OnContainerReady = resolver => Arrange(resolver, ending) }.Build(scene);
    }

    private static void Arrange(IObjectResolver resolver, Ending ending)
    {
        // Except in "battle-reward", the start reward and the hero's level-up chests wait: the scene shows the battle.
        if (ending != Ending.Reward) resolver.Resolve<IOneOfThreeTutorialView>().SetChoiceShowingBlocked(true);
        resolver.Resolve<HubController>().StartMission(MISSION);
        var towers = resolver.Resolve<TowersController>();
        var single = new GridShape([new GridPosition(0, 0)], 1);
        var tall = new GridShape([new GridPosition(0, 0), new GridPosition(0, 1)], 2);
        var square = new GridShape([new GridPosition(0, 0), new GridPosition(1, 0), new GridPosition(0, 1), new GridPosition(1, 1)], 4);
        foreach (var (id, cell) in Towers)
            towers.PlaceTower(cell, id == "Mortar" ? square : id == "BigGun" ? tall : single, 0, id);
        var items = resolver.Resolve<IAddItems>();
        foreach (var item in (ReadOnlySpan<string>)["L", "T", "I", "MiniGun"]) items.AddItem(item);
        resolver.Resolve<MobsController>().StartBattle();
        // On its own object: the inventory is hidden while the reward choice is open.
        var script = new SceneObject("BattleScript").AddComponent<Script>();
        script.Resolver = resolver;
        script.Ending = ending;
    }

    /// <summary>Plays a while, then drags the block with a scripted mouse or ends the mission.</summary>
    private sealed class Script : Component
    {
        private const int DRAG_STEPS = 10;

        public IObjectResolver? Resolver;
        public Ending Ending;
        private readonly InputSimulator _mouse = new();
        private int _frame;
        private Vector2 _from;

        protected override void Update()
        {
            if (Resolver == null || World is not { } world) return;
            int f = _frame++;
            if (Ending == Ending.Reward) return;
            if (!ReferenceEquals(world.Input.Source, _mouse)) world.Input.Source = _mouse;
            var choice = (OneOfThreeController)Resolver.Resolve<IOneOfThreeCollect>();
            if (choice.IsShowing)
            {
                // Every chest's first card, pressed and released a few frames apart.
                if (choice.Cards.Length > 0 && choice.TryGetChoiceButton(choice.Cards[0].ID, out var first))
                {
                    var centre = first!.SceneObject.RectTransform!.GetWorldRect().Center;
                    if (f % 20 == 10) _mouse.SetMouse(centre, true);
                    else if (f % 20 == 13) _mouse.SetMouse(centre, false);
                }
                return;
            }
            if (f < PLAY_FRAMES) return;
            if (Ending == Ending.Won)
            {
                if (f == PLAY_FRAMES) Resolver.Resolve<HubController>().CheatWinLevel();
                return;
            }
            if (Ending == Ending.Lost)
            {
                var baseController = Resolver.Resolve<BaseController>();
                if (baseController.IsAlive) baseController.DealDamage(baseController.MaxHP);
                return;
            }
            var panel = Resolver.Resolve<IBottomPanelView>().BottomPanelView;
            int step = f - PLAY_FRAMES;
            if (step == 0 && panel.TryGetEntityRect("L", out var card))
            {
                _from = card!.GetWorldRect().Center;
                _mouse.SetMouse(_from, true);
            }
            else if (step > 0 && step <= DRAG_STEPS)
            {
                // Straight up out of the card first, so the drag starts a placement rather than a scroll.
                var lifted = _from + new Vector2(0f, 120f);
                _mouse.SetMouse(step == 1 ? lifted : Vector2.Lerp(lifted, CellOnScreen(DragCell), step / (float)DRAG_STEPS), true);
            }
        }

        private Vector2 CellOnScreen(GridPosition cell)
        {
            var resolver = Resolver!;
            var grid = resolver.Resolve<IGridQuery>();
            var root = resolver.Resolve<ILocationRuntimeProvider>().RuntimeRoot;
            if (root == null || !grid.IsLoaded) return Vector2.Zero;
            var p = resolver.Resolve<ICamera>().Camera.WorldToScreenPoint(root.TransformPoint(grid.GridToWorld(cell)));
            return new Vector2(p.X, p.Y);
        }
    }
}
