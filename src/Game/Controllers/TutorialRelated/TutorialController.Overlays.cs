namespace Bulwark.Game.Controllers.TutorialRelated;

public sealed partial class TutorialController
{
    private void CreateOverlays()
    {
    }

    private void HideBlocker()
    {
    }

    private void BlockWholeScreen()
    {
    }

    private void StopFingerAnimation()
    {
    }

    private void CloseOverlays()
    {
    }
}
