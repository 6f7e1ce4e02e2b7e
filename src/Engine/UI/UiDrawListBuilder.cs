namespace Bulwark.Engine.UI;

/// <summary>Flattens a UI system's graphics, in draw order, into a draw list.</summary>
internal static class UiDrawListBuilder
{
    public static void Build(UiSystem system, UiDrawList list)
    {
        list.Clear();
        var graphics = system.Graphics;
        Canvas? canvas = null;
        IUiCamera? camera = null;
        int sortingOrder = 0;
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            // PERF: groups, masks and the canvas's camera come from the UI's walk, not a parent walk per graphic.
            float alpha = CanvasGroup.ChainAlpha(g.NearestGroup);
            if (alpha <= 0f) continue;
            if (!ReferenceEquals(g.SortingCanvas, canvas))
            {
                canvas = g.SortingCanvas;
                camera = canvas?.EventCamera;
                sortingOrder = canvas?.SortingOrder ?? 0;
            }
            g.AppendTo(list, alpha, camera, sortingOrder);
        }
    }
}
