namespace Bulwark.Engine.Animation;

/// <summary>Which time an animator follows.</summary>
public enum AnimatorUpdateMode
{
    Scaled,
    Unscaled,

    /// <summary>Only <see cref="Animator.Update(float)"/> moves it.</summary>
    Manual,
}
