using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Bulwark.Engine.DI;
using Bulwark.Engine.IO;
using Bulwark.Game.GameData;
using Bulwark.Game.Utilities;
using Data;

namespace Bulwark.Game.Controllers;

/// <summary>
/// Turns text keys into texts of the current language. The state is static so any view can ask for a text without
/// being injected; the container builds it first so the texts are there before anything else initialises.
/// </summary>
public sealed class LocalizationController : IInitializable, IDisposable
{
    public const string SAVED_LANGUAGE_KEY = "savedLanguage";

    private static readonly Dictionary<string, LocalizationEntry> _entries = new(StringComparer.Ordinal);
    private static readonly List<ExpectantData> _dataExpectants = new();
    private static LocalizationController? _instance;
    private static bool _dataLoaded;
    private static string _savedLanguage = "";
    private static CurrentLanguage? _languageForThisRun;

    private readonly Preferences _preferences;

    public LocalizationController(Preferences preferences)
    {
        _preferences = preferences;
        LoadEntries(GameDataBase.LoadFromResources(GameDataBase.LOCALIZATION_DATA_ID));
    }

    /// <summary>The language in use; 0 until one is set, which reads as English.</summary>
    public static CurrentLanguage CurrentLanguage { get; private set; }

    public static bool IsDataLoaded => _dataLoaded && _instance != null;

    /// <summary>How many registrations wait for language changes.</summary>
    public static int ExpectantCount => _dataExpectants.Count;

    /// <summary>
    /// Shows this run in <paramref name="language"/> without touching the stored choice (screenshots in either language).
    /// Call before the main scene starts.
    /// </summary>
    public static void UseLanguageForThisRun(CurrentLanguage? language) => _languageForThisRun = language;

    public void Initialize()
    {
        _instance = this;
        _dataLoaded = _entries.Count > 0;
        if (_languageForThisRun is { } forced)
        {
            SetLanguage(forced, store: false);
            return;
        }
        _savedLanguage = _preferences.GetString(SAVED_LANGUAGE_KEY);
        if (string.IsNullOrEmpty(_savedLanguage))
        {
            Log.W("Language ID isn't chosen yet. English set", false);
            SetCurrentLanguage(SystemLanguage.English);
            return;
        }
        Log.L("Loaded language ID: " + _savedLanguage, false);
        if (!TryParseLanguage(_savedLanguage, out var language))
        {
            // A hand-edited or foreign value must not leave the game without texts.
            Log.W("Stored language '" + _savedLanguage + "' is not a language of the game. English set", false);
            language = CurrentLanguage.English;
        }
        SetCurrentLanguage(language);
    }

    public void Dispose()
    {
        // The loading scene's lookup ends after the main scene's has started: it must not take those texts along.
        if (_instance != null && !ReferenceEquals(_instance, this)) return;
        _dataExpectants.Clear();
        _entries.Clear();
        _instance = null;
        _dataLoaded = false;
    }

    /// <summary>The text of <paramref name="id"/> in the current language, filled with the parameters when any are given.</summary>
    [return: NotNullIfNotNull(nameof(id))]
    public static string? Localize(string? id, params object?[] parameters) => GetStringByKey(id, parameters);

    /// <summary>Registers <paramref name="caller"/> for <paramref name="id"/> (dropping its older registrations) and returns the text.</summary>
    public static string Localize(ILocalizationExpectant caller, string id, params object?[] parameters)
    {
        ArgumentNullException.ThrowIfNull(caller);
        RemoveDataExpectant(caller);
        _dataExpectants.Add(new ExpectantData(caller, id, parameters, null));
        return IsDataLoaded ? GetStringByKey(id, parameters) : id;
    }

    /// <summary>Registers <paramref name="caller"/> under its own key and hands it its text now when the texts are loaded.</summary>
    public static void LocalizeOnDataLoaded(ILocalizationExpectant caller, params object?[]? parameters)
    {
        ArgumentNullException.ThrowIfNull(caller);
        RemoveDataExpectant(caller);
        string key = caller.LocalizationKey;
        _dataExpectants.Add(new ExpectantData(caller, key, parameters, null));
        if (IsDataLoaded) caller.SetData(GetStringByKey(key, parameters ?? []) ?? "");
    }

    /// <summary>Runs <paramref name="callback"/> on every language change, and now when the texts are loaded.</summary>
    public static void LocalizeOnDataLoaded(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _dataExpectants.Add(new ExpectantData(null, null, null, callback));
        if (IsDataLoaded) callback();
    }

    public static void RemoveDataExpectant(ILocalizationExpectant? caller)
    {
        if (caller == null) return;
        for (int i = _dataExpectants.Count - 1; i >= 0; i--)
            if (_dataExpectants[i].Matches(caller)) _dataExpectants.RemoveAt(i);
    }

    public static void RemoveDataExpectant(Action callback)
    {
        var match = new ExpectantData(null, null, null, callback);
        int index = _dataExpectants.IndexOf(match);
        if (index >= 0) _dataExpectants.RemoveAt(index);
    }

    public static void SetCurrentLanguage(CurrentLanguage language) => SetLanguage(language, store: true);

    public static void SetCurrentLanguage(SystemLanguage language) => SetCurrentLanguage(language switch
    {
        SystemLanguage.Belarusian or SystemLanguage.Russian or SystemLanguage.Ukrainian => CurrentLanguage.Russian,
        SystemLanguage.French => CurrentLanguage.French,
        SystemLanguage.German => CurrentLanguage.German,
        SystemLanguage.Japanese => CurrentLanguage.Japanese,
        SystemLanguage.Korean => CurrentLanguage.Korean,
        SystemLanguage.Portuguese => CurrentLanguage.Portuguese,
        SystemLanguage.Spanish => CurrentLanguage.Spanish,
        _ => CurrentLanguage.English,
    });

    /// <summary>English to Russian, anything else to English: the settings popup's language button.</summary>
    public static void FindNextLanguage()
    {
        var next = CurrentLanguage == CurrentLanguage.English ? CurrentLanguage.Russian : CurrentLanguage.English;
        SetCurrentLanguage(next);
        Log.L("Language switched to " + NameOf(next), false);
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/>, whatever the current language is.</summary>
    public static string LocalizeSingleLanguage(string key, CurrentLanguage language, params object?[] parameters)
    {
        if (_instance == null || key == null || !_entries.TryGetValue(key.Trim(), out var entry))
        {
            Log.W("Data not provided for localization", false);
            return key ?? "";
        }
        string text = TextOf(entry, language);
        if (parameters == null || parameters.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, parameters);
        }
        catch (FormatException e)
        {
            Log.E("Localization for key " + key + " not inserted properly:\n" + e.Message, false);
            return key;
        }
    }

    /// <summary>The lower-case name stored for a language ("english", "russian").</summary>
    public static string NameOf(CurrentLanguage language) => language.ToString().ToLowerInvariant();

    /// <summary>Reads a stored name, ignoring case; numbers and names the game does not have are refused.</summary>
    public static bool TryParseLanguage(string? name, out CurrentLanguage language)
    {
        language = CurrentLanguage.English;
        if (string.IsNullOrWhiteSpace(name)) return false;
        string trimmed = name.Trim();
        // Enum parsing takes digits as values, so "999" would come back as an undefined language.
        if (trimmed.Length == 0 || !char.IsLetter(trimmed[0])) return false;
        if (!Enum.TryParse(trimmed, ignoreCase: true, out CurrentLanguage parsed) || !Enum.IsDefined(parsed)) return false;
        language = parsed;
        return true;
    }

    [return: NotNullIfNotNull(nameof(key))]
    private static string? GetStringByKey(string? key, object?[]? parameters)
    {
        if (key == null) return null;
        // PERF: Trim returns the same string when there is nothing to cut, so plain lookups allocate nothing.
        if (_instance != null && _entries.TryGetValue(key.Trim(), out var entry))
        {
            string text = TextOf(entry, CurrentLanguage);
            if (parameters == null || parameters.Length == 0) return text;
            try
            {
                return string.Format(CultureInfo.InvariantCulture, text, parameters);
            }
            catch (FormatException)
            {
            }
        }
        Log.W("Localization for key " + key + " not inserted properly", false);
        return key;
    }

    private static string TextOf(in LocalizationEntry entry, CurrentLanguage language)
    {
        string text = language switch
        {
            CurrentLanguage.French => entry.FrText,
            CurrentLanguage.German => entry.GrText,
            CurrentLanguage.Japanese => entry.JpText,
            CurrentLanguage.Korean => entry.KrText,
            CurrentLanguage.Portuguese => entry.PtText,
            CurrentLanguage.Russian => entry.RuText,
            CurrentLanguage.Spanish => entry.EsText,
            _ => entry.EnText,
        };
        if (string.IsNullOrEmpty(text)) text = entry.EnText;
        return string.IsNullOrEmpty(text) ? entry.DataID : text;
    }

    private static void SetLanguage(CurrentLanguage language, bool store)
    {
        CurrentLanguage = language;
        if (store && _instance != null)
        {
            string name = NameOf(language);
            var preferences = _instance._preferences;
            preferences.SetString(SAVED_LANGUAGE_KEY, name);
            preferences.Save();
            Log.L("Saved language ID: " + name, false);
        }
        UpdateLocalizationTexts();
    }

    private static void UpdateLocalizationTexts()
    {
        for (int i = _dataExpectants.Count - 1; i >= 0; i--)
            if (_dataExpectants[i].HasDestroyedExpectant) _dataExpectants.RemoveAt(i);
        // A copy, because a refreshed text may register or drop targets while we walk.
        var registrations = _dataExpectants.ToArray();
        for (int i = 0; i < registrations.Length; i++)
        {
            var registration = registrations[i];
            try
            {
                if (registration.Action != null) registration.Action();
                else registration.Expectant?.SetData(GetStringByKey(registration.Key, registration.Parameters) ?? "");
            }
            catch (Exception e)
            {
                Log.E(e);
            }
        }
    }

    private static void LoadEntries(GameDataBase? data)
    {
        _entries.Clear();
        if (data == null)
        {
            Log.E("Texts 'locData' are missing; every text shows its key.", false);
            return;
        }
        LocalizationData?[]? rows;
        try
        {
            rows = data.GetData<LocalizationData[]>();
        }
        catch (Exception e)
        {
            Log.E("Texts 'locData' cannot be read; every text shows its key: " + e.Message, false);
            return;
        }
        if (rows == null) return;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (row == null) continue;
            string id = row.DataID?.Trim() ?? "";
            if (id.Length == 0)
            {
                Log.E($"Text row {i + 1} has no ID and is skipped.", false);
                continue;
            }
            if (_entries.ContainsKey(id))
            {
                Log.E($"Text row {i + 1} repeats the ID '{id}'; the first row is kept.", false);
                continue;
            }
            _entries.Add(id, new LocalizationEntry(id, row.RuText ?? "", row.EnText ?? ""));
        }
    }

    /// <summary>Loads the rows without a container: tests and tools.</summary>
    internal static void LoadEntriesForTests(GameDataBase? data) => LoadEntries(data);

    internal static void ResetForTests()
    {
        _entries.Clear();
        _dataExpectants.Clear();
        _instance = null;
        _dataLoaded = false;
        _savedLanguage = "";
        _languageForThisRun = null;
        CurrentLanguage = 0;
    }
}
