/*
 * Exercises the moments when lifecycle steps overlap: a routine started inside Update, an object
 * created inside OnDestroy, a handler that throws during a frame, and a clone that wakes under a
 * new parent. Small private components record what they see, and the tests drive the frames by
 * hand with World.Step. Objects belong to the world that is current when they are made, which
 * matters in the test with two worlds.
 */
using System.Collections;
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Scene;

/// <summary>Lifecycle corners: routines started mid-frame, objects born during teardown, clones and worlds.</summary>
public sealed class LifecycleEdgeTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class StartsRoutineInUpdate : Component
    {
        public readonly List<string> Log = new();
        private bool _kicked;

        protected internal override void Update()
        {
            // Update runs each frame, so without this guard the second step would start another
            // routine and add more entries to the log.
            if (_kicked) return;
            _kicked = true;
            StartRoutine(Body());
        }

        private IEnumerator Body()
        {
            Log.Add($"a{Clock.FrameCount}");
            yield return null;
            Log.Add($"b{Clock.FrameCount}");
        }
    }

    [Fact]
    public void YieldNullFromARoutineStartedInUpdateWaitsForTheNextFrame()
    {
        var c = new SceneObject("r").AddComponent<StartsRoutineInUpdate>();
        _world.Step(0.03);
        _world.Step(0.03);
        // The number is the frame count at the time of logging. "b1" would mean the routine was
        // resumed in the very frame that started it.
        Assert.Equal(["a1", "b2"], c.Log);
    }

    private sealed class SpawnsOnDestroy : Component
    {
        /// <summary>
        /// Static, so the test can still reach the spawned object after the component that made it
        /// is gone.
        /// </summary>
        public static SceneObject? Spawned;
        protected internal override void OnDestroy() => Spawned = new SceneObject("effect");
    }

    [Fact]
    public void AnObjectMadeDuringASceneSwitchGoesWithTheOldScene()
    {
        _world.Scenes.Register("Next", _ => { });
        new SceneObject("dying").AddComponent<SpawnsOnDestroy>();
        _world.Scenes.Load("Next");
        Assert.NotNull(SpawnsOnDestroy.Spawned);
        Assert.True(SpawnsOnDestroy.Spawned!.IsDestroyed);
        // The Next scene builds nothing, so any root found here would be the effect leaking out of
        // the old scene.
        Assert.Empty(_world.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void AThrowingLoadCompletedHandlerStaysInsideTheFrame()
    {
        _world.Scenes.Register("Next", _ => { });
        var op = _world.Scenes.LoadAsync("Next");
        op.Completed += _ => throw new InvalidOperationException("handler");
        // An exception that escaped the handler would come out of Step and fail the test here.
        for (int i = 0; i < 4; i++) _world.Step(0.03);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void ParentingAcrossWorldsOrUnderADyingObjectIsRefused()
    {
        var here = new SceneObject("here");
        var dying = new SceneObject("dying");
        SceneObject.Destroy(dying);
        // No frame has run since Destroy, so the object is merely marked as dying. That mark is
        // already enough for it to refuse children.
        Assert.Throws<InvalidOperationException>(() => new SceneObject("child").SetParent(dying));

        using var other = new World();
        var there = new SceneObject("there");
        // Creating the second world made it current. Switching back first leaves the differing
        // worlds of the two objects as the reason for the refusal.
        _world.MakeCurrent();
        Assert.Throws<InvalidOperationException>(() => here.SetParent(there));
    }

    private sealed class Settings : Component
    {
        public Dictionary<string, int> Table = new();
        public HashSet<int> Set = new();
        /// <summary>
        /// Not serialized, so the clone's value comes from its own Awake and is not copied from the
        /// template.
        /// </summary>
        [NonSerialized] public Vector3 AwakePosition;
        protected internal override void Awake() => AwakePosition = Transform.Position;
    }

    [Fact]
    public void ClonesOwnTheirTablesAndWakeAtTheirFinalPlace()
    {
        var template = SceneObject.CreateDetached("T");
        var s = template.AddComponent<Settings>();
        s.Table["a"] = 1;
        s.Set.Add(7);
        template.Transform.LocalPosition = new Vector3(3, 0, 0);
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var clone = SceneObject.Instantiate(s, parent.Transform, keepWorld: true);

        Assert.NotSame(s.Table, clone.Table);
        Assert.Equal(1, clone.Table["a"]);
        Assert.NotSame(s.Set, clone.Set);
        Assert.Equal(new Vector3(3, 0, 0), clone.AwakePosition);
        // The world position of 3 is kept under a parent at 10, so the local one is 3 - 10 = -7.
        // AwakePosition being 3 shows that parent and position were settled before Awake ran.
        Assert.Equal(new Vector3(-7, 0, 0), clone.Transform.LocalPosition);
    }
}
