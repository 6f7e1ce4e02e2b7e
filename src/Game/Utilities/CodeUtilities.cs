using System.Collections;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Game.Utilities;

/// <summary>Null-safe activation of scene objects, child roots, forced UI layout, colour unpacking and a few small helpers.</summary>
public static class CodeUtilities
{
    public const string SET_ACTIVE_NULL_MESSAGE = "NullReference on SetActiveSafe - GameObject is null";
    public const string GRAYSCALE_MATERIAL_PATH = "VFX/GrayscaleUI";

    private static Material? _grayscaleMat;

    /// <summary>The grey-scale UI material, loaded once; the engine's own when the resources hold none.</summary>
    public static Material GrayscaleMat => _grayscaleMat ??= LoadGrayscale(null);

    /// <summary>The grey-scale UI material, preferring the renderer's registered one over a fresh copy.</summary>
    public static Material GetGrayscaleMat(RenderSystem? rendering) => _grayscaleMat ??= LoadGrayscale(rendering);

    private static Material LoadGrayscale(RenderSystem? rendering)
        => (Resources.HasStore ? Resources.Load<Material>(GRAYSCALE_MATERIAL_PATH) : null)
            ?? rendering?.Materials.Find(Materials.UI_GREYSCALE)
            ?? new Material(Materials.UI_GREYSCALE, Material.GREYSCALE_SHADER) { IsTransparent = true };

    internal static void ResetForTests() => _grayscaleMat = null;

    /// <summary>Changes the active flag only when it differs, so OnEnable/OnDisable do not run for nothing.</summary>
    public static void SetActiveSafe(SceneObject? sceneObject, bool state)
    {
        if (sceneObject == null || sceneObject.IsDestroyed)
        {
            Log.E(SET_ACTIVE_NULL_MESSAGE, true);
            return;
        }
        if (sceneObject.ActiveSelf != state) sceneObject.SetActive(state);
    }

    public static void SetActiveSafe(Component? component, bool state)
    {
        if (component == null || component.IsDestroyed) return;
        SetActiveSafe(component.SceneObject, state);
    }

    /// <summary>The same as the component overload, returning the component so calls can be chained.</summary>
    public static T? SetActiveSafe<T>(T? component, bool state) where T : Component
    {
        SetActiveSafe((Component?)component, state);
        return component;
    }

    /// <summary>
    /// A runtime root under <paramref name="parent"/> named <paramref name="name"/>, reusing <paramref name="child"/>
    /// when there is one, with its local placement reset.
    /// </summary>
    public static Transform LoadChildRoot(Transform? parent, Transform? child, string name)
    {
        var root = child == null || child.IsDestroyed
            ? new SceneObject(name, parent?.SceneObject).Transform
            : child;
        root.SceneObject.Name = name;
        if (parent != null && !ReferenceEquals(root.Parent, parent)) root.SetParent(parent, false);
        root.LocalPosition = Vector3.Zero;
        root.LocalRotation = Quaternion.Identity;
        root.LocalScale = Vector3.One;
        return root;
    }

    /// <summary>
    /// Forces a UI layout pass now: every content-size fitter below (inactive ones too) is switched off and on and
    /// sized vertically, then the component's own layout is rebuilt.
    /// </summary>
    public static void RefreshLayout(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        foreach (var fitter in component.GetComponentsInChildren<ContentSizeFitter>(true))
        {
            fitter.Enabled = false;
            fitter.Enabled = true;
            fitter.SetLayout(1);
        }
        if (component.Transform is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    /// <summary>Waits <paramref name="delayMS"/> milliseconds of unscaled engine time, then <see cref="RefreshLayout"/>.</summary>
    public static async Task DelayedRefreshLayout(Component component, int delayMS, CancellationToken cancellation)
    {
        var world = component.World
            ?? throw new InvalidOperationException($"Cannot wait on '{component.Name}': its object is not in a scene.");
        await UnscaledDelay(world, delayMS / 1000f, cancellation);
        RefreshLayout(component);
    }

    /// <summary>Completes after the seconds of unscaled time have passed, in a routine tick on the main thread.</summary>
    private static Task UnscaledDelay(World world, float seconds, CancellationToken cancellation)
    {
        var done = new TaskCompletionSource();
        world.StartRoutine(done, Delay(world.Clock, world.Clock.UnscaledTime + seconds, cancellation, done));
        return done.Task;
    }

    private static IEnumerator Delay(Clock clock, double end, CancellationToken cancellation, TaskCompletionSource done)
    {
        while (clock.UnscaledTime < end && !cancellation.IsCancellationRequested) yield return null;
        if (cancellation.IsCancellationRequested) done.TrySetCanceled(cancellation);
        else done.TrySetResult();
    }

    /// <summary>White with the given alpha.</summary>
    public static void SetTintAlpha(Graphic graphic, float alpha) => graphic.Color = new Color(1f, 1f, 1f, alpha);

    /// <summary>The grey-scale material when on, the default material when off.</summary>
    public static void SetGrayscale(Graphic graphic, bool on) => graphic.Material = on ? GetGrayscaleMat(graphic.World?.Rendering) : null;

    /// <summary>Colour from 0xRRGGBB with alpha 1.</summary>
    public static Color ToColor(int rgb) => ToRGBColor(unchecked((uint)rgb));

    /// <summary>Colour from 0xRRGGBB with alpha 1; bits above 23 are ignored.</summary>
    public static Color ToRGBColor(uint rgb)
        => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>Colour from 0xRRGGBBAA.</summary>
    public static Color ToRGBAColor(uint rgba)
        => new(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

    /// <summary>
    /// The rect's position in its canvas's local coordinates, through the canvas's camera (none for an overlay);
    /// zero when no canvas is above it.
    /// </summary>
    public static Vector2 GetCanvasRelativePosition(RectTransform rect)
    {
        var canvas = rect.SceneObject.GetComponentInParent<Canvas>(true);
        if (canvas == null) return Vector2.Zero;
        var camera = canvas.EventCamera;
        var screen = RectTransformUtility.WorldToScreenPoint(camera, rect.Position);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform, screen, camera, out var local) ? local : Vector2.Zero;
    }

    /// <summary>
    /// Joins the ASCII digits of the text and parses them; 0 when there are none or the number does not fit.
    /// Only '0'-'9' count: other Unicode digits would not parse and a long run would overflow.
    /// </summary>
    public static int ExtractInt(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        Span<char> digits = stackalloc char[16];
        int count = 0;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') continue;
            // Leading zeros never change the value, and more than 11 significant digits cannot fit an int.
            if (count == 0 && c == '0') continue;
            if (count == digits.Length) return 0;
            digits[count++] = c;
        }
        if (count == 0) return 0;
        return int.TryParse(digits[..count], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int value) ? value : 0;
    }

    /// <summary>The current call stack as "Type.Method -> Type.Method", outermost first.</summary>
    public static string GetCallChain()
    {
        var frames = new StackTrace(1, false).GetFrames();
        var text = new StringBuilder();
        for (int i = frames.Length - 1; i >= 0; i--)
        {
            var method = frames[i].GetMethod();
            if (method == null || method.Name == nameof(GetCallChain) && method.DeclaringType == typeof(CodeUtilities)) continue;
            if (text.Length > 0) text.Append(" -> ");
            text.Append(method.DeclaringType?.Name ?? "UnknownClass").Append('.').Append(method.Name);
        }
        return text.ToString();
    }
}
