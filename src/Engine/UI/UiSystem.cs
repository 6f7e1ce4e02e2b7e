using System.Runtime.CompilerServices;
using Bulwark.Engine.Core;
using Bulwark.Engine.Rendering;
using Bulwark.Engine.Scene;

namespace Bulwark.Engine.UI;

/// <summary>
/// A world's UI bookkeeping: its canvases, their scaling to the window, pending layout rebuilds, and the flat list of
/// graphics in draw order that drawing and raycasting share.
/// </summary>
public sealed partial class UiSystem : IFrameStep, IDrawListContributor
{
    private static readonly ConditionalWeakTable<World, UiSystem> _systems = new();

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Graphic> _graphics = new();
    private readonly Comparison<Canvas> _canvasOrder;
    private readonly UiDrawListContributor _contributor = new();
    private IRenderBackend? _fontBackend;
    private int _collectedVersion = -1;

    private UiSystem(World world)
    {
        World = world;
        _canvasOrder = CompareCanvases;
    }

    public World World { get; }

    public static UiSystem Of(World world)
    {
        if (_systems.TryGetValue(world, out var system)) return system;
        system = new UiSystem(world);
        _systems.Add(world, system);
        world.AddStep(FrameStage.UiEvents, system);
        world.Rendering.AddContributor(system);
        return system;
    }

    /// <summary>The active canvases, in draw order after the last refresh.</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    /// <summary>The active graphics in draw order (the last one is on top), after the last collection.</summary>
    public IReadOnlyList<Graphic> Graphics => _graphics;

    /// <summary>Glyphs go to the frame's draw list as runs (the default), or one text item each when false.</summary>
    public bool DrawsGlyphRuns
    {
        get => _contributor.DrawsGlyphRuns;
        set => _contributor.DrawsGlyphRuns = value;
    }

    /// <summary>Typing for input fields, used by event systems without a source of their own (the host sets it).</summary>
    public Events.ITextInputSource? TextInput { get; set; }

    /// <summary>The enabled event system of this world, or null; it sets itself so its pointer pass runs right after the UI refresh.</summary>
    public Events.EventSystem? EventSystem { get; internal set; }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public void RunFrameStep(World world)
    {
        Refresh();
        var es = EventSystem;
        if (es != null && es.IsActiveAndEnabled) es.Process();
    }

    /// <summary>The draw list of the last render step (or of <see cref="BuildDrawList"/>).</summary>
    public UiDrawList DrawList { get; } = new();

    /// <summary>Refreshes, then flattens every canvas into <see cref="DrawList"/>.</summary>
    public UiDrawList BuildDrawList()
    {
        Refresh();
        UiDrawListBuilder.Build(this, DrawList);
        return DrawList;
    }

    /// <summary>Builds the UI and adds it to the frame's draw list, over the world, by canvas sort order.</summary>
    public void Contribute(DrawList list)
    {
        var backend = World.Rendering.Backend;
        if (backend is not NullRenderBackend && !ReferenceEquals(backend, _fontBackend))
        {
            // Lay text out with the metrics of the font that will draw it.
            _fontBackend = backend;
            if (Text.DefaultFont is FixedMetricsFont) Text.DefaultFont = new BackendFont(backend);
        }
        BuildDrawList();
        _contributor.Contribute(DrawList, list);
    }

    /// <summary>Scales canvases to the window, rebuilds dirty layouts and gathers the graphics in draw order.</summary>
    public void Refresh()
    {
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].ApplyScale();
        LayoutRebuilder.RebuildPending();
        EnsureGraphics();
    }

    /// <summary>
    /// Walks the canvases again only when the hierarchy changed since the last walk; the refresh, every pointer's
    /// raycast and the draw list share the one list.
    /// </summary>
    internal void EnsureGraphics()
    {
        if (_collectedVersion != World.UiHierarchyVersion) CollectGraphics();
    }

    /// <summary>Gathers the active graphics of every canvas in draw order, walking the whole UI now.</summary>
    public void CollectGraphics()
    {
        _collectedVersion = World.UiHierarchyVersion;
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && (c.IsRootCanvas || c.OverrideSorting)) _sorted.Add(c);
        }
        if (_sorted.Count > 1) _sorted.Sort(_canvasOrder);
        _graphics.Clear();
        for (int i = 0; i < _sorted.Count; i++)
        {
            var root = _sorted[i].SceneObject;
            // Groups and masks above the canvas still count for what it holds.
            Collect(root, _sorted[i], CanvasGroup.FindChain(root.Parent), FindMaskChain(root.Parent));
        }
    }

    private void Collect(SceneObject obj, Canvas sortingCanvas, CanvasGroup? group, RectMask? mask)
    {
        if (!obj.ActiveInHierarchy) return;
        var canvas = obj.GetComponent<Canvas>();
        // A nested canvas that sorts itself is gathered on its own turn.
        if (canvas != null && canvas != sortingCanvas && canvas.Enabled && canvas.OverrideSorting) return;
        var comps = obj.Components;
        // A group counts for graphics on its own object; a mask clips only what is below it.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            g.ParentGroup = g.IgnoreParentGroups ? null : group;
            group = g;
            break;
        }
        var childMask = mask;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when g.IsActiveAndEnabled:
                    g.SortingCanvas = sortingCanvas;
                    g.NearestGroup = group;
                    g.NearestMask = mask;
                    _graphics.Add(g);
                    break;
                case RectMask m when m.Enabled && childMask == mask:
                    m.ParentMask = mask;
                    childMask = m;
                    break;
            }
        }
        for (int i = 0; i < obj.ChildCount; i++) Collect(obj.GetChild(i), sortingCanvas, group, childMask);
    }

    private static RectMask? FindMaskChain(SceneObject? obj)
    {
        RectMask? first = null, last = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            var m = o.GetComponent<RectMask>();
            if (m == null || !m.Enabled) continue;
            if (last == null) first = m;
            else last.ParentMask = m;
            last = m;
            m.ParentMask = null;
        }
        return first;
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : HierarchyOrder.Compare(a.SceneObject, b.SceneObject);
    }
}
