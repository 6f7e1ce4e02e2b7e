/*
 * Compares the clips the data tool renders with the committed WAV files, then checks how they
 * sound and how the engine loads them. AudioKeys.All is the shared list of names behind the file,
 * render and loading checks. SfxRecipes.Loops splits that list: the looping clips tested here must
 * wrap smoothly, while the rest must begin and end near silence.
 */
using Bulwark.DataTool;
using Bulwark.Game.Audio;

namespace Bulwark.Game.Tests.DataTool;

public sealed class SfxTests
{
    private static string SfxFolder => Path.Combine(RepoPaths.Root, "assets", "Resources", "SFX");

    public static TheoryData<string> Clips => new(AudioKeys.All);

    [Fact]
    public void TheFolderHoldsExactlyOneFilePerClipName()
    {
        // GetFiles promises no order, so both sides are sorted the same way; a stray file fails
        // the test as surely as a missing one.
        var files = Directory.GetFiles(SfxFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(AudioKeys.All.Select(n => n + ".wav").Order(StringComparer.Ordinal), files);
        Assert.Equal(AudioKeys.All.Length, AudioKeys.All.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void AFreshRunEqualsTheCommittedClipAndNothingClips(string name)
    {
        var committed = WavFile.DecodeSamples(File.ReadAllBytes(Path.Combine(SfxFolder, name + ".wav")));
        var fresh = SfxCommand.Render(name);

        // The loop below indexes both arrays by the fresh length, so the lengths must agree first.
        Assert.Equal(committed.Length, fresh.Length);
        int worst = 0;
        for (int i = 0; i < fresh.Length; i++) worst = Math.Max(worst, Math.Abs(fresh[i] - committed[i]));
        // The last bit of a sine may differ between machines; a recipe change shows as far more.
        Assert.True(worst <= 1, $"{name} differs by up to {worst}; run `bulwark-data sfx` and commit the clips");
        // The cast to int is needed because Math.Abs throws on the short value -32768. With the
        // next check, the peak must lie between 16384 and 31128.
        Assert.True(fresh.Max(s => Math.Abs((int)s)) < short.MaxValue * 0.95, $"{name} is too loud");
        Assert.True(fresh.Max(s => Math.Abs((int)s)) > short.MaxValue / 2, $"{name} is nearly silent");
    }

    [Theory]
    [InlineData(AudioKeys.MUSIC_HUB, 29.0, 31.0)]
    [InlineData(AudioKeys.MUSIC_LEVEL, 29.0, 31.0)]
    [InlineData(AudioKeys.PLAYER_HERO_WALKING, 0.3, 3.0)]
    [InlineData(AudioKeys.TOWER_SPINNER_WORKING, 0.3, 3.0)]
    public void LoopsJoinTheirEndToTheirStartWithoutAStep(string name, double minSeconds, double maxSeconds)
    {
        var samples = SfxCommand.Render(name);
        double seconds = samples.Length / (double)WavFile.SAMPLE_RATE;
        Assert.InRange(seconds, minSeconds, maxSeconds);
        Assert.Contains(name, SfxRecipes.Loops);

        var steps = new int[samples.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        // The seam is the step from the last sample back to the first. It is measured against the
        // clip's own steps: with 1000 sorted steps it may not exceed the one at index 990, so a
        // lively clip may have a larger seam than a calm one.
        int seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"{name} jumps by {seam} where it wraps");
    }

    [Fact]
    public void OneShotsStartAndEndInSilence()
    {
        foreach (string name in AudioKeys.All.Except(SfxRecipes.Loops))
        {
            var samples = SfxCommand.Render(name);
            // 300 is about one percent of full scale, so a short fade need not reach exactly zero.
            Assert.True(Math.Abs((int)samples[0]) < 300 && Math.Abs((int)samples[^1]) < 300, $"{name} starts or ends with a click");
        }
    }

    [Fact]
    public void TheEngineLoadsEveryClipByNameWithItsHeaderLength()
    {
        // The store is static, so it must be reset in the finally block or later tests would read
        // from it.
        Bulwark.Engine.IO.Resources.Store = new Bulwark.Engine.IO.FileResourceStore(Path.Combine(RepoPaths.Root, "assets", "Resources"));
        try
        {
            var clips = Bulwark.Engine.IO.Resources.LoadAll<Bulwark.Engine.Audio.AudioClip>("SFX");
            // Only the expected names are sorted here, so LoadAll itself must return the clips in
            // ordinal name order.
            Assert.Equal(AudioKeys.All.Order(StringComparer.Ordinal), clips.Select(c => c.Name));
            var music = clips.Single(c => c.Name == AudioKeys.MUSIC_HUB);
            Assert.Equal(30f, music.Length, 2);
            Assert.True(music.IsStreamed);
            Assert.False(clips.Single(c => c.Name == AudioKeys.UI_BUTTON_CLICK).IsStreamed);
        }
        finally
        {
            Bulwark.Engine.IO.Resources.ResetForTests();
        }
    }
}
