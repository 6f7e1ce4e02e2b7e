/*
 * Takes the game from the command line to an exit code. Main calls the first Run, which builds the
 * scene list and passes it to the second; that one parses the arguments again, answers usage
 * errors, help and the scene list, and only then sets up the log, world, audio and scenes. The
 * resource store must be set before the materials are registered into it, and the scenes
 * registered before one is loaded by name. A headless or a windowed host then runs the world.
 */
using Bulwark.Engine.Audio;
using Bulwark.Engine.Core;
using Bulwark.Engine.Hosting;
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Raylib;
using Bulwark.Game.Controllers;
using Bulwark.Game.LifetimeScopes;

namespace Bulwark.Desktop;

/// <summary>The desktop entry point: parses the command line, builds the first scene and runs the loop.</summary>
public static class Program
{
    public const int EXIT_OK = 0;
    /// <summary>
    /// Covers an exception while loading or running the scene, and a windowed run whose host
    /// returns false.
    /// </summary>
    public const int EXIT_FAILED = 1;
    public const int EXIT_USAGE = 2;

    /// <summary>Environment setting for the text font when --font is not given.</summary>
    public const string FONT_VARIABLE = "BULWARK_FONT";

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        // The message is dropped because the second overload parses the same arguments and reports
        // it; until then level 0 stands in.
        bool parsed = DesktopOptions.TryParse(args, out var options, out _);
        var paths = AppPaths.FromArgs(args);
        // Headless runs are tests and soaks: they never reach the network.
        var platform = PlatformServices.ForDevice(paths.PreferencesPath, online: !(parsed && options.Headless));
        return Run(args, output, errors, DesktopScenes.Create(parsed ? options.Level : 0, paths.DataFolder, platform));
    }

    internal static int Run(string[] args, TextWriter output, TextWriter errors, VisualScenes scenes)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            errors.WriteLine(error);
            errors.WriteLine(DesktopOptions.USAGE);
            return EXIT_USAGE;
        }
        if (options.Help)
        {
            output.WriteLine(DesktopOptions.USAGE);
            return EXIT_OK;
        }

        if (options.ListScenes)
        {
            foreach (var name in scenes.Names) output.WriteLine(name);
            return EXIT_OK;
        }

        // A named scene wins over both defaults. The name is checked before the log file or world
        // exists, so a misspelt one ends early.
        string sceneName = options.Scene ?? (options.Headless ? DesktopScenes.HEADLESS_DEFAULT : DesktopScenes.DEFAULT);
        if (!scenes.Contains(sceneName))
        {
            errors.WriteLine($"Unknown scene '{sceneName}'. Known scenes: {string.Join(", ", scenes.Names)}.");
            return EXIT_USAGE;
        }

        var paths = AppPaths.FromArgs(args);
        // Declared before the world, so it is disposed after it; it may be null, which using
        // accepts.
        using var logFile = OpenLogFile(paths);
        Resources.Store = new FileResourceStore(paths.ContentRoot);
        using var world = new World();
        // Installed before the first scene, so every await in game code resumes on this thread.
        world.MainThread.Install();
        // Seeded before the scene loads, so numbers drawn while building it follow the seed too.
        if (options.Seed is { } seed) world.Random.Reseed(seed);
        LocalizationController.UseLanguageForThisRun(options.Language switch
        {
            "ru" => CurrentLanguage.Russian,
            "en" => CurrentLanguage.English,
            _ => null,
        });
        var audio = AudioSystem.Install(world, options.Headless ? new NullAudioBackend("the game runs headless") : new RaylibAudioBackend());
        world.Rendering.Materials.RegisterInto(Resources.Store);
        scenes.RegisterInto(world.Scenes);
        try
        {
            // The first frame is laid out for the window it will be drawn in.
            if (options.Window is { } window) world.Screen.SetSize(window.Width, window.Height);
            world.Scenes.Load(sceneName);
            if (options.Headless)
            {
                // Frames cannot be null here: TryParse refuses --headless without it.
                new HeadlessHost(world).RunFrames(options.Frames!.Value);
                world.SetFocus(false);
                world.DrainBeforeExit(TimeSpan.FromSeconds(5));
                return EXIT_OK;
            }
            // The option wins over the environment setting; a blank result counts as none and is
            // passed on as null.
            var font = options.Font ?? Environment.GetEnvironmentVariable(FONT_VARIABLE);
            var hostOptions = new RaylibHostOptions { FontFamily = string.IsNullOrWhiteSpace(font) ? null : font };
            if (options.Window is { } size) hostOptions = hostOptions with { Width = size.Width, Height = size.Height };
            var host = new RaylibHost(world, hostOptions);
            // Created after the host it asks to close, and disposed on leaving the try block,
            // before the audio is closed.
            using var signals = new CloseSignals(host.RequestClose);
            if (host.Run(options.Frames, options.Screenshot)) return EXIT_OK;
            errors.WriteLine($"No screenshot was written to '{options.Screenshot}'.");
            return EXIT_FAILED;
        }
        catch (Exception e)
        {
            errors.WriteLine($"Bulwark stopped: {e}");
            return EXIT_FAILED;
        }
        finally
        {
            // Runs before the world and log file are disposed, so later messages go to the console
            // and not to a closed file.
            audio.Close();
            EngineLog.SetSinks(new ConsoleLogSink());
        }
    }

    /// <summary>Logs go to the console and to "log.txt" in the data folder; a folder that cannot be made keeps the console only.</summary>
    private static FileLogSink? OpenLogFile(AppPaths paths)
    {
        try
        {
            // The sinks are swapped only once the file sink exists, so a failure leaves the
            // earlier ones in place for the warning.
            var sink = new FileLogSink(Path.Combine(paths.EnsureDataFolder(), LOG_FILE));
            EngineLog.SetSinks(new ConsoleLogSink(), sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Data folder '{paths.DataFolder}' cannot be used for the log: {e.Message}");
            return null;
        }
    }

    public const string LOG_FILE = "log.txt";
}
