using System.Numerics;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The battle view's kind of camera: orthographic, straight down, +Z up the screen. It shows a dynamic mesh with vertex
/// colours under a custom shader, a hit flash on a mesh and on a sprite, a nine-sliced world sprite, left- and
/// right-aligned text, and a second, perspective camera in its own viewport in the lower-right corner. Under the labels a contributed screen mesh
/// (a gradient bar) is clipped to two thirds of its length.
/// </summary>
internal static class CamerasScene
{
    public const string NAME = "cameras";

    private const string RIPPLE_SHADER = "Ripple";

    // Vertex colours with dark rings that spread from the centre: a custom shader fed by material properties and time.
    private const string RIPPLE_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec2 local;
        void main()
        {
            fragColor = vertexColor;
            local = vertexPosition.xz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string RIPPLE_FRAGMENT = """
        #version 330
        in vec4 fragColor;
        in vec2 local;
        uniform vec4 colDiffuse;
        uniform vec4 rimColor;
        uniform float rings;
        uniform float time;
        out vec4 finalColor;
        void main()
        {
            float wave = smoothstep(0.8, 1.0, sin((length(local) * rings - time) * 6.2831853) * 0.5 + 0.5);
            finalColor = mix(fragColor * colDiffuse, rimColor, wave * 0.6);
        }
        """;

    public static void Build(Scene scene)
    {
        var world = scene.World;
        var top = new SceneObject("Top Camera");
        var camera = top.AddComponent<Camera>();
        camera.IsOrthographic = true;
        camera.OrthographicSize = 6f;
        camera.BackgroundColor = Color.FromHex("#263238");
        top.Transform.Position = new Vector3(0f, 20f, 0f);
        top.Transform.Rotation = MathX.Euler(90f, 0f, 0f);

        var inset = new SceneObject("Inset Camera");
        var pip = inset.AddComponent<Camera>();
        pip.Depth = 1;
        pip.Rect = new Vector4(0.6f, 0.04f, 0.36f, 0.22f);
        pip.BackgroundColor = Color.FromHex("#37474F");
        pip.FieldOfView = 40f;
        inset.Transform.Position = new Vector3(6f, 6f, -8f);
        inset.Transform.LookAt(Vector3.Zero);

        var floor = new SceneObject("Floor").AddComponent<MeshRenderer>();
        floor.SetShape(PrimitiveShape.Plane);
        floor.Color = Color.FromHex("#546E7A");
        floor.Transform.LocalScale = new Vector3(10f, 1f, 10f);

        var hex = new SceneObject("Hexagon").AddComponent<MeshRenderer>();
        hex.Mesh = Hexagon(out var hexColors);
        world.Rendering.RegisterShader(RIPPLE_SHADER, new ShaderSource(RIPPLE_VERTEX, RIPPLE_FRAGMENT));
        var ripple = new Material("Ripple", RIPPLE_SHADER);
        ripple.SetColor("rimColor", Color.FromHex("#263238"));
        ripple.SetFloat("rings", 5f);
        hex.SharedMaterial = ripple;
        var cycle = hex.SceneObject.AddComponent<ColourCycle>();
        cycle.Mesh = hex.Mesh;
        cycle.Colors = hexColors;
        hex.Transform.Position = new Vector3(-2f, 0.05f, 2f);
        hex.Transform.LocalScale = new Vector3(1.8f, 1f, 1.8f);

        var north = new SceneObject("North Box").AddComponent<MeshRenderer>();
        north.SetShape(PrimitiveShape.Box);
        north.Color = Color.FromHex("#EF5350");
        north.Transform.Position = new Vector3(2f, 0.5f, 3.5f);

        var flashing = new SceneObject("Flashing Box").AddComponent<MeshRenderer>();
        flashing.SetShape(PrimitiveShape.Box);
        flashing.Color = Color.FromHex("#42A5F5");
        flashing.Transform.Position = new Vector3(2f, 0.5f, 0.5f);
        var block = new MaterialPropertyBlock();
        block.SetInt(Material.FLASH_PROPERTY, 1);
        flashing.SetPropertyBlock(block);

        var outline = Color.FromHex("#1B1F24");
        var dot = Engine.Rendering.Sprite.Create(ShapeTextures.Circle("Dot", 64, Color.FromHex("#FFB74D"), outline, 5f), 64f);
        var plain = Place(dot, new Vector3(-2.5f, 0.1f, -2f));
        var hit = Place(dot, new Vector3(-0.8f, 0.1f, -2f));
        hit.SetPropertyBlock(block);
        plain.Color = Color.White;

        var panel = new Sprite("Panel", ShapeTextures.RoundedRect("Panel", 48, 48, 12f, Color.FromHex("#FFF3E0"), outline, 4f),
            new Vector4(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 48f, new Vector4(16, 16, 16, 16));
        var sliced = new SceneObject("Sliced Panel").AddComponent<SpriteRenderer>();
        sliced.Sprite = panel;
        sliced.DrawMode = SpriteDrawMode.Sliced;
        sliced.Size = new Vector2(3.4f, 1.2f);
        sliced.Transform.Position = new Vector3(-1f, 0.1f, -4.2f);
        sliced.Transform.Rotation = MathX.Euler(90f, 0f, 0f);

        world.Rendering.AddContributor(new GradientBar(world.Screen));

        Label("Север ↑ North", new Vector2(0f, 1f), new Vector2(16f, -28f), TextAlignment.Left);
        Label("Вспышка · Flash", new Vector2(1f, 1f), new Vector2(-16f, -28f), TextAlignment.Right);
    }

    private static SpriteRenderer Place(Sprite sprite, Vector3 at)
    {
        var r = new SceneObject(sprite.Name).AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Transform.Position = at;
        r.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        r.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        return r;
    }

    private static void Label(string text, Vector2 anchor, Vector2 offset, TextAlignment alignment)
    {
        var t = new SceneObject(text).AddComponent<ScreenText>();
        t.Text = text;
        t.FontSize = 26f;
        t.Anchor = anchor;
        t.Offset = offset;
        t.Alignment = alignment;
        t.Color = Color.FromHex("#ECEFF1");
        t.OutlineColor = Color.FromHex("#1B1F24");
        t.OutlineWidth = 1.5f;
    }

    /// <summary>A flat hexagon in XZ, a fan around a white centre with a colour per corner.</summary>
    private static Mesh Hexagon(out Color[] colors)
    {
        var vertices = new Vector3[7];
        colors = new Color[7];
        var normals = new Vector3[7];
        var indices = new int[18];
        vertices[0] = Vector3.Zero;
        colors[0] = Color.White;
        string[] palette = ["#E57373", "#FFB74D", "#FFF176", "#81C784", "#64B5F6", "#BA68C8"];
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            vertices[i + 1] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            colors[i + 1] = Color.FromHex(palette[i]);
            // Clockwise seen from above, so the fan faces up.
            (indices[i * 3], indices[i * 3 + 1], indices[i * 3 + 2]) = (0, (i + 1) % 6 + 1, i + 1);
        }
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh("Hexagon");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetColors(colors);
        mesh.SetIndices(indices);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A screen-space gradient bar added straight to the draw list, clipped like a partly filled gauge.</summary>
    private sealed class GradientBar : IDrawListContributor
    {
        private readonly Screen _screen;
        private readonly Mesh _mesh = new("Gradient Bar");

        public GradientBar(Screen screen)
        {
            _screen = screen;
            _mesh.SetVertices([new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f)]);
            _mesh.SetColors([Color.FromHex("#E53935"), Color.FromHex("#FDD835"), Color.FromHex("#43A047"), Color.FromHex("#E53935")]);
            _mesh.SetIndices([0, 1, 2, 0, 2, 3]);
        }

        public void Contribute(DrawList list)
        {
            float width = _screen.Width - 32f, y = _screen.Height - 64f;
            ref var item = ref list.Add(DrawItemKind.ScreenMesh, this);
            item.Queue = DrawQueue.Overlay;
            item.Mesh = _mesh;
            item.Transform = Matrix4x4.CreateScale(width, 10f, 1f) * Matrix4x4.CreateTranslation(16f, y, 0f);
            item.ClipRect = new Vector4(16f, y - 2f, width * 2f / 3f, 14f);
        }
    }

    /// <summary>Turns the hexagon's corner colours one step every few frames, so its mesh is rewritten while it runs.</summary>
    private sealed class ColourCycle : Component
    {
        private int _frames;

        /// <summary>The mesh's own colour array: meshes keep the arrays they are given.</summary>
        public Color[] Colors = [];

        public Mesh? Mesh;

        protected override void Update()
        {
            if (++_frames % 6 != 0 || Mesh == null) return;
            var first = Colors[1];
            for (int i = 1; i < Colors.Length - 1; i++) Colors[i] = Colors[i + 1];
            Colors[^1] = first;
            Mesh.MarkChanged();
        }
    }
}
