/*
 * Plays a new player's first session through the UI on the hub fixture: launch into mission 0, win
 * it, start mission 1 from the missions panel, then leave through the settings popup. The steps
 * form one chain, and each part starts from the state the previous one left, so the order can't be
 * changed.
 */
using Bulwark.Game.Controllers;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Hub;

public sealed class NewPlayerJourneyTests : HubFixture
{
    [Fact]
    public void AFirstStartWinsTheTutorialPlaysMissionOneAndGoesBackToMissions()
    {
        Launch();
        Assert.Equal(0, Hub.CurrentMissionIndex);
        Assert.NotNull(Level.CurrentLocation);
        Assert.False(Resolve<TopPanelView>(Scope)._pauseButton!.SceneObject.ActiveSelf);

        Hub.CheatWinLevel();
        StepSeconds(2.2f);
        Assert.True(Hub.HubWindow!.IsOpen);
        Assert.Equal(0, Hub.MissionsPanel!.SelectedMissionIndex);
        Assert.Equal("30/30", Hub.CurrencyPanel!.EnergyText!.Value);
        Assert.True(Hub.HubWindow.StartMissionButton!.Interactable);

        Click(Hub.HubWindow.StartMissionButton);
        Assert.Equal(1, Hub.CurrentMissionIndex);
        Assert.False(Hub.HubWindow.IsOpen);
        var pause = Resolve<TopPanelView>(Scope)._pauseButton!;
        Assert.True(pause.SceneObject.ActiveInHierarchy);

        Click(pause);
        StepSeconds(0.4f);
        var popup = Resolve<SettingsController>(Scope).Popup!;
        Assert.True(popup.IsOpen);
        Click(popup.HubButton!);

        Assert.True(Hub.HubWindow.IsOpen);
        Assert.Null(Level.CurrentLocation);
        // Play took 5 of the 30 energy, and leaving the mission gave none back.
        Assert.Equal("25/30", Hub.CurrencyPanel.EnergyText.Value);
        Assert.Equal("04:00", Hub.CurrencyPanel.EnergyTimerText!.Value);
    }
}
