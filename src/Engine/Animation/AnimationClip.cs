using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Animation;

/// <summary>
/// A shared piece of animation: sprite frames at a frame rate and/or curves that drive properties of the animated
/// object (or of a child found by path). Built once; every animator using it applies it to its own object.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<Binding> _bindings = new();
    private float _length;

    public AnimationClip(string name, float length = 0f, bool loop = true)
    {
        Name = name;
        _length = length;
        IsLooping = loop;
    }

    internal readonly record struct Binding(string? Path, AnimationCurve Curve, Action<SceneObject, float> Apply);

    public string Name { get; }

    public bool IsLooping { get; set; }

    public Sprite[]? Frames { get; private set; }

    public float FrameRate { get; private set; } = 12f;

    /// <summary>Seconds; the longest of the frames and the curves unless set larger.</summary>
    public float Length => _length;

    internal IReadOnlyList<Binding> Bindings => _bindings;

    public AnimationClip WithFrames(Sprite[] frames, float frameRate)
    {
        Frames = frames;
        FrameRate = frameRate > 0f ? frameRate : 12f;
        _length = MathF.Max(_length, frames.Length / FrameRate);
        return this;
    }

    /// <summary>Adds a curve over the clip's time whose value <paramref name="apply"/> writes to the target object.</summary>
    public AnimationClip WithCurve(AnimationCurve curve, Action<SceneObject, float> apply, string? path = null)
    {
        _bindings.Add(new Binding(path, curve, apply));
        _length = MathF.Max(_length, curve.EndTime);
        return this;
    }

    /// <summary>The frame shown at <paramref name="time"/> seconds, or null without frames.</summary>
    public Sprite? FrameAt(float time)
    {
        var frames = Frames;
        if (frames == null || frames.Length == 0) return null;
        int i = (int)MathF.Floor(time * FrameRate);
        if (IsLooping) i %= frames.Length;
        return frames[Math.Clamp(i, 0, frames.Length - 1)];
    }

    public override string ToString() => Name;
}
