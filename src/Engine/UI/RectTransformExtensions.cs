/*
 * Lets callers write these conversions as methods on the rect, forwarding each to
 * RectTransformUtility; leaving the camera null means a screen-overlay canvas.
 */
using System.Numerics;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>Shortcuts over <see cref="RectTransformUtility"/>.</summary>
public static class RectTransformExtensions
{
    public static bool ContainsScreenPoint(this RectTransform rect, Vector2 screenPoint, IUiCamera? camera = null)
        => RectTransformUtility.RectangleContainsScreenPoint(rect, screenPoint, camera);

    public static bool TryScreenToLocal(this RectTransform rect, Vector2 screenPoint, out Vector2 local, IUiCamera? camera = null)
        => RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out local);

    /// <summary>
    /// The point is in the rect's local space, so it goes to world space before being projected.
    /// </summary>
    public static Vector2 WorldToScreen(this RectTransform rect, Vector3 localPoint, IUiCamera? camera = null)
        => RectTransformUtility.WorldToScreenPoint(camera, rect.TransformPoint(localPoint));
}
