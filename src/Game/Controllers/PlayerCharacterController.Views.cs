namespace Bulwark.Game.Controllers;

public sealed partial class PlayerCharacterController
{
    private void CreateHPBar()
    {
    }

    private void ShowHPBar()
    {
    }

    private void ShowHP()
    {
    }

    private void HideHPBar()
    {
    }

    private void LateTickHPBar()
    {
    }

    private void UpdateXPView()
    {
    }
}
