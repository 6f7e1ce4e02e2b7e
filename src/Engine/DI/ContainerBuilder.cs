namespace Bulwark.Engine.DI;

/// <summary>
/// Collects registrations and build callbacks. The order of registration is the order of every
/// entry-point pass and of every resolved list.
/// </summary>
public sealed class ContainerBuilder
{
    private readonly List<Registration> _registrations = new();
    private readonly List<Action<IObjectResolver>> _buildCallbacks = new();
    private bool _isBuilt;

    public int Count => _registrations.Count;

    /// <summary>Registers a given object under <paramref name="types"/>, or under its own type when none are named.</summary>
    public ContainerBuilder RegisterInstance(object obj, params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Type impl = obj.GetType();
        return Add(RegistrationKind.Instance, impl, types.Length == 0 ? [impl] : types, obj, null);
    }

    /// <summary>Registers a given object under <typeparamref name="T"/> (under its own type when T is only object).</summary>
    public ContainerBuilder RegisterInstance<T>(T obj) where T : class
    {
        ArgumentNullException.ThrowIfNull(obj);
        Type impl = obj.GetType();
        // an object-typed variable picks this overload; nothing should end up registered as object
        return Add(RegistrationKind.Instance, impl, [typeof(T) == typeof(object) ? impl : typeof(T)], obj, null);
    }

    /// <summary>Registers a given object under its own type and every interface it implements.</summary>
    public ContainerBuilder RegisterInstanceWithInterfaces(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Type impl = obj.GetType();
        return Add(RegistrationKind.Instance, impl, SelfAndInterfaces(impl), obj, null);
    }

    /// <summary>Registers a lazily built <typeparamref name="T"/> as itself and as every interface it implements.</summary>
    public ContainerBuilder RegisterSingleton<T>() where T : class => RegisterSingleton(typeof(T));

    /// <summary>
    /// Registers a lazily built <paramref name="implementationType"/> under <paramref name="types"/>, or as itself
    /// and every interface it implements when none are named.
    /// </summary>
    public ContainerBuilder RegisterSingleton(Type implementationType, params Type[] types)
    {
        ArgumentNullException.ThrowIfNull(implementationType);
        if (implementationType.IsAbstract || implementationType.IsInterface || implementationType.ContainsGenericParameters)
            throw new ArgumentException($"{TypeNames.Of(implementationType)} cannot be built: it is abstract, an interface or an open generic.", nameof(implementationType));
        if (implementationType.IsValueType)
            throw new ArgumentException($"{TypeNames.Of(implementationType)} is a value type; register a class.", nameof(implementationType));
        return Add(RegistrationKind.Singleton, implementationType,
            types.Length == 0 ? SelfAndInterfaces(implementationType) : types, null, null);
    }

    /// <summary>
    /// Registers an object made once, on first use, by <paramref name="factory"/>, under <paramref name="types"/>,
    /// or as <typeparamref name="T"/> and every interface it implements when none are named.
    /// </summary>
    public ContainerBuilder RegisterFactory<T>(Func<IObjectResolver, T> factory, params Type[] types) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        return Add(RegistrationKind.Factory, typeof(T), types.Length == 0 ? SelfAndInterfaces(typeof(T)) : types, null, factory);
    }

    /// <summary>Adds a callback run once after the build, before any Initialize; callbacks run in the order added.</summary>
    public ContainerBuilder RegisterBuildCallback(Action<IObjectResolver> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfBuilt();
        _buildCallbacks.Add(callback);
        return this;
    }

    /// <summary>
    /// Builds the container, runs the build callbacks, builds every object with an entry point,
    /// then runs every Initialize and every PostInitialize.
    /// </summary>
    public Container Build()
    {
        ThrowIfBuilt();
        _isBuilt = true;
        var container = new Container(_registrations.ToArray());
        container.Start(_buildCallbacks.ToArray());
        return container;
    }

    private ContainerBuilder Add(RegistrationKind kind, Type impl, Type[] types, object? instance, Func<IObjectResolver, object>? factory)
    {
        ThrowIfBuilt();
        var copy = new Type[types.Length];
        for (int i = 0; i < types.Length; i++)
        {
            Type t = types[i] ?? throw new ArgumentException("A registered type is null.", nameof(types));
            if (!t.IsAssignableFrom(impl))
                throw new ArgumentException($"{TypeNames.Of(impl)} cannot be registered as {TypeNames.Of(t)}: it does not derive from or implement it.", nameof(types));
            copy[i] = t;
        }
        _registrations.Add(new Registration(kind, impl, copy, instance, factory, _registrations.Count));
        return this;
    }

    private void ThrowIfBuilt()
    {
        if (_isBuilt) throw new InvalidOperationException("The container has already been built.");
    }

    private static Type[] SelfAndInterfaces(Type impl)
    {
        Type[] interfaces = impl.GetInterfaces();
        var types = new Type[interfaces.Length + 1];
        types[0] = impl;
        Array.Copy(interfaces, 0, types, 1, interfaces.Length);
        return types;
    }
}
