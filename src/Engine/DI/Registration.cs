namespace Bulwark.Engine.DI;

/// <summary>One registration: the object (or how to make it) and the types it answers to.</summary>
public sealed class Registration
{
    internal Registration(RegistrationKind kind, Type implementationType, Type[] types, object? instance,
        Func<IObjectResolver, object>? factory, int index)
    {
        Kind = kind;
        ImplementationType = implementationType;
        Types = types;
        Instance = instance;
        Factory = factory;
        Index = index;
    }

    public RegistrationKind Kind { get; }

    /// <summary>The concrete type for singletons and instances; the declared type for factories.</summary>
    public Type ImplementationType { get; }

    /// <summary>The types this registration resolves under.</summary>
    public IReadOnlyList<Type> Types { get; }

    /// <summary>The object, or null while a singleton or factory has not been built yet.</summary>
    public object? Instance { get; internal set; }

    /// <summary>Position in registration order.</summary>
    public int Index { get; }

    public bool IsCreated => Instance != null;

    internal Func<IObjectResolver, object>? Factory { get; }

    internal bool IsBuilding { get; set; }

    public override string ToString() => TypeNames.Of(ImplementationType);
}
