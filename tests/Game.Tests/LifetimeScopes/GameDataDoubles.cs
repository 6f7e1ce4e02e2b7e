namespace Bulwark.Game.Tests.LifetimeScopes;

// Doubles with the shape the filling pass expects of the game data, so the pass is tested without the real records.

[AttributeUsage(AttributeTargets.Class)]
public sealed class ProbeGameDataAttribute : Attribute;

public sealed class ProbeGameData
{
    public readonly Dictionary<string, Func<object>> Payloads = new();
    public readonly List<string> Requests = new();

    /// <summary>A fresh object on every call, looked up by the type's name without "[]".</summary>
    public T? GetData<T>()
    {
        string key = typeof(T).Name.Replace("[]", "");
        Requests.Add(typeof(T).Name);
        return Payloads.TryGetValue(key, out var make) ? (T)make() : default;
    }
}

public sealed class ProbeRegistry
{
    public object? GameData;

    public ProbeRegistry(object? gameData) => GameData = gameData;
}

public sealed class ProbeSimple<T1>
{
    public T1? Item1;
}

public sealed class ProbeSimple<T1, T2>
{
    public T1? Item1;
    public T2? Item2;
}

public sealed class ProbeTable<T, TId>
{
    public readonly T[] Array;

    public ProbeTable(T[] source) => Array = source ?? [];
}

public sealed class ProbeKeyed<T1, T1Id, T2, T2Id>
{
    public ProbeTable<T1, T1Id>? Item1;
    public ProbeTable<T2, T2Id>? Item2;
}

/// <summary>A holder shape the pass does not know.</summary>
public sealed class ProbeOdd<T1>
{
    public List<T1>? Item1;
}

public sealed class BasicRecord
{
    public int Energy;
}

public sealed class EnergyRecord;

public sealed class MobRecord
{
    public string ID = "";
}

public sealed class LevelRecord;

[ProbeGameData]
public sealed class DataUser
{
    private ProbeSimple<BasicRecord>? _basic = null;
    public ProbeSimple<BasicRecord, EnergyRecord>? Pair;
    public ProbeKeyed<MobRecord, string, LevelRecord, string>? Tables;
    public ProbeOdd<MobRecord>? Odd;
    public List<BasicRecord>? NotAHolder;

    public ProbeSimple<BasicRecord>? Basic => _basic;
}

[ProbeGameData]
public sealed class SecondDataUser
{
    public ProbeSimple<BasicRecord>? Basic;
}

/// <summary>Has holders but no marker, so it gets none.</summary>
public sealed class UnmarkedDataUser
{
    public ProbeSimple<BasicRecord>? Basic;
}

/// <summary>A controller reading the game's own records through the game's own holders.</summary>
[Bulwark.Game.GameData.InjectGameData]
public sealed class RealDataUser
{
    public global::Data.GameDataContainerSimple<global::Data.BasicData>? Basic;
    public global::Data.GameDataContainerKeyArray<global::Data.TowerData, string>? Towers;
}
