using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Engine.UI;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Save;
using Bulwark.Game.Tests.Hub;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.BottomPanel;
using Xunit.Abstractions;

namespace Bulwark.Game.Tests.Battle;

/// <summary>
/// Seeded random but valid play across the hub and the battles: drags, turns, confirms, cancels, steering, reward cards
/// and rerolls, panel and hub buttons and mission starts. Any exception, any error line other than a result's, or
/// managed memory growing more than 10 % between the first simulated minute and the end fails it. Every mission is
/// visited once first, so the levels' own first loads are not counted as growth. Beside it, every mission is played
/// through all of its waves by a plan.
/// </summary>
public sealed class RandomInputSoakTests(ITestOutputHelper output) : HubFixture
{
    protected override bool IsRewardChoiceOff => false;

    /// <summary>Frames to play; the default is about eleven simulated minutes.</summary>
    public const string FRAMES_VARIABLE = "BULWARK_SOAK_FRAMES";
    public const string SEED_VARIABLE = "BULWARK_SOAK_SEED";
    private const int DEFAULT_FRAMES = 20_000;
    private const int MINUTE = 30 * 60;
    private const double MAX_GROWTH = 0.10;
    private const float MISSION_SECONDS = 900f;

    private static readonly string[] Items = ["L", "I", "T", "O", "Z", "S", "J", "MiniGun", "BigGun", "Mortar", "Spinner"];

    private PlayerDriver _player = null!;
    private Random _random = null!;
    private int _missionsStarted;
    private readonly HashSet<int> _missionsPlayed = new();

    [Fact]
    public void RandomPlayAcrossTheHubAndBattlesRaisesNothingLogsNoStrayErrorAndHoldsItsMemory()
    {
        int frames = ReadInt(FRAMES_VARIABLE, DEFAULT_FRAMES);
        int seed = ReadInt(SEED_VARIABLE, 2026);
        _random = new Random(seed);
        World.Random.Reseed(seed);
        WriteSave(new HubSnapshot { CurrentEnergy = 30, LastEnergyRefillTime = Start.Ticks, LastOpenedMissionIndex = 8 });
        Launch();
        _player = new PlayerDriver(World, Input, Scope)
        {
            // The wall clock keeps pace with play, so energy refills as it would.
            AfterFrame = () => Clock.UtcNow += TimeSpan.FromSeconds(PlayerDriver.FRAME),
        };

        VisitEveryMission();
        long visited = _player.FramesPlayed;
        long firstMinute = -1;
        while (_player.FramesPlayed - visited < frames)
        {
            if (firstMinute < 0 && _player.FramesPlayed - visited >= MINUTE) firstMinute = ManagedMemory();
            PlayOneAction();
            var stray = Errors().Where(e => !BattleLog.IsExpected(e)).ToArray();
            Assert.True(stray.Length == 0, $"seed {seed}, frame {_player.FramesPlayed}: {string.Join(" | ", stray)}");
            // Checked lines go, so the captured log does not count as the game's memory.
            LogSink.Clear();
        }
        Input.ReleaseAll();
        _player.Frames(2);
        long end = ManagedMemory();

        output.WriteLine($"seed {seed}: {frames} frames after the visits, {_missionsStarted} missions started ({_missionsPlayed.Count} kinds), managed memory {firstMinute:N0} B after the first minute, {end:N0} B at the end");
        Assert.True(_missionsStarted >= 2, $"only {_missionsStarted} missions started in {frames} frames");
        if (firstMinute > 0)
            Assert.True(end <= firstMinute * (1 + MAX_GROWTH), $"seed {seed}: managed memory grew from {firstMinute:N0} B to {end:N0} B");
    }

    /// <summary>The plan that wins each mission, from the start reward to the last wave, as a player builds it.</summary>
    public static TheoryData<int, string> MissionPlans => new()
    {
        // A MiniGun on the fixed wall right of the base, an I beside it carrying a BigGun, an L with MiniGuns.
        { 1, "MiniGun@7,6 I@7,3 L@2,4r1 BigGun@7,3 MiniGun@2,5 BigGun@7,3 MiniGun@7,6 MiniGun@3,5" },
        // BigGuns up the two fixed columns in the middle, MiniGuns on the walls nearest the base.
        { 2, "BigGun@4,9 MiniGun@4,4 BigGun@7,9 MiniGun@7,4 BigGun@4,9 BigGun@7,9 MiniGun@4,4 MiniGun@7,4" },
        // BigGuns up the columns, MiniGuns on the gap the route goes through, an O before the base with a Mortar.
        { 3, "BigGun@5,9 MiniGun@4,7 BigGun@7,9 MiniGun@8,7 O@5,4 Mortar@5,4 BigGun@5,9 BigGun@7,9 MiniGun@4,7 MiniGun@8,7 Mortar@5,4" },
        // From here on the walls carry the guns: every I stands up beside the base and holds two BigGuns.
        { 4, "I@4,3 BigGun@4,2 BigGun@4,4 MiniGun@2,8 O@6,3 Mortar@6,3 MiniGun@3,8 BigGun@4,2 BigGun@4,4 Mortar@6,3 BigGun@4,2 BigGun@4,4" },
        // The crowds of the later missions also meet Mortars on O blocks; the O goes down before the walls close it in.
        { 5, "I@3,3 I@8,3 BigGun@4,9 BigGun@7,9 BigGun@3,2 BigGun@3,4 BigGun@8,2 BigGun@8,4 BigGun@4,9 BigGun@7,9 BigGun@3,2 BigGun@3,4 BigGun@8,2 BigGun@8,4" },
        { 6, "O@6,5 I@4,4 I@9,4 BigGun@4,3 BigGun@4,5 BigGun@9,3 BigGun@9,5 Mortar@6,5 BigGun@4,3 BigGun@4,5 BigGun@9,3 BigGun@9,5 Mortar@6,5 BigGun@4,3 BigGun@4,5 BigGun@9,3 BigGun@9,5 Mortar@6,5" },
        { 7, "I@4,3 I@9,3 O@5,5 BigGun@4,2 BigGun@4,4 BigGun@9,2 BigGun@9,4 Mortar@5,5 BigGun@4,2 BigGun@4,4 BigGun@9,2 BigGun@9,4 Mortar@5,5 MiniGun@4,8 MiniGun@7,8 BigGun@4,2 BigGun@4,4 BigGun@9,2 BigGun@9,4 Mortar@5,5" },
        { 8, "O@5,5 I@4,3 I@8,3 BigGun@4,2 BigGun@4,4 BigGun@8,2 BigGun@8,4 Mortar@5,5 O@5,8 Mortar@5,8 BigGun@4,2 BigGun@4,4 BigGun@8,2 BigGun@8,4 Mortar@5,5 Mortar@5,8 BigGun@4,2 BigGun@4,4 BigGun@8,2 BigGun@8,4 Mortar@5,8 MiniGun@2,6 MiniGun@10,6 MiniGun@2,6 MiniGun@10,6" },
    };

    /// <summary>
    /// Every shipped mission from the hub, by input alone, through its last wave: every reward card read, rerolled for
    /// what the plan needs and clicked, the plan built as the items come, the hero walking out to the loot. A win comes
    /// only once the last wave is out and every mob is gone, so each level's whole schedule runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissionPlans))]
    public void EveryMissionRunsAllItsWavesAndIsWonByItsPlanBuiltFromTheRewardCards(int mission, string plan)
    {
        World.Random.Reseed(ScriptedBattleTests.SEED);
        WriteSave(new HubSnapshot { CurrentEnergy = 30, LastEnergyRefillTime = Start.Ticks, LastOpenedMissionIndex = mission, LastSelectedMissionIndex = mission - 1 });
        Launch();
        _player = new PlayerDriver(World, Input, Scope);
        _player.Click(Hub.HubWindow!.StartMissionButton!);
        Assert.Equal(mission, Hub.CurrentMissionIndex);
        var recipe = new RecipePlayer(_player, PlanStep.ParseAll(plan));
        Assert.True(_player.Until(() => _player.IsChoosing, 2f), "no start reward");
        recipe.ChooseAndBuild();

        _player.StartWaves();
        var mobs = Resolve<MobsController>(Scope);
        int lastWave = 0;
        Assert.True(recipe.PlayUntil(() =>
        {
            lastWave = Math.Max(lastWave, mobs.CurrentWaveIndex);
            return Hub.LevelCompleteView!.SceneObject.ActiveInHierarchy;
        }, MISSION_SECONDS), "no result");
        Assert.True(LevelCompleteStateView.WIN_LOC == Hub.LevelCompleteView!.CaptionKey,
            $"mission {mission} lost in wave {lastWave} after {_player.FramesPlayed / 30} s; taken {string.Join(" ", recipe.Taken)}; not built {recipe.Unbuilt()}; refused {string.Join(" | ", recipe.Refusals)}");
        Assert.DoesNotContain(Errors(), e => !BattleLog.IsExpected(e));
        Assert.True(_player.Until(() => Hub.HubWindow.IsOpen, 5f), "the hub did not come back");
    }

    private void PlayOneAction()
    {
        var hub = Hub.HubWindow!;
        if (!Hub.IsMissionRunning)
        {
            // The result banner runs its time before the hub opens.
            if (hub.IsOpen) PlayInHub();
            else _player.Frames(10);
            return;
        }
        PlayInBattle();
    }

    /// <summary>
    /// Starts every mission once from the hub, plays a little of it and leaves through the settings popup, so each
    /// level has been loaded before memory is first measured.
    /// </summary>
    private void VisitEveryMission()
    {
        var missions = Hub.MissionsPanel!;
        for (int slot = 0; slot < Hub.Missions.Count; slot++)
        {
            // An hour on the wall clock between visits keeps the energy up.
            Clock.UtcNow += TimeSpan.FromHours(1);
            _player.Frames(31);
            for (int guard = 0; guard < 20 && missions.SelectedMissionIndex != slot; guard++)
            {
                var arrow = missions.SelectedMissionIndex < slot ? missions.RightArrow! : missions.LeftArrow!;
                if (arrow.Interactable) _player.Click(arrow);
                _player.Frames(15);
            }
            Assert.Equal(slot, missions.SelectedMissionIndex);
            _player.Click(Hub.HubWindow!.StartMissionButton!);
            Assert.True(Hub.IsMissionRunning, $"mission slot {slot} did not start");
            _missionsPlayed.Add(Hub.CurrentMissionIndex);
            _player.TakeRewards();
            _player.StartWaves();
            _player.Seconds(10f);
            _player.Click(Resolve<TopPanelView>(Scope)._pauseButton!);
            _player.Seconds(0.5f);
            _player.Click(Resolve<SettingsController>(Scope).Popup!.HubButton!);
            Assert.True(_player.Until(() => Hub.HubWindow!.IsOpen, 5f), $"the hub did not open after mission slot {slot}");
        }
        Assert.Equal(Hub.Missions.Count, _missionsPlayed.Count);
    }

    private void PlayInHub()
    {
        var missions = Hub.MissionsPanel!;
        switch (_random.Next(6))
        {
            case 0:
                Drag(_random.Next(-300, 300));
                _player.Frames(_random.Next(10, 40));
                break;
            case 1:
            case 2:
                var arrow = _random.Next(2) == 0 ? missions.LeftArrow : missions.RightArrow;
                if (arrow != null && arrow.SceneObject.ActiveInHierarchy && arrow.Interactable) _player.Click(arrow);
                _player.Frames(_random.Next(10, 30));
                break;
            case 3:
                _player.Cancel();
                break;
            default:
                var start = Hub.HubWindow!.StartMissionButton!;
                if (start.Interactable && start.SceneObject.ActiveInHierarchy)
                {
                    _player.Click(start);
                    if (Hub.IsMissionRunning)
                    {
                        _missionsStarted++;
                        _missionsPlayed.Add(Hub.CurrentMissionIndex);
                    }
                }
                else
                {
                    // Out of energy: the player comes back a quarter of an hour later.
                    Clock.UtcNow += TimeSpan.FromMinutes(15);
                    _player.Seconds(2f);
                }
                break;
        }
    }

    private void PlayInBattle()
    {
        var placement = _player.Placement;
        if (_player.IsChoosing)
        {
            // Now and then a reroll, else a card at random.
            var cards = _player.CardsShown();
            if (_random.Next(4) == 0) _player.Reroll();
            else _player.Pick(cards[_random.Next(cards.Length)]);
            return;
        }
        var settings = Resolve<SettingsController>(Scope).Popup;
        if (settings != null && settings.IsOpen)
        {
            int choice = _random.Next(4);
            if (choice == 0 && settings.HubButton!.SceneObject.ActiveInHierarchy) _player.Click(settings.HubButton);
            else if (choice == 1 && settings.RestartButton!.SceneObject.ActiveInHierarchy) _player.Click(settings.RestartButton);
            else _player.Cancel();
            _player.Frames(15);
            return;
        }
        switch (_random.Next(12))
        {
            case 0:
            case 1:
            {
                var item = Items[_random.Next(Items.Length)];
                if (placement.State == BottomPanelController.PlacementState.None && _player.CanDrag(item))
                    _player.Drag(item, RandomCell());
                break;
            }
            case 2:
                if (placement.State != BottomPanelController.PlacementState.None) _player.Turn();
                break;
            case 3:
                _player.Confirm();
                break;
            case 4:
                _player.Cancel();
                break;
            case 5:
                if (placement.ConfirmButton is { } confirm && confirm.SceneObject.ActiveInHierarchy) _player.Click(confirm);
                break;
            case 6:
            case 7:
                _player.Steer(new Vector2(_random.Next(-1, 2), _random.Next(-1, 2)), _random.Next(5, 60) / 30f);
                break;
            case 8:
                if (placement.BottomPanelView.StartBattleButton is { } waves && waves.SceneObject.ActiveInHierarchy) _player.Click(waves);
                break;
            case 9:
                var pause = Resolve<TopPanelView>(Scope)._pauseButton;
                if (_random.Next(6) == 0 && pause != null && pause.SceneObject.ActiveInHierarchy) _player.Click(pause);
                break;
            case 10:
                // A stroke on the open field: the floating joystick.
                var from = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.5f);
                Input.SetMouse(from, true);
                _player.Frames(2);
                Input.SetMouse(from + new Vector2(_random.Next(-80, 80), _random.Next(-80, 80)), true);
                _player.Frames(_random.Next(5, 40));
                Input.SetMouse(from, false);
                _player.Frames();
                break;
            default:
                _player.Seconds(_random.Next(1, 8));
                break;
        }
    }

    private GridPosition RandomCell()
    {
        var grid = Resolve<IGridQuery>(Scope);
        return new GridPosition(_random.Next(grid.Width), _random.Next(grid.Height));
    }

    private static long ManagedMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, true, true);
        return GC.GetTotalMemory(true);
    }

    private static int ReadInt(string variable, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(variable), out int value) && value > 0 ? value : fallback;
}
