/*
 * Finishes wiring the controllers through three build callbacks that ConfigureContainer registers:
 * late injection, then game data, then save data. The first two walk _registeredTypes, which
 * RegisterSingleton fills in registration order, resolve each controller and set its fields by
 * reflection. The save pass instead asks the container for its list of ISaveUser. Failures are
 * caught and logged per field or per save user, so one bad item does not end a pass.
 */
using System.Reflection;
using Bulwark.Engine.DI;
using Bulwark.Game.Save;
using Bulwark.Game.Utilities;

namespace Bulwark.Game.LifetimeScopes;

public sealed partial class GameLifetimeScope
{
    /// <summary>
    /// Fills every <see cref="LateInjectAttribute"/> field of the registered controllers, in registration order.
    /// Fields of one type share one object for the whole pass; a failed resolution is not cached, so a later field
    /// of that type tries again.
    /// </summary>
    private void LateInjectDependencies(IObjectResolver resolver)
    {
        // Keyed by the declared field type, so an interface and the class behind it take separate
        // entries and are resolved separately.
        var cache = new Dictionary<Type, object>();
        foreach (var type in _registeredTypes)
        {
            if (!TryResolveQuietly(resolver, type, out object? controller)) continue;
            // Reflection does not return private fields declared in a base class, so a marked
            // field there has to be at least protected to be filled.
            var fields = type.GetFields(INSTANCE_BINDING_FLAGS);
            foreach (var field in fields)
            {
                if (!field.IsDefined(typeof(LateInjectAttribute), true)) continue;
                var fieldType = field.FieldType;
                try
                {
                    if (!cache.TryGetValue(fieldType, out object? value))
                    {
                        value = resolver.Resolve(fieldType);
                        cache.Add(fieldType, value);
                    }
                    field.SetValue(controller, value);
                }
                catch (Exception e)
                {
                    Log.E(string.Format("Failed to late inject dependency of type {0} into {1}.{2}: {3}",
                        NameOf(fieldType), type.Name, field.Name, e.Message), true);
                }
            }
        }
    }

    /// <summary>Creates and fills the game-data holders of every marked controller, in registration order.</summary>
    private void SpreadGameData(IObjectResolver resolver)
    {
        var types = GameDataBinding;
        // With no binding, or when CreateRegistry failed and nothing was registered, the pass ends
        // here and the holder fields keep their values.
        if (types == null || !TryResolveQuietly(resolver, types.RegistryType, out object? registry)) return;
        object? gameData = types.ReadRegistry(registry);
        if (gameData == null) return;
        // The open generic method is looked up once; the helpers close it over each field's type.
        var getData = types.FindGetData();
        if (getData == null)
        {
            Log.E("Could not find method 'GetData' on GameDataBase via reflection. Aborting SpreadGameData.", true);
            return;
        }
        foreach (var type in _registeredTypes)
        {
            if (!type.IsDefined(types.MarkerAttributeType, true)) continue;
            if (!TryResolveQuietly(resolver, type, out object? controller)) continue;
            foreach (var field in type.GetFields(INSTANCE_BINDING_FLAGS))
            {
                try
                {
                    SpreadGameDataToField(field, controller, gameData, getData, types);
                }
                catch (Exception e)
                {
                    // A corrupt payload costs that holder only; the other controllers still get their data.
                    Log.E(e, this);
                }
            }
        }
    }

    /// <summary>
    /// Acts only on a field whose type is a closed form of one of ContainerTypes, and returns
    /// silently for other fields. The holder is assigned before it is filled, so the controller
    /// keeps it even if filling throws halfway.
    /// </summary>
    private static void SpreadGameDataToField(FieldInfo field, object controller, object gameData, MethodInfo getData, GameDataTypes types)
    {
        var holderType = field.FieldType;
        if (!holderType.IsGenericType || !types.ContainerTypes.Contains(holderType.GetGenericTypeDefinition())) return;
        object holder = Activator.CreateInstance(holderType)!;
        field.SetValue(controller, holder);
        var items = holderType.GetFields(PUBLIC_INSTANCE_BINDING_FLAGS);
        if (items.Length == 0) return;
        // The first public field picks the path for the whole holder. An array type is not generic
        // itself, so a first field of type R[] takes the simple path.
        var first = items[0].FieldType;
        if (!first.IsGenericType) SpreadSimpleGameData(holder, items, gameData, getData);
        else if (first.GetGenericTypeDefinition() == types.KeyArrayType) SpreadKeyArrayGameData(holder, items, gameData, getData, types);
        else Log.E("UNSUPPORTED GENERIC TYPE IN DATAKEYARRAY CONTAINER", true);
    }

    private static void SpreadSimpleGameData(object holder, FieldInfo[] items, object gameData, MethodInfo getData)
    {
        foreach (var item in items)
        {
            // Closes GetData over the field's own type: a field of type R[] calls GetData<R[]>().
            // DoNotWrapExceptions lets the original exception reach the log instead of a
            // TargetInvocationException.
            object? value = getData.MakeGenericMethod(item.FieldType).Invoke(gameData, BindingFlags.DoNotWrapExceptions, null, null, null);
            if (value != null) item.SetValue(holder, value);
            else Log.E(string.Format("CANT FIND TYPE {0} IN GAMEDATA", item.FieldType.Name), true);
        }
    }

    /// <summary>
    /// Builds each table from a plain record array: for a field of type DataKeyArray&lt;R, K&gt; it
    /// calls GetData&lt;R[]&gt;() and passes the result to the table's constructor. A missing or
    /// non-array result is logged and leaves that field unset, while the remaining fields are still
    /// tried.
    /// </summary>
    private static void SpreadKeyArrayGameData(object holder, FieldInfo[] items, object gameData, MethodInfo getData, GameDataTypes types)
    {
        foreach (var item in items)
        {
            var tableType = item.FieldType;
            // Only the first field was checked by the caller; later fields that are not keyed
            // tables are skipped without a log.
            if (!tableType.IsGenericType || tableType.GetGenericTypeDefinition() != types.KeyArrayType) continue;
            var recordType = tableType.GetGenericArguments()[0];
            var arrayType = recordType.MakeArrayType();
            object? value = getData.MakeGenericMethod(arrayType).Invoke(gameData, BindingFlags.DoNotWrapExceptions, null, null, null);
            if (value == null)
            {
                Log.E(string.Format("CANT FIND TYPE {0} IN GAMEDATA OR LOCALIZATIONDATA", arrayType.Name), true);
                continue;
            }
            if (value is not Array source)
            {
                Log.E(string.Format("Data for {0} was found but is not an Array. Type is {1}.", arrayType.Name, value.GetType().Name), true);
                continue;
            }
            // The table gets its own array, so reordering or replacing its elements leaves the
            // loaded one alone. The copy is shallow: records of a reference type stay shared.
            var copy = Array.CreateInstance(recordType, source.Length);
            Array.Copy(source, copy, source.Length);
            // The brackets wrap the copy as a single constructor argument; passed bare, an array
            // of reference-type records would be taken as the argument list itself.
            item.SetValue(holder, Activator.CreateInstance(tableType, BindingFlags.DoNotWrapExceptions | BindingFlags.Public | BindingFlags.Instance, null, [copy], null));
        }
    }

    /// <summary>Hands every save user its records, in registration order; one failing owner does not stop the others.</summary>
    private static void SpreadSaveData(IObjectResolver resolver)
    {
        var users = (IReadOnlyList<ISaveUser>)resolver.Resolve(typeof(IReadOnlyList<ISaveUser>));
        for (int i = 0; i < users.Count; i++)
        {
            try
            {
                users[i].AcquireDatabase();
            }
            catch (Exception e)
            {
                Log.E(e, users[i]);
            }
        }
    }

    /// <summary>
    /// Turns a resolution that throws into the same false as one that finds nothing, so callers
    /// need a single check before skipping.
    /// </summary>
    private static bool TryResolveQuietly(IObjectResolver resolver, Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value)
    {
        try
        {
            return resolver.TryResolve(type, out value);
        }
        catch (Exception)
        {
            // The container reports a controller that cannot be built when it builds its entry points.
            value = null;
            return false;
        }
    }

    /// <summary>
    /// Gives log messages a readable type name by recursing through elements and arguments:
    /// Dictionary&lt;string, int[]&gt; has the Name "Dictionary`2" and comes out as
    /// "Dictionary&lt;String, Int32[]&gt;".
    /// </summary>
    private static string NameOf(Type type)
    {
        if (type.IsArray) return NameOf(type.GetElementType()!) + "[]";
        if (!type.IsGenericType) return type.Name;
        string name = type.Name;
        // A type nested in a generic one can be generic without a tick in its own Name, as
        // Dictionary's Enumerator is; its name is then kept whole.
        int tick = name.IndexOf('`');
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", Array.ConvertAll(type.GetGenericArguments(), NameOf)) + ">";
    }
}
