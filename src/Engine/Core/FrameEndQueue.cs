namespace Bulwark.Engine.Core;

/// <summary>
/// The world's end-of-frame tasks in the order they were queued, over one typed queue per state type so struct states
/// are never boxed.
/// </summary>
internal sealed class FrameEndQueue
{
    private readonly Dictionary<Type, ITypedQueue> _queues = new();

    // One entry per queued task, pointing at the typed queue that holds it: keeps the order across state types.
    private readonly List<ITypedQueue> _order = new();

    public int Count => _order.Count;

    public void Add<TState>(IFrameEndTask<TState> task, TState state)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!_queues.TryGetValue(typeof(TState), out var queue))
        {
            queue = new TypedQueue<TState>();
            _queues.Add(typeof(TState), queue);
        }
        ((TypedQueue<TState>)queue).Enqueue(task, state);
        _order.Add(queue);
    }

    /// <summary>
    /// Runs the tasks queued before the call; one that throws is logged and the rest still run. Tasks queued while
    /// running wait for the next frame, so a task that queues itself cannot stall the frame.
    /// </summary>
    public void Run()
    {
        int count = _order.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            try { _order[i].RunNext(); }
            catch (Exception e) { Logging.EngineLog.Exception(e); }
        }
        _order.RemoveRange(0, count);
    }

    public void Clear()
    {
        _order.Clear();
        foreach (var queue in _queues.Values) queue.Clear();
    }

    private interface ITypedQueue
    {
        void RunNext();
        void Clear();
    }

    private sealed class TypedQueue<TState> : ITypedQueue
    {
        private readonly Queue<(IFrameEndTask<TState> Task, TState State)> _items = new();

        public void Enqueue(IFrameEndTask<TState> task, TState state) => _items.Enqueue((task, state));

        public void RunNext()
        {
            // Dequeued before the call, so a throwing task is not run twice.
            var (task, state) = _items.Dequeue();
            task.RunAtFrameEnd(state);
        }

        public void Clear() => _items.Clear();
    }
}
