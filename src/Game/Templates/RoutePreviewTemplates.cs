using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.Utilities;
using Bulwark.Game.View;

namespace Bulwark.Game.Templates;

/// <summary>The route-preview overlay's template: a mesh renderer with the overlay's material and the mesh view.</summary>
public static class RoutePreviewTemplates
{
    /// <summary>The ribbon's cream; its alpha is the overlay's strongest.</summary>
    public static readonly Color RibbonColor = Color.FromHex("#FFF1CC");

    public static void Register() =>
        Resources.Register(ResourcesLoader.MOB_ROUTE_PREVIEW_MESH_VIEW, CreateMeshView().GetComponent<MobRoutePreviewMeshView>()!);

    /// <summary>The view with <paramref name="settings"/> (the defaults when null), negative values clamped to 0.</summary>
    public static SceneObject CreateMeshView(MobRoutePreviewSettings? settings = null)
    {
        var root = SceneObject.CreateDetached("MobRoutePreview");
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("MobRoutePreview", MobRoutePreviewShader.KEY) { Color = RibbonColor, IsTransparent = true };
        renderer.Enabled = false;
        var view = root.AddComponent<MobRoutePreviewMeshView>();
        view.MeshRenderer = renderer;
        view.Settings = settings ?? new MobRoutePreviewSettings();
        return root;
    }
}
