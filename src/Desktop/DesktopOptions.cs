/*
 * Turns the argument array into one immutable record, or into a message the caller can print.
 * TryParse walks the arguments once from left to right, copying the record with each option it
 * meets, while TryValue moves the shared index past a value it takes. Rules that tie options
 * together are tested after the loop, so they hold in whatever order the options come. An option
 * given twice keeps its last value. Numbers are read in the invariant culture, so the machine's
 * locale does not change the result.
 */
using System.Globalization;

namespace Bulwark.Desktop;

/// <summary>The command line, parsed. <see cref="TryParse"/> gives a message instead of throwing on bad input.</summary>
internal sealed record DesktopOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null when not given; a parsed value is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Scene { get; init; }

    /// <summary>The level index the "level" scene loads (0 is the tutorial level).</summary>
    public int Level { get; init; }
    public bool ListScenes { get; init; }
    public bool Help { get; init; }
    /// <summary>
    /// Nullable because 0 is a valid seed and must differ from "not given".
    /// </summary>
    public int? Seed { get; init; }
    public string? Content { get; init; }
    public string? Data { get; init; }

    /// <summary>The window's size in pixels; null keeps the default portrait window.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Largest window side --window accepts.</summary>
    public const int MAX_WINDOW_SIDE = 8192;

    /// <summary>A fontconfig family or a font file for text (default DejaVu Sans).</summary>
    public string? Font { get; init; }

    /// <summary>The language for this run only ("en" or "ru"); the stored choice stays as it is.</summary>
    public string? Language { get; init; }

    /// <summary>
    /// Matched exactly, so "EN" is refused. A new entry also needs a case in the language switch of
    /// Program.Run, where an unlisted one becomes null, and a mention in the usage text and the
    /// --lang error.
    /// </summary>
    public static readonly string[] LANGUAGES = ["en", "ru"];

    /// <summary>
    /// Plain text that is not built from the parser: a changed option, default or rule has to be
    /// edited here too.
    /// </summary>
    public const string USAGE = """
        Usage: Bulwark [options]
          --headless            run without a window (null renderer and audio, 1/30 s per frame); needs --frames
          --frames N            stop after N frames
          --screenshot FILE     write the last frame as PNG (with --frames, in a window)
          --scene NAME          start a visual test scene instead of the game
          --level N             the level the "level" and "hud" scenes show (default 0)
          --window WxH          the window's size in pixels (default 540x960)
          --list-scenes         print the visual test scenes, one per line
          --seed S              seed the game's random numbers
          --content DIR         read the game's resources from DIR
          --data DIR            keep saves and logs in DIR
          --font FAMILY|FILE    the font for text (default DejaVu Sans, found with fc-match)
          --lang en|ru          show this run in English or Russian, leaving the saved choice alone
          --help                this text
        """;

    /// <summary>
    /// On success the error is null. On failure the error is set and the options hold only what was
    /// read before the bad argument, so callers should use them only after true.
    /// </summary>
    public static bool TryParse(string[] args, out DesktopOptions options, out string? error)
    {
        options = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless": options = options with { Headless = true }; break;
                case "--list-scenes": options = options with { ListScenes = true }; break;
                case "--help" or "-h": options = options with { Help = true }; break;
                case "--frames":
                    // TryValue leaves i on the value and the loop's own step moves on: with
                    // "--frames 60 --seed 5", i goes from 0 to 1 here, then to 2.
                    if (!TryValue(args, ref i, a, out var frames, out error)) return false;
                    // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail, as does a
                    // number too large for an int. "0" parses and is refused by the second test.
                    if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                    {
                        error = $"--frames needs a positive whole number, got '{frames}'.";
                        return false;
                    }
                    options = options with { Frames = n };
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, a, out var seed, out error)) return false;
                    // A leading sign is allowed, and "--seed -5" reaches this line because
                    // TryValue turns away only values that start with two dashes.
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s))
                    {
                        error = $"--seed needs a whole number, got '{seed}'.";
                        return false;
                    }
                    options = options with { Seed = s };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, a, out var shot, out error)) return false;
                    options = options with { Screenshot = shot };
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, a, out var scene, out error)) return false;
                    options = options with { Scene = scene };
                    break;
                case "--level":
                    if (!TryValue(args, ref i, a, out var level, out error)) return false;
                    // Unlike --frames, 0 is accepted here, as it is a valid index; a minus sign is
                    // not.
                    if (!int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var l))
                    {
                        error = $"--level needs a level index, got '{level}'.";
                        return false;
                    }
                    options = options with { Level = l };
                    break;
                case "--window":
                    if (!TryValue(args, ref i, a, out var window, out error)) return false;
                    if (!TryParseWindow(window, out var size))
                    {
                        error = $"--window needs a size WIDTHxHEIGHT between 1 and {MAX_WINDOW_SIDE} pixels a side, got '{window}'.";
                        return false;
                    }
                    options = options with { Window = size };
                    break;
                case "--content":
                    if (!TryValue(args, ref i, a, out var content, out error)) return false;
                    options = options with { Content = content };
                    break;
                case "--data":
                    if (!TryValue(args, ref i, a, out var data, out error)) return false;
                    options = options with { Data = data };
                    break;
                case "--font":
                    if (!TryValue(args, ref i, a, out var font, out error)) return false;
                    options = options with { Font = font };
                    break;
                case "--lang":
                    if (!TryValue(args, ref i, a, out var lang, out error)) return false;
                    if (Array.IndexOf(LANGUAGES, lang) < 0)
                    {
                        error = $"--lang needs en or ru, got '{lang}'.";
                        return false;
                    }
                    options = options with { Language = lang };
                    break;
                default:
                    error = $"Unknown option '{a}'.";
                    return false;
            }
        }
        // Program.Run reads Frames without a null check on the headless path and relies on this
        // rule.
        if (options.Headless && options.Frames == null)
        {
            error = "--headless needs --frames N.";
            return false;
        }
        if (options.Headless && options.Screenshot != null)
        {
            error = "--screenshot needs a window; leave out --headless.";
            return false;
        }
        // The picture is of the last frame, so the run needs a known end.
        if (options.Screenshot != null && options.Frames == null)
        {
            error = "--screenshot needs --frames N.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Splits at the first lowercase x: "540x960" gives (540, 960). The size stays at its default
    /// unless both sides pass.
    /// </summary>
    private static bool TryParseWindow(string text, out (int Width, int Height) size)
    {
        size = default;
        int x = text.IndexOf('x');
        // IndexOf gives -1 without an x and 0 when the width is empty, as in "x960"; both are
        // refused.
        if (x <= 0) return false;
        // An empty height, as in "540x", fails the parse, and so does a second x, since "1x2x3"
        // leaves "2x3" for the height.
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w is < 1 or > MAX_WINDOW_SIDE || h is < 1 or > MAX_WINDOW_SIDE) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Takes the argument after the option as its value. One that starts with "--" counts as the
    /// next option, so "--scene --headless" reports that --scene needs a value, and i stays where
    /// it was.
    /// </summary>
    private static bool TryValue(string[] args, ref int i, string option, out string value, out string? error)
    {
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = "";
            error = $"{option} needs a value.";
            return false;
        }
        value = args[++i];
        error = null;
        return true;
    }
}
