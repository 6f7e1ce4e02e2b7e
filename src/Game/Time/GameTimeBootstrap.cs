using Bulwark.Engine.Core;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.Time;

/// <summary>Starts the game clock with the main scene and stops its network synchronisation when the scene ends.</summary>
public sealed class GameTimeBootstrap : IInitializable, IDisposable
{
    private readonly CancellationTokenSource _cancellationTokenSource = new();

    public GameTimeBootstrap(Clock frameClock, IPlatformClock platformClock, Preferences preferences, INetworkStatus network)
        : this(frameClock, platformClock, preferences, network, NetworkTimeSettings.FromBuild())
    {
    }

    internal GameTimeBootstrap(Clock frameClock, IPlatformClock platformClock, Preferences preferences, INetworkStatus network, NetworkTimeSettings settings)
    {
        GameTime.Bind(frameClock, platformClock, preferences, network, settings);
    }

    /// <summary>The run started by <see cref="Initialize"/>, for tests that wait for the first synchronisation.</summary>
    internal Task? Running { get; private set; }

    public void Initialize() => Running = Run(_cancellationTokenSource.Token);

    private static async Task Run(CancellationToken cancellation)
    {
        try
        {
            await GameTime.InitializeAsync(cancellation);
        }
        catch (OperationCanceledException)
        {
            // the scene ended first
        }
        catch (Exception e)
        {
            Log.E(e);
        }
    }

    public void Dispose()
    {
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }
}
