/*
 * Picks the command from the arguments and returns its exit code: 0 for success, 1 for a reported
 * failure, 2 for wrong usage. Main only adds the console writers to Run.
 */
namespace Bulwark.DataTool;

/// <summary>bulwark-data: designer sheets to data files, data checks.</summary>
public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs one command; tests call this with their own writers.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        // Handled before ToolOptions.Parse because the map commands read their arguments by
        // position and turn their own failures into exit codes.
        if (args.Length > 0 && MapCommand.Handles(args[0])) return MapCommand.Run(args, output, error);
        try
        {
            var options = ToolOptions.Parse(args);
            switch (options.Command)
            {
                case "export":
                    return ExportCommand.Run(options, output, error);
                case "check":
                    return CheckCommand.Run(options, output, error);
                case "sfx":
                    return SfxCommand.Run(options, output, error);
                case "help":
                case "--help":
                case "-h":
                case null:
                    output.Write(ToolOptions.USAGE);
                    // Both cases print the usage, but only a request for help counts as success;
                    // giving no command returns 2.
                    return options.Command == null ? 2 : 0;
                default:
                    error.WriteLine($"bulwark-data: unknown command '{options.Command}'.");
                    error.Write(ToolOptions.USAGE);
                    return 2;
            }
        }
        catch (ToolException e)
        {
            // Only ToolException becomes a short message; other exceptions pass through to the
            // caller.
            error.WriteLine("bulwark-data: " + e.Message);
            return 1;
        }
    }
}
