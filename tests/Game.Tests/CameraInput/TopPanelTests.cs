/*
 * Tests the top panel's pause button and its placement against the safe area. Clicks are simulated
 * as a touch and a release, a frame each, at the button's centre. The layout test overrides the
 * static safe area and has to put it back afterwards.
 */
using Bulwark.Engine.UI;
using Bulwark.Game.Scenes;
using Bulwark.Game.View.UI;

namespace Bulwark.Game.Tests.CameraInput;

public sealed class TopPanelTests : HudFixture
{
    private void Click()
    {
        Input.Touch(0, PauseButtonCentre);
        Step();
        Input.Release(0);
        Step();
    }

    [Fact]
    public void ThePauseButtonRunsOnlyTheLatestCallbackThroughOneListener()
    {
        Start(540, 960);
        var panel = Resolve<TopPanelView>(Scope);
        var button = panel.GetComponentInChildren<Button>()!;
        var calls = new List<string>();

        // This click comes before a callback is set and must pass without harm; the later ones
        // replace each other behind a single listener.
        Click();
        panel.SetCallback(() => calls.Add("first"));
        panel.SetCallback(() => calls.Add("second"));
        Click();

        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void AHiddenPauseButtonTakesNoClick()
    {
        Start(540, 960);
        var panel = Resolve<TopPanelView>(Scope);
        int calls = 0;
        panel.SetCallback(() => calls++);
        // The centre is read while the button still shows, so the touch lands where it was.
        var centre = PauseButtonCentre;
        panel.SetActivePauseButton(false);
        Input.Touch(0, centre);
        Step();
        Input.Release(0);
        Step();
        Assert.Equal(0, calls);
    }

    [Fact]
    public void TheBandRunsAlongTheTopOfTheSafeArea()
    {
        Start(540, 960);
        try
        {
            // The area spans y from 40 to 40 + 860 = 900, so the band's top must be at 900 and not
            // at the screen's 960.
            ScreenMetrics.SetSafeArea(new Bulwark.Engine.Mathematics.Rect(0f, 40f, 540f, 860f));
            Step();
            var band = Resolve<TopPanelView>(Scope).SceneObject.RectTransform!.GetWorldRect();
            Assert.Equal(900f, band.YMax, 1e-3f);
            Assert.Equal(MainSceneBuilder.TOP_PANEL_HEIGHT * Scale, band.Height, 1e-3f);
            Assert.Equal(540f, band.Width, 1e-3f);
        }
        finally
        {
            ScreenMetrics.SetSafeArea(null);
        }
    }
}
