/*
 * Keeps the running components in a packed array in the order they were added, with a parallel
 * array saying which callbacks each type overrides. A component records its runner and slot, so
 * adding twice is ignored and removal needs no search. Each pass covers only the slots present
 * when it began; later additions wait for another pass. Start is called only from the update pass,
 * so a component must go through that before it gets LateUpdate.
 */
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Scene;

/// <summary>
/// Calls Start, Update and LateUpdate on running components. Removal leaves a hole that is compacted after a pass,
/// so components may enable and disable each other while it runs. Components that override none of the three (every
/// transform, most renderers) are never listed, so an idle scene costs nothing per frame.
/// </summary>
internal sealed class ComponentRunner
{
    /// <summary>
    /// Shared by all runners and keyed by runtime type, so reflection runs once per type; the lock
    /// guards it.
    /// </summary>
    private static readonly Dictionary<Type, (bool Update, bool Late, bool Start)> Overrides = new();
    private static readonly Lock OverridesGate = new();

    private Component?[] _items = new Component?[256];
    private (bool Update, bool Late, bool Start)[] _flags = new (bool, bool, bool)[256];
    private int _count;
    private int _holes;
    private bool _iterating;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c._runner != null) return;
        var flags = FlagsOf(c);
        if (!flags.Update && !flags.Late && !flags.Start) return;
        // Compacting during a pass would move items under the loop's index, so a full array grows
        // instead.
        if (_count == _items.Length && _holes > 0 && !_iterating) Compact();
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _flags, _items.Length);
        }
        c._runnerIndex = _count;
        c._runner = this;
        _flags[_count] = flags;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        if (!ReferenceEquals(c._runner, this)) return;
        _items[c._runnerIndex] = null;
        c._runner = null;
        c._runnerIndex = -1;
        // Compacted after the next pass, not here: destroying a whole level would otherwise cost n^2.
        _holes++;
    }

    public void RunUpdate()
    {
        int count = _count;
        _iterating = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c == null) continue;
                var flags = _flags[i];
                if (!c._started)
                {
                    // Set before the call, so a Start that throws is logged and not retried.
                    c._started = true;
                    if (flags.Start) Call(c, 0);
                    // Start may have stopped this component, which must then get no Update.
                    if (!c._isRunning) continue;
                }
                if (flags.Update) Call(c, 1);
            }
        }
        finally
        {
            _iterating = false;
            Compact();
        }
    }

    public void RunLateUpdate()
    {
        int count = _count;
        _iterating = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = _items[i];
                if (c == null || !c._started) continue;
                if (_flags[i].Late) Call(c, 2);
            }
        }
        finally
        {
            _iterating = false;
            Compact();
        }
    }

    private static void Call(Component c, int which)
    {
        try
        {
            switch (which)
            {
                case 0: c.Start(); break;
                case 1: c.Update(); break;
                default: c.LateUpdate(); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, c);
        }
    }

    private void Compact()
    {
        // Survivors slide down in order: with five slots and holes at 1 and 3, items 0, 2 and 4
        // move to 0, 1 and 2, and the count becomes 3.
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            c._runnerIndex = w;
            _flags[w] = _flags[r];
            _items[w++] = c;
        }
        // Drops the stale references left in the tail, which would otherwise keep removed
        // components from being collected.
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    private static (bool Update, bool Late, bool Start) FlagsOf(Component c)
    {
        var type = c.GetType();
        lock (OverridesGate)
        {
            if (Overrides.TryGetValue(type, out var f)) return f;
            f = (IsOverridden(type, nameof(Component.Update)), IsOverridden(type, nameof(Component.LateUpdate)), IsOverridden(type, nameof(Component.Start)));
            Overrides[type] = f;
            return f;
        }
    }

    private static bool IsOverridden(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        // An override's base definition is declared in Component while the method itself is
        // declared lower down, so the two differ; an override inherited from an intermediate class
        // counts too.
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
