namespace Bulwark.Engine.IO;

/// <summary>
/// The process-wide resource lookup. The host installs the store once at start-up; tests install their own
/// and reset it with <see cref="ResetForTests"/>.
/// </summary>
public static class Resources
{
    private static IResourceStore? _store;

    public static IResourceStore Store
    {
        get => _store ?? throw new InvalidOperationException("No resource store is installed: the host sets Resources.Store at start-up.");
        set => _store = value;
    }

    public static bool HasStore => _store != null;

    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);

    public static IReadOnlyList<T> LoadAll<T>(string folder) where T : class => Store.LoadAll<T>(folder);

    public static void Register<T>(string path, T asset) where T : class => Store.Register(path, asset);

    internal static void ResetForTests() => _store = null;
}
