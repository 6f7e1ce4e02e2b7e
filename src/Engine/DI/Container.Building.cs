/*
 * Builds the object behind a registration on first demand and stores it there, so later requests
 * get the same one. GetOrBuild runs the factory or calls a constructor by reflection. Constructor
 * parameters and [Inject] fields go back through TryResolveCore, which can re-enter GetOrBuild, so
 * dependencies are finished depth first. The IsBuilding flags and the build path follow that
 * recursion and must unwind together, because cycle checks read the first and error texts the
 * second.
 */
using System.Reflection;

namespace Bulwark.Engine.DI;

public sealed partial class Container
{
    /// <summary>
    /// DeclaredOnly matters because InjectFields visits each base class itself; without it,
    /// inherited public and protected fields would be filled again at each derived level.
    /// </summary>
    private const BindingFlags FIELD_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    // Registrations being built, outermost first; names the path in cycle and missing-collaborator errors.
    private readonly List<Registration> _buildPath = new();

    private object GetOrBuild(Registration reg)
    {
        if (reg.Instance != null) return reg.Instance;
        // A flag still set here means the request came from inside this registration's own build.
        // Instance is stored only after the fields are filled, so cycles through fields are caught
        // as well as cycles through constructors.
        if (reg.IsBuilding) throw CycleError(reg);

        reg.IsBuilding = true;
        _buildPath.Add(reg);
        try
        {
            object obj = reg.Kind == RegistrationKind.Factory ? CallFactory(reg) : Construct(reg.ImplementationType);
            reg.Instance = obj;
            return obj;
        }
        finally
        {
            // Runs on failure too, so a later request tries the build again instead of reporting a
            // false cycle. Nested builds have already removed their entries, which leaves this one
            // last.
            reg.IsBuilding = false;
            _buildPath.RemoveAt(_buildPath.Count - 1);
        }
    }

    private object CallFactory(Registration reg)
    {
        object? obj;
        try
        {
            obj = reg.Factory!(this);
        }
        catch (Exception e) when (e is not ResolutionException)
        {
            // A ResolutionException from a nested build skips this catch and keeps its own, more
            // precise message. The path still ends with this registration, as GetOrBuild has not
            // unwound yet.
            throw new ResolutionException($"The factory for {reg} threw: {e.Message} Path: {PathText()}.", e);
        }
        return obj ?? throw new ResolutionException($"The factory for {reg} returned null.");
    }

    private object Construct(Type type)
    {
        string owner = TypeNames.Of(type);
        ConstructorInfo ctor = PickConstructor(type);
        ParameterInfo[] parameters = ctor.GetParameters();
        var args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            ParameterInfo p = parameters[i];
            // The default serves only when nothing answers to the type; a registered dependency
            // that fails to build throws instead of falling back to it.
            if (TryResolveCore(p.ParameterType, out object? value)) args[i] = value;
            else if (p.HasDefaultValue) args[i] = p.DefaultValue;
            else throw MissingError(p.ParameterType, owner, $"constructor parameter '{p.Name}'");
        }

        object obj;
        try
        {
            // DoNotWrapExceptions lets the constructor's own exception through, without a
            // TargetInvocationException around it, so the filter and message below see the real
            // error.
            obj = ctor.Invoke(BindingFlags.DoNotWrapExceptions, null, args, null);
        }
        catch (Exception e) when (e is not ResolutionException)
        {
            throw new ResolutionException($"The constructor of {owner} threw: {e.Message} Path: {PathText()}.", e);
        }
        InjectFields(obj, owner);
        return obj;
    }

    /// <summary>
    /// An [Inject] constructor of any visibility wins; otherwise the public one with the most
    /// parameters does. A tie matters only at the highest count: 1, 1, 3 picks the 3, while 3, 1, 3
    /// throws.
    /// </summary>
    private static ConstructorInfo PickConstructor(Type type)
    {
        ConstructorInfo? marked = null;
        foreach (ConstructorInfo c in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!c.IsDefined(typeof(InjectAttribute), false)) continue;
            if (marked != null) throw new ResolutionException($"{TypeNames.Of(type)} has more than one [Inject] constructor.");
            marked = c;
        }
        if (marked != null) return marked;

        ConstructorInfo? best = null;
        int bestCount = -1;
        bool isTie = false;
        foreach (ConstructorInfo c in type.GetConstructors(BindingFlags.Instance | BindingFlags.Public))
        {
            int count = c.GetParameters().Length;
            if (count > bestCount)
            {
                best = c;
                bestCount = count;
                isTie = false;
            }
            else if (count == bestCount)
            {
                isTie = true;
            }
        }
        if (best == null)
            throw new ResolutionException($"{TypeNames.Of(type)} has no public constructor; mark one with [Inject].");
        if (isTie)
            throw new ResolutionException($"{TypeNames.Of(type)} has several public constructors with {bestCount} parameters; mark one with [Inject].");
        return best;
    }

    /// <summary>Fills [Inject] fields, base-class fields first.</summary>
    private void InjectFields(object obj, string owner)
    {
        // The walk climbs from the runtime type, and the stack reverses it so that the topmost
        // base class is popped first.
        var chain = new Stack<Type>();
        for (Type? t = obj.GetType(); t != null && t != typeof(object); t = t.BaseType) chain.Push(t);

        while (chain.Count > 0)
        {
            Type t = chain.Pop();
            foreach (FieldInfo f in t.GetFields(FIELD_FLAGS))
            {
                if (!f.IsDefined(typeof(InjectAttribute), false)) continue;
                if (!TryResolveCore(f.FieldType, out object? value))
                    throw MissingError(f.FieldType, owner, $"field '{f.Name}'");
                f.SetValue(obj, value);
            }
        }
    }

    private ResolutionException CycleError(Registration reg)
    {
        // Entries before the repeated one only led to the cycle and are cut. With the path Game,
        // Shop, Bank and Bank asking for Shop, start is 1 and the text reads Shop -> Bank -> Shop.
        int start = _buildPath.IndexOf(reg);
        var names = new List<string>(_buildPath.Count - start + 1);
        for (int i = start; i < _buildPath.Count; i++) names.Add(_buildPath[i].ToString());
        names.Add(reg.ToString());
        return new ResolutionException("Construction cycle: " + string.Join(" -> ", names));
    }

    /// <summary>
    /// The path is empty when Inject is called on an outside object while nothing is being built.
    /// </summary>
    private ResolutionException MissingError(Type type, string owner, string member) =>
        new($"Cannot resolve {TypeNames.Of(type)}, needed by {owner} ({member})." +
            (_buildPath.Count == 0 ? "" : $" Path: {PathText()}."));

    private string PathText()
    {
        if (_buildPath.Count == 0) return "(none)";
        var names = new string[_buildPath.Count];
        for (int i = 0; i < names.Length; i++) names[i] = _buildPath[i].ToString();
        return string.Join(" -> ", names);
    }
}
