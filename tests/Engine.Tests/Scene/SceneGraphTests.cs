/*
 * Covers the scene graph: lifecycle order, activation, cloning, parenting, queries and layers.
 * Probes write their calls to the one journal of the test instance, so the order of entries across
 * several objects can be compared as a list. World.Step advances a frame; activation and enabling
 * report at once, while destruction waits for the end of a frame.
 */
using System.Numerics;
using Bulwark.Engine.Core;
using Bulwark.Engine.Mathematics;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.Tests.Scene;

public sealed class SceneGraphTests : IDisposable
{
    private readonly World _world = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Tag and Journal are set after AddComponent returns, so the first Awake and OnEnable are
    /// missing from the journal unless the object was inactive when the probe was added.
    /// </summary>
    private Probe AddProbe(SceneObject o, string tag)
    {
        var p = o.AddComponent<Probe>();
        p.Tag = tag;
        p.Journal = _journal;
        return p;
    }

    [Fact]
    public void LifecycleRunsInOrderAcrossFramesAndDestroyWaitsForTheFrameEnd()
    {
        var o = new SceneObject("a");
        var p = o.AddComponent<Probe>();
        p.Journal = _journal;
        p.Tag = "a";
        // Awake and OnEnable ran at AddComponent, before the journal was set.
        _world.Step(1 / 30.0);
        SceneObject.Destroy(o);
        Assert.False(o.IsDestroyed);
        Assert.True(o.IsDestroying);
        _world.Step(1 / 30.0);

        // The first step gives Start, Update and LateUpdate. The marked object still gets a full
        // second frame, and OnDisable and OnDestroy close it.
        Assert.Equal(["a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], _journal);
        Assert.True(o.IsDestroyed);
        Assert.Empty(_world.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void DeactivatingAParentDisablesOnlyActiveDescendants()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var grandchild = new SceneObject("grand", child);
        var off = new SceneObject("off", root);
        off.SetActive(false);
        AddProbe(root, "r");
        AddProbe(grandchild, "g");
        AddProbe(off, "o");
        _journal.Clear();

        root.SetActive(false);
        // The parent reports before its descendant. "off" was inactive already, so nothing changes
        // for it and it stays silent, both here and when the root comes back.
        Assert.Equal(["r:OnDisable", "g:OnDisable"], _journal);
        Assert.False(grandchild.ActiveInHierarchy);
        Assert.True(grandchild.ActiveSelf);

        _journal.Clear();
        root.SetActive(true);
        Assert.Equal(["r:OnEnable", "g:OnEnable"], _journal);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void AComponentOnAnInactiveObjectWakesOnlyWhenActivated()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        AddProbe(o, "p");
        Assert.Empty(_journal);
        o.SetActive(true);
        // The probe was added while the object was inactive, so its journal was in place before
        // Awake and both calls are seen.
        Assert.Equal(["p:Awake", "p:OnEnable"], _journal);
    }

    [Fact]
    public void DisabledComponentSkipsUpdateButStaysAwake()
    {
        var o = new SceneObject("o");
        var p = AddProbe(o, "p");
        p.Enabled = false;
        _world.Step(0.03);
        // Disabling reports at once, and the step that follows adds neither Start nor Update.
        Assert.Equal(["p:OnDisable"], _journal);
        Assert.Equal(0, p.RuntimeCounter);
    }

    [Fact]
    public void InstantiateClonesSettingsRemapsInnerReferencesAndResetsRuntimeFields()
    {
        var template = SceneObject.CreateDetached("T");
        var inner = new SceneObject("Inner", template);
        var outside = new SceneObject("Outside");
        var p = template.AddComponent<Probe>();
        p.Tag = "t";
        p.Friend = inner;
        p.RuntimeCounter = 7;
        var q = inner.AddComponent<Probe>();
        q.Friend = outside;
        template.Transform.LocalPosition = new Vector3(1, 2, 3);

        var clone = SceneObject.Instantiate(template);
        var cp = clone.GetComponent<Probe>()!;
        var cq = clone.Find("Inner")!.GetComponent<Probe>()!;

        Assert.True(clone.ActiveInHierarchy);
        Assert.Equal("t", cp.Tag);
        Assert.Same(clone.Find("Inner"), cp.Friend);
        // The inner reference moves to the clone's own child, but this target lies outside the
        // template and is kept as it is.
        Assert.Same(outside, cq.Friend);
        // RuntimeCounter is marked NonSerialized, so the clone starts from the field's default and
        // not from 7.
        Assert.Equal(0, cp.RuntimeCounter);
        Assert.NotSame(p.Numbers, cp.Numbers);
        Assert.Equal(p.Numbers, cp.Numbers);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.LocalPosition);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void ReparentingKeepsWorldOrLocalValuesAsAsked()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalRotation = MathX.Euler(0, 90, 0);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(0, 0, 5);

        b.SetParent(a, keepWorld: true);
        // To stay at (0, 0, 5) under a parent that is moved by 10 and turned by 90 degrees, the
        // local position has to become (-5, 0, -10).
        Assert.True(MathX.Approximately(new Vector3(0, 0, 5), b.Transform.Position));

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        c.SetParent(a, keepWorld: false);
        Assert.Equal(new Vector3(0, 0, 1), c.Transform.LocalPosition);
        // A quarter turn about Y takes +Z to +X.
        Assert.True(MathX.Approximately(new Vector3(11, 0, 0), c.Transform.Position));
    }

    [Fact]
    public void ParentingUnderOwnDescendantIsRefused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        // Accepting this would close a loop between a and b, and a walk up the parents would never
        // end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void QueriesRespectInactiveFlagAndSiblingOrder()
    {
        var root = new SceneObject("root");
        var x = new SceneObject("x", root);
        var y = new SceneObject("y", root);
        AddProbe(x, "x");
        AddProbe(y, "y");
        y.SetActive(false);

        Assert.Single(root.GetComponentsInChildren<Probe>());
        Assert.Equal(2, root.GetComponentsInChildren<Probe>(includeInactive: true).Length);
        y.SetAsFirstSibling();
        Assert.Equal(0, y.SiblingIndex);
        Assert.Equal("y", root.GetComponentsInChildren<Probe>(true)[0].Tag);
        // y has a Transform of its own but is inactive, so the search that leaves out inactive
        // objects passes over it and finds the root's.
        Assert.Same(root.GetComponent<Transform>(), y.GetComponentInParent<Transform>(includeInactive: false));
        Assert.Same(x, _world.Scenes.ActiveScene.Find("root/x"));
    }

    [Fact]
    public void LayersAreNamedAndMasksWalkAllBits()
    {
        Assert.Equal(10, Layers.NameToLayer("Blocks"));
        Assert.Equal(1024, Layers.Mask(10));
        // A mask of -1 has all 32 bits set. Layer 31 is the sign bit of an int, so a test for a
        // positive result would miss it.
        Assert.True(Layers.Contains(-1, 31));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("o").Layer = 32);
    }
}
