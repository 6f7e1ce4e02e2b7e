namespace Bulwark.Engine.Scene;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 while the load is prepared and holds there until
/// <see cref="AllowSceneActivation"/> is set; activation then swaps the scenes and completes with 1.
/// </summary>
public sealed class SceneLoadOperation
{
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; private set; }

    /// <summary>Completes on the main thread once the new scene is active.</summary>
    public Task Task => _done.Task;

    public event Action<SceneLoadOperation>? Completed;

    internal int FramesPrepared;

    internal void Finish(Exception? error)
    {
        Progress = 1f;
        IsDone = true;
        if (error != null) _done.TrySetException(error);
        else _done.TrySetResult();
        try { Completed?.Invoke(this); }
        catch (Exception e) { Logging.EngineLog.Exception(e); }
    }
}
