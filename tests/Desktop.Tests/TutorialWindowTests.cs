namespace Bulwark.Desktop.Tests;

/// <summary>The tutorial's overlays in a real window, in both languages: real content, every glyph found, no error.</summary>
public sealed class TutorialWindowTests
{
    [SkippableTheory]
    [InlineData("tutorial-overlays", "en")]
    [InlineData("tutorial-overlays", "ru")]
    [InlineData("tutorial-reward", "en")]
    [InlineData("tutorial-reward", "ru")]
    public void TheTutorialScenesDrawRealContentInTheirLanguage(string scene, string language)
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");
        string log = SceneShot.AssertDrawsInItsLanguage(xvfb!, scene, language, 90);
        Assert.DoesNotContain("[error]", log);
    }
}
