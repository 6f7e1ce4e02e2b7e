namespace Bulwark.Game.View;

/// <summary>The mob view template of every mob ID, with the death burst each kind plays.</summary>
public sealed class MobPrefabsConfig
{
    private readonly Dictionary<string, MobView?> _mobs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MobDeathBurst?> _deathBursts = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, MobView?> Mobs => _mobs;
    public IReadOnlyDictionary<string, MobDeathBurst?> DeathBursts => _deathBursts;

    public MobPrefabsConfig Add(string mobID, MobView? template, MobDeathBurst? deathBurst = null)
    {
        _mobs[mobID] = template;
        _deathBursts[mobID] = deathBurst;
        return this;
    }
}
