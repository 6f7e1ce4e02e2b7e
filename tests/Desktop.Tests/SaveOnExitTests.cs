using System.Diagnostics;
using System.Runtime.InteropServices;
using Bulwark.Engine.Logging;
using Bulwark.Game.Controllers;
using Bulwark.Game.Save;
using Bulwark.Game.Scenes;

namespace Bulwark.Desktop.Tests;

/// <summary>
/// The built game ended in the middle of a battle, by the window's close path and by abrupt kills while it saves,
/// then started again on the same data folder: it always loads the last complete save, never defaults or an error.
/// </summary>
public sealed partial class SaveOnExitTests : IDisposable
{
    private const string MARKER_KEY = "test-marker";
    private const int SIGTERM = 15;

    private static readonly TimeSpan BattleTimeout = TimeSpan.FromSeconds(60);

    private readonly string _data = Path.Combine(Path.GetTempPath(), "bulwark-exit-" + Guid.NewGuid().ToString("N"));
    private readonly string _config = Path.Combine(Path.GetTempPath(), "bulwark-exit-config-" + Guid.NewGuid().ToString("N"));

    /// <summary>A record no part of the game knows: it survives every save only while each start loaded the file.</summary>
    public sealed class Marker
    {
        public int Value;
    }

    public SaveOnExitTests()
    {
        // A player who accepted the consent popup and has not played the first mission: a start goes into its battle.
        Directory.CreateDirectory(Path.Combine(_config, "bulwark"));
        File.WriteAllText(Path.Combine(_config, "bulwark", "prefs.json"), $"{{\"{MainSceneLoadController.CONSENT_KEY}\": 1}}");
        FixedSave.Write(_data, (MARKER_KEY, new Marker { Value = 42 }));
    }

    public void Dispose()
    {
        foreach (var dir in (ReadOnlySpan<string>)[_data, _config])
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int SendSignal(int pid, int signal);

    [SkippableFact]
    public void ATerminatedWindowInABattleSavesFirstAndTheNextStartLoadsThatSave()
    {
        var xvfb = GameProcess.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (Debian package xvfb), so no window can be opened.");

        using (var game = GameProcess.Start(["--data", _data], _config, xvfb!, "-a", "-s", "-screen 0 1280x1024x24"))
        {
            WaitForTheBattle(game);
            int before = SavesCompleted(game.OutputSoFar);
            Assert.Equal(0, SendSignal(GameIdIn(_data), SIGTERM));
            var (code, output, errors) = game.WaitForExit(BattleTimeout);
            Assert.True(code == 0, $"exit code {code}\n{output}\n{errors}");
            Assert.True(SavesCompleted(game.OutputSoFar) > before, "closing did not save first:\n" + game.OutputSoFar);
        }
        int energy = AssertTheLastCompleteSaveLoads();

        var (again, _, againErrors) = GameProcess.Start(["--headless", "--frames", "30", "--data", _data], _config).WaitForExit(BattleTimeout);
        Assert.True(again == 0, againErrors);
        Assert.DoesNotContain("[error]", againErrors);
        Assert.Equal(energy, AssertTheLastCompleteSaveLoads());
    }

    [Fact]
    public void AbruptKillsWhileTheGameSavesNeverLeaveABrokenSave()
    {
        // One clean run first, so there always is a last complete save to come back to.
        var (code, _, errors) = GameProcess.Start(["--headless", "--frames", "30", "--data", _data], _config).WaitForExit(BattleTimeout);
        Assert.True(code == 0, errors);
        AssertTheLastCompleteSaveLoads();

        // Each start saves several times while the battle loads; the kills land at different points of that.
        for (int i = 0; i < 6; i++)
        {
            using var game = GameProcess.Start(["--headless", "--frames", "100000", "--data", _data], _config);
            var clock = Stopwatch.StartNew();
            while (SavesCompleted(game.OutputSoFar) == 0 && clock.Elapsed < BattleTimeout && !game.HasExited) Thread.Sleep(1);
            Thread.Sleep(i * 8);
            game.KillAbruptly();
            game.WaitForExit(BattleTimeout);
            AssertTheLastCompleteSaveLoads();
        }
    }

    private void WaitForTheBattle(GameProcess.Started game)
    {
        var clock = Stopwatch.StartNew();
        while (!game.OutputSoFar.Contains("Tutorial started", StringComparison.Ordinal))
        {
            Assert.True(clock.Elapsed < BattleTimeout && !game.HasExited, "the first mission did not start:\n" + game.OutputSoFar);
            Thread.Sleep(50);
        }
        // A few seconds of the waves before the close.
        Thread.Sleep(2000);
    }

    /// <summary>Reads save.dat as the game does: no error, the marker kept, and the hub's own record written. Returns the energy.</summary>
    private int AssertTheLastCompleteSaveLoads()
    {
        var log = new CaptureLogSink();
        using (EngineLog.AddSink(log))
        {
            SaveSystem.Init(_data);
            Assert.Equal(0, log.Count(LogLevel.Error));
            Assert.Equal(0, log.Count(LogLevel.Warning));
        }
        Assert.Equal(42, new Save<Marker>(MARKER_KEY, new Marker()).Data.Value);
        var hub = new Save<HubSnapshot>(HubController.HUB_SAVE_KEY, new HubSnapshot()).Data;
        Assert.True(hub.CurrentEnergy >= 0, "the hub's record was not saved");
        return hub.CurrentEnergy;
    }

    private static int SavesCompleted(string output)
    {
        int count = 0;
        foreach (var line in output.Split('\n'))
            if (line.EndsWith("Saving completed", StringComparison.Ordinal)) count++;
        return count;
    }

    /// <summary>The game's own process under the wrapper: the one `dotnet` whose command line names the data folder.</summary>
    private static int GameIdIn(string data)
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string[] argv;
            try { argv = File.ReadAllText(Path.Combine(dir, "cmdline")).Split('\0'); }
            catch (IOException) { continue; }
            catch (UnauthorizedAccessException) { continue; }
            if (argv.Length > 0 && Path.GetFileName(argv[0]) == "dotnet" && argv.Contains(data)) return pid;
        }
        throw new InvalidOperationException("The game's process was not found.");
    }
}
