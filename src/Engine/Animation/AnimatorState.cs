namespace Bulwark.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    public float Speed { get; set; }

    /// <summary>Seconds one pass of the state takes at its speed.</summary>
    public float Length => Speed == 0f ? float.PositiveInfinity : Clip.Length / MathF.Abs(Speed);

    internal Action? OnExit;
}
