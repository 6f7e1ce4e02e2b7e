/*
 * Checks how hub energy refills, is spent, is saved and is displayed. The regeneration and
 * normalisation rules are called directly as static methods on a snapshot, and the currency panel
 * is also tested alone. The remaining tests write a save, launch the real hub through the fixture,
 * and move the wall clock by hand before stepping frames. The stored refill time ties these
 * together: it marks where the current period began, so the tests check it alongside the energy
 * count.
 */
using Bulwark.Game.Controllers;
using Bulwark.Game.Save;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Hub;

public sealed class HubEnergyTests : HubFixture
{
    /// <summary>
    /// Refill times are stored in ticks, so minutes are converted once here and used for both
    /// offsets and periods.
    /// </summary>
    private const long MINUTE = 60L * HubController.TICKS_PER_SECOND;
    private static readonly long Now = Start.Ticks;

    // Shipped: 30 units, 4 minutes each, a mission costs 5.
    private const int MAX = 30;

    /// <summary>
    /// In the first row ten minutes hold three whole periods of three: 7 becomes 10 and the refill
    /// time moves nine minutes, leaving one minute carried over. The second row would reach 27, so
    /// it stops at 25 and the refill time becomes now. Too short a wait, a refill time in the
    /// future and a full store change nothing. A zero period leaves both values alone yet returns
    /// true. The last row spans hundreds of millions of periods and must still end at the maximum.
    /// </summary>
    public static TheoryData<int, long, int, long, int, long, bool> Regeneration => new()
    {
        // energy, refill time, max, period, then the expected energy, refill time and change.
        { 7, Now - 10 * MINUTE, 25, 3 * MINUTE, 10, Now - 10 * MINUTE + 9 * MINUTE, true },
        { 24, Now - 10 * MINUTE, 25, 3 * MINUTE, 25, Now, true },
        { 7, Now - 2 * MINUTE, 25, 3 * MINUTE, 7, Now - 2 * MINUTE, false },
        { 7, Now + 10 * MINUTE, 25, 3 * MINUTE, 7, Now + 10 * MINUTE, false },
        { 25, Now - 100 * MINUTE, 25, 3 * MINUTE, 25, Now - 100 * MINUTE, false },
        { 7, Now - 100 * MINUTE, 25, 0, 7, Now - 100 * MINUTE, true },
        { 7, 1, 25, 3 * MINUTE, 25, Now, true },
    };

    [Theory]
    [MemberData(nameof(Regeneration))]
    public void RegenerationAddsAUnitPerWholePeriodAndCarriesThePartAlreadyElapsed(int energy, long refill, int max, long period,
        int expectedEnergy, long expectedRefill, bool expectedChange)
    {
        var snapshot = new HubSnapshot { CurrentEnergy = energy, LastEnergyRefillTime = refill };

        bool changed = HubController.TryRegenerateEnergy(snapshot, Now, max, period, out int gained);

        Assert.Equal((expectedEnergy, expectedRefill, expectedChange), (snapshot.CurrentEnergy, snapshot.LastEnergyRefillTime, changed));
        // The gain is what was really added after the cap: going from 24 to 25 reports 1, although
        // three periods had passed.
        Assert.Equal(expectedEnergy - energy, gained);
    }

    /// <summary>
    /// A negative count or one above the maximum is replaced by the maximum, and so is zero energy
    /// with no refill time, which is how a fresh record looks. A valid count such as 7 stays as it
    /// is.
    /// </summary>
    [Theory]
    [InlineData(-1, 0L, 25, 25, true)]
    [InlineData(-5, 1234L, 25, 25, true)]
    [InlineData(1_000_000_000, 1234L, 25, 25, true)]
    [InlineData(0, 0L, 25, 25, true)]
    [InlineData(7, 1234L, 25, 7, false)]
    public void NormalisationFillsAFreshOrOutOfRangeRecord(int energy, long refill, int max, int expectedEnergy, bool expectedChange)
    {
        var snapshot = new HubSnapshot { CurrentEnergy = energy, LastEnergyRefillTime = refill };

        bool changed = HubController.NormalizeEnergySnapshot(snapshot, Now, max);

        Assert.Equal((expectedEnergy, expectedChange), (snapshot.CurrentEnergy, changed));
        // A refill time already set survives even when the energy is replaced; only a missing one
        // becomes now.
        Assert.Equal(refill > 0 ? refill : Now, snapshot.LastEnergyRefillTime);
    }

    [Fact]
    public void AFirstStartFillsTheEnergyAndSavesItDuringInitialisation()
    {
        Launch();

        Assert.Equal(MAX, Hub.CurrentEnergy);
        Assert.Equal(Now, Hub.Snapshot.LastEnergyRefillTime);
        Step(5);
        // Resetting and reopening the save system makes the values below come from the folder and
        // not from the running hub's memory.
        SaveSystem.ResetForTests();
        SaveSystem.Init(Folder);
        var reread = new Save<HubSnapshot>(HubController.HUB_SAVE_KEY, new HubSnapshot()).Data;
        Assert.Equal(MAX, reread.CurrentEnergy);
        Assert.Equal(Now, reread.LastEnergyRefillTime);
    }

    [Fact]
    public void SpendingFromFullStartsThePeriodAndSpendingMidPeriodRestartsIt()
    {
        // The refill time is 50 minutes old on a full store. Were it kept after the spend, twelve
        // units would come back at once, so the spend has to move it to now.
        WriteSave(new HubSnapshot { CurrentEnergy = MAX, LastEnergyRefillTime = Now - 50 * MINUTE, LastOpenedMissionIndex = 1 });
        Launch();

        Assert.True(Hub.TrySpendEnergy(5));
        Assert.Equal((25, Now), (Hub.CurrentEnergy, Hub.Snapshot.LastEnergyRefillTime));

        Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(Hub.TrySpendEnergy(5));
        // The two minutes already waited are lost: the period starts again at the moment of the
        // second spend.
        Assert.Equal((20, Now + 2 * MINUTE), (Hub.CurrentEnergy, Hub.Snapshot.LastEnergyRefillTime));
    }

    [Fact]
    public void TooLittleEnergyRefusesTheSpendAndChangesNothing()
    {
        WriteSave(new HubSnapshot { CurrentEnergy = 3, LastEnergyRefillTime = Now - MINUTE, LastOpenedMissionIndex = 1 });
        Launch();
        int changes = 0;
        Hub.OnEnergyChanged += () => changes++;
        // These frames let any write caused by the launch finish before the file time is taken,
        // otherwise it could be mistaken for a write by the refused spend.
        Step(20);
        var before = File.GetLastWriteTimeUtc(Path.Combine(Folder, SaveSystem.SAVE_FILE_NAME));

        Assert.False(Hub.TrySpendEnergy(5));
        // Gives a wrongly requested save time to reach the disk, where the file time would reveal
        // it.
        Step(30);

        Assert.Equal((3, Now - MINUTE, 0), (Hub.CurrentEnergy, Hub.Snapshot.LastEnergyRefillTime, changes));
        Assert.Equal(before, File.GetLastWriteTimeUtc(Path.Combine(Folder, SaveSystem.SAVE_FILE_NAME)));
    }

    [Fact]
    public void TheHubTicksTheRefillOncePerSecondAndShowsTheCountAndTheTimer()
    {
        WriteSave(new HubSnapshot { CurrentEnergy = 17, LastEnergyRefillTime = Now - MINUTE, LastOpenedMissionIndex = 3, LastSelectedMissionIndex = 1 });
        Launch();
        var panel = Hub.CurrencyPanel!;

        Assert.Equal("17/30", panel.EnergyText!.Value);
        // One minute of the four-minute period has passed, so three remain.
        Assert.Equal("03:00", panel.EnergyTimerText!.Value);

        // This completes the period exactly: one unit arrives and the timer starts again from four
        // minutes.
        Clock.Advance(TimeSpan.FromMinutes(3));
        Step();
        Assert.Equal("18/30", panel.EnergyText.Value);
        Assert.Equal("04:00", panel.EnergyTimerText.Value);

        // Two hours are worth thirty units, but only twelve fit. At the maximum there is nothing
        // to wait for, so the timer is hidden.
        Clock.Advance(TimeSpan.FromHours(2));
        Step();
        Assert.Equal("30/30", panel.EnergyText.Value);
        Assert.False(panel.IsTimerShown);
    }

    [Fact]
    public void AClockMovedBackRefillsNothingAndShowsTheFullPeriod()
    {
        WriteSave(new HubSnapshot { CurrentEnergy = 10, LastEnergyRefillTime = Now + 30 * MINUTE, LastOpenedMissionIndex = 1 });
        Launch();
        Step(40);

        Assert.Equal(10, Hub.CurrentEnergy);
        // The refill time is 30 minutes ahead, so an unclamped countdown would read 34 minutes; it
        // is held to one full period.
        Assert.Equal("04:00", Hub.CurrencyPanel!.EnergyTimerText!.Value);
    }

    /// <summary>
    /// Hidden rows pass no text, since the label's content does not matter while the timer is not
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(180, true, "03:00")]
    [InlineData(61, true, "01:01")]
    [InlineData(0, false, null)]
    [InlineData(-4, false, null)]
    public void TheTimerShowsMinutesAndSecondsAndHidesAtZero(int seconds, bool shown, string? text)
    {
        var panel = Bulwark.Engine.Scene.SceneObject.Instantiate(Templates.HubWidgetTemplates.CreateCurrencyPanel());
        panel.UpdateEnergyTimer(seconds);

        Assert.Equal(shown, panel.IsTimerShown);
        if (text != null) Assert.Equal(text, panel.EnergyTimerText!.Value);
    }

    [Fact]
    public void TheCurrencyPanelDoesNotRewriteASameValue()
    {
        var panel = Bulwark.Engine.Scene.SceneObject.Instantiate(Templates.HubWidgetTemplates.CreateCurrencyPanel());
        panel.UpdateEnergy(17, 30);
        panel.UpdateEnergyTimer(180);
        // The planted text acts as a detector: a second update with equal values would overwrite
        // it if the panel wrote its labels regardless.
        panel.EnergyText!.Value = "probe";
        panel.EnergyTimerText!.Value = "probe";

        panel.UpdateEnergy(17, 30);
        panel.UpdateEnergyTimer(180);

        Assert.Equal(("probe", "probe"), (panel.EnergyText.Value, panel.EnergyTimerText.Value));
    }

    [Fact]
    public void ThePlayButtonShowsTheCostWithTheInlineBolt()
    {
        WriteSave(new HubSnapshot { CurrentEnergy = 17, LastEnergyRefillTime = Now, LastOpenedMissionIndex = 3 });
        Launch();

        Assert.Equal("<sprite=\"Energy\" index=0>x5", Hub.HubWindow!.EnergyLabelText!.Value);
        Assert.True(Hub.HubWindow.IsOpen);
        // The hub window must also be registered as the current panel, not merely be visible.
        Assert.Same(Hub.HubWindow, PanelManager.CurrentPanel);
    }

    /// <summary>
    /// Spending by cheat takes what is left, so 3 falls to 0 where a normal spend of 5 would be
    /// refused. Adding to 27 stops at 30 and restarts the refill, while going from 10 to 15 stays
    /// below the maximum and keeps the running period.
    /// </summary>
    [Theory]
    [InlineData("spend", 3, 0, true)]
    [InlineData("spend", 30, 25, true)]
    [InlineData("add", 27, 30, true)]
    [InlineData("add", 10, 15, false)]
    [InlineData("max", 4, 30, true)]
    public void TheHubCheatsMoveTheEnergyAndRestartTheRefillWhereTheyShould(string cheat, int energy, int expected, bool refillIsNow)
    {
        WriteSave(new HubSnapshot { CurrentEnergy = energy, LastEnergyRefillTime = Now - MINUTE, LastOpenedMissionIndex = 1 });
        Launch();
        // Moves now away from the launch time, so a refill time restarted by the cheat can be told
        // from one set earlier.
        Clock.Advance(TimeSpan.FromSeconds(10));
        int gained = 0;
        Hub.OnEnergyGained += n => gained += n;

        switch (cheat)
        {
            case "spend": Hub.CheatSpendFiveEnergy(); break;
            case "add": Hub.CheatAddFiveEnergy(); break;
            default: Hub.CheatSetMaxEnergy(); break;
        }

        Assert.Equal(expected, Hub.CurrentEnergy);
        Assert.Equal(refillIsNow ? Now + 10 * HubController.TICKS_PER_SECOND : Now - MINUTE, Hub.Snapshot.LastEnergyRefillTime);
        // The event counts additions only: a spend must leave the sum at zero, and a capped add
        // reports 3 and not 5.
        Assert.Equal(Math.Max(0, expected - energy), gained);
    }

    [Fact]
    public void TheWinAndLossCheatsDoNothingInTheHub()
    {
        // The save has the tutorial done, so the launch ends in the hub with no mission running
        // for the cheats to finish.
        WriteSave(new HubSnapshot { CurrentEnergy = 30, LastEnergyRefillTime = Now, LastOpenedMissionIndex = 1 });
        Launch();

        Hub.CheatWinLevel();
        Hub.CheatLoseLevel();

        Assert.Equal(1, Hub.LastOpenedMissionIndex);
        Assert.False(Hub.IsReturnFlowActive);
        Assert.Empty(Events(Bulwark.Game.Controllers.Analytics.MainEvents.LEVEL_WINRATE));
    }
}
