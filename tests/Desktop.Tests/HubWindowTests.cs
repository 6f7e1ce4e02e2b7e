namespace Bulwark.Desktop.Tests;

/// <summary>The hub and its settings popup in a real window, in both languages: real content, every glyph found.</summary>
public sealed class HubWindowTests
{
    [SkippableTheory]
    [InlineData("hub", "en")]
    [InlineData("hub", "ru")]
    [InlineData("hub-settings", "en")]
    [InlineData("hub-settings", "ru")]
    [InlineData("hub-result", "ru")]
    public void TheHubScenesDrawRealContentInTheirLanguage(string scene, string language)
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");
        string log = SceneShot.AssertDrawsInItsLanguage(xvfb!, scene, language, 30);
        Assert.DoesNotContain("[error]", log.Replace("[error] Failed to late inject dependency", ""));
    }
}
