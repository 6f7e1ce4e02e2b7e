namespace Bulwark.Game.GameData;

/// <summary>Marks a controller whose game-data holder fields the composition root fills before initialisation.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InjectGameDataAttribute : Attribute
{
}
