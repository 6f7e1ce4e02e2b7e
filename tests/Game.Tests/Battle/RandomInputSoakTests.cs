using System.Numerics;
using Bulwark.Engine.Input;
using Bulwark.Engine.UI;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Save;
using Bulwark.Game.Tests.Hub;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Tests.Battle;

/// <summary>
/// Seeded random but valid play across the hub and the battles: drags, turns, confirms, cancels, steering, panel and
/// hub buttons and mission starts. Any exception, any error line other than a result's, or managed memory growing
/// more than 10 % between the first simulated minute and the end fails it. Every mission is visited once first, so the
/// levels' own first loads are not counted as growth.
/// </summary>
public sealed class RandomInputSoakTests : HubFixture
{
    protected override bool IsRewardChoiceOff => false;

    /// <summary>Frames to play; the default is about eleven simulated minutes.</summary>
    public const string FRAMES_VARIABLE = "BULWARK_SOAK_FRAMES";
    public const string SEED_VARIABLE = "BULWARK_SOAK_SEED";
    private const int DEFAULT_FRAMES = 20_000;
    private const int MINUTE = 30 * 60;
    private const double MAX_GROWTH = 0.10;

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

        Assert.True(_missionsStarted >= 2, $"only {_missionsStarted} missions started in {frames} frames");
        if (firstMinute > 0)
            Assert.True(end <= firstMinute * (1 + MAX_GROWTH), $"seed {seed}: managed memory grew from {firstMinute:N0} B to {end:N0} B");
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
                if (placement.State == BottomPanelController.PlacementState.None && placement.BottomPanelView.TryGetEntityRect(item, out _))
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
