/*
 * Passes clicks on the bottom bar and the Play button on as events, shows the energy cost, and
 * runs a looping light sweep tied to the enabled state. Initialize wires the buttons and leaves
 * the window inactive; enabling the window starts the sweep and disabling it kills the sequence.
 * The window itself does not change tabs or start a mission, which is left to the subscribers.
 */
using System.Globalization;
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Tweens;
using Bulwark.Engine.UI;

namespace Bulwark.Game.View.UI.Hub;

/// <summary>
/// The full-screen hub: the mission panels' pivot, the Play button with its energy cost, the bottom bar and a light
/// that sweeps across the backdrop while the window is shown.
/// </summary>
public sealed class HubWindow : PanelBase
{
    public const float GRADIENT_MOVE_DURATION = 5.0f;
    public const float GRADIENT_LOOP_DELAY = 4.0f;
    public const string ENERGY_LABEL_FORMAT = "<sprite=\"Energy\" index=0>x{0}";

    internal HubBottomButtonsView? _bottomButtons;
    internal RectTransform? _pivotHubPanels;
    internal RectTransform? _gradientImage;
    internal Button? _startMissionButton;
    internal Text? _energyLabelText;

    [NonSerialized] private Sequence _gradientSequence;
    /// <summary>
    /// The cost last written; the start value lets a first cost of 0 through.
    /// </summary>
    [NonSerialized] private int _energyLabelCost = int.MinValue;

    public event Action<HubWindowState, bool>? OnBottomButtonClicked;
    public event Action<HubWindowState>? OnInactiveButtonClicked;
    public event Action? StartMissionClicked;

    /// <summary>The parent for hub panels.</summary>
    public Transform PivotHubPanels => _pivotHubPanels ?? Transform;

    public Button? StartMissionButton => _startMissionButton;

    public Text? EnergyLabelText => _energyLabelText;

    public bool IsGradientRunning => _gradientSequence.IsActive;

    public void Initialize()
    {
        SceneObject.SetActive(false);
        // The events are read at click time, so subscribers may attach after Initialize. A click
        // on the bar passes false as the second argument.
        _bottomButtons?.Init(state => OnBottomButtonClicked?.Invoke(state, false), state => OnInactiveButtonClicked?.Invoke(state));
        if (_startMissionButton != null)
        {
            // Clearing first keeps one click from raising the event twice after a repeated
            // Initialize, but it also drops listeners added elsewhere.
            _startMissionButton.OnClick.RemoveAllListeners();
            _startMissionButton.OnClick.AddListener(() => StartMissionClicked?.Invoke());
        }
    }

    public void SetStartButtonVisible(bool isVisible)
    {
        if (_startMissionButton != null) _startMissionButton.SceneObject.SetActive(isVisible);
    }

    public void SetStartButtonInteractable(bool isInteractable)
    {
        if (_startMissionButton != null) _startMissionButton.Interactable = isInteractable;
    }

    public void SetEnergyLabel(int cost)
    {
        // An unchanged cost skips the formatting; a cost of 5 makes the label end in "x5".
        if (_energyLabelText == null || cost == _energyLabelCost) return;
        _energyLabelCost = cost;
        _energyLabelText.Value = string.Format(CultureInfo.InvariantCulture, ENERGY_LABEL_FORMAT, cost);
    }

    public void SetBottomButtonsState(HubWindowState state, bool immediate) => _bottomButtons?.RefreshState(state, immediate);

    /// <summary>The hub is the bottom of the stack: the back key leaves it open.</summary>
    public override void ProcessBackButtonPressed()
    {
    }

    protected override void OnEnable() => StartGradient();

    protected override void OnDisable() => _gradientSequence.Kill();

    /// <summary>
    /// One loop lasts 9 seconds: 5 of movement and 4 of waiting. The callback puts the light back
    /// at its start before the wait, so it does not rest at the far end.
    /// </summary>
    private void StartGradient()
    {
        // Ends an earlier sweep first, so two sequences never move the same image.
        _gradientSequence.Kill();
        var gradient = _gradientImage;
        if (gradient?.Parent is not RectTransform parent) return;
        // Half the parent plus half the light places the light, when anchored at the centre, just
        // outside one corner, and the negated vector just outside the opposite one. A parent of
        // 1000 by 2000 and a light of 200 by 200 give (600, 1100). The sizes are measured here
        // only, so a later resize counts from the next enable.
        var start = new Vector2(parent.Rect.Width / 2f + gradient.Rect.Width / 2f, parent.Rect.Height / 2f + gradient.Rect.Height / 2f);
        gradient.AnchoredPosition = start;
        // Unscaled like every panel: after a loss game time stays stopped in the hub.
        _gradientSequence = Tweening.Sequence()
            .Append(gradient.TweenAnchoredPosition(-start, GRADIENT_MOVE_DURATION).SetEase(Ease.Linear))
            .AppendCallback(() => gradient.AnchoredPosition = start)
            .AppendInterval(GRADIENT_LOOP_DELAY)
            .SetLoops(-1)
            .SetLink(SceneObject)
            .SetUnscaled();
    }
}
