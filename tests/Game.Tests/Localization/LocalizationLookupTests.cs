/*
 * Checks what a key turns into: the text of the current language, the English text, or the key
 * itself. Most tests call Start, which ships rows and initialises the controller, and then use the
 * static lookup; the others build the controller themselves to see it uninitialised or without
 * texts. Warnings and errors are read back from the captured log.
 */
using Bulwark.Engine.Logging;
using Bulwark.Game.Controllers;
using Data;

namespace Bulwark.Game.Tests.Localization;

public sealed class LocalizationLookupTests : LocalizationFixture
{
    /// <summary>
    /// Spaces around the key are ignored. Without arguments a text is returned unformatted, so
    /// "Score {0} of {1}" keeps its braces; with 3 and 5 it becomes "Score 3 of 5". German has no
    /// column in the rows and gives English.
    /// </summary>
    public static TheoryData<CurrentLanguage, string, object?[], string> Lookups => new()
    {
        { CurrentLanguage.Russian, "  Hello ", [], "Привет" },
        { CurrentLanguage.English, "Hello", [], "Hello" },
        { CurrentLanguage.Russian, "OnlyEnglish", [], "Only English" },
        { CurrentLanguage.Russian, "NullRussian", [], "Null Russian" },
        { CurrentLanguage.Russian, "Empty", [], "Empty" },
        { CurrentLanguage.English, "Score", [3, 5], "Score 3 of 5" },
        { CurrentLanguage.Russian, "Score", [3, 5], "Счёт 3 из 5" },
        { CurrentLanguage.English, "Score", [], "Score {0} of {1}" },
        { CurrentLanguage.German, "Hello", [], "Hello" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void AKeyGivesTheTextOfTheCurrentLanguageWithItsFallbacks(CurrentLanguage language, string key, object?[] parameters, string expected)
    {
        Start();
        LocalizationController.SetCurrentLanguage(language);

        Assert.Equal(expected, LocalizationController.Localize(key, parameters));
        Assert.DoesNotContain(Logged(LogLevel.Warning), m => m.StartsWith("Localization for key"));
    }

    /// <summary>
    /// The lookup finds " Broken" without its leading space and fails in formatting; the result and
    /// the warning still carry the key as passed in, space included.
    /// </summary>
    [Theory]
    [InlineData("Missing", new object[0])]
    [InlineData(" Broken", new object[] { 1 })]
    public void AMissingKeyOrABadFormatShowsTheKeyWithAWarning(string key, object[] parameters)
    {
        Start();

        Assert.Equal(key, LocalizationController.Localize(key, parameters));
        Assert.Contains("Localization for key " + key + " not inserted properly", Logged(LogLevel.Warning));
    }

    [Fact]
    public void ALookupBeforeInitialiseShowsTheKeyAndANullKeyGivesNull()
    {
        ShipTexts(DefaultRows);
        // Initialize is not called, so the shipped rows are not yet available to the lookup.
        _ = new LocalizationController(Preferences);

        Assert.Equal("Hello", LocalizationController.Localize("Hello"));
        Assert.Contains("Localization for key Hello not inserted properly", Logged(LogLevel.Warning));
        Assert.Null(LocalizationController.Localize(null));
    }

    [Fact]
    public void RepeatedAndBlankIdsAreReportedByRowAndTheFirstRowIsKept()
    {
        // Messages count rows from one: the blank ID at index 1 is row 2, the repeat at index 2 is
        // row 3. The trailing null row must not stop loading.
        Start([new("Hello", "Первый", "First"), new(" ", "Пусто", "Blank"), new("Hello", "Второй", "Second"), null]);

        Assert.Equal("First", LocalizationController.Localize("Hello"));
        var errors = Logged(LogLevel.Error);
        Assert.Contains("Text row 2 has no ID and is skipped.", errors);
        Assert.Contains("Text row 3 repeats the ID 'Hello'; the first row is kept.", errors);
    }

    [Fact]
    public void MissingTextsAreReportedAndEveryTextShowsItsKey()
    {
        var controller = new LocalizationController(Preferences);
        controller.Initialize();

        Assert.False(LocalizationController.IsDataLoaded);
        Assert.Equal("Hello", LocalizationController.Localize("Hello"));
        Assert.Contains(Logged(LogLevel.Error), m => m.Contains("'locData' are missing"));
        // Built without Start, so the fixture's Dispose does not know this controller.
        controller.Dispose();
    }

    [Fact]
    public void ASingleLanguageLookupIgnoresTheCurrentLanguage()
    {
        Start();
        LocalizationController.SetCurrentLanguage(CurrentLanguage.English);

        Assert.Equal("Счёт 1 из 2", LocalizationController.LocalizeSingleLanguage("Score", CurrentLanguage.Russian, 1, 2));
        Assert.Equal("Nope", LocalizationController.LocalizeSingleLanguage("Nope", CurrentLanguage.Russian));
        Assert.Contains("Data not provided for localization", Logged(LogLevel.Warning));
    }
}
