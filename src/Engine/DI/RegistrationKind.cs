namespace Bulwark.Engine.DI;

/// <summary>How a registration gets its object.</summary>
public enum RegistrationKind
{
    /// <summary>A given object; the container never disposes it.</summary>
    Instance,

    /// <summary>Built by the container from the implementation type's constructor and inject fields.</summary>
    Singleton,

    /// <summary>Built once by a factory delegate.</summary>
    Factory,
}
