/*
 * Checks the panel stack: opening, replacing, closing, animation, backdrop and the Escape key.
 * Panels built by the factory write their events to a journal, and the manager's change event
 * fills a second list, so tests can compare exact orders as well as final states. The headless
 * host advances frames by hand, which lets a test stop in the middle of an animation. The manager
 * is static, so it is reset around each test.
 */
using Bulwark.Engine.Core;
using Bulwark.Engine.Hosting;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.View;

public sealed class PanelTests : IDisposable
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;
    private readonly SceneObject _canvas;
    private readonly List<string> _journal = new();
    /// <summary>
    /// Holds the panel reported by each change event, with null meaning that no panel is left open.
    /// </summary>
    private readonly List<PanelBase?> _changes = new();

    /// <summary>
    /// The reset comes before the subscription, so the handler is attached to a manager in its
    /// starting state.
    /// </summary>
    public PanelTests()
    {
        PanelManager.ResetForTests();
        _host = new HeadlessHost(_world);
        _canvas = SceneObject.CreateUI("Canvas");
        _canvas.AddComponent<Canvas>();
        PanelManager.OnActivePanelChanged += p => _changes.Add(p);
    }

    public void Dispose()
    {
        PanelManager.ResetForTests();
        _world.Dispose();
    }

    private PanelBase Panel(string name, bool replaceOthers = true, bool animated = false, SceneObject? parent = null)
    {
        var obj = SceneObject.CreateUI(name, parent ?? _canvas);
        // The object is switched off before the panel component is added, so the panel starts
        // closed and it is Open that makes it visible.
        obj.SetActive(false);
        var panel = obj.AddComponent<PanelBase>();
        panel.ReplaceOthers = replaceOthers;
        // Without an animator the panel opens and closes at once, and its complete events follow
        // directly.
        if (animated) panel.ScaleAnimator = obj.AddComponent<PopupScaleAnimator>();
        panel.OnOpened += () => _journal.Add(name + " opened");
        panel.OnClosed += () => _journal.Add(name + " closed");
        panel.OnOpenComplete += () => _journal.Add(name + " open complete");
        panel.OnCloseComplete += () => _journal.Add(name + " close complete");
        return panel;
    }

    /// <summary>
    /// Converts seconds to frames at 30 per second, rounding up and adding one spare frame so that
    /// an animation of that length has surely ended. For 0.25 s that is 7.5, rounded to 8, plus 1,
    /// so 9 frames.
    /// </summary>
    private void RunSeconds(float seconds) => _host.RunFrames((int)MathF.Ceiling(seconds * 30f) + 1);

    [Fact]
    public void APanelDestroyedWithItsSceneLeavesTheStack()
    {
        var a = Panel("a", replaceOthers: false);
        var b = Panel("b", replaceOthers: false);
        a.Open();
        b.Open();

        SceneObject.Destroy(a.SceneObject);
        // Frames are run after the destruction so that it has taken effect before the stack is
        // checked.
        RunSeconds(0.1f);

        Assert.Same(b, PanelManager.CurrentPanel);
        Assert.Equal(1, PanelManager.Count);
        SceneObject.Destroy(b.SceneObject);
        RunSeconds(0.1f);
        Assert.False(PanelManager.IsAnyPanelOpen);
    }

    [Fact]
    public void OpeningAReplacingPanelClosesEveryStackedPanelWithoutAnimation()
    {
        var a = Panel("a", replaceOthers: false, animated: true);
        var b = Panel("b", replaceOthers: false, animated: true);
        var c = Panel("c", animated: true);
        a.Open();
        b.Open();
        // Lets both open animations finish, and the journal is then cleared so that it holds only
        // what opening c causes.
        RunSeconds(0.3f);
        _journal.Clear();

        c.Open();

        Assert.Same(c, PanelManager.CurrentPanel);
        Assert.Equal(1, PanelManager.Count);
        Assert.False(a.IsOpen || a.SceneObject.ActiveSelf);
        Assert.False(b.IsOpen || b.SceneObject.ActiveSelf);
        // Replaced panels finish at once, top first, before the new one opens.
        Assert.Equal(["b closed", "b close complete", "a closed", "a close complete", "c opened"], _journal);
    }

    [Fact]
    public void ClosingAPanelInTheMiddleKeepsTheOthersInOrderAndTheLastCloseReportsNoPanel()
    {
        var a = Panel("a", replaceOthers: false);
        var b = Panel("b", replaceOthers: false);
        var c = Panel("c", replaceOthers: false);
        a.Open();
        b.Open();
        c.Open();

        // Closing b from the middle leaves c on top, yet the change event is still raised with c.
        // That explains the repeated c in the list below: three opens, then c again, a, and null
        // after the last close.
        b.Close();

        Assert.Same(c, PanelManager.CurrentPanel);
        Assert.Equal(2, PanelManager.Count);
        Assert.False(PanelManager.Contains(b));
        c.Close();
        Assert.Same(a, PanelManager.CurrentPanel);
        a.Close();
        Assert.False(PanelManager.IsAnyPanelOpen);
        Assert.Equal([a, b, c, c, a, null], _changes);
    }

    [Fact]
    public void AnInstantCloseOfAnAnimatedPanelRaisesClosedAndCloseCompleteAtOnce()
    {
        var panel = Panel("p", animated: true);
        panel.Open();
        RunSeconds(0.3f);
        _journal.Clear();

        panel.Close(PanelCloseOptions.Instant);

        Assert.Equal(["p closed", "p close complete"], _journal);
        Assert.False(PanelManager.IsAnyPanelOpen);
        // Even when the animation is skipped, the panel is left at the animator's closed scale.
        Assert.Equal(PopupScaleAnimator.CLOSED_SCALE, panel.Transform.LocalScale.X);
    }

    [Fact]
    public void AOneShotCloseCallbackRunsOnceWhenTheAnimationEnds()
    {
        var panel = Panel("p", animated: true);
        int calls = 0;
        panel.Open();
        RunSeconds(0.3f);
        Assert.Contains("p open complete", _journal);
        panel.AddSingleOnClose(() => calls++);

        panel.Close();
        // An animated close is not yet finished here: the panel still counts as open and the
        // callback waits for the animation to end.
        Assert.Equal(0, calls);
        Assert.True(panel.IsOpen);
        RunSeconds(0.25f);

        Assert.Equal(1, calls);
        Assert.False(panel.IsOpen);
        Assert.False(PanelManager.IsAnyPanelOpen);
        Assert.Equal("p close complete", _journal[^1]);
        // The second open and close show that the callback was removed after its first run, as the
        // count stays at 1.
        panel.Open();
        panel.Close(PanelCloseOptions.Instant);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AnimationsRunOnUnscaledTimeSoPanelsOpenWhileTheGameIsPaused()
    {
        var panel = Panel("p", animated: true);
        // With scaled time stopped, the animation can only reach full alpha and raise its complete
        // event by using unscaled time.
        _world.Clock.TimeScale = 0f;
        panel.Open();
        RunSeconds(0.3f);
        Assert.Equal("p open complete", _journal[^1]);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(panel.GetComponent<CanvasGroup>()!.Interactable);
    }

    [Fact]
    public void HidingAParentMidOpenLeavesThePanelFullyOpenedWhenShownAgain()
    {
        var holder = SceneObject.CreateUI("Holder", _canvas);
        var panel = Panel("p", animated: true, parent: holder);
        panel.Open();
        // Three frames are too few for the animation to end, so the parent is hidden while the
        // panel is still growing.
        _host.RunFrames(3);

        holder.SetActive(false);
        RunSeconds(0.3f);
        holder.SetActive(true);
        // After being shown again the panel must be at full scale, opaque and interactable, not
        // frozen at the half-open values.
        _host.RunFrames(1);

        Assert.Equal(1f, panel.Transform.LocalScale.X, 4);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(panel.GetComponent<CanvasGroup>()!.Interactable);
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void AnAnimatedCloseCutShortByAParentStillFinishes()
    {
        var holder = SceneObject.CreateUI("Holder", _canvas);
        var panel = Panel("p", animated: true, parent: holder);
        panel.Open();
        RunSeconds(0.3f);
        panel.Close();
        _host.RunFrames(2);

        // No frame runs between hiding the parent and the checks, so the close has to be completed
        // during the deactivation itself.
        holder.SetActive(false);

        Assert.False(panel.IsOpen);
        Assert.False(PanelManager.IsAnyPanelOpen);
        Assert.Equal(["p closed", "p close complete"], _journal[^2..]);
    }

    [Fact]
    public void OpensAndClosesThatCannotApplyAreIgnored()
    {
        var panel = Panel("p");
        // Closing a panel that was never opened raises no events.
        panel.Close();
        Assert.Empty(_journal);

        panel.ForbidOpening(true);
        panel.Open();
        Assert.False(panel.IsOpen);
        panel.ForbidOpening(false);

        panel.Open();
        // A second open of an open panel neither stacks it twice nor raises its events again, as
        // the final journal shows.
        panel.Open();
        Assert.Equal(1, PanelManager.Count);

        // The lock holds against both the panel's own Close and the manager's request to close the
        // current panel.
        panel.LockClosing(true);
        panel.Close();
        PanelManager.CloseCurrentPanel();
        Assert.True(panel.IsOpen);
        panel.LockClosing(false);
        panel.Close();
        Assert.Equal(["p opened", "p open complete", "p closed", "p close complete"], _journal);
    }

    [Fact]
    public void APanelShownByOtherMeansClosesAsIfOpen()
    {
        var panel = Panel("p");
        // The object is activated directly, bypassing Open and the stack. Close must still hide it
        // and raise both closing events, though no opened event came before.
        panel.SceneObject.SetActive(true);

        panel.Close();

        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(["p closed", "p close complete"], _journal);
    }

    [Fact]
    public void TheDarkBackdropShowsExactlyWhileAStackedPanelAsksForIt()
    {
        var backdrop = SceneObject.CreateUI("Backdrop", _canvas);
        backdrop.AddComponent<RaycastGraphic>();
        // The backdrop is handed over as a static reference used by panels in general, so it is
        // set before any panel here opens.
        PanelBase.SetDarkBackgroundReference(backdrop.AddComponent<Button>());
        var plain = Panel("plain", replaceOthers: false);
        var dark = Panel("dark", replaceOthers: false);
        dark.UseDarkBackground = true;

        plain.Open();
        Assert.False(backdrop.ActiveSelf);
        dark.Open();
        Assert.True(backdrop.ActiveSelf);
        Assert.True(PanelManager.IsAnyPanelFullScreen);
        // The plain panel is still open at this point, so the backdrop follows the panels that ask
        // for it and not merely whether the stack is empty.
        dark.Close();
        Assert.False(backdrop.ActiveSelf);
    }

    [Fact]
    public void EscClosesOnlyTheTopPanel()
    {
        new SceneObject("Back").AddComponent<PanelBackButton>();
        var a = Panel("a", replaceOthers: false);
        var b = Panel("b", replaceOthers: false);
        a.Open();
        b.Open();

        _host.Input.SetKey(Bulwark.Engine.Input.Key.Escape, true);
        // Escape stays down for three frames but closes only b, so one press counts once however
        // long it is held.
        _host.RunFrames(3);

        Assert.False(b.IsOpen);
        Assert.True(a.IsOpen);
        // The key has to be released for a frame before it can register as a new press, which then
        // closes a.
        _host.Input.SetKey(Bulwark.Engine.Input.Key.Escape, false);
        _host.RunFrame();
        _host.Input.SetKey(Bulwark.Engine.Input.Key.Escape, true);
        _host.RunFrame();
        Assert.False(PanelManager.IsAnyPanelOpen);
    }
}
