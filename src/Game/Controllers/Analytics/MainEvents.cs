/*
 * Packs each game event into a name and a dictionary of strings and passes both to the inherited
 * send callback. No state is kept between calls, and a null callback means nothing is sent. Each
 * call with parameters builds a new dictionary, because AnalyticsController adds its common
 * parameters to the one it receives. A key also used there would be overwritten by the common
 * value.
 */
using System.Globalization;
using Bulwark.Game.Controllers.TutorialRelated;

namespace Bulwark.Game.Controllers.Analytics;

/// <summary>The game's events: session, level results and steps, tutorials. Numbers are sent in invariant form.</summary>
public sealed class MainEvents : AnalyticEvents, IAnalyticTutorial
{
    public const string SESSION_START = "session_start";
    public const string LEVEL_WINRATE = "level_winrate";
    public const string LEVEL_STEP = "level_step";
    public const string LEVEL = "level";
    public const string TUTORIAL = "tutorial";
    public const string TUTORIAL_FINISH = "tutorial_finish";

    public MainEvents(Action<string, Dictionary<string, string>?>? sendEvent) : base(sendEvent)
    {
    }

    public void SessionStart()
    {
        if (sendEvent == null) return;
        // Null is allowed here: the controller's SendEvent replaces it with an empty dictionary
        // before adding the common parameters.
        sendEvent(SESSION_START, null);
    }

    /// <summary>
    /// The status is sent as its enum name in lower case, so Win becomes "win" and renaming a
    /// member changes the data sent.
    /// </summary>
    public void LevelWinrate(int currentLevel, AnalyticsLevelWinrateStatus status, string? loseReason, int loseWave, float playerHP, float baseHP, int blocksCount, int towersCount)
    {
        var parameters = new Dictionary<string, string>
        {
            ["level"] = Number(currentLevel),
            ["status"] = status.ToString().ToLowerInvariant(),
            ["player_hp"] = Number(playerHP),
            ["base_hp"] = Number(baseHP),
            ["blocks_count"] = Number(blocksCount),
            ["towers_count"] = Number(towersCount),
        };
        // Without a reason both lose keys are left out, and loseWave is ignored whatever its
        // value.
        if (!string.IsNullOrEmpty(loseReason))
        {
            parameters["lose_reason"] = loseReason;
            parameters["lose_wave"] = Number(loseWave);
        }
        sendEvent?.Invoke(LEVEL_WINRATE, parameters);
    }

    /// <param name="levelWave">The 1-based number of the wave that starts.</param>
    public void LevelStep(int currentLevel, string levelID, int levelWave, float playerHP, float baseHP, int blocksCount, int towersCount)
    {
        if (sendEvent == null) return;
        // One text fills three keys: for wave 3, level_sub, level_sub_name and level_wave are all
        // "3".
        string wave = Number(levelWave);
        sendEvent(LEVEL_STEP, new Dictionary<string, string>
        {
            ["level_sub"] = wave,
            ["level_sub_name"] = wave,
            ["level"] = Number(currentLevel),
            ["level_id"] = levelID,
            ["level_wave"] = wave,
            ["player_hp"] = Number(playerHP),
            ["base_hp"] = Number(baseHP),
            ["blocks_count"] = Number(blocksCount),
            ["towers_count"] = Number(towersCount),
        });
    }

    public void Level(int currentLevel)
    {
        if (sendEvent == null) return;
        sendEvent(LEVEL, new Dictionary<string, string> { ["level"] = Number(currentLevel) });
    }

    /// <summary>
    /// Both names are sent exactly as the caller gives them, without the lower-casing that
    /// TutorialFinished applies.
    /// </summary>
    public void Tutorial(int step, string stepName, string tutorialName)
    {
        if (sendEvent == null) return;
        sendEvent(TUTORIAL, new Dictionary<string, string>
        {
            ["step"] = Number(step),
            ["step_name"] = stepName,
            ["tutorial_name"] = tutorialName,
        });
    }

    public void TutorialFinished(TutorialId id)
    {
        if (sendEvent == null) return;
        sendEvent(TUTORIAL_FINISH, new Dictionary<string, string> { ["tutorial_name"] = id.ToString().ToLowerInvariant() });
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The invariant culture keeps the decimal point on every system language, so 12.5 is sent as
    /// "12.5" and not "12,5".
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
