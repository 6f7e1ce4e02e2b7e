using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Engine.UI;

namespace Bulwark.Bench;

/// <summary>The battle-sized HUD panel the UI benchmarks lay out: rows of three cells, each an image under a rich-text label.</summary>
internal static class BenchHud
{
    /// <summary>
    /// Builds the panel over the left half of <paramref name="canvas"/> with <paramref name="rows"/> rows, adds each
    /// cell's transform to <paramref name="cells"/>, and counts the UI elements it made in <paramref name="elements"/>.
    /// </summary>
    public static RectTransform BuildPanel(Canvas canvas, Font font, int rows, List<Transform> cells, out int elements)
    {
        var panel = SceneObject.CreateUI("Panel", canvas.SceneObject);
        var rect = panel.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = Vector2.Zero;
        var list = panel.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 4f;
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        panel.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.4f);
        elements = 2;
        for (int r = 0; r < rows; r++)
        {
            var row = SceneObject.CreateUI("Row " + r, panel);
            row.RectTransform!.SizeDelta = new Vector2(0f, 60f);
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.ChildControlWidth = true;
            h.ChildForceExpandWidth = true;
            row.AddComponent<Image>();
            for (int c = 0; c < 3; c++)
            {
                var cell = SceneObject.CreateUI("Cell", row);
                cell.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.5f);
                cells.Add(cell.Transform);
                var label = SceneObject.CreateUI("Label", cell);
                label.RectTransform!.Stretch();
                var text = label.AddComponent<Text>();
                text.Font = font;
                text.FontSize = 24f;
                text.Value = $"<b>{r * 3 + c}</b> <color=#ffd700>gold</color>";
                elements += 2;
            }
            elements += 1;
        }
        return rect;
    }
}
