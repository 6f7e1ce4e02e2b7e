using System.Diagnostics;
using System.Numerics;
using System.Text;
using Bulwark.Engine.Scene;

namespace Bulwark.Game.Utilities;

/// <summary>Null-safe activation of scene objects, child roots, colour packing and a few small text helpers.</summary>
public static class CodeUtilities
{
    public const string SET_ACTIVE_NULL_MESSAGE = "NullReference on SetActiveSafe - GameObject is null";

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

    /// <summary>Colour from 0xRRGGBB as (r, g, b, a) in 0..1 with alpha 1.</summary>
    public static Vector4 ToColor(int rgb) => ToRGBColor(unchecked((uint)rgb));

    /// <summary>Colour from 0xRRGGBB as (r, g, b, a) in 0..1 with alpha 1; bits above 23 are ignored.</summary>
    public static Vector4 ToRGBColor(uint rgb)
        => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);

    /// <summary>Colour from 0xRRGGBBAA as (r, g, b, a) in 0..1.</summary>
    public static Vector4 ToRGBAColor(uint rgba)
        => new(((rgba >> 24) & 0xFF) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);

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
