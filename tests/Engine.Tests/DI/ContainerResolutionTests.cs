/*
 * Checks how a Container creates and hands out objects: constructor and field injection, shared
 * instances, lists, choice of constructor, factories and the messages for faulty graphs. The small
 * types at the end are the graphs under test, with some registered in many tests and others made
 * to fail in one way. Several take a List<string> that the test registers as an instance, and
 * their constructors write to it, which makes the order of construction visible. Building a
 * container doesn't create these types; they are made when first resolved, so faults in a graph
 * appear at Resolve.
 */
using Bulwark.Engine.DI;

namespace Bulwark.Engine.Tests.DI;

public sealed class ContainerResolutionTests
{
    [Fact]
    public void CollaboratorsAreBuiltOnFirstResolveBeforeTheyAreHandedIn()
    {
        var built = new List<string>();
        Container container = new ContainerBuilder()
            .RegisterInstance(built)
            .RegisterSingleton<Consumer>()
            .RegisterSingleton<Service>()
            .RegisterSingleton<Other>()
            .Build();
        // None of these types has an entry point, so Build creates nothing.
        Assert.Empty(built);

        var consumer = container.Resolve<Consumer>();

        // constructor collaborators exist before the constructor runs, field ones before their field is set
        Assert.Equal(["Service", "Consumer", "Other"], built);
        Assert.Same(container.Resolve<IService>(), consumer.FromConstructor);
        // Injection has to reach a private field declared in the base class, not just the members
        // of Consumer itself.
        Assert.Same(container.Resolve<Other>(), consumer.PrivateBaseField);
        Assert.Same(container.Resolve<IOther>(), consumer.PublicField);
        Assert.Same(consumer, container.Resolve<Consumer>());
        // The resolves above returned objects that already existed, so no constructor ran again.
        Assert.Equal(3, built.Count);
    }

    [Fact]
    public void AnObjectUnderSeveralTypesIsOneObject()
    {
        var given = new Service(new List<string>());
        // The list is passed as object, yet it resolves as List<string>, so a registration without
        // explicit types goes by the object's runtime type.
        Container container = new ContainerBuilder()
            .RegisterInstance(given, typeof(IService), typeof(Service))
            .RegisterSingleton<Other>()
            .RegisterInstance((object)new List<string>())
            .Build();
        Assert.NotNull(container.Resolve<List<string>>());
        Assert.Same(given, container.Resolve<IService>());
        Assert.Same(given, container.Resolve<Service>());
        // Singletons answer to their interfaces as well as their class, with one object behind
        // both.
        Assert.Same(container.Resolve<Other>(), container.Resolve<IOther>());
        // The container can be resolved as IObjectResolver without being registered.
        Assert.Same(container, container.Resolve<IObjectResolver>());
    }

    [Fact]
    public void AListResolvesToEveryRegistrationInOrderAsOneSharedObject()
    {
        var first = new Named("first");
        var third = new Named("third");
        Container container = new ContainerBuilder()
            .RegisterInstance(first, typeof(INamed))
            .RegisterInstance(new List<string>())
            .RegisterSingleton<Service>()
            .RegisterInstance(third, typeof(INamed))
            .RegisterSingleton<ListHolder>()
            .Build();

        var list = container.Resolve<IReadOnlyList<INamed>>();
        var holder = container.Resolve<ListHolder>();

        // The two instances were registered with other types between them. The list leaves those
        // out and keeps the registration order.
        Assert.Equal([first, third], list);
        Assert.Same(list, container.Resolve<IReadOnlyList<INamed>>());
        Assert.Same(list, holder.FromConstructor);
        Assert.Same(list, holder.FromField);
        // A plain array could be cast back and written to, which would change the list for
        // everyone who shares it.
        Assert.IsNotType<INamed[]>(list);
        // A list with no registrations behind it is empty and not an error, unlike a single
        // missing service.
        Assert.Empty(container.Resolve<IReadOnlyList<IDisposable>>());
        Assert.Same(container.Resolve<IReadOnlyList<IDisposable>>(), container.Resolve<IReadOnlyList<IDisposable>>());
    }

    [Theory]
    [InlineData(typeof(Widest), "service")]
    [InlineData(typeof(Marked), "marked")]
    [InlineData(typeof(Defaulted), "default")]
    public void TheConstructorIsTheMarkedOneOrElseTheWidest(Type type, string expected)
    {
        // Service is registered, so Widest can use its one-parameter constructor and skips the
        // empty one. Marked has a wider public constructor but the private one with Inject wins.
        // Defaulted asks for an unregistered type and gets its default value, null.
        Container container = new ContainerBuilder()
            .RegisterInstance(new List<string>())
            .RegisterSingleton<Service>()
            .RegisterSingleton(type)
            .Build();
        Assert.Equal(expected, ((IChosen)container.Resolve(type)).Chosen);
    }

    /// <summary>
    /// Holds the singletons to register, the type to resolve and a piece of the expected message. A
    /// cycle is written from the resolved type back to itself: CycleA needs CycleB, which needs
    /// CycleA. SelfList meets itself through a list, because it is an INamed and the list of INamed
    /// must contain it. For Outer the message names NeedsMissing as the type in need and adds the
    /// path that led there.
    /// </summary>
    public static TheoryData<Type[], Type, string> Faults => new()
    {
        { [typeof(CycleA), typeof(CycleB)], typeof(CycleA), "Construction cycle: CycleA -> CycleB -> CycleA" },
        { [typeof(FieldCycleA), typeof(FieldCycleB)], typeof(FieldCycleB), "Construction cycle: FieldCycleB -> FieldCycleA -> FieldCycleB" },
        { [typeof(Self)], typeof(Self), "Construction cycle: Self -> Self" },
        { [typeof(SelfList)], typeof(SelfList), "Construction cycle: SelfList -> SelfList" },
        { [typeof(NeedsMissing)], typeof(NeedsMissing), "Cannot resolve IMissing, needed by NeedsMissing (constructor parameter 'missing')" },
        { [typeof(Outer), typeof(NeedsMissing)], typeof(Outer), "needed by NeedsMissing (constructor parameter 'missing'). Path: Outer -> NeedsMissing." },
        { [typeof(NeedsMissingField)], typeof(NeedsMissingField), "Cannot resolve IMissing, needed by NeedsMissingField (field '_missing')" },
        { [], typeof(IMissing), "Nothing is registered as IMissing." },
        { [typeof(Named1), typeof(Named2)], typeof(INamed), "INamed has 2 registrations (Named1, Named2)" },
        { [typeof(Throwing)], typeof(Throwing), "The constructor of Throwing threw: boom" },
        { [typeof(TwoWide)], typeof(TwoWide), "TwoWide has several public constructors with 1 parameters" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyGraphGivesAnErrorNamingTheTypes(Type[] singletons, Type resolved, string expected)
    {
        // The list and Service are registered for all cases. TwoWide depends on this: both of its
        // constructors could be satisfied, so only the tie in width is left to fail.
        var builder = new ContainerBuilder().RegisterInstance(new List<string>()).RegisterSingleton<Service>();
        foreach (Type t in singletons) builder.RegisterSingleton(t);
        Container container = builder.Build();

        // Build accepted the faulty graph in the line above; the error comes when the type is
        // asked for.
        var error = Assert.Throws<ResolutionException>(() => container.Resolve(resolved));
        Assert.Contains(expected, error.Message);
        // TryResolve reports a missing registration by returning false, where Resolve throws.
        Assert.False(container.TryResolve(typeof(IMissing), out _));
        // a failed build leaves the container usable
        Assert.Same(container.Resolve<Service>(), container.Resolve<IService>());
    }

    [Fact]
    public void AFactoryIsCalledOnceOnFirstUse()
    {
        int calls = 0;
        // The counter is part of the name, so a second call would show up as "made 2".
        Container container = new ContainerBuilder()
            .RegisterFactory<INamed>(_ => new Named("made " + ++calls), typeof(INamed))
            .Build();
        Assert.Equal(0, calls);
        Assert.Equal("made 1", container.Resolve<INamed>().Name);
        Assert.Equal("made 1", container.Resolve<INamed>().Name);
    }

    [Fact]
    public void InjectFillsTheFieldsOfAnObjectBuiltElsewhere()
    {
        Container container = new ContainerBuilder().RegisterInstance(new List<string>()).RegisterSingleton<Other>().Build();
        // Made with new and never registered. Inject sets its marked fields from the container and
        // creates Other if needed.
        var target = new NeedsMissingField.WithOther();
        container.Inject(target);
        Assert.Same(container.Resolve<Other>(), target.Other);
    }

    [Theory]
    [InlineData("unrelated type")]
    [InlineData("interface as singleton")]
    [InlineData("after build")]
    public void BadRegistrationsAreRefused(string fault)
    {
        var builder = new ContainerBuilder();
        // The last case registers on a builder that has already built its container, which must be
        // refused.
        Action register = fault switch
        {
            "unrelated type" => () => builder.RegisterInstance(new Named("x"), typeof(IService)),
            "interface as singleton" => () => builder.RegisterSingleton<INamed>(),
            _ => () => { builder.Build(); builder.RegisterSingleton<Other>(); },
        };
        Exception error = Record.Exception(register)!;
        // Either exception type is accepted, since the cases differ in whether the argument or the
        // builder's state is wrong.
        Assert.True(error is ArgumentException or InvalidOperationException, error.GetType().Name);
    }

    public interface IService;
    public interface IOther;
    public interface IMissing;
    public interface INamed { string Name { get; } }
    public interface IChosen { string Chosen { get; } }

    public sealed class Service : IService
    {
        /// <summary>
        /// Writing to the injected list records the moment of construction.
        /// </summary>
        public Service(List<string> built) => built.Add("Service");
    }

    public sealed class Other : IOther
    {
        public Other(List<string> built) => built.Add("Other");
    }

    public abstract class ConsumerBase
    {
        /// <summary>
        /// Private and in a base class on purpose, with a read-only property to let the test see
        /// what was injected.
        /// </summary>
        [Inject] private Other? _other = null;
        public Other? PrivateBaseField => _other;
    }

    public sealed class Consumer : ConsumerBase
    {
        [Inject] public IOther? PublicField;
        public Consumer(IService service, List<string> built)
        {
            FromConstructor = service;
            // Runs before PublicField and the base field are set, so "Consumer" comes ahead of
            // "Other" in the list.
            built.Add("Consumer");
        }
        public IService FromConstructor { get; }
    }

    public sealed record Named(string Name) : INamed;
    public sealed class Named1 : INamed { public string Name => "1"; }
    public sealed class Named2 : INamed { public string Name => "2"; }

    public sealed class ListHolder(IReadOnlyList<INamed> list)
    {
        /// <summary>
        /// Takes the same list a second way, so the test can compare the field with the constructor
        /// argument.
        /// </summary>
        [Inject] public IReadOnlyList<INamed>? FromField;
        public IReadOnlyList<INamed> FromConstructor { get; } = list;
    }

    public sealed class Widest : IChosen
    {
        public Widest() => Chosen = "none";
        public Widest(IService service) => Chosen = "service";
        public string Chosen { get; }
    }

    public sealed class Marked : IChosen
    {
        public Marked(IService service) => Chosen = "service";
        /// <summary>
        /// Narrower than the public constructor and private, so it can only be chosen because of
        /// the attribute.
        /// </summary>
        [Inject] private Marked() => Chosen = "marked";
        public string Chosen { get; }
    }

    public sealed class Defaulted(IMissing? missing = null) : IChosen
    {
        /// <summary>
        /// Tells the default null apart from an injected object.
        /// </summary>
        public string Chosen { get; } = missing == null ? "default" : "missing";
    }

    public sealed class TwoWide
    {
        /// <summary>
        /// Both constructors have one parameter and neither is marked, so no rule picks one.
        /// </summary>
        public TwoWide(IService service) { }
        public TwoWide(List<string> built) { }
    }

    public sealed class CycleA { public CycleA(CycleB b) { } }
    public sealed class CycleB { public CycleB(CycleA a) { } }
    /// <summary>
    /// Neither type has constructor parameters; the cycle lies in the fields alone, and the
    /// container must report it too.
    /// </summary>
    public sealed class FieldCycleA { [Inject] public FieldCycleB? B; }
    public sealed class FieldCycleB { [Inject] public FieldCycleA? A; }
    public sealed class Self { public Self(Self self) { } }
    public sealed class SelfList : INamed
    {
        public SelfList(IReadOnlyList<INamed> all) { }
        public string Name => "self";
    }
    public sealed class NeedsMissing { public NeedsMissing(IMissing missing) { } }
    public sealed class Outer { public Outer(NeedsMissing inner) { } }
    /// <summary>
    /// The message "boom" has to reappear in the ResolutionException together with the type's name.
    /// </summary>
    public sealed class Throwing { public Throwing() => throw new InvalidOperationException("boom"); }

    public sealed class NeedsMissingField
    {
        [Inject] private IMissing? _missing = null;
        public IMissing? Missing => _missing;

        /// <summary>
        /// Only nested in NeedsMissingField, not derived from it, so injecting it needs Other and
        /// no IMissing.
        /// </summary>
        public sealed class WithOther { [Inject] public Other? Other; }
    }
}
