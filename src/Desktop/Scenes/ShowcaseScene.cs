/*
 * Builds a static scene in one pass: light and camera, a checkered floor with a raised stone
 * border, props on plinths, floating sprite markers, then the screen-space banner and texts. Mesh
 * creates the solid pieces and Marker the sprites; both return the object so that the caller can
 * place or rescale it. Nothing here runs per frame. Prop and marker positions are literals that
 * line up with each other and with the floor, whose walking surface is y = 0, so moving a prop
 * also means moving its plinth and marker.
 */
using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// A still life for judging the renderer from one screenshot: a lit grid of ground tiles, a few coloured meshes on
/// plinths, camera-facing sprites (one mirrored by a negative scale) and a title banner in Russian and English.
/// </summary>
internal static class ShowcaseScene
{
    public const string NAME = "showcase";

    private const int GRID_WIDTH = 7;
    private const int GRID_HEIGHT = 9;

    public static void Build(Scene scene)
    {
        var world = scene.World;
        // The raw vector is about 1.15 long, so it is scaled to unit length; its negative y makes
        // the light shine downwards.
        world.Rendering.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));

        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 46f;
        camera.BackgroundColor = Color.FromHex("#1C2733");
        cameraObject.Transform.Position = new Vector3(0f, 14.5f, -7.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 0.6f));

        var ground = new SceneObject("Ground");
        var light = Color.FromHex("#7FB069");
        var dark = Color.FromHex("#6A9A57");
        var stone = Color.FromHex("#5B5F66");
        // Both loops run from -1 up to and including the grid size, which adds a one-tile border:
        // 9 by 11 tiles, of which 7 by 9 are the inner floor.
        for (int y = -1; y <= GRID_HEIGHT; y++)
        {
            for (int x = -1; x <= GRID_WIDTH; x++)
            {
                bool edge = x < 0 || y < 0 || x == GRID_WIDTH || y == GRID_HEIGHT;
                // Centres the inner grid on the origin: tile 0,0 lands at (-3, 0, -4), tile 6,8 at
                // (3, 0, 4), and tile 3,4 at zero.
                var cell = new Vector3(x - (GRID_WIDTH - 1) * 0.5f, 0f, y - (GRID_HEIGHT - 1) * 0.5f);
                // The border test comes first, so the parity check sees only inner tiles with
                // non-negative coordinates.
                var tile = Box(ground, $"Tile {x},{y}", edge ? stone : (x + y) % 2 == 0 ? light : dark);
                // With the heights below, inner tiles span y -0.3 to 0 and border tiles -0.3 to
                // 0.2, so the undersides match and the border stands 0.2 proud. The 0.94 width
                // leaves thin seams between inner tiles, while border tiles touch.
                tile.Transform.LocalPosition = cell + new Vector3(0f, edge ? -0.05f : -0.15f, 0f);
                tile.Transform.LocalScale = edge ? new Vector3(1f, 0.5f, 1f) : new Vector3(0.94f, 0.3f, 0.94f);
            }
        }

        var props = new SceneObject("Props");
        // Prop coordinates are whole numbers so that they fall on tile centres; (-2, 2) is tile
        // 1,6.
        Plinth(props, new Vector3(-2f, 0f, 2f));
        var tower = Box(props, "Red Tower", Color.FromHex("#D9534F"));
        // A height of 1.6 centred at 0.9 spans 0.1 to 1.7, just clear of the plinth's top at 0.08.
        tower.Transform.LocalPosition = new Vector3(-2f, 0.9f, 2f);
        tower.Transform.LocalScale = new Vector3(0.9f, 1.6f, 0.9f);
        tower.Transform.LocalRotation = MathX.Euler(0f, 20f, 0f);

        Plinth(props, new Vector3(1f, 0f, 3f));
        var drum = Mesh(props, "Blue Drum", PrimitiveShape.Cylinder, Color.FromHex("#4A90D9"));
        drum.Transform.LocalPosition = new Vector3(1f, 0.6f, 3f);
        drum.Transform.LocalScale = new Vector3(1f, 1.2f, 1f);

        Plinth(props, new Vector3(2f, 0f, -1f));
        var orb = Mesh(props, "Gold Orb", PrimitiveShape.Sphere, Color.FromHex("#F2C14E"));
        orb.Transform.LocalPosition = new Vector3(2f, 0.6f, -1f);
        orb.Transform.LocalScale = new Vector3(1.1f, 1.1f, 1.1f);

        Plinth(props, new Vector3(-1f, 0f, -2f));
        var column = Mesh(props, "Violet Column", PrimitiveShape.Cylinder, Color.FromHex("#8E6CC9"));
        column.Transform.LocalPosition = new Vector3(-1f, 0.5f, -2f);
        column.Transform.LocalScale = new Vector3(0.7f, 1f, 0.7f);
        var cap = Mesh(props, "Violet Cap", PrimitiveShape.Sphere, Color.FromHex("#B39DDB"));
        // The cap spans 0.8 to 1.6 and the column ends at 1.0, so they overlap by 0.2 and show no
        // gap.
        cap.Transform.LocalPosition = new Vector3(-1f, 1.2f, -2f);
        cap.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);

        var markers = new SceneObject("Markers");
        var outline = Color.FromHex("#1B1F24");
        // A 64-pixel texture at 64 pixels per unit is one unit wide, so the size passed to Marker
        // is the sprite's width in world units.
        var red = Sprite.Create(ShapeTextures.Circle("Marker Red", 64, Color.FromHex("#FF6B6B"), outline, 5f), 64f);
        var blue = Sprite.Create(ShapeTextures.Circle("Marker Blue", 64, Color.FromHex("#6EC6FF"), outline, 5f), 64f);
        var gold = Sprite.Create(ShapeTextures.Circle("Marker Gold", 64, Color.FromHex("#FFD166"), outline, 5f), 64f);
        var arrow = Sprite.Create(ShapeTextures.ArrowRight("Arrow", 64, Color.FromHex("#F4F1DE"), outline, 5f), 64f);
        Marker(markers, red, new Vector3(-2f, 2.4f, 2f), 0.7f);
        Marker(markers, blue, new Vector3(1f, 1.9f, 3f), 0.7f);
        Marker(markers, gold, new Vector3(2f, 1.9f, -1f), 0.7f);
        Marker(markers, arrow, new Vector3(-2.4f, 0.8f, -3.2f), 0.8f);
        // The same arrow mirrored by a negative x scale points the other way.
        Marker(markers, arrow, new Vector3(2.4f, 0.8f, -3.2f), 0.8f).Transform.LocalScale = new Vector3(-0.8f, 0.8f, 0.8f);

        // The 16-pixel slice border is wider than the 14-pixel corner radius, so the rounded
        // corners stay outside the stretched middle, which is the remaining 16 pixels of 48. Keep
        // the border at or above the radius if either changes.
        var panel = Sprite.Create(ShapeTextures.RoundedRect("Banner", 48, 48, 14f, Color.FromHex("#22303CE6"), Color.FromHex("#E9C46A"), 3f), 100f, new Vector4(16, 16, 16, 16));
        var banner = new SceneObject("Banner");
        var back = banner.AddComponent<ScreenSprite>();
        back.Sprite = panel;
        back.DrawMode = SpriteDrawMode.Sliced;
        back.Anchor = new Vector2(0.5f, 1f);
        back.Offset = new Vector2(0f, -24f);
        // A top-centre pivot makes Offset place the banner's top edge. With a height of 128 it
        // covers 24 to 152 below the top of the screen, and the title at 68 and subtitle at 114
        // fall inside that band; all of these are separate literals.
        back.Pivot = new Vector2(0.5f, 1f);
        back.Size = new Vector2(480f, 128f);

        var title = new SceneObject("Title", banner).AddComponent<ScreenText>();
        title.Text = "Бастион — Bulwark";
        title.FontSize = 46f;
        title.Anchor = new Vector2(0.5f, 1f);
        title.Offset = new Vector2(0f, -68f);
        title.Color = Color.FromHex("#FFF8E7");
        title.OutlineColor = outline;
        title.OutlineWidth = 2f;
        // Drawn above the banner's back, whose sorting order is left at its default; the subtitle
        // does the same.
        title.SortingOrder = 1;

        var subtitle = new SceneObject("Subtitle", banner).AddComponent<ScreenText>();
        subtitle.Text = "Проверка отрисовки · Renderer showcase";
        subtitle.FontSize = 22f;
        subtitle.Anchor = new Vector2(0.5f, 1f);
        subtitle.Offset = new Vector2(0f, -114f);
        subtitle.Color = Color.FromHex("#E9C46A");
        subtitle.SortingOrder = 1;

        var footer = new SceneObject("Footer").AddComponent<ScreenText>();
        footer.Text = "Сетка · меши · спрайты · текст";
        footer.FontSize = 24f;
        footer.Anchor = new Vector2(0.5f, 0f);
        // Anchored to the bottom edge, so a positive offset moves the text up, whereas the
        // banner's offsets are negative to move down.
        footer.Offset = new Vector2(0f, 40f);
        footer.Color = Color.FromHex("#CFD8DC");
        footer.OutlineColor = outline;
        footer.OutlineWidth = 1.5f;
    }

    private static SceneObject Box(SceneObject parent, string name, Color color) => Mesh(parent, name, PrimitiveShape.Box, color);

    private static SceneObject Mesh(SceneObject parent, string name, PrimitiveShape shape, Color color)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.SetShape(shape);
        r.Color = color;
        return o;
    }

    /// <summary>A dark disc under a prop that grounds it on the tiles.</summary>
    private static void Plinth(SceneObject parent, Vector3 at)
    {
        var p = Mesh(parent, "Plinth", PrimitiveShape.Cylinder, Color.FromHex("#2E3440"));
        // Lifted by half its 0.08 height so that it rests on the tiles instead of sinking halfway
        // in.
        p.Transform.LocalPosition = at + new Vector3(0f, 0.04f, 0f);
        p.Transform.LocalScale = new Vector3(1.15f, 0.08f, 1.15f);
    }

    /// <summary>
    /// The object takes its sprite's name, so the two arrow markers share one. The uniform scale is
    /// only a starting value: the mirrored arrow replaces it through the returned object.
    /// </summary>
    private static SceneObject Marker(SceneObject parent, Sprite sprite, Vector3 at, float size)
    {
        var o = new SceneObject(sprite.Name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(size, size, size);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        // Turns the flat sprite towards the camera, which looks down steeply and would otherwise
        // see it foreshortened.
        r.FaceCamera = true;
        return o;
    }
}
