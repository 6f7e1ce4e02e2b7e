using Bulwark.Engine.DI;
using Bulwark.Game.LifetimeScopes;
using Bulwark.Game.Save;

namespace Bulwark.Game.Tests.LifetimeScopes;

/// <summary>Shared journal of what the probes saw, as "Probe:Event".</summary>
public static class Journal
{
    public static readonly List<string> Entries = new();
}

public interface IProbeService;

public interface IProbeListener;

public interface IUnregistered;

public interface IFlaky;

/// <summary>A controller that writes every start-up pass that reaches it to the journal.</summary>
public abstract class ProbeController : IInitializable, IPostInitializable, ISaveUser, IProbeListener
{
    protected ProbeController() => Write("ctor");

    public void AcquireDatabase() => Write("AcquireDatabase");

    public void Initialize() => Write("Initialize");

    public void PostInitialize() => Write("PostInitialize");

    protected void Write(string e) => Journal.Entries.Add(GetType().Name + ":" + e);
}

public sealed class ProbeA : ProbeController;

public sealed class ProbeB : ProbeController;

public sealed class ProbeC : ProbeController;

/// <summary>Ticks only: no save records, not a listener.</summary>
public sealed class TickOnly : ITickable, ILateTickable
{
    public void Tick() => Journal.Entries.Add("TickOnly:Tick");

    public void LateTick() => Journal.Entries.Add("TickOnly:LateTick");
}

public sealed class ProbeService : IProbeService;

public sealed class Hub : IInitializable
{
    [LateInject] private IProbeService? _service = null;
    [LateInject] private IReadOnlyList<IProbeListener>? _listeners = null;
    [LateInject] internal IUnregistered? Missing = null;

    public IProbeService? Service => _service;
    public IReadOnlyList<IProbeListener>? Listeners => _listeners;

    public void Initialize() => Journal.Entries.Add($"Hub:Initialize:{_service != null}");
}

public sealed class Mobs
{
    [LateInject] public IProbeService? Service;
    [LateInject] public IReadOnlyList<IProbeListener>? Listeners;
    [LateInject] public IFlaky? First;
}

public sealed class Paths
{
    [LateInject] public IFlaky? Second;
    public IProbeService? NotMarked;
}

/// <summary>Fails its first construction, so the first field that asks for it gets nothing and a later one retries.</summary>
public sealed class Flaky : IFlaky
{
    public static int Attempts;

    public Flaky()
    {
        if (++Attempts == 1) throw new InvalidOperationException("not ready yet");
    }
}
