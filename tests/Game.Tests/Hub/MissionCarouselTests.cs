/*
 * Covers the mission carousel, from the slots it shows to the ways of moving between them. Some
 * tests build the panel alone and feed it made-up missions; the others launch the hub and use the
 * scripted mouse, wheel and keys. Moves are animated and can queue up, so a test steps enough
 * frames for them to settle before it reads the selection. The selection is a slot index from
 * zero, and the middle of the three-slot strip, Slots[1], shows the selected mission.
 */
using Bulwark.Engine.Scene;
using Bulwark.Game.Save;
using Bulwark.Game.Templates;
using Bulwark.Game.View.UI.Hub;

namespace Bulwark.Game.Tests.Hub;

public sealed class MissionCarouselTests : HubFixture
{
    private MissionsHubPanelView Panel => Hub.MissionsPanel!;

    private void LaunchInHub(int opened = 3, int selected = 0)
    {
        WriteSave(new HubSnapshot { CurrentEnergy = 30, LastEnergyRefillTime = Start.Ticks, LastOpenedMissionIndex = opened, LastSelectedMissionIndex = selected });
        Launch();
    }

    /// <summary>
    /// Open missions come first and locked ones follow, the order a player's progress gives.
    /// Numbers start at 1, the cost is 5 and the locations repeat after four missions.
    /// </summary>
    private static HubMissionSlotData[] Missions(int open, int locked) =>
        Enumerable.Range(0, open + locked).Select(i => new HubMissionSlotData(i + 1, i + 1, i < open, 5, (LocationIDs)((i + 1) % 4))).ToArray();

    /// <summary>
    /// With three open and three locked, indices 0 to 2 are playable and 3, the first locked one,
    /// is the last visible. An initial 9 is therefore clamped to 3 and reported unavailable. With
    /// nothing locked the last visible is the last mission, and an empty list gives -1 with
    /// selection 0.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool, bool> Configurations => new()
    {
        // open, locked, initial selection, then the selection, the last visible index and the reported availability.
        { 3, 3, 0, 0, 3, true, false },
        { 3, 3, 9, 3, 3, false, false },
        { 6, 0, 4, 4, 5, true, false },
        { 0, 0, 2, 0, -1, false, true },
    };

    [Theory]
    [MemberData(nameof(Configurations))]
    public void ConfiguringShowsEveryOpenMissionAndTheFirstLockedOne(int open, int locked, int initial, int selection, int lastVisible, bool available, bool empty)
    {
        var panel = SceneObject.Instantiate(HubTemplates.CreateMissionsPanel());
        panel.Initialize();
        (bool Available, int Cost)? details = null;
        // Subscribed before configuring, because the details are announced during that call.
        panel.MissionDetailsRefreshed += (a, c) => details = (a, c);

        panel.ConfigureMissions(Missions(open, locked), initial);

        Assert.Equal((selection, lastVisible), (panel.SelectedMissionIndex, panel.LastVisibleMissionIndex));
        // A locked mission still reports its cost of 5; only an empty list reports 0.
        Assert.Equal(available ? (true, 5) : (false, empty ? 0 : 5), details);
        if (!empty) return;
        Assert.All(panel.Slots, s => Assert.False(s.SceneObject.ActiveSelf));
        Assert.False(panel.LeftArrow!.SceneObject.ActiveSelf);
        Assert.False(panel.RightArrow!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheFourthSlotIsLockedAndTheCarouselStopsThere()
    {
        LaunchInHub(opened: 3, selected: 3);

        // Three missions are open in slots 0 to 2, so slot 3 is the locked one: it can be looked
        // at but not passed or played.
        Assert.Equal(3, Panel.SelectedMissionIndex);
        Assert.True(Panel.Slots[1].IsLocked);
        Assert.False(Panel.RightArrow!.SceneObject.ActiveSelf);
        Assert.False(Hub.HubWindow!.StartMissionButton!.Interactable);
    }

    /// <summary>
    /// The threshold lies between 100 and 200 canvas pixels. A longer drag of 340 still moves by a
    /// single slot.
    /// </summary>
    [Theory]
    [InlineData(-200f, 1)]
    [InlineData(-100f, 0)]
    [InlineData(-340f, 1)]
    public void ADragPastTheThresholdSwipesAndAShortOneSpringsBack(float referencePixels, int expected)
    {
        LaunchInHub();

        Drag(referencePixels);
        StepSeconds(0.4f);

        Assert.Equal(expected, Panel.SelectedMissionIndex);
        Assert.Equal(expected, Hub.Snapshot.LastSelectedMissionIndex);
        Assert.Equal(PreparedDirection.None, Panel.Direction);
        Assert.False(Panel.IsAnimating);
    }

    [Fact]
    public void ADragRightwardOnTheFirstSlotMovesNothing()
    {
        LaunchInHub();
        var centre = Panel.Slots[1];

        // Nothing precedes the first slot, so the strip must not give way even for a drag long
        // enough to swipe.
        Drag(200f);

        Assert.Equal(0f, centre.SceneObject.RectTransform!.AnchoredPosition.X);
        Assert.Equal(0, Panel.SelectedMissionIndex);
    }

    [Fact]
    public void TenFastArrowClicksStepToTheLastVisibleSlot()
    {
        LaunchInHub(opened: 3);
        var arrow = Panel.RightArrow!;
        // Taken once up front, as the arrow disappears when the last slot is reached and the later
        // clicks land on the same point.
        var centre = arrow.SceneObject.RectTransform!.GetWorldRect().Center;

        for (int i = 0; i < 10; i++)
        {
            Input.Click(centre);
            Step();
        }
        // Lets the queued swipes play out. Only three moves are possible from slot 0 to slot 3, so
        // the other clicks must leave nothing behind in the queue.
        StepSeconds(2f);

        Assert.Equal(3, Panel.SelectedMissionIndex);
        Assert.Equal(0, Panel.QueuedCount);
    }

    [Fact]
    public void AFullQueueDropsTheSurplusClicks()
    {
        var panel = SceneObject.Instantiate(HubTemplates.CreateMissionsPanel());
        panel.Initialize();
        // Forty open missions keep the end of the list from being what stops the clicks.
        panel.ConfigureMissions(Missions(40, 0), 0);

        // No frame is stepped in between, so no swipe can finish and free a place: the first call
        // starts the animation and the rest compete for the queue.
        for (int i = 0; i < 41; i++) panel.OnArrowClicked(PreparedDirection.Left);

        Assert.True(panel.IsAnimating);
        Assert.Equal(MissionsHubPanelView.MAX_QUEUED_SWIPES, panel.QueuedCount);
    }

    [Fact]
    public void AfterASwipeToAMiddleSlotBothArrowsWork()
    {
        LaunchInHub(opened: 3);

        Click(Panel.RightArrow!);
        StepSeconds(0.4f);

        Assert.Equal(1, Panel.SelectedMissionIndex);
        Assert.True(Panel.LeftArrow!.SceneObject.ActiveSelf && Panel.LeftArrow.Interactable);
        Assert.True(Panel.RightArrow!.SceneObject.ActiveSelf && Panel.RightArrow.Interactable);
    }

    [Fact]
    public void TheKeysAndTheWheelActAsTheArrows()
    {
        LaunchInHub(opened: 3);

        Input.SetKey(Bulwark.Engine.Input.Key.RightArrow, true);
        Step();
        Input.SetKey(Bulwark.Engine.Input.Key.RightArrow, false);
        StepSeconds(0.4f);
        Assert.Equal(1, Panel.SelectedMissionIndex);

        // The pointer is put over the carousel before scrolling; a negative scroll moves on to the
        // next mission.
        Input.MousePosition = CarouselPoint;
        Input.Scroll(-1f);
        StepSeconds(0.4f);
        Assert.Equal(2, Panel.SelectedMissionIndex);

        Input.SetKey(Bulwark.Engine.Input.Key.LeftArrow, true);
        Step();
        Input.SetKey(Bulwark.Engine.Input.Key.LeftArrow, false);
        StepSeconds(0.4f);
        Assert.Equal(1, Panel.SelectedMissionIndex);
    }

    [Fact]
    public void IndicesPastTheListAreClampedAndNothingIsLost()
    {
        // Eight missions fill slots 0 to 7, so the selection 99 becomes 7. The opened index of 40
        // is kept as saved, since cutting it down would lose progress.
        LaunchInHub(opened: 40, selected: 99);

        Assert.Equal(7, Panel.SelectedMissionIndex);
        Assert.Equal(40, Hub.LastOpenedMissionIndex);
        Assert.True(Hub.HubWindow!.StartMissionButton!.Interactable);
    }
}
