/*
 * Compares a new recording from RoutingDifferential with the stored fixture and stops at the first
 * line that differs. With the environment variable set to 1 it writes the fixture instead and
 * passes without comparing. The fixture folder is looked up above the test binaries, so a new
 * recording lands in the source tree.
 */
namespace Bulwark.Game.Tests.BattleGrid;

public class RoutingDifferentialTests
{
    private const string FIXTURE = "RoutingDifferential.txt";
    // Set to 1 to write the fixture anew from the code as it is.
    private const string REGENERATE_VARIABLE = "BULWARK_WRITE_ROUTING_FIXTURE";

    [Fact]
    public void EveryShippedLevelAnswersAsRecordedStepForStep()
    {
        List<string> actual = RoutingDifferential.Record();
        string file = System.IO.Path.Combine(FindFixtures(), FIXTURE);
        if (Environment.GetEnvironmentVariable(REGENERATE_VARIABLE) == "1")
        {
            File.WriteAllLines(file, actual);
            return;
        }
        string[] expected = File.ReadAllLines(file);
        // Walks only the length both share, so a changed line is reported before the count check,
        // which catches a recording that just ends early or goes on.
        for (int i = 0; i < Math.Min(expected.Length, actual.Count); i++)
        {
            if (expected[i] == actual[i]) continue;
            string level = LastLevelLine(expected, i);
            Assert.Fail(
                $"{level}, line {i + 1}:\nexpected {expected[i]}\nactual   {actual[i]}\n" +
                $"After a deliberate change of routing answers or of a shipped level, set {REGENERATE_VARIABLE}=1 and run this test once.");
        }
        Assert.Equal(expected.Length, actual.Count);
    }

    /// <summary>
    /// Searches backwards from the index, itself included, for the header RecordLevel wrote.
    /// </summary>
    private static string LastLevelLine(string[] lines, int index)
    {
        for (int i = index; i >= 0; i--)
        {
            if (lines[i].StartsWith("level ", StringComparison.Ordinal)) return lines[i];
        }
        return "before the first level";
    }

    private static string FindFixtures()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "tests", "Game.Tests", "BattleGrid", "Fixtures");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/Game.Tests/BattleGrid/Fixtures not found above the test binaries.");
    }
}
