/*
 * Times the static text lookup and a language change that reaches registered listeners. Setup
 * points the resources at the shipped files, resets the controller's static state, initialises a
 * controller and registers the Target objects. Both benchmarks go through static methods of
 * LocalizationController, so they depend on that setup having finished.
 */
using BenchmarkDotNet.Attributes;
using Bulwark.Engine.IO;
using Bulwark.Game.Controllers;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Bench;

/// <summary>A text lookup (must allocate nothing) and a language switch that refreshes 500 registered texts (must fit a frame).</summary>
[MemoryDiagnoser]
public class LocalizationBench
{
    private const int TEXTS = 500;
    private LocalizationController _controller = null!;
    private string _folder = null!;
    private bool _russian;

    [GlobalSetup]
    public void Setup()
    {
        _folder = BenchFiles.CreateTempFolder("bulwark-loc-bench-");
        BenchFiles.UseShippedResources();
        LocalizationController.ResetForTests();
        // Preferences live in the temporary folder, so switching languages here cannot alter a
        // player's own settings file.
        _controller = new LocalizationController(new Preferences(Path.Combine(_folder, "prefs.json")));
        _controller.Initialize();
        // The two keys alternate, giving 250 targets each.
        for (int i = 0; i < TEXTS; i++) LocalizationController.LocalizeOnDataLoaded(new Target(i % 2 == 0 ? "Hub.Play" : "Settings.Title"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The controller is disposed before the folder holding its preferences file is deleted.
        _controller.Dispose();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public string Lookup() => LocalizationController.Localize("Hub.Play");

    [Benchmark]
    public void SwitchLanguage()
    {
        // Flipping first means each call asks for a different language from the call before; the
        // first asks for Russian.
        _russian = !_russian;
        LocalizationController.SetCurrentLanguage(_russian ? CurrentLanguage.Russian : CurrentLanguage.English);
    }

    private sealed class Target(string key) : ILocalizationExpectant
    {
        private string _text = "";

        public string LocalizationKey { get; } = key;

        public void SetData(string desiredString) => _text = desiredString;

        public override string ToString() => _text;
    }
}
