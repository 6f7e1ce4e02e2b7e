using System.Reflection;
using Bulwark.Game.GameData;

namespace Bulwark.Game.LifetimeScopes;

/// <summary>
/// The game-data types the filling pass works over: the loaded data with its generic <c>GetData&lt;T&gt;()</c>, the
/// registry wrapping it (one constructor taking the data, a public field "GameData"), the open holder types, the open
/// keyed-table type (constructor from T[]) and the marker of controllers that get data. The game's own data types are
/// bound here, and tests bind small doubles of the same shape.
/// </summary>
public sealed class GameDataTypes
{
    public const string GET_DATA_METHOD = "GetData";
    public const string REGISTRY_FIELD = "GameData";

    public GameDataTypes(Type dataType, Type registryType, IEnumerable<Type> containerTypes, Type keyArrayType, Type markerAttributeType,
        Func<string, object?>? loadFromResources = null)
    {
        DataType = dataType;
        RegistryType = registryType;
        ContainerTypes = new HashSet<Type>(containerTypes);
        KeyArrayType = keyArrayType;
        MarkerAttributeType = markerAttributeType;
        LoadFromResources = loadFromResources;
    }

    /// <summary>The game's own data: <see cref="GameDataBase"/>, its registry, holders, keyed tables and marker.</summary>
    public static GameDataTypes Game { get; } = new(typeof(GameDataBase), typeof(GameDataRegistry), GameDataContainersInfo.AllContainerTypes,
        typeof(DataKeyArray<,>), typeof(InjectGameDataAttribute), GameDataBase.LoadFromResources);

    public Type DataType { get; }

    public Type RegistryType { get; }

    /// <summary>Open generic holder types; a controller field of a closed form of one of them is a holder.</summary>
    public IReadOnlySet<Type> ContainerTypes { get; }

    public Type KeyArrayType { get; }

    public Type MarkerAttributeType { get; }

    /// <summary>Loads a packaged data file by name; null when the data cannot be loaded.</summary>
    public Func<string, object?>? LoadFromResources { get; }

    internal object CreateRegistry(object? gameData)
        => Activator.CreateInstance(RegistryType, BindingFlags.Public | BindingFlags.Instance, null, [gameData], null)!;

    internal object? ReadRegistry(object registry)
        => RegistryType.GetField(REGISTRY_FIELD, BindingFlags.Public | BindingFlags.Instance)?.GetValue(registry);

    internal MethodInfo? FindGetData()
    {
        foreach (var method in DataType.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (method.Name == GET_DATA_METHOD && method.IsGenericMethodDefinition && method.GetGenericArguments().Length == 1 && method.GetParameters().Length == 0)
                return method;
        return null;
    }
}
