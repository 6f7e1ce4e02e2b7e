/*
 * Paints square icon textures in code: one for a block letter, built from its cells, and one for a
 * tower id, built as a plinth with a body on top. Both methods start a ShapePainter of SIZE by
 * SIZE, add shapes from back to front and finish with ToTexture, which names the result "Icon_"
 * plus the letter or id. Nothing is cached here, so each call paints a new texture.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Game.BattleGrid;

namespace Bulwark.Game.Templates;

/// <summary>The inventory and reward icons: an emblem per tower and each block letter drawn as its cells.</summary>
internal static class BattleIcons
{
    public const int SIZE = 128;

    /// <summary>The block letters, their cells (x right, y up) and colours: the same as the walls they place.</summary>
    public static (string Letter, GridPosition[] Cells, Color Color)[] Blocks => TetrominoTemplates.Kinds;

    private static readonly Color Rim = Color.FromHex("#1C232B");
    private static readonly Color Plate = Color.FromHex("#A3ACB8");

    public static Texture2D Block(string letter, GridPosition[] cells, Color color)
    {
        // The extent is counted from cell 0, so cells are expected to start at zero. An empty
        // array leaves both at 0 and gives an icon without squares.
        int maxX = 0, maxY = 0;
        foreach (var c in cells)
        {
            maxX = Math.Max(maxX, c.X);
            maxY = Math.Max(maxY, c.Y);
        }
        // Eight pixels stay free at each side, and at least 4 cells are assumed so that short
        // blocks keep the scale of long ones. A row of four gets 112 / 4 = 28 pixels a cell and
        // the offset (8, 50).
        float cell = (SIZE - 16f) / Math.Max(4, Math.Max(maxX + 1, maxY + 1));
        var offset = new Vector2((SIZE - cell * (maxX + 1)) * 0.5f, (SIZE - cell * (maxY + 1)) * 0.5f);
        var painter = new ShapePainter(SIZE, SIZE);
        foreach (var c in cells)
        {
            // Each square loses 2 pixels per side, which puts neighbouring outlines 4 pixels
            // apart.
            var lo = offset + new Vector2(c.X * cell + 2f, c.Y * cell + 2f);
            var hi = lo + new Vector2(cell - 4f, cell - 4f);
            painter.Polygon([lo, new(hi.X, lo.Y), hi, new(lo.X, hi.Y)], color, Rim, 3f);
        }
        return painter.ToTexture("Icon_" + letter);
    }

    /// <summary>A top view of the tower: the plinth, its body colour and its barrel.</summary>
    public static Texture2D Tower(string id)
    {
        var c = new Vector2(SIZE * 0.5f);
        var painter = new ShapePainter(SIZE, SIZE);
        Square(painter, c, 54f, Plate);
        switch (id)
        {
            case "BigGun":
                // The housing comes last so that it covers the lower end of the barrel.
                painter.Circle(c + new Vector2(0f, -12f), 30f, Color.FromHex("#8E9AA8"), Rim, 3f)
                    .Capsule(c + new Vector2(0f, -8f), c + new Vector2(0f, 50f), 9f, Color.FromHex("#8E9AA8"), Rim, 3f)
                    .Polygon(Rect(c + new Vector2(0f, -12f), 20f, 24f), Color.FromHex("#E8772E"), Rim, 3f);
                break;
            case "MiniGun":
                painter.Circle(c, 30f, Color.FromHex("#6E7D36"), Rim, 3f)
                    .Capsule(c + new Vector2(-9f, 0f), c + new Vector2(-9f, 50f), 5f, Color.FromHex("#3E454F"), Rim, 2f)
                    .Capsule(c + new Vector2(9f, 0f), c + new Vector2(9f, 50f), 5f, Color.FromHex("#3E454F"), Rim, 2f)
                    .Polygon(Rect(c + new Vector2(0f, -4f), 18f, 16f), Color.FromHex("#6E7D36"), Rim, 3f);
                break;
            case "Mortar":
                painter.Circle(c, 44f, Color.FromHex("#6E2A1C"), Rim, 3f)
                    .Circle(c + new Vector2(0f, 10f), 26f, Color.FromHex("#A8452F"), Rim, 3f)
                    .Circle(c + new Vector2(0f, 14f), 14f, Color.FromHex("#1E1412"));
                break;
            case "Spinner":
                for (int i = 0; i < 4; i++)
                {
                    // The arms lie on the diagonals: 45, 135, 225 and 315 degrees. They are added
                    // before the hub, whose radius of 32 covers their inner part.
                    float a = MathF.PI * 0.25f + i * MathF.PI * 0.5f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    painter.Capsule(c, c + d * 48f, 7f, Color.FromHex("#3E454F"), Rim, 2f).Circle(c + d * 48f, 8f, Color.FromHex("#39C6FF"), Rim, 2f);
                }
                painter.Circle(c, 32f, Color.FromHex("#5A6472"), Rim, 3f)
                    .Arc(c, 20f, 7f, 0f, 360f, Color.FromHex("#39C6FF"), Rim, 2f)
                    .Circle(c, 9f, Color.FromHex("#C8F1FF"));
                break;
            default:
                // An unknown id still gets a plain round body instead of an error.
                painter.Circle(c, 30f, Color.FromHex("#8E9AA8"), Rim, 3f);
                break;
        }
        return painter.ToTexture("Icon_" + id);
    }

    private static void Square(ShapePainter painter, Vector2 c, float half, Color color)
        => painter.Polygon(Rect(c, half, half), color, Rim, 4f);

    /// <summary>
    /// Takes half sizes, so 54 makes a side of 108. The corners run around the outline in order, as
    /// a polygon needs.
    /// </summary>
    private static Vector2[] Rect(Vector2 c, float halfX, float halfY)
        => [c + new Vector2(-halfX, -halfY), c + new Vector2(halfX, -halfY), c + new Vector2(halfX, halfY), c + new Vector2(-halfX, halfY)];
}
