using System.Diagnostics.CodeAnalysis;

namespace Bulwark.Engine.DI;

/// <summary>
/// The built container. Objects are made on first resolution; entry points run over the registered objects in
/// registration order. The frame loop calls <see cref="Tick"/> and <see cref="LateTick"/> once per frame.
/// </summary>
public sealed partial class Container : IObjectResolver, IDisposable
{
    private readonly Registration[] _registrations;
    private readonly Dictionary<Type, List<Registration>> _byType = new();
    private readonly Dictionary<Type, object> _lists = new();
    private bool _isDisposed;

    internal Container(Registration[] registrations)
    {
        _registrations = registrations;
        for (int r = 0; r < registrations.Length; r++)
        {
            Registration reg = registrations[r];
            for (int i = 0; i < reg.Types.Count; i++)
            {
                Type t = reg.Types[i];
                if (!_byType.TryGetValue(t, out List<Registration>? list))
                {
                    list = new List<Registration>(1);
                    _byType[t] = list;
                }
                // a type named twice in one registration still counts once
                if (list.Count == 0 || !ReferenceEquals(list[^1], reg)) list.Add(reg);
            }
        }
    }

    /// <summary>Every registration, in registration order.</summary>
    public IReadOnlyList<Registration> Registrations => _registrations;

    /// <summary>
    /// The objects built or held so far, each once, in the order of its first registration.
    /// Lets the game walk its controllers in registration order for its own reflection passes.
    /// </summary>
    public IReadOnlyList<object> Instances
    {
        get
        {
            var result = new List<object>(_registrations.Length);
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            for (int i = 0; i < _registrations.Length; i++)
            {
                object? obj = _registrations[i].Instance;
                if (obj != null && seen.Add(obj)) result.Add(obj);
            }
            return result;
        }
    }

    public bool IsDisposed => _isDisposed;

    public object Resolve(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        if (TryResolveCore(type, out object? value)) return value;
        throw new ResolutionException($"Nothing is registered as {TypeNames.Of(type)}.");
    }

    public bool TryResolve(Type type, [NotNullWhen(true)] out object? value)
    {
        ArgumentNullException.ThrowIfNull(type);
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        return TryResolveCore(type, out value);
    }

    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        InjectFields(target, TypeNames.Of(target.GetType()));
    }

    private bool TryResolveCore(Type type, [NotNullWhen(true)] out object? value)
    {
        if (_byType.TryGetValue(type, out List<Registration>? regs))
        {
            value = GetOrBuild(Single(type, regs));
            return true;
        }
        if (type == typeof(IObjectResolver) || type == typeof(Container))
        {
            value = this;
            return true;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>))
        {
            value = GetList(type);
            return true;
        }
        value = null;
        return false;
    }

    private static Registration Single(Type type, List<Registration> regs)
    {
        if (regs.Count == 1) return regs[0];
        // the same given object registered twice is still one object
        object? first = regs[0].Instance;
        bool isSameObject = regs[0].Kind == RegistrationKind.Instance;
        for (int i = 1; i < regs.Count && isSameObject; i++)
            isSameObject = regs[i].Kind == RegistrationKind.Instance && ReferenceEquals(regs[i].Instance, first);
        if (isSameObject) return regs[0];

        var names = new string[regs.Count];
        for (int i = 0; i < regs.Count; i++) names[i] = regs[i].ToString();
        throw new ResolutionException(
            $"{TypeNames.Of(type)} has {regs.Count} registrations ({string.Join(", ", names)}); " +
            $"resolve IReadOnlyList<{TypeNames.Of(type)}> for all of them.");
    }

    /// <summary>One shared read-only list per element type, in registration order.</summary>
    private object GetList(Type listType)
    {
        if (_lists.TryGetValue(listType, out object? cached)) return cached;
        Type element = listType.GetGenericArguments()[0];
        _byType.TryGetValue(element, out List<Registration>? regs);
        int count = regs?.Count ?? 0;
        Array items = Array.CreateInstance(element, count);
        for (int i = 0; i < count; i++) items.SetValue(GetOrBuild(regs![i]), i);
        // wrapped so that no holder can cast the shared list back to an array and change it
        object list = Activator.CreateInstance(typeof(System.Collections.ObjectModel.ReadOnlyCollection<>).MakeGenericType(element), items)!;
        _lists[listType] = list;
        return list;
    }
}
