/*
 * Plays the first-time tutorial in a launched game, using mouse input and stepped frames, and
 * checks the controllers, the saved snapshot and the analytics events. PlayToTheConfirmStep
 * launches the game, moves the hero, takes the reward card and drags the block to its cell;
 * PlayThroughTheTutorial adds the confirm and the tap on the tower. Tests of interrupted runs
 * leave that path at the step they disturb. Launch has to come before anything is resolved from
 * Scope. Pointer input acts only when a frame is stepped, so a press, each move and the release
 * take a frame each.
 */
using System.Numerics;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Locations;
using Bulwark.Game.Save;
using Bulwark.Game.Tests.Hub;
using Bulwark.Game.Time;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Tutorials;

public sealed class FirstTimeTutorialTests : HubFixture
{
    /// <summary>
    /// Resolved anew on each access, so after a second Launch these properties read from whatever
    /// Scope is then current.
    /// </summary>
    private TutorialController Tutorial => Resolve<TutorialController>(Scope);
    private BottomPanelController Panel => Resolve<BottomPanelController>(Scope);
    private MainCanvasView Canvas => Resolve<MainCanvasView>(Scope);

    // The tutorial's reward step is the real one-of-three choice, opened by the hero's first level-up.
    protected override bool IsRewardChoiceOff => false;

    private OneOfThreeController Rewards => Resolve<OneOfThreeController>(Scope);

    /// <summary>Plays the battle on until the hero's first level-up puts the "O" card on screen.</summary>
    private Engine.UI.Button WaitForTheRewardCard()
    {
        // 30 frames a second for 180 seconds, which is 5400 frames or three minutes of battle.
        for (int frame = 0; frame < 30 * 180; frame++)
        {
            // Both conditions are needed: the card can be on screen before the tutorial has moved
            // on to the step that points at it.
            if (Rewards.TryGetChoiceButton(TutorialController.FTUE_BLOCK_ID, out var button) && Tutorial.Dialog!.CurrentKey == "tutor_step4") return button!;
            Step();
        }
        // Running out of time can have many causes, so the message gathers the state of the
        // choice, the tutorial, the hero and the wave.
        var hero = Resolve<PlayerCharacterController>(Scope);
        throw new Xunit.Sdk.XunitException($"No reward card for the block after three minutes of battle; pending {Rewards.HasPendingChoice()}, "
            + $"command {Tutorial.ActiveTutorial?.CommandIndex}, hero level {hero.PlayerLevel} xp {hero.XP}/{hero.MaxXP}, wave {Resolve<IMobSpawnInfo>(Scope).CurrentWaveIndex}, "
            + $"level loaded {Level.CurrentLocation != null}");
    }

    /// <summary>
    /// Looks only at the topmost thing hit, since that is what would receive a tap. A point inside
    /// the curtain's hole hits something else first, or nothing, and both count as uncovered.
    /// </summary>
    private bool IsUnderCurtain(Vector2 at)
    {
        var hits = new List<Engine.Events.RaycastResult>();
        Engine.UI.UiSystem.Of(World).EventSystem!.RaycastAll(at, hits);
        return hits.Count > 0 && hits[0].SceneObject.Name.EndsWith("Curtain", StringComparison.Ordinal);
    }

    /// <summary>
    /// The grid gives a position local to the level's root, so it goes through the root's transform
    /// to world space and then through the camera to screen pixels. The depth is dropped.
    /// </summary>
    private Vector2 CellOnScreen(GridPosition cell)
    {
        var root = Resolve<ILocationRuntimeProvider>(Scope).RuntimeRoot!;
        var p = Resolve<ICamera>(Scope).Camera.WorldToScreenPoint(root.TransformPoint(Resolve<IGridQuery>(Scope).GridToWorld(cell)));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Stepping straight after the change lets the game see each position and button state in a
    /// frame of its own; two changes without a step between them would merge into one.
    /// </summary>
    private void MouseTo(Vector2 at, bool down)
    {
        Input.SetMouse(at, down);
        Step();
    }

    /// <summary>Moves the hero with a press and a short drag on the field, as a finger on the joystick.</summary>
    private void MoveTheHero()
    {
        var start = new Vector2(World.Screen.Width * 0.5f, World.Screen.Height * 0.35f);
        MouseTo(start, true);
        // Six moves of 12 pixels end 72 pixels above the start, and the release below happens at
        // that same point, so letting go adds no further movement.
        for (int i = 1; i <= 6; i++) MouseTo(start + new Vector2(0f, 12f * i), true);
        MouseTo(start + new Vector2(0f, 72f), false);
    }

    /// <summary>
    /// Presses the block's inventory entry and drags it across the curtains onto the marked cell: the pressed entry
    /// keeps the drag while the pointer crosses curtains that block raycasts.
    /// </summary>
    private void DragTheBlockToItsCell() => DragTheBlockTo(TutorialController.FtueBlockOrigin);

    private void DragTheBlockTo(GridPosition cell)
    {
        Assert.True(Panel.BottomPanelView.TryGetEntityRect(TutorialController.FTUE_BLOCK_ID, out var rect));
        // Both end points are worked out before the press, so they do not depend on how the panel
        // changes during the drag.
        var from = rect!.GetWorldRect().Center;
        var to = CellOnScreen(cell);
        MouseTo(from, true);
        // A short pull upward comes first, then the long way to the cell in eight equal parts. At
        // i = 8 the factor is 1, so the pointer is exactly on the cell before it is released
        // there.
        var lifted = from + new Vector2(0f, 30f);
        MouseTo(lifted, true);
        for (int i = 1; i <= 8; i++) MouseTo(Vector2.Lerp(lifted, to, i / 8f), true);
        MouseTo(to, false);
        // The route check behind the preview takes a few frames.
        Step(15);
    }

    /// <summary>
    /// Press and release at one point make a click. The centre is read once, so an element that
    /// moves on the press still gets its release at the same place, and the extra frame lets the
    /// click take effect.
    /// </summary>
    private void ClickCentre(Engine.Scene.RectTransform rect)
    {
        var centre = rect.GetWorldRect().Center;
        MouseTo(centre, true);
        MouseTo(centre, false);
        Step();
    }

    private void PlayThroughTheTutorial()
    {
        PlayToTheConfirmStep();
        ClickCentre(Panel.ConfirmButton!.SceneObject.RectTransform!);
        Step(3);
        // Confirming turns the preview into an installed block, and that is what moves the
        // tutorial on to the tower step.
        Assert.Equal(1, Panel.InstalledBlocksCount);
        Assert.Equal("tutor_step8", Tutorial.Dialog!.CurrentKey);

        // The tower's icon sits behind the curtains; the invisible fallback button over it takes the tap.
        Assert.True(Tutorial.FallbackButton!.SceneObject.ActiveInHierarchy);
        ClickCentre(Tutorial.FallbackButton.SceneObject.RectTransform!);
        Step(3);
    }

    private void PlayToTheConfirmStep()
    {
        Launch();
        Step(3);
        Assert.True(Tutorial.TutorialRunning);
        Assert.True(Tutorial.IsTutorialLevelActive(TutorialId.FtueLevel));
        Assert.Equal("tutor_step1", Tutorial.Dialog!.CurrentKey);
        Assert.True(Tutorial.FingerPointer!.SceneObject.ActiveSelf);

        MoveTheHero();
        Step(2);
        // Before the reward is taken the inventory has no block: it can only come from the card.
        Assert.False(Panel.BottomPanelView.TryGetEntity(TutorialController.FTUE_BLOCK_ID, out _));

        var card = WaitForTheRewardCard();
        Assert.True(Rewards.IsShowing);
        Assert.Equal(new ChoiceData(ChestLootType.Blocks, TutorialController.FTUE_BLOCK_ID), Rewards.Cards[0]);
        // Gives the window time to finish popping in; the card's rectangle is measured only after
        // that.
        StepSeconds(0.6f);
        Assert.True(Tutorial.Blocker!.IsShown);
        Assert.True(Tutorial.FingerPointer!.SceneObject.ActiveSelf);
        // The hole spans the whole card, once the window has popped in; only the forced card can be taken.
        var cardRect = card.SceneObject.RectTransform!.GetWorldRect();
        // Points 4 pixels inside two opposite corners must be open, and a point 8 pixels to the
        // right of the card must be covered. Together they fix the hole to the card's size.
        Assert.False(IsUnderCurtain(cardRect.Min + new Vector2(4f, 4f)));
        Assert.False(IsUnderCurtain(cardRect.Max - new Vector2(4f, 4f)));
        Assert.True(IsUnderCurtain(cardRect.Max + new Vector2(8f, 0f)));
        Assert.True(Rewards.TryGetChoiceButton(Rewards.Cards[1].ID, out var other) && !other!.Interactable);
        ClickCentre(card.SceneObject.RectTransform!);
        Assert.False(Rewards.IsShowing);
        Step(2);
        // The build step waits for the block with the inventory shown and the bubble up.
        Assert.Equal("tutor_step6", Tutorial.Dialog.CurrentKey);
        Step(3);
        Assert.True(Tutorial.Blocker!.IsShown);
        DragTheBlockToItsCell();
        // The fifteen frames that end the drag may already have carried the tutorial to its next
        // step, so either sign of success is accepted.
        Assert.True(Tutorial.IsFtueBlockPreviewStarted || Tutorial.Dialog.CurrentKey == "tutor_step7", $"preview at {(Panel.TryGetDragPosition(out var at) ? at : default)} can {Panel.CanPlaceDrag} state {Panel.State}");
        Step(2);
        Assert.Equal("tutor_step7", Tutorial.Dialog.CurrentKey);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void AFirstStartPlaysTheTutorialToItsEndAndLeavesAFreeBattle(string language)
    {
        // The language is set outside the game instance, so it must be chosen before Launch and
        // cleared in the finally block, or a failing case would pass its language on to later
        // tests.
        LocalizationController.UseLanguageForThisRun(language == "ru" ? CurrentLanguage.Russian : CurrentLanguage.English);
        try
        {
            PlayThroughTheTutorial();
        }
        finally
        {
            LocalizationController.UseLanguageForThisRun(null);
        }

        Assert.False(Tutorial.TutorialRunning);
        // The last tap, on the tower, leaves a placement in preview that now belongs to the
        // player's free battle.
        Assert.Equal(BottomPanelController.PlacementState.Preview, Panel.State);
        Assert.False(PanelManager.Contains(Tutorial.Dialog!));
        Assert.False(Tutorial.Blocker!.IsShown);
        Assert.False(Tutorial.FingerPointer!.SceneObject.ActiveSelf);
        Assert.True(Panel.BottomPanelView.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(TimePauseOwner.Tutorial, ((TimeController)Resolve<ITime>(Scope)).PauseOwners);
        Assert.Equal(8, Events("tutorial").Length);
        Assert.Single(Events("tutorial_finish"));
        // A finished tutorial is recorded by two facts together: nothing is marked as started, and
        // the id is in the completed set.
        Assert.Equal(TutorialId.None, Tutorial.Snapshot.Started);
        Assert.Contains(TutorialId.FtueLevel, Tutorial.Snapshot.CompletedTutorials);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level == Engine.Logging.LogLevel.Error && e.Message.StartsWith(TutorialController.LOG_PREFIX));
        // A forced choice left behind would go on steering reward choices after the tutorial.
        Assert.Equal("", Rewards.TutorialForcedChoiceId);
        Assert.False(Rewards.IsChoiceShowingBlocked);
        Assert.True(Panel.BottomPanelView.TryGetEntity(TutorialController.FTUE_SECOND_TOWER_ID, out var left) && left!.SceneObject.ActiveInHierarchy);

        // The next start leaves the tutorial done.
        SaveSystem.SaveSync();
        Launch();
        Step(3);
        Assert.False(Tutorial.TutorialRunning);
        Assert.False(Tutorial.TutorialPending);
        Assert.False(Tutorial.IsTutorialLevelActive(TutorialId.FtueLevel));
        // The count still stands at the eight events of the first run, so the second start sent no
        // step event.
        Assert.Equal(8, Events("tutorial").Length);
    }

    [Fact]
    public void AWinInTheMiddleCancelsTheTutorialWithNoPauseLeftAndTheNextLoadReplaysIt()
    {
        Launch();
        Step(3);
        Assert.True(Tutorial.TutorialRunning);
        var time = (TimeController)Resolve<ITime>(Scope);
        Assert.Contains(TimePauseOwner.Tutorial, time.PauseOwners);

        Hub.CheatWinLevel();
        Step(2);

        Assert.False(Tutorial.TutorialRunning);
        Assert.DoesNotContain(TimePauseOwner.Tutorial, time.PauseOwners);
        Assert.False(Tutorial.Blocker!.IsShown);
        Assert.False(PanelManager.Contains(Tutorial.Dialog!));
        // Started without being completed is the state that makes a later load play the tutorial
        // again.
        Assert.Equal(TutorialId.FtueLevel, Tutorial.Snapshot.Started);
        Assert.DoesNotContain(TutorialId.FtueLevel, Tutorial.Snapshot.CompletedTutorials);
        Assert.Empty(Events("tutorial_finish"));
    }

    [Fact]
    public void ALevelEndUnderAPanelMidTutorialLeavesNoPauseAndTheNextLevelWaitsForThePanelsToCloseThenReplaysIt()
    {
        Launch();
        MoveTheHero();
        WaitForTheRewardCard();
        var time = (TimeController)Resolve<ITime>(Scope);
        // Two owners hold the pause at this point, so ending the level has to release both;
        // leaving either would keep the next level stopped.
        Assert.Contains(TimePauseOwner.Tutorial, time.PauseOwners);
        Assert.Contains(TimePauseOwner.Reward, time.PauseOwners);

        // A popup opens over the reward step; the tutorial holds where it is. Then the level ends under it.
        var popup = Resolve<SettingsController>(Scope).Popup!;
        popup.Open();
        // Time enough for the tutorial to move on if an open popup did not hold it.
        StepSeconds(0.4f);
        Assert.True(Tutorial.TutorialRunning);
        Assert.Equal("tutor_step4", Tutorial.Dialog!.CurrentKey);
        Hub.CheatWinLevel();
        // Lets the level's end run through to the unload, as the missing location below confirms.
        StepSeconds(2.2f);

        Assert.Null(Level.CurrentLocation);
        Assert.False(Tutorial.TutorialRunning);
        // The list must be wholly empty, which covers the reward choice and the popup as well as
        // the tutorial.
        Assert.Empty(time.PauseOwners);
        Assert.False(Rewards.IsShowing);
        Assert.False(Tutorial.Blocker!.IsShown);
        Assert.False(Tutorial.FingerPointer!.SceneObject.ActiveSelf);
        Assert.Equal("", Rewards.TutorialForcedChoiceId);
        Assert.Equal(TutorialId.FtueLevel, Tutorial.Snapshot.Started);
        Assert.DoesNotContain(TutorialId.FtueLevel, Tutorial.Snapshot.CompletedTutorials);

        // Play loads the next level while the hub window is still on the panel stack: the tutorial starts once it is gone.
        Assert.True(Hub.HubWindow!.IsOpen);
        Assert.True(Hub.HubWindow.StartMissionButton!.Interactable, $"selected {Hub.MissionsPanel!.SelectedMissionIndex}");
        Click(Hub.HubWindow.StartMissionButton);
        // Waits up to 90 frames, three seconds, for the tutorial to start after the hub window
        // begins to leave.
        for (int i = 0; i < 90 && !Tutorial.TutorialRunning; i++)
        {
            // Checked in each frame: a tutorial that is pending but not running is allowed only
            // while some panel is open.
            Assert.True(PanelManager.IsAnyPanelOpen || !Tutorial.TutorialPending || Tutorial.TutorialRunning);
            Step();
        }
        Assert.True(Tutorial.TutorialRunning, $"level {Level.CurrentLocation} mission {Hub.IsMissionRunning} pending {Tutorial.TutorialPending} panels {PanelManager.Count} {PanelManager.CurrentPanel?.SceneObject.Name} active {Tutorial.IsTutorialLevelActive(TutorialId.FtueLevel)}");
        Assert.False(PanelManager.Contains(Hub.HubWindow));
        Assert.Equal("tutor_step1", Tutorial.Dialog.CurrentKey);
        // One start event for the cancelled run and one for the replay; a replay reports itself
        // like a first run.
        Assert.Equal(2, Events("tutorial").Count(e => e.Contains("\"step_name\":\"start\"", StringComparison.Ordinal)));
        Assert.Empty(Events("tutorial_finish"));
    }

    [Fact]
    public void ACardTakenEarlyAndABlockDroppedOffItsMarkedCellLeaveTheTutorialWaitingAtTheBuildStep()
    {
        Launch();
        Step(3);
        MoveTheHero();
        // Taken at once, before the finger comes: the pointing step finds no card and passes.
        ClickCentre(WaitForTheRewardCard().SceneObject.RectTransform!);
        StepSeconds(0.7f);
        Assert.Equal("tutor_step6", Tutorial.Dialog!.CurrentKey);

        // A cell other than the marked one. The block still goes into preview there, but the
        // tutorial does not accept it as its own step.
        DragTheBlockTo(new GridPosition(2, 9));
        Step(5);

        Assert.Equal(BottomPanelController.PlacementState.Preview, Panel.State);
        Assert.False(Tutorial.IsFtueBlockPreviewStarted);
        Assert.Equal("tutor_step6", Tutorial.Dialog.CurrentKey);
        // Called directly, without the button, to show that the panel itself refuses to install
        // the block away from its marked cell.
        Panel.ConfirmPlacementPreview();
        Step(3);
        Assert.Equal(0, Panel.InstalledBlocksCount);
        Assert.True(Tutorial.TutorialRunning);
    }

    [Fact]
    public void WithNoTowerLeftToTapTheTowerStepsPassAndTheTutorialEndsCleanly()
    {
        PlayToTheConfirmStep();
        // ClickCentre is not used here because it steps one more frame. The inventory has to be
        // emptied right after the release, before the tower step looks for an entry to point at.
        var confirm = Panel.ConfirmButton!.SceneObject.RectTransform!.GetWorldRect().Center;
        MouseTo(confirm, true);
        MouseTo(confirm, false);
        // The wall stands; the towers' entries go before the tower step looks for them.
        Assert.Equal(1, Panel.InstalledBlocksCount);
        Panel.BottomPanelView.Clear();
        Step(3);

        Assert.False(Tutorial.TutorialRunning);
        Assert.False(Tutorial.FallbackButton!.SceneObject.ActiveInHierarchy);
        Assert.False(Tutorial.FingerPointer!.SceneObject.ActiveSelf);
        Assert.False(Tutorial.Blocker!.IsShown);
        Assert.DoesNotContain(TimePauseOwner.Tutorial, ((TimeController)Resolve<ITime>(Scope)).PauseOwners);
        // Steps that pass for lack of a target still report themselves, so the count equals that
        // of a full run.
        Assert.Equal(8, Events("tutorial").Length);
        Assert.Single(Events("tutorial_finish"));
    }

    [Fact]
    public void TheFallbackButtonTakesTheTapOnTopAndTheIconBelowNeverHearsIt()
    {
        // A save with the tutorial done keeps the game's own run from starting and using the same
        // fallback button and blocker.
        WriteSave(new HubSnapshot { CurrentEnergy = 30, LastEnergyRefillTime = Start.Ticks }, TutorialDone());
        Launch();
        // Panels left open by the launch could lie over the icon and take the clicks.
        PanelManager.CloseAll(PanelCloseOptions.Instant);
        var canvas = Canvas.SafeAreaParent.SceneObject;
        var iconButton = Bulwark.Game.Templates.UiBuilder.ButtonFace(canvas, "Icon", new Vector2(200f, 200f), Engine.Rendering.Color.White);
        var icon = iconButton.SceneObject.GetComponent<Engine.UI.Image>()!;
        int iconClicks = 0, stepsDone = 0;
        iconButton.OnClick.AddListener(() => iconClicks++);
        // The command takes functions, not objects, and is executed here directly, without a
        // tutorial controller around it.
        var command = Bulwark.Game.Controllers.TutorialRelated.Commands.ShowArrowCommand.ForImage(() => icon, () => Tutorial.FallbackButton, () => Tutorial.Blocker);
        command.Execute(() => stepsDone++);
        Step();

        Assert.True(Tutorial.FallbackButton!.SceneObject.ActiveInHierarchy);
        // Zero alpha makes the button invisible, yet it still takes the tap, as the clicks below
        // show.
        Assert.Equal(0f, Tutorial.FallbackButton.SceneObject.GetComponent<Engine.UI.Image>()!.Color.A);
        // The first click lands on the fallback button, which ends the step and hides itself. The
        // second then reaches the icon. Had the first gone through to the icon as well, the icon
        // would count two.
        ClickCentre(icon.SceneObject.RectTransform!);
        ClickCentre(icon.SceneObject.RectTransform!);

        Assert.Equal(1, stepsDone);
        Assert.Equal(1, iconClicks);
        Assert.False(Tutorial.FallbackButton.SceneObject.ActiveInHierarchy);
        Assert.False(Tutorial.Blocker!.IsShown);
    }
}
