/*
 * Gives localisation tests a controller that starts from known state. The constructor clears the
 * controller's static state, then opens preferences in the resource fixture's folder. Start ships
 * rows as encoded game data and only then builds and initialises the controller over them, so a
 * test sets up its preferences before calling it. Log lines land in the fixture's capture sink,
 * and TextProbe records the texts pushed to it.
 */
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Bulwark.Game.Tests.GameData;
using Data;

namespace Bulwark.Game.Tests.Localization;

/// <summary>A texts file of our own, a preference store in a temporary folder and a fresh static lookup.</summary>
public abstract class LocalizationFixture : IDisposable
{
    private readonly ResourceFixture _resources = new();
    private LocalizationController? _controller;

    protected LocalizationFixture()
    {
        LocalizationController.ResetForTests();
        Preferences = new Preferences(Path.Combine(_resources.Folder, "prefs.json"));
    }

    protected Preferences Preferences { get; }

    protected CaptureLogSink LogSink => _resources.Log;

    /// <summary>
    /// OnlyEnglish and NullRussian lead a Russian lookup to the English text, Empty leads to its
    /// key, and the unclosed brace in Broken makes formatting fail.
    /// </summary>
    protected static LocalizationData[] DefaultRows =>
    [
        new("Hello", "Привет", "Hello"),
        new("Score", "Счёт {0} из {1}", "Score {0} of {1}"),
        new("OnlyEnglish", "", "Only English"),
        new("NullRussian", null, "Null Russian"),
        new("Empty", "", ""),
        new("Broken", "Сломано {0", "Broken {0"),
    ];

    public virtual void Dispose()
    {
        // Null when Start was never called. The resource fixture goes last because the preferences
        // file lies in its folder.
        _controller?.Dispose();
        LocalizationController.ResetForTests();
        _resources.Dispose();
    }

    protected void ShipTexts(params LocalizationData?[] rows)
    {
        var data = new GameDataBase();
        data.SetData(typeof(LocalizationData), rows);
        _resources.Add(GameDataBase.LOCALIZATION_DATA_ID, data.Encode());
    }

    /// <summary>Builds and initialises the controller the way the container does.</summary>
    protected LocalizationController Start(LocalizationData?[]? rows = null)
    {
        ShipTexts(rows ?? DefaultRows);
        _controller = new LocalizationController(Preferences);
        _controller.Initialize();
        return _controller;
    }

    protected string[] Logged(LogLevel level) => LogSink.Entries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    protected sealed class TextProbe(string key) : ILocalizationExpectant
    {
        public readonly List<string> Received = new();

        public string LocalizationKey { get; set; } = key;

        public bool Throws { get; set; }

        public void SetData(string desiredString)
        {
            // Throws before recording, so a failed refresh adds nothing to Received.
            if (Throws) throw new InvalidOperationException("probe failed on purpose");
            Received.Add(desiredString);
        }
    }
}
