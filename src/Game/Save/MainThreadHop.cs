using System.Runtime.CompilerServices;
using Bulwark.Engine.Core;

namespace Bulwark.Game.Save;

/// <summary>Awaiting it continues on the main thread: at once when already there, else at the next pump.</summary>
internal readonly struct MainThreadHop(MainThreadContext? main) : ICriticalNotifyCompletion
{
    public MainThreadHop GetAwaiter() => this;

    public bool IsCompleted => main == null || main.IsMainThread;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => main!.Post(static state => ((Action)state!)(), continuation);

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);
}
