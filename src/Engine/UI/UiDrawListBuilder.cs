namespace Bulwark.Engine.UI;

/// <summary>Flattens a UI system's graphics, in draw order, into a draw list.</summary>
internal static class UiDrawListBuilder
{
    public static void Build(UiSystem system, UiDrawList list)
    {
        list.Clear();
        var graphics = system.Graphics;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            CanvasGroup.Resolve(g.SceneObject, out float alpha, out _, out _);
            if (alpha <= 0f) continue;
            g.AppendTo(list, alpha);
        }
    }
}
