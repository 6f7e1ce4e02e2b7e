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
        using var game = Start(args, ConfigHome, wrapper);
        return game.WaitForExit(Timeout);
    }

    /// <summary>Starts `dotnet Bulwark.dll args` with its preferences under <paramref name="configHome"/>, and returns at once.</summary>
    public static Started Start(IEnumerable<string> args, string configHome, params string[] wrapper)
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
        psi.Environment["XDG_CONFIG_HOME"] = configHome;
        // Window runs would ask the public time servers; tests never leave this machine.
        psi.Environment["BULWARK_NTP_SERVERS"] = "";
        foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
        if (wrapper.Length > 0) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new Started(Process.Start(psi)!, string.Join(' ', psi.ArgumentList));
    }

    /// <summary>A started game whose output is read as it comes.</summary>
    public sealed class Started : IDisposable
    {
        private readonly Process _process;
        private readonly string _command;
        private readonly System.Text.StringBuilder _output = new();
        private readonly System.Text.StringBuilder _errors = new();
        private readonly object _lock = new();

        public Started(Process process, string command)
        {
            _process = process;
            _command = command;
            process.OutputDataReceived += (_, e) => Append(_output, e.Data);
            process.ErrorDataReceived += (_, e) => Append(_errors, e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>The started process: the game itself, or the wrapper around it.</summary>
        public int Id => _process.Id;

        public bool HasExited => _process.HasExited;

        /// <summary>Both streams as far as they have come, the standard output first.</summary>
        public string OutputSoFar
        {
            get
            {
                lock (_lock) return _output + "\n" + _errors;
            }
        }

        /// <summary>Ends it at once, as a crash or a power cut would: nothing of the game runs after it.</summary>
        public void KillAbruptly() => _process.Kill(entireProcessTree: true);

        public (int ExitCode, string Output, string Errors) WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds} s: {_command}");
            }
            // The wait without a timeout also waits for the end of both streams.
            _process.WaitForExit();
            lock (_lock) return (_process.ExitCode, _output.ToString(), _errors.ToString());
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }

        private void Append(System.Text.StringBuilder to, string? line)
        {
            if (line == null) return;
            lock (_lock) to.Append(line).Append('\n');
        }
    }
}
