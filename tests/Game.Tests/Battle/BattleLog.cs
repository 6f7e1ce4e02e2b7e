namespace Bulwark.Game.Tests.Battle;

/// <summary>The error lines a whole game may write: the result lines of a win or a loss, and the missing pieces' notices.</summary>
public static class BattleLog
{
    public const string WIN = "WIN";
    public const string LOST = "LOST";

    public static bool IsExpected(string message) => message is WIN or LOST || IsMissingPiece(message);

    /// <summary>
    /// The late injections of controllers that are not in the game yet (the hero and its loot) say so at start;
    /// they go once those land.
    /// </summary>
    public static bool IsMissingPiece(string message) => message.StartsWith("Failed to late inject", StringComparison.Ordinal);
}
