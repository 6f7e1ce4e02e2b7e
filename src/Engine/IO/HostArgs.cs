using Bulwark.Engine.Logging;

namespace Bulwark.Engine.IO;

/// <summary>Reads "--name VALUE" options from the host's command line.</summary>
public static class HostArgs
{
    /// <summary>The value after <paramref name="option"/>, or null when it is absent or has no value.</summary>
    public static string? ValueOf(IReadOnlyList<string> args, string option)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (!string.Equals(args[i], option, StringComparison.Ordinal)) continue;
            if (i + 1 < args.Count && args[i + 1].Length > 0 && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                return args[i + 1];
            EngineLog.Error($"Option '{option}' needs a folder after it; it is ignored.");
            return null;
        }
        return null;
    }
}
