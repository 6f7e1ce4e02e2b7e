/*
 * Takes screenshots of the hero and reward scenes in a virtual display and counts pixels by
 * colour. Shoot runs the game, checks the exit code, log and image size, and returns the decoded
 * image. The tests then count matches with Near, or with looser channel rules in a loop of their
 * own, and require a minimum for each thing that must be visible. The minimums are absolute counts
 * for a 540 by 960 image, so they depend on the size Shoot asserts.
 */
using StbImageSharp;

namespace Bulwark.Desktop.Tests;

/// <summary>The hero and reward scenes in a real window under Xvfb, judged by the colours of what they must show.</summary>
public sealed class HeroWindowTests
{
    /// <summary>
    /// Call this from a SkippableFact or SkippableTheory only: the skip is raised as an exception,
    /// which a plain Fact would report as a failure.
    /// </summary>
    private static ImageResult Shoot(string scene, int frames, params string[] extra)
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");
        var shot = Path.Combine(Path.GetTempPath(), $"bulwark-{scene}-{Guid.NewGuid():N}.png");
        try
        {
            var (code, output, errors) = GameProcess.Run(
                ["--scene", scene, "--frames", frames.ToString(), "--screenshot", shot, .. extra],
                xvfb!, "-a", "-s", "-screen 0 1280x1024x24");
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            string log = output + errors;
            Assert.DoesNotContain("has no glyph", log);
            Assert.DoesNotContain("could not be rolled", log);
            // Asking for RGBA forces four bytes per pixel whatever the PNG holds, and the loops
            // that step by 4 rely on that. The file is fully read here, before the finally block
            // deletes it.
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((540, 960), (image.Width, image.Height));
            return image;
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>Pixels within <paramref name="tolerance"/> of the colour on every channel.</summary>
    private static int Near(ImageResult image, int r, int g, int b, int tolerance)
    {
        int n = 0;
        var d = image.Data;
        for (int i = 0; i < d.Length; i += 4)
            if (Math.Abs(d[i] - r) <= tolerance && Math.Abs(d[i + 1] - g) <= tolerance && Math.Abs(d[i + 2] - b) <= tolerance) n++;
        return n;
    }

    [SkippableFact]
    public void TheHeroSceneShowsTheHeroItsBarOrbsAndAChest()
    {
        var image = Shoot("hero", 52);
        // With tolerance 22 around (91, 125, 177), red may be 69 to 113, green 103 to 147 and blue
        // 155 to 199.
        int steel = Near(image, 0x5B, 0x7D, 0xB1, 22);   // armour
        int cape = Near(image, 0xC0, 0x39, 0x2B, 22);    // cape and plume
        int bar = Near(image, 0x3F, 0xC1, 0xF0, 10);     // the hero's blue HP bar
        int orb = 0, wood = 0;
        var d = image.Data;
        for (int i = 0; i < d.Length; i += 4)
        {
            int r = d[i], g = d[i + 1], b = d[i + 2];
            // The bar's exact colour (63, 193, 240) fails g > 200, so its flat fill is not counted
            // as orbs.
            if (r < 120 && g > 200 && b > 225) orb++;                                  // lit cyan orbs and their glow
            // The red-green gap keeps duller browns out: (150, 100, 50) counts with a gap of 50,
            // (120, 90, 50) does not with 30.
            if (r > 90 && r < 190 && g > 50 && g < 125 && b < 70 && r - g > 35) wood++; // the chest's boards
        }
        Assert.True(steel > 40, $"hero armour pixels: {steel}");
        Assert.True(cape > 10, $"hero cape pixels: {cape}");
        Assert.True(bar > 150, $"hero HP bar pixels: {bar}");
        Assert.True(orb > 60, $"orb pixels: {orb}");
        Assert.True(wood > 40, $"chest pixels: {wood}");
    }

    [SkippableTheory]
    [InlineData("en")]
    [InlineData("ru")]
    public void TheRewardSceneShowsTheTitleBothCardFramesAndTheRerollInEachLanguage(string language)
    {
        var image = Shoot("reward", 30, "--lang", language);
        int warm = Near(image, 0x7A, 0x3B, 0x22, 10);    // the tower card
        int stone = Near(image, 0x4E, 0x53, 0x5B, 6);    // the wall cards
        int ribbon = Near(image, 0xE7, 0x6F, 0x51, 12);  // the title ribbon
        int reroll = Near(image, 0x2A, 0x9D, 0x8F, 12);  // the reroll button
        int ink = Near(image, 0xF4, 0xEB, 0xD9, 24);     // the descriptions
        // The image has 518,400 pixels, so 15,000 is about 3 percent of it and the 30,000 for the
        // walls about 6 percent.
        Assert.True(warm > 15000, $"tower card pixels: {warm}");
        Assert.True(stone > 30000, $"wall card pixels: {stone}");
        Assert.True(ribbon > 15000, $"title ribbon pixels: {ribbon}");
        Assert.True(reroll > 8000, $"reroll button pixels: {reroll}");
        Assert.True(ink > 800, $"description text pixels: {ink}");
    }
}
