/*
 * Scans the C# files under src/Game as text and fails with a list of the lines that touch
 * World.Current or World.CurrentOrNull. The scan and the theory that checks it go through the same
 * regex and StripLineComment, so a change to either is tried on the sample lines.
 */
using System.Text.RegularExpressions;
using Bulwark.Game.Tests.DataTool;

namespace Bulwark.Game.Tests.LifetimeScopes;

/// <summary>Game code takes the world's services by injection; the current-world statics are the engine's alone.</summary>
public sealed class CurrentWorldUseTests
{
    /// <summary>
    /// The word boundaries and the case matter: World.CurrentLevel and world.Current don't match,
    /// while spaces around the dot are allowed.
    /// </summary>
    private static readonly Regex CURRENT_WORLD = new(@"\bWorld\s*\.\s*Current(OrNull)?\b", RegexOptions.Compiled);

    [Fact]
    public void NoGameSourceReadsTheCurrentWorld()
    {
        var offenders = new List<string>();
        string gameRoot = Path.Combine(RepoPaths.Root, "src", "Game");
        foreach (string file in Directory.EnumerateFiles(gameRoot, "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is skipped, as it can hold generated sources.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                string code = StripLineComment(lines[i]);
                // Matches the stripped text but reports the whole line, numbered from 1.
                if (CURRENT_WORLD.IsMatch(code)) offenders.Add($"{Path.GetRelativePath(RepoPaths.Root, file)}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(offenders.Count == 0, "Take the world's services by injection instead:\n" + string.Join('\n', offenders));
    }

    [Theory]
    [InlineData("var w = World.Current;", true)]
    [InlineData("x = World.CurrentOrNull?.Clock;", true)]
    [InlineData("x = World .Current;", true)]
    [InlineData("// World.Current is the engine's", false)]
    [InlineData("x = world.CurrentLevel;", false)]
    public void TheCheckSeesCodeAndNotComments(string line, bool expected)
        => Assert.Equal(expected, CURRENT_WORLD.IsMatch(StripLineComment(line)));

    private static string StripLineComment(string line)
    {
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        return comment < 0 ? line : line[..comment];
    }
}
