/*
 * Checks the ownership of a Clock's time scale: after ClaimTimeScale, the scale can be set through
 * the returned writer only, until that writer is disposed.
 */
using Bulwark.Engine.Core;

namespace Bulwark.Engine.Tests.Core;

public sealed class TimeScaleOwnerTests
{
    private sealed class TimeOwner;

    private sealed class Intruder;

    [Fact]
    public void OnceClaimedOnlyTheOwnersWriterChangesTheScale()
    {
        var clock = new Clock();
        var owner = new TimeOwner();
        TimeScaleWriter writer = clock.ClaimTimeScale(owner);

        writer.TimeScale = 0.25f;
        // 0.1 s at scale 0.25 gives 0.025 s of game time.
        clock.Advance(0.1);
        Assert.Equal(0.025f, clock.DeltaTime, 6);
        Assert.Same(owner, clock.TimeScaleOwner);
        // Claiming again as the current owner is allowed and returns the same writer.
        Assert.Same(writer, clock.ClaimTimeScale(owner));

        var direct = Assert.Throws<InvalidOperationException>(() => clock.TimeScale = 1f);
        Assert.Contains(nameof(TimeOwner), direct.Message);
        // The message names both the holder and the refused claimant, so a clash can be traced
        // from the log alone.
        var second = Assert.Throws<InvalidOperationException>(() => clock.ClaimTimeScale(new Intruder()));
        Assert.Contains(nameof(TimeOwner), second.Message);
        Assert.Contains(nameof(Intruder), second.Message);
        Assert.Equal(0.25f, clock.TimeScale);
        Assert.Throws<ArgumentOutOfRangeException>(() => writer.TimeScale = float.NaN);
    }

    [Fact]
    public void AReleaseLetsTheNextOwnerClaimAndTheOldWriterGoesDead()
    {
        var clock = new Clock();
        TimeScaleWriter first = clock.ClaimTimeScale(new TimeOwner());
        first.TimeScale = 0f;
        first.Dispose();

        Assert.Null(clock.TimeScaleOwner);
        // Release gives up ownership but leaves the scale as it was, so a paused clock stays
        // paused until somebody sets it.
        Assert.Equal(0f, clock.TimeScale);
        Assert.Throws<InvalidOperationException>(() => first.TimeScale = 1f);

        TimeScaleWriter next = clock.ClaimTimeScale(new Intruder());
        next.TimeScale = 2f;
        Assert.Equal(2f, clock.TimeScale);
    }
}
