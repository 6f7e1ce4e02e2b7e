using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Cheats.View;

/// <summary>Shows the frames per second, averaged over half a second of unscaled time, coloured by how smooth it is.</summary>
public sealed class FPSCounter : Component
{
    public const float UPDATE_INTERVAL = 0.5f;
    private const string PREFIX = "FPS: ";

    public static readonly Color Smooth = new(0f, 1f, 0f, 1f);
    public static readonly Color Playable = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color Choppy = new(1f, 0f, 0f, 1f);

    internal Text? _fpsText;

    [NonSerialized] private float _time;
    [NonSerialized] private int _frameCount;
    [NonSerialized] private readonly char[] _buffer = new char[PREFIX.Length + 12];

    /// <summary>The last shown rate, 0 before the first interval ends.</summary>
    [field: NonSerialized] public int Fps { get; private set; }

    /// <summary>Frames over time, to the nearest integer with halves going to the even one.</summary>
    public static int Round(int frames, float seconds)
        => seconds <= 0f ? 0 : (int)Math.Round(frames / (double)seconds, MidpointRounding.ToEven);

    public static Color ColorFor(int fps) => fps > 29 ? Smooth : fps > 14 ? Playable : Choppy;

    protected override void Update()
    {
        _time += Clock.UnscaledDeltaTime;
        _frameCount++;
        if (_time < UPDATE_INTERVAL) return;
        Show(Round(_frameCount, _time));
        _time = 0f;
        _frameCount = 0;
    }

    private void Show(int fps)
    {
        Fps = fps;
        if (_fpsText == null) return;
        // PERF: the text changes twice a second for the whole session; no string is made.
        PREFIX.CopyTo(_buffer);
        fps.TryFormat(_buffer.AsSpan(PREFIX.Length), out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        _fpsText.SetText(_buffer.AsSpan(0, PREFIX.Length + written));
        _fpsText.Color = ColorFor(fps);
    }
}
