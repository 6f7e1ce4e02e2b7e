/*
 * Checks that UrlOpener accepts only absolute http and https addresses with a host, and hands an
 * accepted one to the system opener. The tests inject a delegate in place of the process start, so
 * they can inspect the start information and no browser opens.
 */
using System.Diagnostics;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Platform;

namespace Bulwark.Engine.Tests.Platform;

public class UrlOpenerTests
{
    /// <summary>
    /// The scheme is compared without regard to case. Relative paths, other schemes, a missing
    /// host, empty text and null all return false without throwing.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/terms?lang=ru#top", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteHttpAddressesAreAccepted(string? url, bool isAllowed)
    {
        Assert.Equal(isAllowed, UrlOpener.TryValidate(url, out _));
    }

    [SkippableFact]
    public void OpenerGetsTheAddressAsOneArgumentWithoutAShell()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "xdg-open is the Linux opener");
        var started = new List<ProcessStartInfo>();
        var opener = new UrlOpener(start => { started.Add(start); return true; });

        Assert.True(opener.TryOpen("https://example.com/a b;rm -rf ~"));

        var info = Assert.Single(started);
        Assert.Equal(("xdg-open", false), (info.FileName, info.UseShellExecute));
        // The address arrives normalised, with spaces as %20, and stays one list element, so the
        // semicolon is plain text and separates no commands.
        Assert.Equal(["https://example.com/a%20b;rm%20-rf%20~"], info.ArgumentList);
    }

    [Fact]
    public void RefusedAddressIsLoggedAndNothingStarts()
    {
        var sink = new CaptureLogSink();
        using var _ = EngineLog.AddSink(sink);
        int starts = 0;
        var opener = new UrlOpener(_ => { starts++; return true; });

        Assert.False(opener.TryOpen("file:///home"));

        // A refusal never reaches the start delegate and leaves exactly one warning in the log.
        Assert.Equal((0, 1), (starts, sink.Count(LogLevel.Warning)));
    }
}
