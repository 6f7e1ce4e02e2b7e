/*
 * Turns the engine's draw list into GPU work, with meshes drawn from cached GPU copies and
 * sprites, screen quads and text sent through Raylib's vertex batch. Render sets the light, runs
 * an opaque and a transparent pass for each camera, then puts back the window's own matrices and
 * draws the overlay in screen pixels. The batch is deferred, so it is flushed before a change of
 * viewport, depth mask, matrices or scissor; otherwise queued geometry would be drawn under the
 * new state. Shaders, textures, meshes and the font live in the window's GL context, so Dispose
 * has to run before the window closes.
 */
using System.Numerics;
using System.Text;
using Bulwark.Engine.Logging;
using Bulwark.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Bulwark.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Bulwark.Engine.Raylib;

/// <summary>
/// Draws a draw list through Raylib: a pass per camera (its viewport, clear, opaque then blended world items), then
/// the screen items over everything. Must be created after the window opens.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int MAX_CACHED_TEXTS = 2048;

    private readonly RaylibMeshCache _meshes = new();
    /// <summary>
    /// Weak keys let a mesh be collected together with its converted vertices; a plain dictionary
    /// would keep both alive.
    /// </summary>
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Rendering.Mesh, ScreenMeshVertices> _screenMeshes = new();
    private readonly RaylibTextureCache _textures = new();
    private readonly Dictionary<string, CustomShader> _customShaders = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds keys whose shader failed to compile and keys PickMaterial has already warned about.
    /// FindCustom gives up on a key in this set before it asks the draw list, so a shader has to be
    /// registered before a mesh first uses its key.
    /// </summary>
    private readonly HashSet<string> _unknownShaderKeys = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    /// <summary>
    /// Material is a struct whose Maps field is a pointer: copies of it share one set of maps.
    /// </summary>
    private readonly Raylib_cs.Material _lit;
    private readonly Raylib_cs.Material _unlit;
    private readonly bool _hasLitShader;
    private readonly Shader _flashShader;
    private readonly bool _hasFlashShader;
    private readonly Shader _greyShader;
    private readonly bool _hasGreyShader;
    private readonly int _lightDirLoc, _lightColorLoc, _ambientLoc, _flashLoc;
    private Font _font;
    private bool _ownsFont;
    private bool _disposed;

    public RaylibRenderBackend(string? fontFamily = null)
    {
        _unlit = LoadMaterialDefault();
        _lit = LoadMaterialDefault();
        var shader = LoadShaderFromMemory(LitShaderSource.VERTEX, LitShaderSource.FRAGMENT);
        // A failed compile can come back as Raylib's default shader, which counts as valid, so the
        // id is compared as well.
        _hasLitShader = IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (_hasLitShader)
        {
            _lit.Shader = shader;
            _lightDirLoc = GetShaderLocation(shader, "lightDir");
            _lightColorLoc = GetShaderLocation(shader, "lightColor");
            _ambientLoc = GetShaderLocation(shader, "ambient");
            _flashLoc = GetShaderLocation(shader, "flash");
        }
        else
        {
            EngineLog.Warning("The lit shader did not compile; meshes are drawn unlit.");
        }
        // Both sprite effects share one vertex shader. If either fails to compile, its flag stays
        // false and the affected items are drawn without the effect.
        _flashShader = LoadShaderFromMemory(LitShaderSource.FLASH_VERTEX, LitShaderSource.FLASH_FRAGMENT);
        _hasFlashShader = IsShaderValid(_flashShader) && _flashShader.Id != Rlgl.GetShaderIdDefault();
        _greyShader = LoadShaderFromMemory(LitShaderSource.FLASH_VERTEX, LitShaderSource.GREYSCALE_FRAGMENT);
        _hasGreyShader = IsShaderValid(_greyShader) && _greyShader.Id != Rlgl.GetShaderIdDefault();
        _font = RaylibFonts.Load(fontFamily, out bool fallback);
        // The built-in font belongs to Raylib, so only a font loaded from a file is unloaded in
        // Dispose.
        _ownsFont = !fallback;
        IsFontFallback = fallback;
    }

    /// <summary>True when no TrueType font was found and Raylib's built-in font (no Cyrillic) is used.</summary>
    public bool IsFontFallback { get; }

    public void Render(DrawList list, Screen screen)
    {
        // Flushes what was queued before this call, then keeps the window's 2D matrices, which the
        // camera passes overwrite and the overlay needs.
        Rlgl.DrawRenderBatchActive();
        var screenProjection = Rlgl.GetMatrixProjection();
        var screenModelView = Rlgl.GetMatrixModelview();
        int renderW = GetRenderWidth(), renderH = GetRenderHeight();
        // Converts engine screen pixels to framebuffer pixels: a 800 wide screen on a 1600 wide
        // framebuffer gives 2. Math.Max keeps a zero-sized screen from dividing by zero.
        float scaleX = renderW / (float)Math.Max(1, screen.Width), scaleY = renderH / (float)Math.Max(1, screen.Height);

        // Clearing is otherwise done by each camera, so without one the previous contents would
        // stay visible.
        if (!list.HasCamera) ClearBackground(new RlColor(0, 0, 0, 255));
        SetLight(list);
        for (int c = 0; c < list.CameraCount; c++)
        {
            ref readonly var view = ref list.GetCamera(c);
            BeginCamera(view, scaleX, scaleY);
            DrawWorld(list, view, DrawQueue.Opaque);
            // Opaque sprites may still be queued and must be drawn while depth writes are on.
            Rlgl.DrawRenderBatchActive();
            // Blended items are still tested against opaque depth but write none, so they cannot
            // hide one another; their order in the list decides how they blend.
            Rlgl.DisableDepthMask();
            DrawWorld(list, view, DrawQueue.Transparent);
            Rlgl.DrawRenderBatchActive();
            // The mask must be back on before the next camera, since a depth clear is also subject
            // to it.
            Rlgl.EnableDepthMask();
            // The overlay ignores depth; a following camera turns the test on again in
            // BeginCamera.
            Rlgl.DisableDepthTest();
        }

        Rlgl.Viewport(0, 0, renderW, renderH);
        Rlgl.SetMatrixProjection(screenProjection);
        Rlgl.SetMatrixModelView(screenModelView);
        DrawOverlay(list, screen, scaleX, scaleY);
        Rlgl.DrawRenderBatchActive();
        // BeginCamera turned culling off; it returns to Raylib's usual state only after the
        // overlay has been flushed.
        Rlgl.EnableBackfaceCulling();
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        // Empty text is zero wide but still one font size tall.
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, fontSize);
        fixed (byte* p = Utf8(text)) return MeasureTextEx(_font, (sbyte*)p, fontSize, Spacing(fontSize));
    }

    /// <summary>
    /// Runs once per Render, before the cameras, because the uniforms persist in the shader and all
    /// cameras share one light. LightDirection must not be zero, as normalising it would give NaN.
    /// </summary>
    private void SetLight(DrawList list)
    {
        if (!_hasLitShader) return;
        var dir = Vector3.Normalize(RaylibSpace.ToRaylib(list.LightDirection));
        var lc = list.LightColor;
        var ac = list.AmbientColor;
        SetShaderValue(_lit.Shader, _lightDirLoc, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_lit.Shader, _lightColorLoc, new Vector4(lc.R, lc.G, lc.B, lc.A), ShaderUniformDataType.Vec4);
        SetShaderValue(_lit.Shader, _ambientLoc, new Vector4(ac.R, ac.G, ac.B, ac.A), ShaderUniformDataType.Vec4);
    }

    private static void BeginCamera(in CameraView view, float scaleX, float scaleY)
    {
        Rlgl.DrawRenderBatchActive();
        // GL viewports and scissors already count from the lower-left, like the engine's pixel rects.
        var r = view.PixelRect;
        // PixelRect holds x, y, width and height. MathF.Round takes halves to the even number: a
        // width of 375 at scale 1.5 is 562.5 and becomes 562.
        int x = (int)MathF.Round(r.X * scaleX), y = (int)MathF.Round(r.Y * scaleY);
        int w = (int)MathF.Round(r.Z * scaleX), h = (int)MathF.Round(r.W * scaleY);
        Rlgl.Viewport(x, y, w, h);
        if (view.ClearFlags != CameraClearFlags.Nothing)
        {
            var bg = RaylibSpace.ToRaylib(view.BackgroundColor);
            bool depthOnly = view.ClearFlags == CameraClearFlags.DepthOnly;
            // A GL clear ignores the viewport, so the scissor confines it to this camera's
            // rectangle and spares what other cameras have drawn.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
            Rlgl.ClearColor(bg.R, bg.G, bg.B, bg.A);
            // Masking the colour channels makes the clear touch depth only.
            if (depthOnly) Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            // Without this the later draws would write no colour.
            if (depthOnly) Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableScissorTest();
        }

        var eye = RaylibSpace.ToRaylib(view.Position);
        // The target is a point, so Forward is added in engine space and the sum is converted like
        // the eye position.
        var target = RaylibSpace.ToRaylib(view.Position + view.Forward);
        var up = RaylibSpace.ToRaylib(view.Up);
        Matrix4x4 projection;
        if (view.IsOrthographic)
        {
            // OrthographicSize is half the visible height: size 5 at aspect 2 spans -5 to 5
            // vertically and -10 to 10 horizontally.
            double top = view.OrthographicSize, right = top * view.Aspect;
            projection = Raymath.MatrixOrtho(-right, right, -top, top, view.NearClipPlane, view.FarClipPlane);
        }
        else
        {
            // FieldOfView is the vertical angle in degrees, while Raymath expects radians: 60
            // becomes about 1.047.
            projection = Raymath.MatrixPerspective(view.FieldOfView * MathF.PI / 180f, view.Aspect, view.NearClipPlane, view.FarClipPlane);
        }
        // DrawMesh and the vertex batch both read these current matrices, so setting them here
        // places meshes and sprites under the same camera.
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(eye, target, up));
        Rlgl.EnableDepthTest();
        // Mirrored transforms (negative scale flips) turn faces around, so nothing is culled.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Walks the whole list once per queue and camera, keeping list order. Screen kinds are skipped
    /// here and left to DrawOverlay.
    /// </summary>
    private void DrawWorld(DrawList list, in CameraView view, DrawQueue queue)
    {
        // Allocated once outside the loop, since stack memory is released only when the method
        // returns; each sprite overwrites it and uses the first n entries.
        Span<SpriteVertex> corners = stackalloc SpriteVertex[SpriteGeometry.MAX_VERTICES];
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            if (item.Queue != queue) continue;
            if (!view.Sees(item.Layer)) continue;
            switch (item.Kind)
            {
                case DrawItemKind.Mesh:
                    DrawMeshItem(list, item);
                    break;
                case DrawItemKind.WorldSprite:
                    int n = SpriteGeometry.BuildWorldSprite(item, view, corners);
                    DrawQuads(corners[..n], item, 0f);
                    break;
            }
        }
    }

    /// <summary>
    /// Picks the material in order: a compiled custom shader, then the built-in one for the key.
    /// The mesh cache may return several chunks for a large mesh, and all are drawn with the same
    /// material and transform.
    /// </summary>
    private void DrawMeshItem(DrawList list, in DrawItem item)
    {
        if (item.Mesh == null) return;
        var chunks = _meshes.Get(item.Mesh);
        var custom = FindCustom(list, item.Material);
        var material = custom?.Material ?? PickMaterial(item.Material);
        // FindCustom returns null for a null material, so item.Material is set whenever custom is.
        if (custom != null) custom.SetUniforms(item.Material!, list.Time);
        bool flash = (item.Flags & DrawFlags.Flash) != 0;
        // The lit shader flashes through its own uniform and keeps the item's colour. Other
        // shaders have no such uniform, so they get a white tint and, below, the default texture
        // instead.
        var color = flash && !IsLit(material) ? EngineColor.White : item.Color;
        // This writes through the shared Maps pointer, so values from the previous item remain
        // until replaced; colour and texture must both be set for each item.
        material.Maps[0].Color = RaylibSpace.ToRaylib(color);
        var texture = item.Texture != null && !flash ? _textures.Get(item.Texture) : DefaultTexture();
        material.Maps[0].Texture = texture;
        // The uniform keeps its last value, so it is also reset to 0; otherwise one flashing mesh
        // would make the following lit meshes flash.
        if (IsLit(material)) SetShaderValue(material.Shader, _flashLoc, flash ? 1 : 0, ShaderUniformDataType.Int);
        var model = RaylibSpace.ToRaylib(item.Transform);
        for (int c = 0; c < chunks.Length; c++) DrawMesh(chunks[c], material, model);
    }

    /// <summary>
    /// Compares shader ids because materials are passed around as struct copies.
    /// </summary>
    private bool IsLit(Raylib_cs.Material m) => _hasLitShader && m.Shader.Id == _lit.Shader.Id;

    private Raylib_cs.Material PickMaterial(Rendering.Material? material)
    {
        if (material == null) return _hasLitShader ? _lit : _unlit;
        string key = material.ShaderKey;
        if (string.Equals(key, Rendering.Material.UNLIT_SHADER, StringComparison.Ordinal)) return _unlit;
        // Greyscale is applied only to quads and screen meshes, so a mesh in the world with this
        // key is drawn unlit.
        if (string.Equals(key, Rendering.Material.GREYSCALE_SHADER, StringComparison.Ordinal)) return _unlit;
        // Add returns false for a key already in the set, so the warning appears once per key, and
        // not at all after FindCustom has logged a compile error for it.
        if (!string.Equals(key, Rendering.Material.LIT_SHADER, StringComparison.Ordinal) && _unknownShaderKeys.Add(key))
            EngineLog.Warning($"No shader is registered as '{key}' (material '{material.Name}'); drawing it lit.");
        return _hasLitShader ? _lit : _unlit;
    }

    /// <summary>The compiled custom shader of a material, compiled on first use; null for built-in or unusable keys.</summary>
    private CustomShader? FindCustom(DrawList list, Rendering.Material? material)
    {
        if (material == null) return null;
        string key = material.ShaderKey;
        // A compiled shader is reused for as long as this backend lives; a new source under the
        // same key is not picked up.
        if (_customShaders.TryGetValue(key, out var custom)) return custom;
        if (_unknownShaderKeys.Contains(key) || !list.TryGetShader(key, out var source)) return null;
        var shader = LoadShaderFromMemory(source.Vertex, source.Fragment);
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            // Remembering the key stops a broken shader from being compiled and logged again on
            // each draw.
            _unknownShaderKeys.Add(key);
            EngineLog.Error($"Shader '{key}' did not compile; materials using it are drawn lit.");
            return null;
        }
        // Each custom shader gets its own material, so its maps are separate from those of the
        // built-in ones.
        var m = LoadMaterialDefault();
        m.Shader = shader;
        custom = new CustomShader(m);
        _customShaders[key] = custom;
        return custom;
    }

    /// <summary>
    /// Describes Raylib's built-in 1x1 white texture; sampling it leaves the tint colour unchanged.
    /// </summary>
    private static Raylib_cs.Texture2D DefaultTexture()
        => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>Quads in world space, or in screen pixels (y up) when <paramref name="screenHeight"/> is positive.</summary>
    private void DrawQuads(ReadOnlySpan<SpriteVertex> corners, in DrawItem item, float screenHeight)
    {
        uint texture = item.Texture != null ? _textures.Get(item.Texture).Id : RaylibTextureCache.White;
        var color = RaylibSpace.ToRaylib(item.Color);
        // Flash is checked first, so an item that is both flashing and greyscale is drawn
        // flashing.
        if ((item.Flags & DrawFlags.Flash) != 0 && _hasFlashShader)
        {
            // Entering and leaving shader mode flushes the batch, so each flashing or greyscale
            // item costs draw calls of its own.
            BeginShaderMode(_flashShader);
            EmitQuads(corners, texture, color, screenHeight);
            EndShaderMode();
            return;
        }
        if (_hasGreyShader && item.Material != null && string.Equals(item.Material.ShaderKey, Rendering.Material.GREYSCALE_SHADER, StringComparison.Ordinal))
        {
            BeginShaderMode(_greyShader);
            EmitQuads(corners, texture, color, screenHeight);
            EndShaderMode();
            return;
        }
        EmitQuads(corners, texture, color, screenHeight);
    }

    /// <summary>
    /// Sends the corners to the batch in the order given. Quads mode takes four vertices per quad,
    /// so the length must be a multiple of 4; the one colour set up front applies to all of them.
    /// </summary>
    private static void EmitQuads(ReadOnlySpan<SpriteVertex> corners, uint texture, RlColor color, float screenHeight)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < corners.Length; i++)
        {
            var v = corners[i];
            Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
            if (screenHeight > 0f)
            {
                var p = RaylibSpace.ToRaylibScreen(new Vector2(v.Position.X, v.Position.Y), screenHeight);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            else
            {
                var p = RaylibSpace.ToRaylib(v.Position);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawOverlay(DrawList list, Screen screen, float scaleX, float scaleY)
    {
        Span<SpriteVertex> corners = stackalloc SpriteVertex[SpriteGeometry.MAX_VERTICES];
        // Zero stands for no clip. SetClip flushes the batch, so it is called only when the
        // rectangle changes: ten neighbouring items with the same clip cost one call.
        var clip = Vector4.Zero;
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var item = ref list[i];
            if (item.Queue != DrawQueue.Overlay) continue;
            var wanted = item.HasClip ? item.ClipRect : Vector4.Zero;
            if (wanted != clip)
            {
                SetClip(wanted, scaleX, scaleY);
                clip = wanted;
            }
            switch (item.Kind)
            {
                case DrawItemKind.ScreenQuad:
                    int n = SpriteGeometry.BuildScreenQuad(item, corners);
                    DrawQuads(corners[..n], item, screen.Height);
                    break;
                case DrawItemKind.ScreenMesh:
                    DrawScreenMesh(item, screen.Height);
                    break;
                case DrawItemKind.ScreenText:
                    DrawTextItem(item, screen);
                    break;
                case DrawItemKind.ScreenGlyphRun:
                    DrawGlyphRun(item, screen.Height);
                    break;
            }
        }
        // A scissor left on would also cut whatever is drawn after the overlay.
        if (clip != Vector4.Zero) SetClip(Vector4.Zero, scaleX, scaleY);
    }

    private static void SetClip(Vector4 rect, float scaleX, float scaleY)
    {
        // Items already queued belong to the old rectangle and must be drawn before it changes.
        Rlgl.DrawRenderBatchActive();
        if (rect == Vector4.Zero)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        // GL scissors count from the lower-left, like the engine's screen rects.
        Rlgl.EnableScissorTest();
        // The origin rounds down and the size rounds up, each on its own: x 10.5 and width 20.2 at
        // scale 1 become 10 and 21.
        Rlgl.Scissor((int)MathF.Floor(rect.X * scaleX), (int)MathF.Floor(rect.Y * scaleY), (int)MathF.Ceiling(rect.Z * scaleX), (int)MathF.Ceiling(rect.W * scaleY));
    }

    private void DrawScreenMesh(in DrawItem item, float screenHeight)
    {
        var mesh = item.Mesh;
        if (mesh == null || mesh.IndexCount == 0) return;
        var converted = _screenMeshes.GetValue(mesh, static _ => new ScreenMeshVertices());
        // The buffer is keyed by mesh alone, while its contents also depend on the item and the
        // screen height, so it has to be updated before this item's vertices are read.
        converted.Update(mesh, item, screenHeight);
        uint texture = item.Texture != null ? _textures.Get(item.Texture).Id : RaylibTextureCache.White;
        bool grey = _hasGreyShader && item.Material != null && string.Equals(item.Material.ShaderKey, Rendering.Material.GREYSCALE_SHADER, StringComparison.Ordinal);
        if (grey) BeginShaderMode(_greyShader);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Triangles);
        // Beginning a new draw mode resets the batch's texture, so bind it again inside.
        Rlgl.SetTexture(texture);
        for (int i = 0; i < converted.Count; i++)
        {
            var c = converted.Colors[i];
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(converted.Uvs[i].X, converted.Uvs[i].Y);
            Rlgl.Vertex2f(converted.Positions[i].X, converted.Positions[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (grey) EndShaderMode();
    }

    private void DrawTextItem(in DrawItem item, Screen screen)
    {
        if (string.IsNullOrEmpty(item.Text)) return;
        float size = item.FontSize;
        float spacing = Spacing(size);
        fixed (byte* p = Utf8(item.Text))
        {
            var text = (sbyte*)p;
            var extent = MeasureTextEx(_font, text, size, spacing);
            // Rect.X is the anchor the alignment refers to: for text 40 wide at X 100, the left
            // edge is 80 when centred, 60 when right-aligned and 100 otherwise.
            float left = item.Alignment switch
            {
                TextAlignment.Center => item.Rect.X - extent.X * 0.5f,
                TextAlignment.Right => item.Rect.X - extent.X,
                _ => item.Rect.X,
            };
            // Rect.Y is the vertical middle and engine y points up, so half the height is added: Y
            // 200 and height 30 put the top at 215.
            float top = item.Rect.Y + extent.Y * 0.5f;
            var at = RaylibSpace.ToRaylibScreen(new Vector2(left, top), screen.Height);
            if ((item.Flags & DrawFlags.Outline) != 0)
            {
                float w = item.Border.X;
                var oc = RaylibSpace.ToRaylib(item.SecondaryColor);
                // The outline is eight copies of the text, 45 degrees apart on a circle of radius
                // w. They are drawn first so the text itself covers their middle.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawTextEx(_font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, size, spacing, oc);
                }
            }
            DrawTextEx(_font, text, at, size, spacing, RaylibSpace.ToRaylib(item.Color));
        }
    }

    /// <summary>
    /// The run's glyphs as textured quads from the font atlas, all in one batch: no string, no measuring, and one
    /// begin and end for the run instead of one per glyph. The quads are the ones DrawTextCodepoint would make.
    /// </summary>
    private void DrawGlyphRun(in DrawItem item, float screenHeight)
    {
        var buffer = item.Glyphs;
        // The BaseSize check also protects the division that gives the scale below.
        if (buffer == null || item.GlyphCount <= 0 || _font.BaseSize <= 0) return;
        var codepoints = buffer.Codepoints.Slice(item.GlyphStart, item.GlyphCount);
        var positions = buffer.Positions.Slice(item.GlyphStart, item.GlyphCount);
        // Glyph positions are relative to the run, so moving the item needs no change to the
        // buffer.
        var offset = new Vector2(item.Rect.X, item.Rect.Y);
        var c = item.Color.ToBytes();
        // Glyph metrics are in atlas pixels: font size 24 with a base size of 48 gives 0.5.
        float scale = item.FontSize / _font.BaseSize;
        float padding = _font.GlyphPadding;
        float textureWidth = _font.Texture.Width, textureHeight = _font.Texture.Height;
        // Room for the whole run in the batch, so it is not split mid-quad.
        Rlgl.CheckRenderBatchLimit(codepoints.Length * 4);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(_font.Texture.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (int i = 0; i < codepoints.Length; i++)
        {
            // A codepoint the font lacks gets Raylib's fallback glyph index, so the lookups below
            // still have an entry.
            int index = GetGlyphIndex(_font, codepoints[i]);
            var rec = _font.Recs[index];
            var glyph = _font.Glyphs[index];
            var at = RaylibSpace.ToRaylibScreen(positions[i] + offset, screenHeight);
            // The quad grows by the padding on each side. With OffsetX 2, padding 4, scale 0.5 and
            // a 20 wide glyph, x moves by -1 and w is 14.
            float x = at.X + (glyph.OffsetX - padding) * scale, y = at.Y + (glyph.OffsetY - padding) * scale;
            float w = (rec.Width + 2f * padding) * scale, h = (rec.Height + 2f * padding) * scale;
            // The texture rectangle grows by the same padding, so the glyph keeps its size and its
            // soft edges are not cut off.
            float u0 = (rec.X - padding) / textureWidth, v0 = (rec.Y - padding) / textureHeight;
            float u1 = (rec.X + rec.Width + padding) / textureWidth, v1 = (rec.Y + rec.Height + padding) / textureHeight;
            // Corners go top-left, bottom-left, bottom-right, top-right; texture and position
            // corners must stay paired or the glyph is twisted.
            Rlgl.TexCoord2f(u0, v0);
            Rlgl.Vertex2f(x, y);
            Rlgl.TexCoord2f(u0, v1);
            Rlgl.Vertex2f(x, y + h);
            Rlgl.TexCoord2f(u1, v1);
            Rlgl.Vertex2f(x + w, y + h);
            Rlgl.TexCoord2f(u1, v0);
            Rlgl.Vertex2f(x + w, y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Letter spacing is 2% of the font size, so size 50 gives 1. Measuring and drawing must both
    /// use it, or aligned text would drift from its measured width.
    /// </summary>
    private static float Spacing(float fontSize) => fontSize * 0.02f;

    /// <summary>Null-terminated UTF-8, cached per string so drawing the same texts allocates nothing.</summary>
    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        // The whole cache is dropped at the limit, which bounds memory when texts keep changing;
        // texts still in use are encoded again on their next draw.
        if (_utf8.Count >= MAX_CACHED_TEXTS) _utf8.Clear();
        // The extra byte stays zero and ends the string for native code: one Cyrillic letter takes
        // 2 bytes, so its array has 3.
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    /// <summary>
    /// Needs the GL context, so the host calls it before CloseWindow. A repeated call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Dispose();
        _textures.Dispose();
        foreach (var c in _customShaders.Values) UnloadShader(c.Material.Shader);
        // The flags keep Raylib's own default shader from being passed to UnloadShader after a
        // failed compile.
        if (_hasLitShader) UnloadShader(_lit.Shader);
        if (_hasFlashShader) UnloadShader(_flashShader);
        if (_hasGreyShader) UnloadShader(_greyShader);
        if (_ownsFont) UnloadFont(_font);
        _ownsFont = false;
    }
}
