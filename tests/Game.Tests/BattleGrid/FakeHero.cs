using System.Numerics;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.BattleGrid;

/// <summary>A hero that stands where it is put and records where it was sent.</summary>
internal sealed class FakeHero : IPlayerCharacterProvider, IPlayerCharacterRelocation
{
    public Vector3 LocalPosition { get; set; }
    public float CharacterHalfRadius { get; set; } = 0.3f;
    public bool IsLoaded { get; set; } = true;
    public float CharacterHP { get; set; } = 100f;
    public List<Vector3> Moves { get; } = new();

    public void DealDamage(float damage) => CharacterHP -= damage;

    public void MoveToLocalPosition(Vector3 localPosition) => Moves.Add(localPosition);
}
