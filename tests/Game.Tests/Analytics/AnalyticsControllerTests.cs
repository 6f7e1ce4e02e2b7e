/*
 * Checks which analytics events are recorded, with which parameters and in what order, and how
 * they reach a file. The controller tests run it over a manual clock, a temporary folder and a
 * sink that keeps events in memory. Start performs the required sequence of consent, construction,
 * AcquireDatabase and Initialize, after which a test raises an event and reads the last one
 * recorded. The second class loads the main scene and looks at the events file itself.
 */
using System.Globalization;
using Bulwark.Engine.IO;
using Bulwark.Engine.Platform;
using Bulwark.Game.Controllers;
using Bulwark.Game.Controllers.Analytics;
using Bulwark.Game.Save;
using Bulwark.Game.Time;

namespace Bulwark.Game.Tests.Analytics;

public sealed class AnalyticsControllerTests : IDisposable
{
    /// <summary>
    /// The order matters: these keys are compared as a sequence that follows the event's own
    /// parameters.
    /// </summary>
    private static readonly string[] COMMON_KEYS =
    [
        "time", "session_id", "user_pseudo_id", "device_id", "uid", "session_number", "account_created",
        "session_time", "campaign", "client_version", "user_country", "level_number", "level_name",
    ];

    /// <summary>
    /// A unique name keeps runs apart, as Dispose deletes the folder with everything in it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bulwark-analytics-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Time moves only through Advance, so elapsed seconds and the account creation date have exact
    /// expected values.
    /// </summary>
    private readonly ManualPlatformClock _clock = new() { UtcNow = new DateTime(2025, 2, 3, 4, 5, 6, DateTimeKind.Utc) };
    private readonly Preferences _preferences;
    private readonly RecordingSink _sink = new();

    private sealed class RecordingSink : IAnalyticsSink
    {
        public readonly List<(string Name, List<KeyValuePair<string, string>> Parameters)> Events = new();

        /// <summary>
        /// Parameters are copied into a list, which keeps their order for the key checks and leaves
        /// the record unaffected if the caller changes the dictionary later.
        /// </summary>
        public void Record(string name, Dictionary<string, string> parameters) => Events.Add((name, [.. parameters]));
    }

    private sealed class FixedAppInfo : IAppInfo
    {
        public string Version => "1.2.3";
        public string DeviceId => "device-1";
    }

    /// <summary>
    /// The two indices differ on purpose: the expected level_number of "3" shows that it comes from
    /// LastOpenedMissionIndex.
    /// </summary>
    private sealed class Missions : ILevelSettingsActions
    {
        public void RestartLevel() { }
        public void ReturnToHub() { }
        public int LastOpenedMissionIndex => 3;
        public int CurrentMissionIndex => 1;
    }

    public AnalyticsControllerTests()
    {
        // Static state is cleared before Init and Bind attach it to this test's folder and clock.
        // The folder must exist before the save system is pointed at it.
        SaveSystem.ResetForTests();
        GameTime.ResetForTests();
        Directory.CreateDirectory(_folder);
        SaveSystem.Init(_folder);
        _preferences = new Preferences(Path.Combine(_folder, "prefs.json"));
        GameTime.Bind(null, _clock, null, null, NetworkTimeSettings.Disabled);
    }

    public void Dispose()
    {
        // Statics let go of the folder before it is deleted.
        SaveSystem.ResetForTests();
        GameTime.ResetForTests();
        Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Returns a controller that is ready to take events. With consent, initialising it already
    /// records session_start, so tests look at the last event rather than the first.
    /// </summary>
    private AnalyticsController Start(bool consent = true)
    {
        // Without consent the key is left unset, not written as zero.
        if (consent) _preferences.SetInt(AnalyticsController.CONSENT_KEY, 1);
        var controller = new AnalyticsController(_preferences, _clock, new FixedAppInfo(), _sink);
        // The private field is filled by reflection, in place of the injection that the test does
        // not run. Renaming the field compiles, but makes GetField return null and breaks the
        // tests that call Start.
        typeof(AnalyticsController).GetField("_levelSettingsActions", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(controller, new Missions());
        controller.AcquireDatabase();
        controller.Initialize();
        return controller;
    }

    [Fact]
    public void EveryEventCarriesTheThirteenCommonParametersInOrderAndInvariantFormUnderACommaDecimalCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // The build runs with invariant globalisation, so a culture shaped like Russian stands in for ru-RU.
        var russianLike = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        russianLike.NumberFormat.NumberDecimalSeparator = ",";
        russianLike.NumberFormat.NumberGroupSeparator = "\u00A0";
        CultureInfo.CurrentCulture = russianLike;
        try
        {
            var analytics = Start();
            // 7.9 seconds must be reported as "7", which tells truncation from rounding.
            _clock.Advance(TimeSpan.FromSeconds(7.9));

            analytics.Events.MainEvents.LevelStep(2, "Level_02", 1, 12.5f, 300f, 4, 2);

            var (name, parameters) = _sink.Events[^1];
            Assert.Equal("level_step", name);
            string[] own = ["level_sub", "level_sub_name", "level", "level_id", "level_wave", "player_hp", "base_hp", "blocks_count", "towers_count"];
            // Comparing sequences checks the names, their number and their order in one go.
            Assert.Equal([.. own, .. COMMON_KEYS], parameters.Select(p => p.Key));
            var values = parameters.ToDictionary(p => p.Key, p => p.Value);
            // With the comma culture active, formatting by the current culture would give "12,5".
            Assert.Equal("12.5", values["player_hp"]);
            Assert.Equal("7", values["time"]);
            Assert.Equal("7", values["session_time"]);
            Assert.Equal("1", values["session_number"]);
            // Day first, and the hour has no leading zero.
            Assert.Equal("03.02.2025 4:05:06", values["account_created"]);
            Assert.Equal(("", "device-1", "organic", "NA", "1.2.3", "3"), (values["session_id"], values["device_id"], values["campaign"], values["user_country"], values["client_version"], values["level_number"]));
        }
        finally
        {
            // Restored even when an assertion fails, so the comma culture does not leak into later
            // code on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(AnalyticsLevelWinrateStatus.Win, null, new[] { "level", "status", "player_hp", "base_hp", "blocks_count", "towers_count" })]
    [InlineData(AnalyticsLevelWinrateStatus.Lose, "base_destroyed", new[] { "level", "status", "player_hp", "base_hp", "blocks_count", "towers_count", "lose_reason", "lose_wave" })]
    [InlineData(AnalyticsLevelWinrateStatus.Lose, "exit", new[] { "level", "status", "player_hp", "base_hp", "blocks_count", "towers_count", "lose_reason", "lose_wave" })]
    public void ALevelResultNamesTheLoseReasonAndWaveOnlyWhenThereIsOne(AnalyticsLevelWinrateStatus status, string? reason, string[] own)
    {
        var analytics = Start();

        analytics.Events.MainEvents.LevelWinrate(1, status, reason, 3, 10f, 0f, 2, 1);

        var (name, parameters) = _sink.Events[^1];
        Assert.Equal("level_winrate", name);
        // Only the leading keys are compared; the common ones follow them. A loss has two more of
        // its own than a win.
        Assert.Equal(own, parameters.Take(own.Length).Select(p => p.Key));
        // The enum name is sent in lower case, so Win becomes "win".
        Assert.Equal(status.ToString().ToLowerInvariant(), parameters.Single(p => p.Key == "status").Value);
    }

    [Fact]
    public void WithoutConsentNothingIsRecorded()
    {
        // The controller is still fully initialised, so the empty sink also shows that no
        // session_start was recorded.
        var analytics = Start(consent: false);

        analytics.Events.MainEvents.Level(1);

        Assert.Empty(_sink.Events);
    }

    [Fact]
    public void TimeOutOfFocusIsNotCountedAndAnEventThenHasNoSessionTime()
    {
        var analytics = Start();
        Assert.Equal("session_start", _sink.Events[0].Name);
        _clock.Advance(TimeSpan.FromSeconds(30));
        // From here the clock runs on for two hours, but the screen time stops at 30 seconds.
        analytics.ChangeApplicationFocus(false);
        _clock.Advance(TimeSpan.FromHours(2));

        analytics.Events.MainEvents.Level(1);

        var values = _sink.Events[^1].Parameters.ToDictionary(p => p.Key, p => p.Value);
        // An event raised out of focus reports zero session time, while "time" keeps the 30
        // seconds counted before focus was lost.
        Assert.Equal("0", values["session_time"]);
        Assert.Equal("30", values["time"]);
        Assert.Equal(30f, analytics.Snapshot.InGameScreenTime, 3);
    }

    [Fact]
    public void EventsBeforeInitializeRecordNothingAndDoNotThrow()
    {
        // Consent is given, so the silence can only come from the missing initialisation.
        _preferences.SetInt(AnalyticsController.CONSENT_KEY, 1);
        var analytics = new AnalyticsController(_preferences, _clock, new FixedAppInfo(), _sink);

        analytics.Events.MainEvents.Level(1);

        Assert.Empty(_sink.Events);
    }

    [Fact]
    public void TheFileSinkWritesOneJsonLinePerEventAndAnUnwritableFolderOnlyWarns()
    {
        var sink = new AnalyticsFileSink(_folder);
        // The quotes and Cyrillic letters must survive escaping, which is why the line is parsed
        // again below instead of being compared as text.
        sink.Record("level", new Dictionary<string, string> { ["level"] = "1", ["name"] = "Миссия \"1\"" });
        sink.Record("session_start", new Dictionary<string, string>());

        var lines = File.ReadAllLines(Path.Combine(_folder, AnalyticsFileSink.FILE_NAME));
        Assert.Equal(2, lines.Length);
        using var doc = System.Text.Json.JsonDocument.Parse(lines[0]);
        Assert.Equal("Миссия \"1\"", doc.RootElement.GetProperty("params").GetProperty("name").GetString());

        // Neither parent folder exists. The test passes if no exception escapes, on the first call
        // or on the one after a failure.
        var broken = new AnalyticsFileSink(Path.Combine(_folder, "missing", "deeper"));
        broken.Record("level", new Dictionary<string, string>());
        broken.Record("level", new Dictionary<string, string>());
    }
}

public sealed class AnalyticsInTheMainSceneTests : Bulwark.Game.Tests.LifetimeScopes.ScopeFixture
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSessionStartReachesTheEventsFileOnlyAfterConsent(bool consented)
    {
        var platform = Bulwark.Game.LifetimeScopes.PlatformServices.Offline(Folder);
        // Set before the scene loads, because loading is what starts the session.
        if (consented) platform.Preferences.SetInt(AnalyticsController.CONSENT_KEY, 1);
        World.Scenes.Register(Bulwark.Game.Scenes.MainSceneBuilder.SCENE_NAME, new Bulwark.Game.Scenes.MainSceneBuilder(Folder, platform: platform));

        World.Scenes.Load(Bulwark.Game.Scenes.MainSceneBuilder.SCENE_NAME);

        // No frame is stepped in between: the event must be on disk when Load returns.
        string file = Path.Combine(Folder, AnalyticsFileSink.FILE_NAME);
        // Without consent the file must not even be created.
        Assert.Equal(consented, File.Exists(file));
        if (consented) Assert.Contains("\"event\":\"session_start\"", File.ReadAllText(file));
    }
}
