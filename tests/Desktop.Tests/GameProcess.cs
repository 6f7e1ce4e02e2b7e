using System.Diagnostics;
using System.Reflection;

namespace Bulwark.Desktop.Tests;

/// <summary>Runs the built game (Bulwark.dll of the same configuration as these tests) as a child process.</summary>
internal static class GameProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public static string Configuration =>
        typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";

    /// <summary>Bulwark.dll in src/Desktop's output for this configuration.</summary>
    public static string GameDll
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException($"No Bulwark.sln above {AppContext.BaseDirectory}.");
            var output = Path.Combine(dir.FullName, "src", "Desktop", "bin", Configuration);
            var dll = Directory.Exists(output)
                ? Directory.GetFiles(output, "Bulwark.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
                : null;
            return dll ?? throw new InvalidOperationException($"Bulwark.dll is not built under {output}: build the solution in {Configuration} first.");
        }
    }

    /// <summary>A private config folder for every run of the test process.</summary>
    public static string ConfigHome { get; } = Path.Combine(Path.GetTempPath(), "bulwark-config-" + Guid.NewGuid().ToString("N"));

    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs `dotnet Bulwark.dll args`, optionally behind a wrapper command (xvfb-run).</summary>
    public static (int ExitCode, string Output, string Errors) Run(IEnumerable<string> args, params string[] wrapper)
    {
        var dll = GameDll;
        var psi = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll)!,
        };
        // The player's own prefs.json must never be written by a test run.
        psi.Environment["XDG_CONFIG_HOME"] = ConfigHome;
        // Window runs would ask the public time servers; tests never leave this machine.
        psi.Environment["BULWARK_NTP_SERVERS"] = "";
        foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
        if (wrapper.Length > 0) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {Timeout.TotalSeconds} s: {string.Join(' ', psi.ArgumentList)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
