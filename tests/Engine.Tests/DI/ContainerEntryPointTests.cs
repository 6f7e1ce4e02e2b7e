/*
 * Checks when and in what order a Container calls the entry points of its objects: Initialize and
 * PostInitialize during Build, Tick and LateTick on request, Dispose at the end. The sample
 * classes note their calls in one Journal, which can also be told to throw at a given line. A test
 * builds a container, empties the journal with Take where the build lines don't matter, runs a
 * pass and compares the text. Errors the container catches are read from a log sink that is
 * attached for the length of the test.
 */
using Bulwark.Engine.DI;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Tests.DI;

public sealed class ContainerEntryPointTests : IDisposable
{
    private readonly CaptureLogSink _log = new();
    /// <summary>
    /// EngineLog is static, so the sink has to be detached after each test or it would go on
    /// collecting lines from later ones.
    /// </summary>
    private readonly IDisposable _sinkHandle;
    private readonly Journal _journal = new();

    public ContainerEntryPointTests() => _sinkHandle = EngineLog.AddSink(_log);

    public void Dispose() => _sinkHandle.Dispose();

    // Alpha: Initialize, Tick.  Bravo (given instance): Initialize, PostInitialize, LateTick, Dispose.
    // Charlie: PostInitialize, Tick, LateTick, Dispose.  Delta: Tick, Dispose.  Echo: Dispose only, never resolved.
    private Container BuildMixed()
    {
        // The order matters: it gives the expected order of calls, and it puts Echo at index 3,
        // counting the journal as 0, where the lazy test looks for it.
        return new ContainerBuilder()
            .RegisterInstance(_journal)
            .RegisterSingleton<Alpha>()
            .RegisterInstanceWithInterfaces(new Bravo(_journal))
            .RegisterSingleton<Echo>()
            .RegisterSingleton<Charlie>()
            .RegisterSingleton<Delta>()
            .Build();
    }

    [Theory]
    [InlineData("build", "Alpha.Initialize Bravo.Initialize Bravo.PostInitialize Charlie.PostInitialize")]
    [InlineData("tick", "Alpha.Tick Charlie.Tick Delta.Tick")]
    [InlineData("late", "Bravo.LateTick Charlie.LateTick")]
    [InlineData("dispose", "Charlie.Dispose Delta.Dispose")]
    public void EachEntryPointRunsInRegistrationOrder(string stage, string expected)
    {
        // In the dispose case Bravo is missing because it was given as a finished instance, which
        // the container doesn't dispose. Echo is missing because it was never created.
        Container container = BuildMixed();
        // Taken at once, so lines from Build don't mix with those of the stage under test.
        string afterBuild = _journal.Take();
        switch (stage)
        {
            case "tick": container.Tick(); break;
            case "late": container.LateTick(); break;
            case "dispose": container.Dispose(); break;
        }
        Assert.Equal(expected, stage == "build" ? afterBuild : _journal.Take());
    }

    [Fact]
    public void SingletonsWithEntryPointsAreBuiltAtStartAndOthersStayLazy()
    {
        Container container = BuildMixed();
        Assert.False(container.Registrations[3].IsCreated); // Echo has no entry point
        // Charlie and Delta are in the list without anyone resolving them, because having an entry
        // point is enough to get a singleton created by Build.
        Assert.Equal(["Journal", "Alpha", "Bravo", "Charlie", "Delta"], Names(container.Instances));
    }

    [Theory]
    [InlineData("Initialize", "a.Initialize b.Initialize c.Initialize a.PostInitialize b.PostInitialize c.PostInitialize")]
    [InlineData("PostInitialize", "a.Initialize b.Initialize c.Initialize a.PostInitialize b.PostInitialize c.PostInitialize")]
    public void AFailingInitializeIsLoggedAndTheNextStillRuns(string failing, string expected)
    {
        // Has to be set before Build, since that is where both initialize passes run.
        _journal.Throwing.Add("b." + failing);
        Container container = BuildPeers("a", "b", "c");
        // The expected text is the same for both cases. PostInitialize waits until Initialize has
        // been called on all three peers, and b's failure in either pass doesn't drop b or c from
        // what follows.
        Assert.Equal(expected, _journal.Take());
        Assert.Equal(1, _log.Count(LogLevel.Error));
        Assert.True(_log.Contains(LogLevel.Error, "b." + failing + " failed"));
        container.Tick();
        container.Dispose();
        // Neither a later tick nor Dispose tries the failed initialization again.
        Assert.DoesNotContain("Initialize", _journal.Take());
    }

    [Theory]
    [InlineData("Tick")]
    [InlineData("LateTick")]
    public void AThrowingTickEndsThatFramesPassAndTheNextFrameStartsAtTheFirst(string entry)
    {
        Container container = BuildPeers("a", "b", "c");
        _journal.Take();
        _journal.Throwing.Add("b." + entry);
        Action frame = entry == "Tick" ? container.Tick : container.LateTick;

        // b notes its line and then throws, so c is left out of this frame. The container logs the
        // error and doesn't pass it to the caller.
        frame();
        Assert.Equal($"a.{entry} b.{entry}", _journal.Take());
        Assert.Equal(1, _log.Count(LogLevel.Error));

        // With the fault gone, the next pass starts at a again and reaches c. A throwing tick
        // doesn't remove its object.
        _journal.Throwing.Clear();
        frame();
        Assert.Equal($"a.{entry} b.{entry} c.{entry}", _journal.Take());
    }

    [Fact]
    public void AnObjectUnderSeveralRegistrationsIsCalledOnceAtItsFirstPosition()
    {
        var a = new Peer("a", _journal);
        var b = new Peer("b", _journal);
        // b is registered only as ITickable, yet its Initialize is expected too, so entry points
        // are found from the object itself and not from the types it is registered under. The
        // second registration of a adds no second call and doesn't move it behind b.
        Container container = new ContainerBuilder()
            .RegisterInstance(a, typeof(Peer))
            .RegisterInstance(b, typeof(ITickable))
            .RegisterInstance(a, typeof(IInitializable), typeof(ITickable))
            .Build();
        container.Tick();
        Assert.Equal("a.Initialize b.Initialize a.PostInitialize b.PostInitialize a.Tick b.Tick", _journal.Take());
        Assert.Same(a, container.Resolve<Peer>());
    }

    [Fact]
    public void BuildCallbacksRunInOrderBeforeInitializeAndAFailingOneIsLogged()
    {
        new ContainerBuilder()
            .RegisterInstance(_journal)
            .RegisterSingleton<Alpha>()
            .RegisterBuildCallback(r => r.Resolve<Journal>().Lines.Add("first"))
            .RegisterBuildCallback(_ => throw new InvalidOperationException("callback broke"))
            .RegisterBuildCallback(r => r.Resolve<Journal>().Lines.Add("third"))
            .Build();
        // The failing callback stops neither the third callback nor the initialize pass. Alpha
        // comes last because initialization starts only after the callbacks.
        Assert.Equal("first third Alpha.Initialize", _journal.Take());
        Assert.True(_log.Contains(LogLevel.Error, "callback broke"));
    }

    [Fact]
    public void DisposeIsGuardedRunsOnceAndStopsThePasses()
    {
        // Charlie is disposed before Delta, so the test shows that Delta still gets its turn after
        // a failure.
        _journal.Throwing.Add("Charlie.Dispose");
        Container container = BuildMixed();
        _journal.Take();

        container.Dispose();
        // The second Dispose and both passes after it must add nothing to the journal, while
        // Resolve on a disposed container throws.
        container.Dispose();
        container.Tick();
        container.LateTick();

        Assert.Equal("Charlie.Dispose Delta.Dispose", _journal.Take());
        Assert.True(_log.Contains(LogLevel.Error, "Charlie.Dispose failed"));
        Assert.Throws<ObjectDisposedException>(() => container.Resolve<Alpha>());
    }

    private Container BuildPeers(params string[] names)
    {
        var builder = new ContainerBuilder();
        // The peers share one type, so the name passed in is what tells their lines apart.
        foreach (string name in names) builder.RegisterInstanceWithInterfaces(new Peer(name, _journal));
        return builder.Build();
    }

    private static string[] Names(IReadOnlyList<object> objects)
    {
        var names = new string[objects.Count];
        for (int i = 0; i < names.Length; i++) names[i] = objects[i].GetType().Name;
        return names;
    }

    public sealed class Journal
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Holds full lines such as "b.Tick", and Note throws when it is given one of them.
        /// </summary>
        public readonly HashSet<string> Throwing = new();

        public void Note(string line)
        {
            // Added before the check, so a call that fails is still visible in the journal.
            Lines.Add(line);
            if (Throwing.Contains(line)) throw new InvalidOperationException(line + " failed");
        }

        /// <summary>
        /// Returns the lines since the last call and clears them, so each assert sees only its own
        /// stage.
        /// </summary>
        public string Take()
        {
            string text = string.Join(" ", Lines);
            Lines.Clear();
            return text;
        }
    }

    public abstract class Probe(Journal journal)
    {
        /// <summary>
        /// GetType gives the type of the actual object, so Alpha's call reads "Alpha.Tick" and not
        /// "Probe.Tick".
        /// </summary>
        protected void Note(string entry) => journal.Note(GetType().Name + "." + entry);
    }

    public sealed class Alpha(Journal j) : Probe(j), IInitializable, ITickable
    {
        public void Initialize() => Note("Initialize");
        public void Tick() => Note("Tick");
    }

    public sealed class Bravo(Journal j) : Probe(j), IInitializable, IPostInitializable, ILateTickable, IDisposable
    {
        public void Initialize() => Note("Initialize");
        public void PostInitialize() => Note("PostInitialize");
        public void LateTick() => Note("LateTick");
        public void Dispose() => Note("Dispose");
    }

    public sealed class Charlie(Journal j) : Probe(j), IPostInitializable, ITickable, ILateTickable, IDisposable
    {
        public void PostInitialize() => Note("PostInitialize");
        public void Tick() => Note("Tick");
        public void LateTick() => Note("LateTick");
        public void Dispose() => Note("Dispose");
    }

    public sealed class Delta(Journal j) : Probe(j), ITickable, IDisposable
    {
        public void Tick() => Note("Tick");
        public void Dispose() => Note("Dispose");
    }

    public sealed class Echo(Journal j) : Probe(j), IDisposable
    {
        public void Dispose() => Note("Dispose");
    }

    /// <summary>Every entry point, named per object so several of one type can share a pass.</summary>
    public sealed class Peer(string name, Journal journal) : IInitializable, IPostInitializable, ITickable, ILateTickable
    {
        public void Initialize() => journal.Note(name + ".Initialize");
        public void PostInitialize() => journal.Note(name + ".PostInitialize");
        public void Tick() => journal.Note(name + ".Tick");
        public void LateTick() => journal.Note(name + ".LateTick");
    }
}
