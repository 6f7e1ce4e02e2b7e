/*
 * Builds a LocationController over a real grid and collision controller for the location tests.
 * The constructor creates the background, block and base templates that Entry combines with a map;
 * Create wraps entries in a configuration and hands it to the controller, which the test must
 * still initialise and load. The path loader and two listeners write to one Events list, so the
 * order of calls across them can be compared.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.IO;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;
using Bulwark.Game.BattleGrid;
using Bulwark.Game.Components;
using Bulwark.Game.Controllers;
using Bulwark.Game.Locations;
using Bulwark.Game.Templates;

namespace Bulwark.Game.Tests.Locations;

/// <summary>A location controller over the real grid and collision world, with recording level paths and listeners.</summary>
public sealed class LocationFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists before the templates
    /// create scene objects.
    /// </summary>
    public readonly World World = new();
    public readonly GridController Grid = new();
    public readonly SpatialCollisionController Collision = new();
    public readonly RecordingPathLoader Paths = new();
    public readonly List<string> Events = new();
    public readonly LocationBackgroundView Background;
    public readonly LocationWallBlockView Block;
    public readonly LocationBaseView Base;
    /// <summary>
    /// Null until Create runs; a further Create replaces it.
    /// </summary>
    public LocationController Controller = null!;

    public LocationFixture()
    {
        Background = LocationTemplates.CreateBackground("test", 6, 6, Vector3.Zero).GetComponent<LocationBackgroundView>()!;
        Block = LocationTemplates.CreateWallBlock().GetComponent<LocationWallBlockView>()!;
        Base = LocationTemplates.CreateBase().GetComponent<LocationBaseView>()!;
        Paths.Events = Events;
    }

    internal LocationConfig Entry(Texture2D? map, Vector3 origin = default) => new(map, Background, Block, Base, origin);

    internal LocationController Create(params LocationConfig?[] entries) => Create(new LocationsConfig(entries));

    internal LocationController Create(LocationsConfig? config)
    {
        // One grid and one collision controller fill several constructor roles, so tests see the
        // same state the controller changes. The configuration is handed out by a delegate, so a
        // null one can be tried too.
        Controller = new LocationController(Grid, Grid, Grid, Paths, Collision, Collision) { ConfigSource = () => config };
        Controller.SetLevelLoads([new RecordingListener("A", Events), new RecordingListener("B", Events)]);
        return Controller;
    }

    /// <summary>How many registered colliders on the blocks layer overlap a small circle at this world point.</summary>
    public int CollidersAt(Vector3 world) => Collision.Overlap(world, 0.05f, 1 << Layers.BLOCKS, new VirtualCollider[16]);

    public void Dispose()
    {
        World.Dispose();
    }

    public sealed class RecordingPathLoader : ILevelPathLoader
    {
        public List<string> Events = null!;
        public Exception? Throw;

        public void LoadCurrentLocation(Transform runtimeRoot)
        {
            // Recorded before throwing, so a failing load still shows that the paths step was
            // reached.
            Events.Add("paths:" + runtimeRoot.SceneObject.Name);
            if (Throw != null) throw Throw;
        }
    }

    private sealed class RecordingListener(string name, List<string> events) : ILevelLoad
    {
        public void LevelLoaded() => events.Add(name + ":loaded");
        public void LevelCompleted() => events.Add(name + ":completed");
        public void LevelUnloaded() => events.Add(name + ":unloaded");
    }
}
