using System.Numerics;

namespace Bulwark.Engine.Rendering;

/// <summary>
/// A line of text on the screen: anchored to a point given as fractions of the screen, offset in pixels, with an
/// optional outline. Its colour is the renderer colour.
/// </summary>
public sealed class ScreenText : Renderer
{
    public string Text { get; set; } = "";

    /// <summary>Pixels.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>0-1 over the screen from the lower-left corner.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pixels from the anchor, y up.</summary>
    public Vector2 Offset { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Pixels; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    protected internal override void Collect(DrawList list)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f) return;
        var screen = (World ?? Core.World.Current).Screen;
        ref var item = ref list.Add(DrawItemKind.ScreenText, this);
        item.Queue = DrawQueue.Overlay;
        item.SortingOrder = SortingOrder;
        item.Text = Text;
        item.FontSize = FontSize;
        item.Alignment = Alignment;
        item.Color = Color.Clamped();
        item.Rect = new Vector4(Anchor.X * screen.Width + Offset.X, Anchor.Y * screen.Height + Offset.Y, 0f, 0f);
        if (OutlineWidth > 0f)
        {
            item.Flags = DrawFlags.Outline;
            item.SecondaryColor = OutlineColor.Clamped();
            item.Border = new Vector4(OutlineWidth, 0f, 0f, 0f);
        }
    }
}
