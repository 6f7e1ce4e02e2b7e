namespace Bulwark.DataTool;

public static class Program
{
    public static int Main(string[] args) =>
        args.Length > 0 && MapCommand.Handles(args[0]) ? MapCommand.Run(args, Console.Out, Console.Error) : 0;
}
