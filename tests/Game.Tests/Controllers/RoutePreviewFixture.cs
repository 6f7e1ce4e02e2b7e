using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;

namespace Bulwark.Game.Tests.Controllers;

/// <summary>A world with the overlay's template registered and an overlay over a scripted or a real route provider.</summary>
public abstract class RoutePreviewFixture : IDisposable
{
    public const double FRAME = 1.0 / 30.0;

    protected readonly World World = new();
    protected readonly string Folder = Path.Combine(Path.GetTempPath(), "bulwark-preview-" + Guid.NewGuid().ToString("N"));
    internal readonly FakeRoutePreviewProvider Provider = new();
    internal readonly FakeLocation Location = new();

    protected RoutePreviewFixture()
    {
        Directory.CreateDirectory(Folder);
        Resources.Store = new FileResourceStore(Folder);
        RoutePreviewTemplates.Register();
        Location.RuntimeRoot = new SceneObject("Location").Transform;
    }

    public virtual void Dispose()
    {
        World.Dispose();
        Resources.ResetForTests();
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }

    internal MobRoutePreviewController Overlay(ILevelPathRoutePreviewProvider? provider = null, IGridQuery? grid = null) =>
        new(grid ?? new FlatGrid(), provider ?? Provider, Location, World.Clock);

    /// <summary>One frame: the overlay's tick, then the engine's tweens.</summary>
    internal void Frame(MobRoutePreviewController overlay, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(FRAME);
            overlay.Tick();
        }
    }

    /// <summary>Only the root the level is local to matters to the overlay.</summary>
    internal sealed class FakeLocation : ILocationRuntimeProvider
    {
        public Transform? RuntimeRoot { get; set; }
        public string LocationID => "";
        public LocationData? CurrentLocation => null;
        public float BaseHalfSizeZ => 1f;
    }
}
