/*
 * Drives the switched-on cheats panel through simulated taps and checks the effect on the game.
 * Tests call StartSwitchedOn, register extra tabs if needed, then open the window with its button,
 * since rows can be tapped only while their tab is shown. Taps go through the real UI, so a row
 * must be scrolled into view first, which Row does for the shown tab. Results are read back from
 * the window, the time controller, the world or the error log.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Events;
using Bulwark.Engine.Input;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.UI;
using Bulwark.Game.Cheats.Controller;
using Bulwark.Game.Cheats.Model;
using Bulwark.Game.Cheats.View;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Time;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.Cheats;

/// <summary>The panel with its switch on, driven by taps as a developer would use it.</summary>
public sealed class CheatsSwitchedOnTests : CheatsFixture
{
    private static CheatTab ButtonTab(string name, Action? onClick = null)
        => new(name, [new ButtonCheatItem(name + " button", Color.Green, Key.None, onClick ?? (() => { }))]);

    /// <summary>
    /// Opens the window as a user would: the button must be visible, and ten frames are left for
    /// opening to finish before IsOpen is checked.
    /// </summary>
    private void OpenWithButton()
    {
        Assert.True(Cheats.Button!.SceneObject.ActiveInHierarchy);
        Tap(Cheats.Button.Button!);
        Step(10);
        Assert.True(Cheats.IsOpen);
    }

    [Fact]
    public void TabsComeInOrdinalNameOrderAndTheFirstBuiltIsCurrent()
    {
        StartSwitchedOn();
        Cheats.RegisterTab(ButtonTab("b"));
        Cheats.RegisterTab(ButtonTab("Zed"));
        Cheats.RegisterTab(ButtonTab("Alpha"));

        var headers = Window.Tabs.Select(t => t.Header).ToArray();
        // Ordinal order compares character codes, so capitals come before small letters: "Zed"
        // precedes "b", which a culture-aware sort would reverse.
        var expected = headers.Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, headers);
        // Intersect keeps the order of the headers, so this checks that the five names are present
        // and in sequence while allowing other tabs in between.
        Assert.Equal(["Alpha", "General", "Mobs", "Zed", "b"], headers.Intersect(["Alpha", "General", "Mobs", "Zed", "b"]));
        // General is registered first, at initialisation.
        Assert.Equal(CheatsController.GENERAL_TAB, Cheats.CurrentTab);

        OpenWithButton();
        Assert.Equal(CheatsController.GENERAL_TAB, Window.ShownTab);
        Assert.All(Tab(CheatsController.GENERAL_TAB).Items, row => Assert.Same(Window.ItemsArea!.SceneObject, row.Parent));
    }

    [Fact]
    public void ClickingTheCurrentTabDoesNothingAndAnotherRunsItsCallbackOnce()
    {
        StartSwitchedOn();
        var opened = new List<string>();
        Cheats.RegisterTab(ButtonTab("Extra"));
        Cheats.AddOnCertainTabOpenCallback("Extra", () => opened.Add("Extra"));
        Cheats.AddOnCertainTabOpenCallback(CheatsController.GENERAL_TAB, () => opened.Add("General"));
        Cheats.AddOnOpenCheatsWindowCallback(() => opened.Add("window"));
        OpenWithButton();
        // Opening runs the window callback but not the one for General, although General is the
        // tab being shown; tab callbacks belong to a switch between tabs.
        Assert.Equal(["window"], opened);
        opened.Clear();

        Tap(Tab(CheatsController.GENERAL_TAB).HeaderButton!);
        Assert.Empty(opened);

        Tap(Tab("Extra").HeaderButton!);
        // The second tap hits a tab that is by now current, so the list must still hold a single
        // entry.
        Tap(Tab("Extra").HeaderButton!);
        Assert.Equal(["Extra"], opened);
        Assert.Equal("Extra", Cheats.CurrentTab);
        Assert.Same(Window.ItemsArea!.SceneObject, Tab("Extra").Items[0].Parent);
        // The tab left behind keeps its items out of sight.
        Assert.All(Tab(CheatsController.GENERAL_TAB).Items, row => Assert.False(row.ActiveInHierarchy));
    }

    [Theory]
    [InlineData("30", 30)]
    [InlineData("60", 60)]
    [InlineData("0", 0)]
    public void ChoosingAnFpsLockSetsTheTargetAndClearsTheCaption(string option, int expected)
    {
        StartSwitchedOn();
        OpenWithButton();
        // The returned row is not needed; the call is made to scroll the selector into view so
        // that the taps in Choose land on it.
        Row(CheatsController.GENERAL_TAB, "Selector " + CheatsController.FPS_LOCK);
        var dropdown = Window.GetSelector(CheatsController.FPS_LOCK)!;

        Choose(dropdown, option);

        Assert.Equal(expected, Resolve<World>(Scope).TargetFrameRate);
        // A value of -1 means nothing is selected: the dropdown acts as a one-shot command and
        // does not keep showing the chosen limit.
        Assert.Equal(-1, dropdown.Value);
        Assert.Equal("", dropdown.CaptionText!.Value);
    }

    [Fact]
    public void AnFpsLockThatIsNotANumberLeavesTheLimitAsItWas()
    {
        StartSwitchedOn();
        OpenWithButton();
        // Neither "fast", which is no number, nor "-5", which is a negative one, may change the
        // limit. "30" is offered but not chosen, so the 30 asserted below is the limit that was
        // already in force.
        Cheats.UpdateSelectorOptions(CheatsController.FPS_LOCK, ["fast", "-5", "30"], null);
        Row(CheatsController.GENERAL_TAB, "Selector " + CheatsController.FPS_LOCK);
        var dropdown = Window.GetSelector(CheatsController.FPS_LOCK)!;

        Choose(dropdown, "fast");
        Choose(dropdown, "-5");

        Assert.Equal(30, Resolve<World>(Scope).TargetFrameRate);
        Assert.Empty(Errors());
    }

    [Fact]
    public void ToggleSlowTimeScaleSwitchesBetweenOneHundredthAndOneThroughTheTimeController()
    {
        StartSwitchedOn();
        OpenWithButton();
        var time = Resolve<ITime>(Scope);
        var button = Row(CheatsController.GENERAL_TAB, "Button " + CheatsController.TOGGLE_SLOW_TIME_SCALE).GetComponent<Button>()!;

        // The button alternates by state: the first tap slows time and the second restores 1. The
        // toggle further down works on the same gameplay scale, so it is used only after the
        // button has put it back.
        Tap(button);
        Assert.Equal(ToggleSlowTimeScale.SLOW_SCALE, time.GameplayTimeScale);
        Tap(button);
        Assert.Equal(1f, time.GameplayTimeScale);

        var fast = Row(CheatsController.GENERAL_TAB, "Toggle " + CheatsController.TIME_SCALE).GetComponentInChildren<Toggle>()!;
        Tap(fast);
        Assert.True(fast.IsOn);
        Assert.Equal(CheatsController.FAST_TIME_SCALE, time.GameplayTimeScale);
        Tap(fast);
        Assert.False(fast.IsOn);
        Assert.Equal(1f, time.GameplayTimeScale);
    }

    [Fact]
    public void ReloadLeavesExactlyOneSetOfLevelColliders()
    {
        StartSwitchedOn();
        var loader = Resolve<ILocationLoader>(Scope);
        // Level 3 is loaded first so that a reload returning to an earlier level, and not to the
        // current one at index 0, would show in the ID check.
        loader.Load(3);
        loader.Load(0);
        int once = CountColliders();
        OpenWithButton();

        Tap(Row(CheatsController.GENERAL_TAB, "Button " + CheatsController.RELOAD).GetComponent<Button>()!);
        Tap(Row(CheatsController.GENERAL_TAB, "Button " + CheatsController.RELOAD).GetComponent<Button>()!);

        // Without this check, an empty level would let the comparison pass as 0 equal to 0.
        Assert.True(once > 0);
        Assert.Equal(once, CountColliders());
        Assert.Equal(loader.Locations[0].ID, Resolve<ILocationRuntimeProvider>(Scope).LocationID);
    }

    /// <summary>
    /// Counts colliders by an overlap query around the origin, 10,000 units wide in reach and with
    /// every mask bit set. The hits go into a fixed array of 4096, which has to stay larger than
    /// the level's collider count for the comparison to mean anything.
    /// </summary>
    private int CountColliders()
    {
        var results = new Bulwark.Game.Components.VirtualCollider[4096];
        return Resolve<ISpatialCollisionQueries>(Scope).Overlap(Vector3.Zero, 10_000f, ~0, results);
    }

    [Fact]
    public void FpsAlwaysOnLendsTheCounterToTheSafeAreaAndTakesItBack()
    {
        StartSwitchedOn();
        OpenWithButton();
        // Parent and sibling index are noted before the counter is moved, so the end of the test
        // can prove it returns to the same slot and not merely to the same parent.
        var counter = Window.FpsCounter!.SceneObject;
        var home = counter.Parent;
        int sibling = counter.SiblingIndex;
        var toggle = Row(CheatsController.GENERAL_TAB, "Toggle " + CheatsController.FPS_ALWAYS_ON).GetComponentInChildren<Toggle>()!;

        Tap(toggle);
        Tap(Window.CloseButton!);
        Step(10);
        Assert.False(Cheats.IsOpen);
        // With the window closed, the counter can stay visible only because it now hangs under the
        // safe area.
        Assert.Same(MainCanvas.SafeAreaParent.SceneObject, counter.Parent);
        Assert.True(counter.ActiveInHierarchy);

        OpenWithButton();
        // After reopening, the row is scrolled into view again; the toggle found earlier is still
        // the same object.
        Row(CheatsController.GENERAL_TAB, "Toggle " + CheatsController.FPS_ALWAYS_ON);
        Tap(toggle);
        Assert.Same(home, counter.Parent);
        Assert.Equal(sibling, counter.SiblingIndex);
    }

    /// <summary>
    /// An exception thrown by a cheat's handler must end up in the error log without breaking the
    /// frame or closing the window.
    /// </summary>
    [Fact]
    public void TheExceptionButtonLogsItsErrorAndTheClickGoesOn()
    {
        StartSwitchedOn();
        OpenWithButton();

        Tap(Row(CheatsController.GENERAL_TAB, "Button " + CheatsController.EXCEPTION).GetComponent<Button>()!);

        Assert.Contains(Errors(), e => e.Contains(CheatsController.TEST_EXCEPTION_MESSAGE));
        Assert.True(Cheats.IsOpen);
    }

    [Fact]
    public void AnUnknownSelectorOrTabLogsTheMessageOnceAndChangesNothing()
    {
        StartSwitchedOn();
        OpenWithButton();
        var replacement = new SelectorCheatItem("New", _ => { }, ["a"]);
        int rows = Tab(CheatsController.GENERAL_TAB).Items.Count;

        // The tab exists but the selector does not, which gives a different message from the
        // missing tab below. The log is cleared in between so that each message can be compared
        // exactly.
        Cheats.AmendSelectorCheat(CheatsController.GENERAL_TAB, "Nope", replacement);
        Assert.Equal(["Nope cheat not found"], Errors());
        LogSink.Clear();

        Cheats.AmendSelectorCheat("Missing", CheatsController.FPS_LOCK, replacement);
        Assert.False(Window.ShowTab("Missing"));
        // Two entries are expected because two calls named the missing tab, each logging once: the
        // amend and the ShowTab before this line.
        Assert.Equal(["Tab with name Missing doesn't exist", "Tab with name Missing doesn't exist"], Errors());
        Assert.Equal(rows, Tab(CheatsController.GENERAL_TAB).Items.Count);
        Assert.Equal(CheatsController.GENERAL_TAB, Window.ShownTab);
        Assert.NotNull(Window.GetSelector(CheatsController.FPS_LOCK));
    }

    [Fact]
    public void AnAmendedSelectorTakesTheOldOnesPlace()
    {
        StartSwitchedOn();
        OpenWithButton();
        var general = Tab(CheatsController.GENERAL_TAB);
        var old = Row(CheatsController.GENERAL_TAB, "Selector " + CheatsController.FPS_LOCK);
        // The position is taken before the change, because the replacement must appear at the same
        // index and not at the end of the tab.
        int place = general.Items.ToList().IndexOf(old);
        var picked = new List<string>();

        Cheats.AmendSelectorCheat(CheatsController.GENERAL_TAB, CheatsController.FPS_LOCK,
            new SelectorCheatItem("Speed", picked.Add, ["slow", "fast"], "fast"));
        Step();

        Assert.Equal("Selector Speed", general.Items[place].Name);
        // Selectors are looked up by name, so the old name stops resolving once the replacement is
        // in.
        Assert.Null(Window.GetSelector(CheatsController.FPS_LOCK));
        var speed = Window.GetSelector("Speed")!;
        Assert.Equal("fast", speed.CaptionText!.Value);
        Assert.Same(Window.ItemsArea!.SceneObject, general.Items[place].Parent);
        Choose(speed, "slow");
        // The list holds "slow" alone, so showing the initial "fast" did not run the callback; a
        // choice by the user did.
        Assert.Equal(["slow"], picked);
    }

    [Fact]
    public void ClearingSelectorsSparesThoseNamedLikeTheException()
    {
        StartSwitchedOn();
        Cheats.RegisterTab(new CheatTab("Pickers",
        [
            new SelectorCheatItem("Wave picker", _ => { }, ["1", "2"], "2"),
            new SelectorCheatItem("Mob picker", _ => { }, ["a", "b"], "a"),
        ]));
        OpenWithButton();
        Tap(Tab("Pickers").HeaderButton!);

        Cheats.ClearSelectorsExcept("Wave");
        // "2" is at index 1 of its options, so 1 means the selector was spared. The other one
        // started at index 0 and drops to -1. The second call, with an empty exception, clears the
        // spared selector too.
        Assert.Equal(1, Window.GetSelector("Wave picker")!.Value);
        Assert.Equal(-1, Window.GetSelector("Mob picker")!.Value);

        Cheats.ClearSelectorsExcept("");
        Assert.Equal(-1, Window.GetSelector("Wave picker")!.Value);
        Assert.Equal("", Window.GetSelector("Wave picker")!.CaptionText!.Value);
    }

    [Fact]
    public void ALabelShowsItsNameUntilUpdatedAndAnInputFieldHandsOverWhatWasTyped()
    {
        StartSwitchedOn();
        var keys = new SyntheticTextInput();
        // The synthetic source replaces the text input before the field is used, so the test
        // supplies the typed characters and the Enter key.
        UiSystem.Of(World).TextInput = keys;
        // The label passes its update action to this callback, so the variable is filled only
        // after registration and must not be called earlier.
        Action<string>? update = null;
        var label = new LabelCheatItem("Gold", u => update = u);
        var accepted = new List<string>();
        var changes = new List<string>();
        Cheats.RegisterTab(new CheatTab("Fields",
        [
            label,
            new InputFieldCheatItem("Add gold", Color.Grey, Key.None, accepted.Add, f => changes.Add(f.Text)),
        ]));
        OpenWithButton();
        Tap(Tab("Fields").HeaderButton!);
        var text = Row("Fields", "Label Gold").GetComponentInChildren<Text>()!;
        Assert.Equal("Gold:-", text.Value);

        update!("12");
        Assert.Equal("Gold:\n12", text.Value);
        // OnValueChanged is a second route to the same text; both replace the "-" shown at first
        // with a line break and the value.
        label.OnValueChanged!("13");
        Assert.Equal("Gold:\n13", text.Value);

        var row = Row("Fields", "Input Add gold");
        var field = row.GetComponent<InputField>()!;
        var placeholder = row.FindInDescendants("Placeholder")!.GetComponent<Text>()!;
        Tap(field);
        Assert.False(placeholder.Enabled);
        keys.Type("42");
        Step();
        keys.Press(TextKey.Enter);
        Step();

        // Typing "42" within one frame reports one change, and the clearing of the field after
        // Enter adds no further entry.
        Assert.Equal(["42"], changes);
        Assert.Equal(["42"], accepted);
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void ClosePanelClosesAnOpenWindowAndAButtonThatDeletesItselfHides()
    {
        StartSwitchedOn();
        int clicks = 0;
        Cheats.RegisterTab(new CheatTab("Once", [new ButtonCheatItem("One shot", Color.Red, Key.None, () => clicks++, deleteOnClick: true)]));
        OpenWithButton();
        Tap(Tab("Once").HeaderButton!);
        var button = Row("Once", "Button One shot");

        Tap(button.GetComponent<Button>()!);
        // The first tap hid the button, so a second one at the same place must find nothing to
        // click.
        Tap(CentreOf(button.GetComponent<Button>()!));
        Assert.Equal(1, clicks);
        Assert.False(button.ActiveSelf);

        Cheats.ClosePanel();
        Step(10);
        Assert.False(Cheats.IsOpen);
        // The panel manager must agree that nothing is open, or other code asking it would still
        // see an open panel.
        Assert.False(PanelManager.IsAnyPanelOpen);
    }
}
