using System.Diagnostics;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Platform;

/// <summary>Opens web pages with the desktop's opener (xdg-open, or open on macOS), passing the address as one argument and never through a shell.</summary>
public sealed class UrlOpener : IUrlOpener
{
    private readonly Func<ProcessStartInfo, bool> _launch;

    public UrlOpener() : this(Launch)
    {
    }

    /// <summary>Tests pass a launcher that records the start info instead of starting anything.</summary>
    public UrlOpener(Func<ProcessStartInfo, bool> launch)
    {
        _launch = launch;
    }

    public bool TryOpen(string url)
    {
        if (!TryValidate(url, out var uri))
        {
            EngineLog.Warning($"Refused to open '{url}': only absolute http and https addresses are opened.");
            return false;
        }
        string? opener = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open" : OperatingSystem.IsMacOS() ? "open" : null;
        if (opener == null)
        {
            EngineLog.Warning($"Cannot open '{uri}': no URL opener is known on this platform.");
            return false;
        }
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            if (_launch(start)) return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"Cannot open '{uri}' with {opener}: {e.Message}");
            return false;
        }
        EngineLog.Warning($"Cannot open '{uri}': {opener} did not start.");
        return false;
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool TryValidate(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    private static bool Launch(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process != null;
    }
}
