/*
 * Checks how rows of wave data become mobs over time, and when the level is won. Level builds a
 * fixture from such rows, Start loads them and puts out hidden preview mobs, and StartBattle sets
 * the clock going; calls have to come in that order. Frames then advances the game, 30 frames to
 * the second, and Released counts the mobs that are out. ActiveCount differs from it by including
 * mobs that still wait hidden.
 */
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Data;
using State = Bulwark.Game.Controllers.MobsController.SpawnScheduler.SpawnState;

namespace Bulwark.Game.Tests.Mobs;

public sealed class WaveScheduleTests
{
    /// <summary>
    /// One spawn on the top side and three on the left. The first wave's preview mobs take one
    /// spawn each, so these numbers decide how many wait before the battle: one for a top group, up
    /// to three for a left one.
    /// </summary>
    internal static readonly string[] Field =
    [
        "....S....",
        ".........",
        "S........",
        ".........",
        "S........",
        ".........",
        "S........",
        ".........",
        "...BB....",
        "...BB....",
    ];

    /// <summary>
    /// Side numbers as the spawner counts them.
    /// </summary>
    private const int TOP = 2, LEFT = 1;

    /// <summary>
    /// The interwave time is the pause after waves whose rows do not set their own. The caller
    /// still has to call Start.
    /// </summary>
    private static MobFixture Level(float interwave, params WaveData[] waves)
    {
        var f = new MobFixture(Field);
        f.MobRows.Add(MobFixture.Mob("Crawler", speed: 0.5f));
        return f.WithLevel(interwave, waves);
    }

    /// <summary>
    /// Walks the active list and leaves out mobs whose release timer is still running.
    /// </summary>
    private static int Released(MobFixture f)
    {
        int n = 0;
        for (int i = 0; i < f.Spawner.ActiveCount; i++)
            if (f.Spawner.IsReleased(f.Spawner.GetActiveSlot(i))) n++;
        return n;
    }

    /// <summary>
    /// Going up by index works because a killed mob stays in the active list until a later frame;
    /// if kills removed entries at once, this loop would skip some. Hidden mobs refuse damage and
    /// stay alive.
    /// </summary>
    private static void KillAll(MobFixture f)
    {
        for (int i = 0; i < f.Spawner.ActiveCount; i++) f.Mobs.TryTakeDamage(f.Live(i).Handle, 1e6f, StatusEffectType.None);
    }

    /// <summary>
    /// A negative pause means "not set", while 0 is a real value: with 2 and then 0 the wave has no
    /// pause, although the level says 7. If no row sets one the level's time counts, and a negative
    /// level time becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 4f, 7f, 4f)]
    [InlineData(4f, -1f, 7f, 4f)]
    [InlineData(-1f, -1f, 7f, 7f)]
    [InlineData(-1f, -1f, -3f, 0f)]
    [InlineData(2f, 0f, 7f, 0f)]
    public void APauseComesFromTheLastRowThatOverridesItElseFromTheLevel(float first, float second, float level, float expected)
    {
        using var f = Level(level, MobFixture.Wave(1, "Crawler", 1, pause: first, side: TOP), MobFixture.Wave(1, "Crawler", 1, pause: second, side: TOP),
            MobFixture.Wave(2, "Crawler", 1, side: TOP)).Start();
        Assert.Equal(expected, f.Scheduler.GetWave(0).InterwaveTime);
    }

    [Fact]
    public void WavesPlayInNumberOrderAndEachBarSpansItsOwnRows()
    {
        // The rows are handed over with wave 2 first, so the order has to come from the wave
        // numbers.
        using var f = Level(3f, MobFixture.Wave(2, "Crawler", 4, interval: 2f, side: TOP), MobFixture.Wave(1, "Crawler", 5, perInterval: 2, side: TOP))
            .Start();
        var s = f.Scheduler;
        Assert.Equal((1, 2), (s.GetWave(0).Wave, s.GetWave(1).Wave));
        // Wave 1: 5 mobs in twos a second apart: 1 s (one interval less than the last batch) + the pause.
        Assert.Equal(1f + 3f, s.GetWave(0).SummaryTime);
        // Four mobs one at a time, 2 s apart, make three gaps: 6 s, and 9 s with the pause.
        Assert.Equal(2f * 3 + 3f, s.GetWave(1).SummaryTime);
        Assert.Equal(["1", "2"], f.Cheats.SelectorUpdates[^1].Options);
        Assert.Equal("1", f.Cheats.SelectorUpdates[^1].Start);
    }

    [Fact]
    public void BatchesComeAtTheirIntervalsAndTheLastOneMaySmaller()
    {
        // The second wave's long delay keeps its mob out of the counts and the level from ending
        // while the first wave is measured.
        using var f = Level(0f, MobFixture.Wave(1, "Crawler", 5, perInterval: 2, interval: 1f, side: TOP),
            MobFixture.Wave(2, "Crawler", 1, side: TOP, delay: 100f)).Start();
        f.Mobs.StartBattle();
        var counts = new List<int>();
        for (int step = 0; step < 4; step++)
        {
            // Counting half a second after each step puts the samples at 0.5, 1.5, 2.5 and 3.5 s,
            // well away from the batch times, where one frame of rounding could change the result.
            f.Frames(15);
            counts.Add(Released(f));
            f.Frames(15);
        }
        // One mob waited as a preview mob; the batch at 0 completes its pair, then 2 at 1 s and the last at 2 s.
        Assert.Equal([2, 4, 5, 5], counts);
    }

    /// <summary>
    /// With a delay of 0.5 s the batches fall at 0.5, 1.5 and 2.5 s and the samples at 1, 2 and 3
    /// s, which gives 1, 2, 3. Without an interval all four are out by the first sample.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, new[] { 1, 2, 3 })]   // 0 per interval counts as 1
    [InlineData(1, 0f, new[] { 4, 4, 4 })]   // no interval: all at once when the delay is reached
    public void AGroupSpawnsOnePerIntervalOrAllAtOnce(int perInterval, float interval, int[] expected)
    {
        using var f = Level(0f, MobFixture.Wave(1, "Crawler", 4, perInterval: perInterval, interval: interval, delay: 0.5f, side: TOP),
            MobFixture.Wave(2, "Crawler", 1, side: TOP, delay: 100f)).Start();
        f.Mobs.StartBattle();
        var counts = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            f.Frames(30);
            counts.Add(Released(f));
        }
        Assert.Equal(expected, counts);
    }

    [Fact]
    public void AWaveWithoutPauseStartsTheNextInTheSameFrameWithTheTimeLeftOver()
    {
        using var f = Level(0f, MobFixture.Wave(1, "Crawler", 1, side: TOP), MobFixture.Wave(2, "Crawler", 1, side: TOP, delay: 0.05f),
            MobFixture.Wave(3, "Crawler", 1, side: TOP, delay: 1000f)).Start();
        f.Mobs.StartBattle();
        // One 0.1 s frame: wave 1 spawns at 0 and wave 2's group, 0.05 s into its wave, in the same frame.
        f.Frames(1, 0.1f);
        Assert.Equal(2, f.Spawner.ActiveCount);
        // The index counts from 1. Both short waves are over within the frame, and the third is
        // running with its group still waiting for its delay.
        Assert.Equal(3, f.Mobs.CurrentWaveIndex);
    }

    [Fact]
    public void FirstWaveMobsWaitHiddenAtTheirSpawnPointsAndAppearAtTheirTimes()
    {
        using var f = Level(0f, MobFixture.Wave(1, "Crawler", 10, interval: 1f, side: LEFT),
            MobFixture.Wave(2, "Crawler", 1, side: TOP, delay: 1000f)).Start();
        var s = f.Spawner;
        // Ten mobs are due, but only three can wait, one on each left spawn.
        Assert.Equal(3, s.ActiveCount);
        Assert.Equal(0, Released(f));
        var group = f.Scheduler.GetGroup(0);
        // Preview mobs already count as spawned, so the running battle goes on with the fourth mob
        // and does not create the first three again.
        Assert.Equal((3, 3), (group.SpawnedCount, group.PreparedCount));

        // Before the start nothing moves and nothing is indexed.
        var before = f.Live(0).CachedPos;
        f.Frames(60);
        Assert.Equal(before, f.Live(0).CachedPos);
        // Hidden mobs are kept out of the spatial index, so a search around their very position
        // finds no target.
        Assert.Equal(0, f.Mobs.SpatialIndex.Count);
        Assert.Null(f.Mobs.GetFirst(before, 0f, 1000f));

        f.Mobs.StartBattle();
        var released = new List<int>();
        // Shifts the samples 0.1 s past each full second. At 1.1 s the mobs due at 0 and 1 s are
        // out, hence 2, and one more follows each second.
        f.Frames(3);
        for (int second = 0; second < 5; second++)
        {
            f.Frames(30);
            released.Add(Released(f));
        }
        Assert.Equal([2, 3, 4, 5, 6], released);
        // Three preview mobs and three spawned later: no mob was created twice.
        Assert.Equal(6, s.ActiveCount);
    }

    [Fact]
    public void AGroupSpawnedWholeAsPreviewCompletesWhenItsLastMobIsOut()
    {
        using var f = Level(0f, MobFixture.Wave(1, "Crawler", 2, interval: 1f, side: LEFT),
            MobFixture.Wave(2, "Crawler", 1, side: TOP, delay: 1000f)).Start();
        f.Mobs.StartBattle();
        f.Frames(15);
        // Both mobs exist from the start, but the second appears only at 1 s. At 0.5 s the wave
        // must still be running, even though nothing is left to spawn.
        Assert.Equal(1, f.Mobs.CurrentWaveIndex);
        f.Frames(20);
        Assert.Equal(2, f.Mobs.CurrentWaveIndex);
        Assert.Equal(2, f.Spawner.ActiveCount);
    }

    [Fact]
    public void TheLastWaveWinsAtOnceWhenItEndsWithNoMobLeft()
    {
        // Nobody has no mob row, so the spawns are refused and the only wave ends with an empty
        // field.
        using var f = Level(0f, MobFixture.Wave(1, "Nobody", 2, side: TOP)).Start();
        f.Mobs.StartBattle();
        f.Frames(1);
        Assert.Equal(State.Completed, f.Scheduler.State);
        Assert.Equal([LevelCompleteReason.Win], f.Hub.Reports);
        // Errors are compared as whole strings, so this entry stands for the immediate win; a win
        // after waiting for the last mobs logs the text without the exclamation mark.
        Assert.Contains("WIN!", f.Errors());
    }

    [Fact]
    public void TheLastWaveWinsInTheFirstFrameWithoutAMob()
    {
        using var f = Level(0f, MobFixture.Wave(1, "Crawler", 2, interval: 0f, delay: 0.5f, side: TOP)).Start();
        f.Mobs.StartBattle();
        f.Frames(30);
        // Both mobs are out after half a second. The wave has nothing more to spawn, but the win
        // waits for them to go.
        Assert.Equal(State.WaitingFinalClear, f.Scheduler.State);
        Assert.Empty(f.Hub.Reports);
        KillAll(f);
        f.Frames(1);
        // The killed mobs are still listed when this frame checks for the win; the next frame is
        // the first to find none left.
        Assert.Empty(f.Hub.Reports);
        f.Frames(1);
        Assert.Equal(State.Completed, f.Scheduler.State);
        Assert.Equal([LevelCompleteReason.Win], f.Hub.Reports);
        Assert.Contains("WIN", f.Errors());
        Assert.DoesNotContain("WIN!", f.Errors());
    }

    /// <summary>
    /// Compares each run with a reference of very short steps. A long step may bring a mob out a
    /// little early or late, but by no more than its own length, and no mob may be lost or doubled.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 10f)]
    [InlineData(0.33f)]
    [InlineData(1.3f)]
    public void TheSameMobsAreOutByEachTimeWhateverTheFrameLengthWithinOneStep(float dt)
    {
        WaveData[] waves =
        [
            MobFixture.Wave(1, "Crawler", 5, perInterval: 2, interval: 0.7f, delay: 0.2f, side: LEFT),
            MobFixture.Wave(1, "Crawler", 3, interval: 1.1f, side: TOP, group: "T"),
            MobFixture.Wave(2, "Crawler", 4, interval: 0.4f, delay: 0.3f, side: TOP, pause: 0f),
            MobFixture.Wave(3, "Crawler", 6, perInterval: 3, interval: 0.9f, side: LEFT),
        ];
        var reference = Timeline(waves, 1f / 240f, 12f);
        var run = Timeline(waves, dt, 12f);
        foreach (var (time, count) in run)
        {
            // The fewest mobs allowed are those the reference had out one step earlier, and the
            // most those it has one step later. The extra 0.01 s absorbs rounding, and the default
            // of 0 covers times before the first reference point.
            int low = reference.Where(r => r.Time <= time - dt - 0.01f).Select(r => r.Count).DefaultIfEmpty(0).Max();
            int high = reference.Where(r => r.Time <= time + dt + 0.01f).Select(r => r.Count).DefaultIfEmpty(0).Max();
            Assert.InRange(count, low, high);
        }
        // Whatever the step, both runs have to end with the same total.
        Assert.Equal(reference[^1].Count, run[^1].Count);
    }

    /// <summary>
    /// Ticks the scheduler directly instead of running whole frames, with neither base nor hero in
    /// play, so the count reflects the schedule alone. Each point carries the time at the end of
    /// its step.
    /// </summary>
    private static List<(float Time, int Count)> Timeline(WaveData[] waves, float dt, float seconds)
    {
        using var f = Level(1f, waves).Start(withBase: false, withHero: false);
        f.Mobs.StartBattle();
        var points = new List<(float, int)>();
        float time = 0f;
        while (time < seconds)
        {
            f.Scheduler.Tick(dt);
            // Released mobs: the preview mobs' timers run in the movement step, so tick them here the same way.
            for (int i = 0; i < f.Spawner.ActiveCount; i++)
            {
                // A fresh copy for each mob, because the timer overwrites the step it is given.
                float step = dt;
                f.Spawner.TryTickReleaseTimer(f.Spawner.GetActiveSlot(i), ref step);
            }
            time += dt;
            points.Add((time, Released(f)));
        }
        return points;
    }

    [Fact]
    public void TheInfiniteWaveCheatRepeatsItsWaveUntilSwitchedOffAndThenTheFinalClearComes()
    {
        using var f = Level(0.5f, MobFixture.Wave(1, "Crawler", 1, side: TOP), MobFixture.Wave(2, "Crawler", 1, side: TOP)).Start();
        f.Mobs.StartBattle();
        // The wave is picked by its label in the cheat selector, and the battle jumps to it at
        // once. It is the last wave, so without the cheat it would lead to the final clear and not
        // to a repeat.
        f.Mobs.SelectCheatWave("2");
        f.Mobs.SetCheatInfiniteWave(true);
        Assert.Equal(2, f.Mobs.CurrentWaveIndex);
        for (int i = 0; i < 4; i++) f.Frames(30);
        // Wave 2 has one mob and a pause of 0.5 s, so four seconds leave room for well over four
        // rounds.
        Assert.True(f.Spawner.ActiveCount >= 4);
        Assert.Equal(2, f.Mobs.CurrentWaveIndex);
        Assert.Empty(f.Hub.Reports);
        // The cheat is switched off during the pause, where the choice between repeating and going
        // on is still open; after the last wave that leads straight to waiting for the final
        // clear.
        f.RunUntil(() => f.Scheduler.State == State.Interwave, 2f);
        f.Mobs.SetCheatInfiniteWave(false);
        Assert.Equal(State.WaitingFinalClear, f.Scheduler.State);
        KillAll(f);
        // One frame to take the killed mobs off the list and one to notice that none is left.
        f.Frames(2);
        Assert.Equal([LevelCompleteReason.Win], f.Hub.Reports);
    }

    [Fact]
    public void WithoutAScheduleNothingSpawnsNoStartIsOfferedAndAStartIsRefused()
    {
        // WithLevel is left out on purpose here: the mob row exists, but the location has no
        // waves.
        var f = new MobFixture(Field);
        using var _ = f;
        f.MobRows.Add(MobFixture.Mob("Crawler"));
        f.Start();
        var visible = new List<bool>();
        f.Mobs.StartBattleVisibleChanged += visible.Add;
        f.Mobs.StartBattle();
        f.Frames(30);
        Assert.Equal(0, f.Spawner.ActiveCount);
        Assert.Empty(visible);
        // The absent schedule is reported on loading, while the start that was asked for anyway
        // gets its own log entry below.
        Assert.Contains("Spawn schedule for location 'Test' was not found in GameData. No mobs will be spawned.", f.Errors());
        Assert.Contains(f.Log.Entries, e => e.Message.StartsWith("StartBattle was called with no wave schedule loaded"));
    }

    [Fact]
    public void AGroupOnASideWithoutSpawnsIsLoggedSkippedAndNotPrewarmed()
    {
        // This field has no spawn on side 4. The group's 300 mobs must neither raise the pool
        // above its usual prewarm nor hold up the second group of the same wave.
        using var f = Level(0f, MobFixture.Wave(1, "Crawler", 300, side: 4, group: "South"), MobFixture.Wave(1, "Crawler", 1, side: TOP)).Start();
        Assert.Equal(MobsController.MobSpawner.PREWARM_COUNT, f.Spawner.Capacity);
        Assert.Contains("SpawnGroup 'South' for location 'Test' uses missing SpawnPoint '4'. Group will be skipped.", f.Errors());
        f.Mobs.StartBattle();
        f.Frames(10);
        // Only the top group's mob is there; the skipped group did not fall back to another side.
        Assert.Equal(1, f.Spawner.ActiveCount);
    }
}
