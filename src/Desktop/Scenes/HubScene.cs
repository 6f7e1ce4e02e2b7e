using Bulwark.Engine.DI;
using Bulwark.Engine.Scene;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.TutorialRelated;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The hub through the composition root over a fixed save in a fresh temporary folder: the tutorial done, 17 of 30
/// energy with the refill timer running, three of eight missions open and the second slot selected. The settings
/// variant plays that mission and opens the popup from the pause button; the result variant wins it, showing the
/// banner for its two seconds before the hub returns.
/// </summary>
internal static class HubScene
{
    public const string NAME = "hub";
    public const string SETTINGS_NAME = "hub-settings";
    public const string RESULT_NAME = "hub-result";

    public const int ENERGY = 17;
    public const int OPENED_MISSIONS = 3;
    public const int SELECTED_SLOT = 1;

    public static void Build(Scene scene, Action<IObjectResolver>? arrange)
    {
        string folder = Path.Combine(Path.GetTempPath(), "bulwark-hub-" + Guid.NewGuid().ToString("N"));
        // A minute into a refill, so the timer shows it counting down.
        long refill = DateTime.UtcNow.AddMinutes(-1).Ticks;
        FixedSave.Write(folder,
            (HubController.HUB_SAVE_KEY, new HubSnapshot
            {
                CurrentEnergy = ENERGY,
                LastEnergyRefillTime = refill,
                LastOpenedMissionIndex = OPENED_MISSIONS,
                LastSelectedMissionIndex = SELECTED_SLOT,
            }),
            (TutorialController.SAVE_KEY, new TutorialsSnapshot { CompletedTutorials = [TutorialId.FtueLevel] }));
        new MainSceneBuilder(folder) { OnContainerReady = arrange }.Build(scene);
    }

    public static void OpenSettings(IObjectResolver resolver)
    {
        resolver.Resolve<HubController>().StartMission(SELECTED_SLOT + HubController.FIRST_HUB_MISSION_LEVEL_INDEX);
        resolver.Resolve<SettingsController>().Popup?.Open();
    }

    public static void WinTheMission(IObjectResolver resolver)
    {
        var hub = resolver.Resolve<HubController>();
        hub.StartMission(SELECTED_SLOT + HubController.FIRST_HUB_MISSION_LEVEL_INDEX);
        hub.ReturnToHub(LevelCompleteReason.Win);
    }
}
