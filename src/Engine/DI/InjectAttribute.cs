namespace Bulwark.Engine.DI;

/// <summary>
/// Marks a field the container fills when it builds the object, or the constructor it must use.
/// Fields may be public or not and may sit on a base class.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Constructor, AllowMultiple = false, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
}
