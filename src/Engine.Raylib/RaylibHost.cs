using Bulwark.Engine.Core;
using Bulwark.Engine.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// Runs a world in a Raylib window: the frame loop at the world's target frame rate, the screen size and focus fed to
/// the world each frame, and the window's mouse and keyboard as its input. Closing the window is a loss of focus,
/// after which the loop ends. Esc does not close it.
/// </summary>
public sealed class RaylibHost
{
    /// <summary>How long a closing window waits for a save that is still writing.</summary>
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(5);

    /// <summary>How often the window's events are polled while a frame waits for its time.</summary>
    private const double INPUT_POLL_SECONDS = 0.002;

    private readonly World _world;
    private readonly RaylibHostOptions _options;
    private volatile bool _closeRequested;

    public RaylibHost(World world, RaylibHostOptions? options = null)
    {
        _world = world;
        _options = options ?? new RaylibHostOptions();
    }

    /// <summary>
    /// Ends the loop after the frame in progress, as closing the window does (the game saves first). Safe from any
    /// thread: a termination signal asks for it.
    /// </summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Opens the window and runs until it is closed, or for <paramref name="frames"/> frames when given. With a
    /// screenshot path the last frame is written there as PNG. Returns false when the screenshot could not be written.
    /// </summary>
    public bool Run(int? frames = null, string? screenshotPath = null)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(_options.Width, _options.Height, _options.Title);
        if (!IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is a display available? try xvfb-run).");
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(180, 320);

        // With a screenshot asked for, only a written file counts as success (the window may be closed first).
        bool ok = screenshotPath == null;
        var backend = new RaylibRenderBackend(_options.FontFamily);
        var previousBackend = _world.Rendering.Backend;
        var previousSource = _world.Input.Source;
        _world.Rendering.Backend = backend;
        var input = new RaylibInputSource();
        _world.Input.Source = input;
        var ui = UI.UiSystem.Of(_world);
        ui.TextInput ??= new RaylibTextInput();
        var text = ui.TextInput as RaylibTextInput;
        // The host paces frames itself, so it can poll input while it waits (see WaitForNextFrame).
        SetTargetFPS(0);
        var frameClock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            bool? focused = null;
            int frame = 0;
            double lastFrameStart = 0;
            while (!_closeRequested && !WindowShouldClose())
            {
                double frameStart = frameClock.Elapsed.TotalSeconds;
                double delta = frameStart - lastFrameStart;
                lastFrameStart = frameStart;
                _world.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
                _world.Screen.SetDpi(GetWindowScaleDPI().X * Rendering.Screen.DEFAULT_DPI);
                // A window that never had focus (no window manager under Xvfb) does not count as losing it.
                bool nowFocused = IsWindowFocused();
                if (focused.HasValue && focused.Value != nowFocused) _world.SetFocus(nowFocused);
                focused = nowFocused;

                BeginDrawing();
                // A capture run steps a fixed 1/frame-rate, so its picture does not depend on how fast the machine is.
                double step = screenshotPath != null ? 1.0 / Math.Max(1, _world.TargetFrameRate) : delta;
                _world.Step(frame == 0 ? 0.0 : step);
                frame++;
                bool last = frames.HasValue && frame >= frames.Value;
                if (last && screenshotPath != null) ok = Capture(screenshotPath);
                EndDrawing();
                input.Sample();
                text?.Sample();
                if (last) break;
                WaitForNextFrame(frameClock, frameStart, input, text);
            }
            // Closing counts as losing focus: the game saves on it before the window goes.
            _world.SetFocus(false);
            _world.DrainBeforeExit(ExitTimeout);
        }
        finally
        {
            _world.Rendering.Backend = previousBackend;
            _world.Input.Source = previousSource;
            backend.Dispose();
            CloseWindow();
        }
        return ok;
    }

    /// <summary>
    /// Sleeps out the rest of the frame in short steps, polling the window's events after each. Raylib keeps only the
    /// button state at each poll, so a press and release between two polls would vanish; polling often keeps quick
    /// clicks (a tap on a touchpad) and typed characters.
    /// </summary>
    private void WaitForNextFrame(System.Diagnostics.Stopwatch clock, double frameStart, RaylibInputSource input, RaylibTextInput? text)
    {
        int fps = _world.TargetFrameRate;
        if (fps <= 0) return;
        double end = frameStart + 1.0 / fps;
        while (true)
        {
            double left = end - clock.Elapsed.TotalSeconds;
            if (left <= 0 || _closeRequested) return;
            WaitTime(Math.Min(left, INPUT_POLL_SECONDS));
            PollInputEvents();
            input.Sample();
            text?.Sample();
        }
    }

    private static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The screenshot could not be written to '{full}': {e.Message}");
            return false;
        }
        var image = LoadImageFromScreen();
        try
        {
            if (ExportImage(image, full)) return true;
            EngineLog.Error($"The screenshot could not be written to '{full}'.");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
