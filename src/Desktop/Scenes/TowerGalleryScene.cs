/*
 * Lays out a fixed display in three passes: the light and camera, then the grid of towers on their
 * walls, then the icons in rows in front. Each tower is instantiated from its template, and its
 * own cells decide where the wall blocks go, so footprint and base agree.
 */
using System.Numerics;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Templates;

namespace Bulwark.Desktop.Scenes;

/// <summary>
/// The tower views up close: each kind (columns) at each battle level (rows, level 1 nearest), standing on wall
/// blocks, and the common icons of the towers and block letters along the bottom.
/// </summary>
internal static class TowerGalleryScene
{
    public const string NAME = "tower-gallery";

    private const float ROW = 2.8f;

    // Left edge of each kind's footprint: the mortar is two cells wide.
    private static readonly float[] ColumnX = [-3.6f, -1.6f, 0.4f, 3.4f];

    public static void Build(Scene scene)
    {
        scene.World.Rendering.LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.45f));
        var cameraObject = new SceneObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Projection = CameraProjection.Orthographic;
        camera.OrthographicSize = 8.4f;
        camera.BackgroundColor = Color.FromHex("#1C2733");
        var center = new Vector3(0f, 0f, 1.2f);
        float pitch = 58f * MathF.PI / 180f;
        // Sine and cosine of the pitch form a unit offset, so the camera sits 40 from the centre,
        // about 33.9 up and 21.2 back. Under an orthographic projection this distance does not
        // change the towers' size.
        cameraObject.Transform.Position = center + new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * 40f;
        cameraObject.Transform.LookAt(center);

        var wall = LocationTemplates.CreateWallBlock();
        for (int kind = 0; kind < TowerTemplates.Towers.Length; kind++)
        {
            string id = TowerTemplates.Towers[kind].ID;
            for (int level = 1; level <= TowerTemplates.LEVELS; level++)
            {
                // The kind indexes ColumnX, so a fifth kind needs a fifth edge there or this
                // throws. Depth steps by ROW: -1 for level 1, 1.8 for level 2.
                var origin = new Vector3(ColumnX[kind], 0f, (level - 1) * ROW - 1f);
                var view = SceneObject.Instantiate(TowerTemplates.CreateTower(id, level));
                view.Transform.LocalPosition = origin;
                for (int i = 0; i < view.CellCount; i++)
                {
                    var cell = view.GetCell(i);
                    SceneObject.Instantiate(wall).Transform.LocalPosition = origin + new Vector3(cell.X, 0f, cell.Y);
                }
            }
        }

        var icons = TowerTemplates.CreateCommonIcons().Icons;
        int n = 0;
        foreach (var (_, sprite) in icons)
        {
            var obj = new SceneObject("Icon " + sprite.Texture.Name);
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.Size = new Vector2(0.95f, 0.95f);
            renderer.FaceCamera = true;
            // Six icons fill a row, centred by the 2.5: n = 7 is column 1 of the second row, at x
            // = -1.5 * 1.15 = -1.725 and z = -4.9.
            obj.Transform.LocalPosition = new Vector3((n % 6 - 2.5f) * 1.15f, 0.5f, -3.6f - (n / 6) * 1.3f);
            n++;
        }
    }
}
