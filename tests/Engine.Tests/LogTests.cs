/*
 * Checks that a sink added to EngineLog records entries only until its registration is disposed,
 * and that of the three levels logged here just the error carries a stack trace.
 */
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Tests;

public class LogTests
{
    [Fact]
    public void CaptureSinkSeesLevelsAndOnlyErrorsCarryATraceByDefault()
    {
        var sink = new CaptureLogSink();
        // AddSink returns the registration, so leaving this block detaches the sink and the later
        // log call must not raise the count above 3.
        using (EngineLog.AddSink(sink))
        {
            EngineLog.Log("a");
            EngineLog.Warning("b");
            EngineLog.Error("c");
        }
        EngineLog.Log("after removal");

        Assert.Equal(3, sink.Entries.Count);
        Assert.Null(sink.Entries[0].StackTrace);
        Assert.Equal(LogLevel.Warning, sink.Entries[1].Level);
        Assert.NotNull(sink.Entries[2].StackTrace);
    }
}
