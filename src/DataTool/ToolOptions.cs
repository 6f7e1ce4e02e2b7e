/*
 * Splits the arguments into a command, its files and an optional root, and locates the repository
 * folder. Parse only sorts the words and does not check that the command exists; FindRoot touches
 * the disk, and only when called.
 */
namespace Bulwark.DataTool;

/// <summary>The command line: a command, its files and --root.</summary>
public sealed class ToolOptions
{
    public const string USAGE = """
        usage: bulwark-data COMMAND [--root DIR]
          export          data/*.csv -> assets/Resources/Data/gameData.bytes and locData.bytes
          check FILE...   decode data files as the game does, print their records as JSON and list
                          data problems (exit 1 when there are any); a file's sibling gameData/locData
                          is read too, so tables and texts are checked together
          map FILE        print a level map (PNG) as text, one character per cell kind
          maps [IN] [OUT] write the level PNGs and import settings from the text maps in data/levels
          sfx [OUT]       synthesise every sound clip into assets/Resources/SFX (16-bit mono WAV)
          --root DIR      the repository (default: the nearest folder above holding Bulwark.sln)

        """;

    /// <summary>
    /// Stays null when no command was given.
    /// </summary>
    public string? Command { get; private set; }

    public List<string> Files { get; } = new();

    /// <summary>
    /// Holds the text as typed; FindRoot checks it and makes it absolute.
    /// </summary>
    public string? Root { get; private set; }

    public static ToolOptions Parse(string[] args)
    {
        var options = new ToolOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Recognised at any position, before or after the command. Other words starting with
            // dashes are treated as the command or a file.
            if (arg == "--root")
            {
                if (i + 1 >= args.Length) throw new ToolException("--root needs a folder.");
                // Steps past the folder so it is not read again as a command or file. If the
                // option is repeated, the last one wins.
                options.Root = args[++i];
            }
            else if (options.Command == null)
            {
                options.Command = arg;
            }
            else
            {
                options.Files.Add(arg);
            }
        }
        return options;
    }

    /// <summary>The repository root: --root, or the nearest folder above the current one that holds Bulwark.sln.</summary>
    public string FindRoot()
    {
        if (Root != null)
        {
            // A given root only has to exist; it is not searched for Bulwark.sln.
            if (!Directory.Exists(Root)) throw new ToolException($"--root '{Root}' is not a folder.");
            return Path.GetFullPath(Root);
        }
        // Starts with the current folder itself and climbs until Parent is null at the top of the
        // drive.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Bulwark.sln"))) return dir.FullName;
        }
        throw new ToolException("no Bulwark.sln above the current folder; pass --root DIR.");
    }
}
