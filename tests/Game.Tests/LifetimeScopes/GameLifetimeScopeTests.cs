/*
 * Tests what GameLifetimeScope does from activation to destruction: start-up passes, late
 * injection, registration of scene components, the event system, focus and ticks. The probe
 * classes write to the static Journal as the scope calls them, and several tests compare its
 * entries with an expected sequence. ScopeFixture clears the Journal and Flaky.Attempts before
 * each test, as both would otherwise carry over.
 */
using Bulwark.Engine.Events;
using Bulwark.Engine.Scene;
using Bulwark.Game.LifetimeScopes;

namespace Bulwark.Game.Tests.LifetimeScopes;

public sealed class GameLifetimeScopeTests : ScopeFixture
{
    public static TheoryData<Type[]> Orders => new()
    {
        new[] { typeof(ProbeA), typeof(ProbeB), typeof(ProbeC) },
        new[] { typeof(ProbeC), typeof(TickOnly), typeof(ProbeA), typeof(ProbeB) },
        new[] { typeof(ProbeB), typeof(ProbeC), typeof(ProbeA), typeof(TickOnly) },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_start_up_pass_follows_the_registration_order(Type[] order)
    {
        var scope = StartScope(order);

        // TickOnly takes part in no start-up pass, so it's left out of the expected journal but
        // must still show in RegisteredTypes.
        var probes = order.Where(t => t != typeof(TickOnly)).Select(t => t.Name).ToArray();
        var expected = new List<string>();
        // A pass finishes for all controllers before the next begins: the order B, C, A gives
        // ProbeB:ctor, ProbeC:ctor, ProbeA:ctor, then ProbeB:AcquireDatabase.
        foreach (var pass in new[] { "ctor", "AcquireDatabase", "Initialize", "PostInitialize" })
            expected.AddRange(probes.Select(p => p + ":" + pass));
        Assert.Equal(expected, Journal.Entries);
        Assert.Equal(order, scope.RegisteredTypes);
    }

    [Fact]
    public void Late_injection_shares_one_object_per_field_type_and_retries_after_a_failure()
    {
        var scope = StartScope([typeof(Hub), typeof(Mobs), typeof(Paths), typeof(ProbeA), typeof(ProbeB), typeof(ProbeService), typeof(Flaky)]);
        var hub = Resolve<Hub>(scope);
        var mobs = Resolve<Mobs>(scope);
        var paths = Resolve<Paths>(scope);

        Assert.Same(Resolve<ProbeService>(scope), hub.Service);
        Assert.Same(hub.Service, mobs.Service);
        Assert.Same(hub.Listeners, mobs.Listeners);
        Assert.Equal([Resolve<ProbeA>(scope), Resolve<ProbeB>(scope)], hub.Listeners!.Cast<object>());
        // True means _service was already set: late injection runs before Initialize.
        Assert.Contains("Hub:Initialize:True", Journal.Entries);

        Assert.Null(hub.Missing);
        // Flaky throws on its first construction, during Mobs.First. The failure isn't cached, so
        // Paths.Second triggers attempt 2, which succeeds; that's why there are two errors and not
        // three.
        Assert.Null(mobs.First);
        Assert.NotNull(paths.Second);
        Assert.Null(paths.NotMarked);
        var errors = Errors();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("Failed to late inject dependency of type IUnregistered into Hub.Missing: ", errors[0]);
        Assert.StartsWith("Failed to late inject dependency of type IFlaky into Mobs.First: ", errors[1]);
        Assert.Contains("not ready yet", errors[1]);
    }

    public sealed class ServiceView : Component, IProbeService;

    [Fact]
    public void Holder_children_are_registered_as_themselves_and_their_interfaces()
    {
        var scope = StartScope([typeof(Hub)], s =>
        {
            var holder = new SceneObject("Holder", s.SceneObject).AddComponent<InjectionGOHolder>();
            // The null child and the null holder below must be skipped without stopping the build.
            holder.Children = [null, new SceneObject("View", holder.SceneObject).AddComponent<ServiceView>()];
            s._injectionGOHolders = [holder, null];
        });

        var view = Resolve<ServiceView>(scope);
        Assert.Same(view, Resolve<Hub>(scope).Service);
        Assert.DoesNotContain(typeof(ServiceView), scope.RegisteredTypes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_root_keeps_the_scene_event_system_or_creates_one(bool isPresent)
    {
        var present = isPresent ? new SceneObject("UI Events").AddComponent<EventSystem>() : null;

        var scope = StartScope([]);

        var registered = Resolve<EventSystem>(scope);
        Assert.Same(EventSystem.Current, registered);
        if (isPresent) Assert.Same(present, registered);
        else Assert.Equal("EventSystem", registered.SceneObject.Name);
        // Exactly one root may carry an EventSystem, so a scope that made a second beside the
        // present one would fail here.
        Assert.Single(World.Scenes.ActiveScene.Roots, r => r.GetComponent<EventSystem>() != null);
    }

    [Fact]
    public void Focus_changes_reach_the_game_while_the_root_lives()
    {
        var seen = new List<bool>();
        GameLifetimeScope.OnChangeFocus += seen.Add;
        var scope = StartScope([]);

        World.SetFocus(false); // what the host does when the window closes
        World.SetFocus(true);
        SceneObject.Destroy(scope.SceneObject);
        // Destroy only marks the object; the flush carries it out. Without it the last focus
        // change would still be seen.
        World.FlushDestroyed();
        World.SetFocus(false);

        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void A_controller_tick_runs_in_the_world_frame_until_the_root_is_destroyed()
    {
        var scope = StartScope([typeof(TickOnly)]);
        World.Step(1 / 30.0);
        Assert.Equal(["TickOnly:Tick", "TickOnly:LateTick"], Journal.Entries);

        SceneObject.Destroy(scope.SceneObject); // at the end of this frame
        World.Step(1 / 30.0);
        // Two entries from the first frame plus two from this one, which still ticks before the
        // destroy takes effect.
        Assert.Equal(4, Journal.Entries.Count);
        World.Step(1 / 30.0);
        Assert.Equal(4, Journal.Entries.Count);
    }
}
