/*
 * Checks how the world's rendering turns cameras, renderers and contributors into a sorted
 * DrawList. The constructor places one camera at z = -10, and the helpers put meshes and sprites
 * on the z axis, so a larger z means farther away. Tests get the list either by stepping the world
 * and reading DrawList, or by calling Build directly when no time has to pass. Indexes into the
 * list rely on its sort order.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly World _world = new();

    public DrawListTests()
    {
        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
    }

    public void Dispose() => _world.Dispose();

    private MeshRenderer Mesh(string name, float z, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0f, 0f, z);
        var r = o.AddComponent<MeshRenderer>();
        r.SetShape(PrimitiveShape.Box);
        r.Color = color;
        return r;
    }

    private SpriteRenderer SpriteAt(string name, float z)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(0f, 0f, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.Create(ShapeTextures.Circle(name, 8, Color.White, Color.Black, 1f), 8f);
        return r;
    }

    /// <summary>
    /// Notes the renderer count at the moment each hook runs, which shows whether the renderer is
    /// registered at that time.
    /// </summary>
    private sealed class HookedRenderer : Renderer
    {
        public readonly List<string> Log = new();
        protected internal override void Collect(DrawList list) { }
        protected override void OnRendererEnabled() => Log.Add($"on {World!.Rendering.RendererCount}");
        protected override void OnRendererDisabled() => Log.Add($"off {World!.Rendering.RendererCount}");
    }

    /// <summary>
    /// Both hooks see a count of 1: registration comes before the enabled hook, and removal comes
    /// after the disabled one. The hooks follow the combined state, so changing Enabled on an
    /// inactive object, or waking an object whose renderer is disabled, logs nothing.
    /// </summary>
    [Fact]
    public void RendererHooksRunInsideTheirRegistration()
    {
        var obj = new SceneObject("hooked");
        var renderer = obj.AddComponent<HookedRenderer>();
        obj.SetActive(false);
        renderer.Enabled = false;
        obj.SetActive(true);
        renderer.Enabled = true;

        Assert.Equal(["on 1", "off 1", "on 1"], renderer.Log);
        Assert.Equal(1, _world.Rendering.RendererCount);
    }

    /// <summary>
    /// Reads the names through each item's Source, so it works only for lists whose items all come
    /// from components; an item from a plain contributor would fail the cast.
    /// </summary>
    private static List<string> Names(DrawList list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++) names.Add(((Component)list[i].Source!).Name);
        return names;
    }

    [Fact]
    public void ListHoldsTheCameraThenOpaqueNearToFarThenBlendedFarToNearThenScreenItems()
    {
        Mesh("far box", 20f, Color.White);
        Mesh("near box", 2f, Color.White);
        // Half alpha moves this mesh out of the opaque group and in among the sprites.
        Mesh("glass", 5f, Color.White.WithAlpha(0.5f));
        SpriteAt("near sprite", 1f);
        SpriteAt("far sprite", 8f);
        var text = new SceneObject("label").AddComponent<ScreenText>();
        text.Text = "Бастион";
        // These three give no item at all, each for a different reason: inactive object, disabled
        // renderer, no mesh.
        Mesh("hidden", 3f, Color.White).SceneObject.SetActive(false);
        Mesh("disabled", 3f, Color.White).Enabled = false;
        Mesh("invisible", 3f, Color.White).Mesh = null;

        _world.Step(1.0 / 30);

        var list = _world.Rendering.DrawList;
        Assert.Equal(1, list.CameraCount);
        Assert.Equal(new Vector3(0f, 0f, -10f), list.GetCamera(0).Position);
        // Opaque items run from z 2 to 20, so near surfaces can hide later ones. Blended ones run
        // from z 8 through 5 to 1, because each must be drawn over what lies behind it. Screen
        // items follow the world.
        Assert.Equal(["near box", "far box", "far sprite", "glass", "near sprite", "label"], Names(list));
        Assert.Equal(DrawItemKind.ScreenText, list[5].Kind);
        Assert.Equal("Бастион", list[5].Text);
    }

    [Fact]
    public void ColoursMultiplyClampAndFollowThePropertyBlock()
    {
        var material = new Material("Tint") { Color = new Color(0.5f, 1f, 1f) };
        var plain = Mesh("plain", 1f, new Color(2f, 0.5f, 1f));
        plain.SharedMaterial = material;
        var blocked = Mesh("blocked", 2f, Color.White);
        blocked.SharedMaterial = material;
        var block = new MaterialPropertyBlock();
        // The block's base colour replaces the material's: white times red stays red, whereas
        // multiplying by the material as well would halve the red.
        block.SetColor(Material.BASE_COLOR_PROPERTY, Color.FromHex("#FF0000"));
        block.SetInt(Material.FLASH_PROPERTY, 1);
        blocked.SetPropertyBlock(block);

        var list = _world.Rendering.Build();

        // The product is taken before clamping: 2 * 0.5 = 1 in red. Clamping the renderer's 2
        // first would have given 0.5.
        Assert.Equal(new Color(1f, 0.5f, 1f), list[0].Color);
        Assert.Equal(DrawFlags.None, list[0].Flags);
        Assert.Equal(Color.Red, list[1].Color);
        Assert.Equal(DrawFlags.Flash, list[1].Flags);
        Assert.Same(material, list[1].Material);

        // A material swap gives the renderer its own copy and leaves the shared one alone.
        plain.Material.Color = Color.Black;
        Assert.Equal(new Color(0.5f, 1f, 1f), material.Color);
    }

    [Fact]
    public void ContributorsAppendTheirOwnItemsEveryFrame()
    {
        var contributor = new Overlay();
        _world.Rendering.AddContributor(contributor);
        _world.Step(1.0 / 30);
        _world.Step(1.0 / 30);
        var list = _world.Rendering.DrawList;
        // One item after two steps shows that the list is emptied before each build, so a
        // contributor has to add its items every time.
        Assert.Equal(1, list.Count);
        Assert.Equal((DrawItemKind.Custom, 42), (list[0].Kind, list[0].Payload));
        Assert.Equal(2, contributor.Calls);
    }

    /// <summary>
    /// A contributor that is not a component: it names itself as the item's source and counts its
    /// calls.
    /// </summary>
    private sealed class Overlay : IDrawListContributor
    {
        public int Calls;

        public void Contribute(DrawList list)
        {
            Calls++;
            // The ref local writes straight into the item held by the list; a plain local would
            // fill in a copy and leave the list unchanged.
            ref var item = ref list.Add(DrawItemKind.Custom, this);
            item.Queue = DrawQueue.Overlay;
            item.Payload = 42;
        }
    }

    [Fact]
    public void CameraLayerMaskAndSpriteFlipsReachTheList()
    {
        var sprite = SpriteAt("flipped", 3f);
        sprite.FlipX = true;
        sprite.SceneObject.Layer = Layers.BLOCKS;
        // The complement lets the camera see every layer but BLOCKS.
        _world.Rendering.MainCamera!.CullingMask = (uint)~Layers.Mask(Layers.BLOCKS);
        var list = _world.Rendering.Build();
        // The item is still listed, since the mask is applied per camera through Sees and not
        // while the list is built.
        Assert.False(list.GetCamera(0).Sees(list[0].Layer));
        Assert.Equal(DrawFlags.FlipX, list[0].Flags);
    }

    /// <summary>
    /// The temporary folder only satisfies the store's constructor; the material comes from the
    /// registration, as the same instance and not a copy.
    /// </summary>
    [Fact]
    public void BuiltInMaterialsAreFoundAsResourcesByName()
    {
        var store = new Bulwark.Engine.IO.FileResourceStore(Path.GetTempPath());
        _world.Rendering.Materials.RegisterInto(store);
        var white = store.Load<Material>(Materials.WHITE);
        Assert.Same(_world.Rendering.Materials.White, white);
        Assert.Equal(Material.UNLIT_SHADER, white!.ShaderKey);
    }

    /// <summary>
    /// A build makes the registered shaders available through the list. A missing key returns
    /// false, while registering under a built-in key throws, so the engine's own shaders cannot be
    /// replaced by accident.
    /// </summary>
    [Fact]
    public void CustomShadersAreFoundByKeyAndBuiltInKeysAreReserved()
    {
        var source = new ShaderSource("#version 330\n", "#version 330\n");
        _world.Rendering.RegisterShader("Route", source);
        var list = _world.Rendering.Build();
        Assert.True(list.TryGetShader("Route", out var found));
        Assert.Same(source, found);
        Assert.False(list.TryGetShader("Missing", out _));
        Assert.Throws<ArgumentException>(() => _world.Rendering.RegisterShader(Material.LIT_SHADER, source));
    }
}
