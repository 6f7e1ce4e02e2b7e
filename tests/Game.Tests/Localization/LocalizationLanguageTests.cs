/*
 * Checks how the current language is chosen, stored and pushed to registered texts. Tests that
 * need a stored choice or a one-run override set it before Start, because initialisation reads it;
 * language changes come after Start. The later tests register probes and callbacks, which are
 * served once at registration and again on a switch, then compare what they received and how many
 * remain registered.
 */
using Bulwark.Engine.Logging;
using Bulwark.Engine.Scene;
using Bulwark.Engine.Core;
using Bulwark.Engine.Hosting;
using Bulwark.Game.Controllers;

namespace Bulwark.Game.Tests.Localization;

public sealed class LocalizationLanguageTests : LocalizationFixture
{
    /// <summary>
    /// A null row stores nothing. "999" is a number and "klingon" an unknown word; both end as
    /// English with a warning, and the stored value is replaced by "english". Upper-case input is
    /// accepted and written back in lower case.
    /// </summary>
    [Theory]
    [InlineData(null, CurrentLanguage.English, "english", false)]
    [InlineData("russian", CurrentLanguage.Russian, "russian", false)]
    [InlineData("RUSSIAN", CurrentLanguage.Russian, "russian", false)]
    [InlineData("english", CurrentLanguage.English, "english", false)]
    [InlineData("999", CurrentLanguage.English, "english", true)]
    [InlineData("klingon", CurrentLanguage.English, "english", true)]
    public void TheStoredLanguageIsReadAndWrittenBack(string? stored, CurrentLanguage expected, string storedAfter, bool warns)
    {
        if (stored != null) Preferences.SetString(LocalizationController.SAVED_LANGUAGE_KEY, stored);

        Start();

        Assert.Equal(expected, LocalizationController.CurrentLanguage);
        Assert.Equal(storedAfter, Preferences.GetString(LocalizationController.SAVED_LANGUAGE_KEY));
        // Written through to the file, not only to memory.
        Preferences.Reload();
        Assert.Equal(storedAfter, Preferences.GetString(LocalizationController.SAVED_LANGUAGE_KEY));
        var warnings = Logged(LogLevel.Warning);
        if (stored == null) Assert.Contains("Language ID isn't chosen yet. English set", warnings);
        Assert.Equal(warns, warnings.Any(w => w.Contains("is not a language of the game")));
    }

    [Fact]
    public void ALanguageForThisRunLeavesTheStoredChoiceAlone()
    {
        Preferences.SetString(LocalizationController.SAVED_LANGUAGE_KEY, "english");
        // Saved first because the Reload below reads the file again: the final check needs
        // "english" to be there.
        Preferences.Save();
        LocalizationController.UseLanguageForThisRun(CurrentLanguage.Russian);

        Start();

        Assert.Equal(CurrentLanguage.Russian, LocalizationController.CurrentLanguage);
        Assert.Equal("Привет", LocalizationController.Localize("Hello"));
        Preferences.Reload();
        Assert.Equal("english", Preferences.GetString(LocalizationController.SAVED_LANGUAGE_KEY));
    }

    [Fact]
    public void TheNextLanguageSwitchesBetweenEnglishAndRussian()
    {
        Start();
        LocalizationController.FindNextLanguage();
        Assert.Equal(CurrentLanguage.Russian, LocalizationController.CurrentLanguage);
        // German is outside the English and Russian pair; from there the next language is English.
        LocalizationController.SetCurrentLanguage(CurrentLanguage.German);
        LocalizationController.FindNextLanguage();
        Assert.Equal(CurrentLanguage.English, LocalizationController.CurrentLanguage);
        Assert.Contains("Language switched to english", Logged(LogLevel.Log));
    }

    [Theory]
    [InlineData(SystemLanguage.Ukrainian, CurrentLanguage.Russian)]
    [InlineData(SystemLanguage.Belarusian, CurrentLanguage.Russian)]
    [InlineData(SystemLanguage.Spanish, CurrentLanguage.Spanish)]
    [InlineData(SystemLanguage.Unknown, CurrentLanguage.English)]
    public void SystemLanguagesMapToTheGamesLanguages(SystemLanguage system, CurrentLanguage expected)
    {
        Start();
        LocalizationController.SetCurrentLanguage(system);
        Assert.Equal(expected, LocalizationController.CurrentLanguage);
    }

    [Fact]
    public void ASwitchRefreshesEachTextOncePrunesDestroyedOnesAndSurvivesOneThatThrows()
    {
        using var world = new World();
        Start();
        var twice = new TextProbe("Hello");
        var thrower = new TextProbe("Hello");
        var after = new TextProbe("Score");
        LocalizationController.LocalizeOnDataLoaded(twice);
        // The same target registered again must count as one, or the switch would deliver two
        // texts.
        LocalizationController.LocalizeOnDataLoaded(twice);
        LocalizationController.LocalizeOnDataLoaded(thrower);
        LocalizationController.LocalizeOnDataLoaded(after, 1, 2);
        var destroyed = new SceneObject("Gone").AddComponent<DestroyedProbe>();
        LocalizationController.LocalizeOnDataLoaded(destroyed);
        int callbacks = 0;
        LocalizationController.LocalizeOnDataLoaded(() => callbacks++);
        SceneObject.Destroy(destroyed.SceneObject);
        // A frame runs between Destroy and the switch, so the switch meets a component that is
        // already destroyed.
        new HeadlessHost(world).RunFrame();
        thrower.Throws = true;
        // Registration already delivered the English text; clearing leaves only what the switch
        // delivers.
        twice.Received.Clear();

        LocalizationController.SetCurrentLanguage(CurrentLanguage.Russian);

        Assert.Equal(["Привет"], twice.Received);
        // Not cleared, so both deliveries show. The arguments 1 and 2 given at registration are
        // used again for the Russian text.
        Assert.Equal(["Score 1 of 2", "Счёт 1 из 2"], after.Received);
        Assert.Equal(2, callbacks);
        // Left are twice, thrower, after and the callback. The destroyed probe is pruned, while a
        // target that throws keeps its registration.
        Assert.Equal(4, LocalizationController.ExpectantCount);
        Assert.Contains(Logged(LogLevel.Error), m => m.Contains("probe failed on purpose"));
    }

    [Fact]
    public void RemovedTargetsAndCallbacksAreNoLongerRefreshed()
    {
        Start();
        var probe = new TextProbe("Hello");
        int callbacks = 0;
        Action callback = () => callbacks++;
        LocalizationController.LocalizeOnDataLoaded(probe);
        LocalizationController.LocalizeOnDataLoaded(callback);
        LocalizationController.RemoveDataExpectant(probe);
        LocalizationController.RemoveDataExpectant(callback);
        // The cast picks the overload, since a bare null fits both the target and the callback
        // version. Null is accepted without an exception.
        LocalizationController.RemoveDataExpectant((ILocalizationExpectant?)null);

        LocalizationController.SetCurrentLanguage(CurrentLanguage.Russian);

        Assert.Equal(["Hello"], probe.Received);
        Assert.Equal(1, callbacks);
        Assert.Equal(0, LocalizationController.ExpectantCount);
    }

    private sealed class DestroyedProbe : Component, ILocalizationExpectant
    {
        public string LocalizationKey => "Hello";

        public void SetData(string desiredString)
        {
            // Registration happens while the component is alive and passes; only a refresh after
            // destruction would throw.
            if (IsDestroyed) throw new InvalidOperationException("a destroyed text was refreshed");
        }
    }
}
