namespace Bulwark.Game.Controllers;

/// <summary>Drops a dead mob's loot on the field.</summary>
public interface ILoot
{
    /// <summary>Called once for every mob that dies.</summary>
    void DropLootOnMobDeath(MobInfo mob);
}
