/*
 * Puts the hero's health bar, the experience readout and two cheat buttons on screen. The bar is
 * made once, starts hidden and is reused by later levels; showing it places and fills it first,
 * and the late tick then keeps it at the hero. Placing and showing do nothing while the bar or the
 * hero's transform is missing. The experience readout is pushed from the hero's fields, so code
 * that changes those fields has to call UpdateXPView itself.
 */
using Bulwark.Engine.DI;
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Cheats;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;
using Bulwark.Game.View.UI;
using Bulwark.Game.View.UI.BottomPanel;

namespace Bulwark.Game.Controllers;

public sealed partial class PlayerCharacterController
{
    public const string CHEAT_TAB = "Hero";
    public const string CHEAT_KILL = "Kill hero";
    public const string CHEAT_RESPAWN = "Respawn hero";

    [Inject] private WorldCanvasView _worldCanvas = null!;
    [Inject] private IBottomPanelView _bottomPanelView = null!;
    [Inject] private ICheats _cheats = null!;

    private HPBarView? _hpBarView;

    /// <summary>The hero's bar on the world canvas; null before the first level load.</summary>
    public HPBarView? HPBar => _hpBarView;

    private void RegisterCheats() => _cheats.RegisterTab(new CheatTab(CHEAT_TAB,
    [
        new ButtonCheatItem(CHEAT_KILL, Color.Red, Key.None, CheatKill),
        new ButtonCheatItem(CHEAT_RESPAWN, Color.Green, Key.None, CheatRespawn),
    ]));

    private void CreateHPBar()
    {
        if (_hpBarView != null) return;
        var parent = _worldCanvas.WorldCanvas.Transform;
        _hpBarView = SceneObject.Instantiate(ResourcesLoader.LoadHeroHPBarView<HPBarView>(), parent);
        _hpBarView.SceneObject.Name = "HeroHPBar";
        // Stays hidden until ShowHPBar has placed and filled it, so it never appears with unset
        // HP.
        _hpBarView.SceneObject.SetActive(false);
    }

    private void ShowHPBar()
    {
        if (_hpBarView == null || _characterTransform == null) return;
        // Placed before it is activated, so the bar does not show for a moment where the hero last
        // stood.
        PlaceHPBar();
        _hpBarView.Init(_currentHP, _maxHP);
        _hpBarView.SceneObject.SetActive(true);
    }

    private void ShowHP() => _hpBarView?.SetHP(_currentHP, _maxHP);

    private void HideHPBar() => CodeUtilities.SetActiveSafe(_hpBarView, false);

    private void LateTickHPBar() => PlaceHPBar();

    private void PlaceHPBar()
    {
        if (_hpBarView == null || _characterTransform == null) return;
        // Without a camera transform there is nothing to offset towards, so the bar sits exactly
        // on the hero's world position.
        if (CameraTransform is { } camera) _hpBarView.SetPosition(_characterTransform.Position, camera);
        else _hpBarView.Transform.Position = _characterTransform.Position;
    }

    private void UpdateXPView()
    {
        var view = _bottomPanelView.BottomPanelView;
        view.SetXP(_xp, _maxXP);
        view.SetLevel(_playerLevel);
    }
}
