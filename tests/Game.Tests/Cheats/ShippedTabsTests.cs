/*
 * Switches the cheats on, loads a location and checks what the shipped controllers put in the
 * cheat window. The long test copies the tab list, opens each tab by its header and, row by row,
 * calls EnsureOpen, ScrollTo and Act, because a tapped item may close the panel under the next
 * one. The item that hides the UI is held back to the end. The second test reads the wave selector
 * after loading location 1.
 */
using System.Numerics;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;
using Bulwark.Game.Cheats.Controller;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;

namespace Bulwark.Game.Tests.Cheats;

/// <summary>Every tab the shipped controllers register, built with the switch on and every item tapped.</summary>
public sealed class ShippedTabsTests : CheatsFixture
{
    [Fact]
    public void EveryShippedTabBuildsAndEachOfItsItemsActsOnATap()
    {
        StartSwitchedOn();
        Resolve<ILocationLoader>(Scope).Load(0);
        Assert.Contains(Window.Tabs, t => t.Header == CheatsController.GENERAL_TAB);
        Assert.Contains(Window.Tabs, t => t.Header == MobsController.CHEAT_TAB);
        SceneObject? disableUi = null;
        int acted = 0;

        foreach (var tab in Window.Tabs.ToArray())
        {
            EnsureOpen();
            Tap(tab.HeaderButton!);
            Assert.Equal(tab.Header, Window.ShownTab);
            Assert.NotEmpty(tab.Items);
            var rows = tab.Items.ToArray();
            for (int i = 0; i < rows.Length; i++)
            {
                // Acting on this row deactivates the main canvas, which would leave nothing to tap
                // for the rows after it, so it is kept aside and tapped last.
                if (rows[i].Name == "Button " + CheatsController.DISABLE_UI)
                {
                    disableUi = rows[i];
                    continue;
                }
                EnsureOpen();
                ScrollTo(i, rows.Length);
                Act(rows[i]);
                acted++;
            }
        }

        EnsureOpen();
        ScrollTo(Window.Tabs.Count, Window.Tabs.Count);
        Tap(Window.GetTab(CheatsController.GENERAL_TAB)!.HeaderButton!);
        ScrollTo(5, 10);
        Act(disableUi!);
        Assert.False(MainCanvas.SceneObject.ActiveSelf);
        Assert.False(Cheats.IsOpen);

        Assert.True(acted >= 12, $"only {acted} items acted");
        // Assert.All passes on an empty list, so this allows the deliberate test exception without
        // demanding it.
        Assert.All(Errors(), e => Assert.Contains(CheatsController.TEST_EXCEPTION_MESSAGE, e));
    }

    [Fact]
    public void TheMobsWaveSelectorOffersTheLoadedLevelsWaves()
    {
        StartSwitchedOn();
        Resolve<ILocationLoader>(Scope).Load(1);

        var waves = Window.GetSelector(MobsController.CHEAT_WAVE_SELECTOR)!;
        Assert.NotEmpty(waves.Options);
        // Labels count from one while the selected value is an index from zero, so "1" goes with
        // value 0.
        Assert.Equal("1", waves.Options[0].Text);
        Assert.Equal(0, waves.Value);
    }

    /// <summary>Some items close the panel (a cheat spawn waits for a tap on the grid); a close may still be playing.</summary>
    private void EnsureOpen()
    {
        Step(10);
        if (Cheats.IsOpen) return;
        Tap(Cheats.Button!.Button!);
        Step(10);
        Assert.True(Cheats.IsOpen);
    }

    /// <summary>Drives the row's control as a player would and checks that the tap reached it.</summary>
    private void Act(SceneObject row)
    {
        // Toggles and dropdowns are looked for below the row too, a button only on the row itself,
        // and the first kind found decides how the row is driven.
        if (row.GetComponentInChildren<Toggle>() is { } toggle)
        {
            bool was = toggle.IsOn;
            Tap(toggle);
            Assert.True(was != toggle.IsOn, row.Name + " did not switch");
            return;
        }
        if (row.GetComponentInChildren<Dropdown>() is { } dropdown)
        {
            if (dropdown.Options.Count == 0) return;
            int picks = 0;
            dropdown.OnValueChanged.AddListener(_ => picks++);
            // Moves the value off the options without raising the event, so choosing the last one
            // is a change even in a list of one. The pick count then stays exact.
            dropdown.SetValueWithoutNotify(-1);
            Choose(dropdown, dropdown.Options[^1].Text);
            Assert.True(picks == 1, row.Name + " took no choice");
            return;
        }
        var button = row.GetComponent<Button>();
        Assert.True(button != null, row.Name + " has no control");
        int clicks = 0;
        button!.OnClick.AddListener(() => clicks++);
        Tap(button);
        Assert.True(clicks == 1, row.Name + " took no tap");
    }
}
