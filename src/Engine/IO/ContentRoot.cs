namespace Bulwark.Engine.IO;

/// <summary>Where resources are read from: "Resources" beside the binary unless "--content DIR" says otherwise.</summary>
public static class ContentRoot
{
    public const string OPTION = "--content";
    public const string DEFAULT_FOLDER = "Resources";

    /// <summary>The full path of the content root for these host arguments.</summary>
    public static string Resolve(IReadOnlyList<string> args)
    {
        string? given = HostArgs.ValueOf(args, OPTION);
        return Path.GetFullPath(given ?? Path.Combine(AppContext.BaseDirectory, DEFAULT_FOLDER));
    }
}
