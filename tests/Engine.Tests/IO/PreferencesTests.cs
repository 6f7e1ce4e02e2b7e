/*
 * Tests a key-value store kept as a JSON file: typed reads, deletion, atomic saving and recovery
 * from damaged files. Changes are made on one Preferences object and written by Save, and a second
 * object on the same path then shows what really reached the disk. Several tests write the file by
 * hand first to imitate damage or content the store doesn't know. The captured log shows which
 * problems are reported and at what level.
 */
using System.Text.Json.Nodes;
using Bulwark.Engine.IO;
using Bulwark.Engine.Logging;

namespace Bulwark.Engine.Tests.IO;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly CaptureLogSink _log = new();
    private readonly IDisposable _sink;

    public PreferencesTests()
    {
        _sink = EngineLog.AddSink(_log);
    }

    /// <summary>
    /// The bulwark subfolder isn't created by the fixture, so a first Save has to create it.
    /// </summary>
    private string PrefsPath => _folder.File("bulwark/prefs.json");

    public void Dispose()
    {
        _sink.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void ALoneSurrogateIsKeptUnreadAndAByteOrderMarkIsRead()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. """{"k":"\ud800","lang":"english","n":3}"""u8]);

        var prefs = new Preferences(PrefsPath);
        Assert.Equal("english", prefs.GetString("lang"));
        Assert.Equal(3, prefs.GetInt("n"));
        Assert.True(prefs.HasKey("k"));
        // Changing another key and saving must write the unreadable value back as it was. The
        // comparison ignores case because the hex digits of an escape may be written either way.
        prefs.SetInt("n", 4);
        Assert.True(prefs.Save());
        Assert.Contains("\\ud800", File.ReadAllText(PrefsPath), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(0, _log.Count(LogLevel.Error));

        // The same escape in a key instead of a value makes the whole file unusable: it is kept
        // under .bad, one error is logged and the store starts empty.
        File.WriteAllText(PrefsPath, """{"\ud800":1}""");
        var broken = new Preferences(PrefsPath);
        Assert.False(broken.HasKey("n"));
        Assert.True(File.Exists(PrefsPath + ".bad"));
        Assert.Equal(1, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void ValuesKeepTheirTypesAcrossASave()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("savedLanguage", "russian");
        prefs.SetInt("FirstTimeBooted", 1);
        // A whole number saved as a float must come back as a float, so the file has to tell 2f
        // from the integer 2. The GetInt check on "volume" at the end depends on that.
        prefs.SetFloat("volume", 2f);
        prefs.SetFloat("tiny", 1e-20f);
        prefs.SetString("number-like", "42");
        Assert.True(prefs.Save());

        var again = new Preferences(PrefsPath);

        Assert.Equal("russian", again.GetString("savedLanguage"));
        Assert.Equal(1, again.GetInt("FirstTimeBooted"));
        Assert.Equal(2f, again.GetFloat("volume"));
        Assert.Equal(1e-20f, again.GetFloat("tiny"));
        Assert.Equal("42", again.GetString("number-like"));
        // A value read as another type gives the default, as it did before the reload.
        Assert.Equal((-1, -1f, "d", -1), (again.GetInt("volume", -1), again.GetFloat("FirstTimeBooted", -1f), again.GetString("FirstTimeBooted", "d"), again.GetInt("number-like", -1)));
    }

    [Fact]
    public void HasDeleteAndDeleteAllReachTheFile()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.DeleteKey("a");
        prefs.Save();
        // Opens the file anew for each check, so the result comes from disk and not from the
        // memory of prefs.
        Assert.Equal((false, true), (new Preferences(PrefsPath).HasKey("a"), new Preferences(PrefsPath).HasKey("b")));

        prefs.DeleteAll();
        prefs.Save();
        Assert.False(new Preferences(PrefsPath).HasKey("b"));
        Assert.Equal(7, prefs.GetInt("b", 7));
    }

    [Fact]
    public void UnknownKeysSurviveASave()
    {
        // Covers what the typed setters can't produce: a nested object, a boolean, a null, and a
        // number above the int limit of 2147483647.
        _folder.Write("bulwark/prefs.json", """{"future":{"list":[1,2.5,"x"]},"flag":true,"big":12345678901,"n":null}""");
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("userPID", "abc");
        prefs.Save();

        var json = JsonNode.Parse(File.ReadAllText(PrefsPath))!.AsObject();

        Assert.Equal("""{"list":[1,2.5,"x"]}""", json["future"]!.ToJsonString());
        Assert.True(json["flag"]!.GetValue<bool>());
        Assert.Equal(12345678901L, json["big"]!.GetValue<long>());
        Assert.True(json.ContainsKey("n"));
        Assert.Equal("abc", json["userPID"]!.GetValue<string>());
    }

    /// <summary>
    /// A truncated object, valid JSON whose root is not an object, and an empty file all count as
    /// bad.
    /// </summary>
    [Theory]
    [InlineData("{\"savedLanguage\": \"eng")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void BadFileIsReportedKeptAsACopyAndTheStoreStartsEmpty(string content)
    {
        _folder.Write("bulwark/prefs.json", content);

        var prefs = new Preferences(PrefsPath);

        Assert.False(prefs.HasKey("savedLanguage"));
        Assert.Single(_log.Entries);
        Assert.True(_log.Contains(LogLevel.Error, PrefsPath));
        // The copy must match the original text exactly, so nothing is lost when the next Save
        // replaces the real file.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".bad"));
        prefs.SetInt("x", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, new Preferences(PrefsPath).GetInt("x"));
    }

    [Fact]
    public void ACrashBeforeTheRenameLeavesTheOldFileAndTheNextSaveReplacesIt()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("GT_LastMonoMs", "1000");
        prefs.Save();
        // What a crash mid-write leaves behind: a half-written temp file beside the real one.
        File.WriteAllText(PrefsPath + ".tmp", "{\"GT_LastMonoMs\": \"20");

        // Loading reads only the real file, so the half-written 20 in the temp file is ignored,
        // without even a log entry.
        var afterCrash = new Preferences(PrefsPath);
        Assert.Equal("1000", afterCrash.GetString("GT_LastMonoMs"));

        afterCrash.SetString("GT_LastMonoMs", "2000");
        Assert.True(afterCrash.Save());
        // The save overwrites the leftover temp file and then moves it into place, so none
        // remains.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal("2000", new Preferences(PrefsPath).GetString("GT_LastMonoMs"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void NonFiniteFloatIsRefusedAndTheOldValueKept()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetFloat("volume", 0.5f);

        // JSON has no number for NaN, so the call is dropped with a warning and 0.5 stays.
        prefs.SetFloat("volume", float.NaN);

        Assert.Equal(0.5f, prefs.GetFloat("volume"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }
}
