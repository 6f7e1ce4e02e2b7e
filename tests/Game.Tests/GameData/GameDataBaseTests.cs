/*
 * Covers the life of a GameDataBase: filling it with SetData, encoding or saving it, loading it
 * back and requesting tables. Assets are supplied through a ResourceFixture, whose log shows
 * whether a failure was reported and at which level. Loading turns missing or broken assets into
 * null and a log entry, while GetData throws on a payload of the wrong shape. Tables are decoded
 * on request, so a load can succeed before any record has been read.
 */
using Bulwark.Engine.Logging;
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Tests.GameData;

public class GameDataBaseTests
{
    [Fact]
    public void A_saved_file_loads_and_every_request_decodes_afresh()
    {
        using var fixture = new ResourceFixture();
        fixture.Add("gameData", Samples.GameFile().Encode());

        var data = GameDataBase.LoadFromResources(GameDataBase.GAME_DATA_ID)!;
        var first = data.GetData<MobData[]>()!;
        var second = data.GetData<MobData[]>()!;

        Assert.Equal(["Crawler", "Brute"], first.Select(m => m.MobId));
        Assert.NotSame(first, second);
        // Records are not shared between requests, so changing one result does not affect the
        // next.
        Assert.NotSame(first[0], second[0]);
        Assert.Equal(500f, data.GetData<BasicData>()!.BaseBasicParams!.MaxHP);
        Assert.Empty(fixture.Log.Entries);
    }

    [Fact]
    public void An_absent_type_gives_null_without_logging_and_a_wrong_shape_throws()
    {
        using var fixture = new ResourceFixture();
        var data = Samples.GameFile();

        Assert.Null(data.GetData<LocalizationData[]>());
        Assert.Empty(fixture.Log.Entries);
        // "MobData" holds an array, not one record map.
        Assert.ThrowsAny<Exception>(() => data.GetData<MobData>());
    }

    /// <summary>
    /// In order: an empty map, an empty "Data" map, a nil "Data", and an unknown key "Other" that
    /// must be skipped before "Data" is reached.
    /// </summary>
    [Theory]
    [InlineData("80")]
    [InlineData("81 a4 44 61 74 61 80")]
    [InlineData("81 a4 44 61 74 61 c0")]
    [InlineData("82 a5 4f 74 68 65 72 01 a4 44 61 74 61 80")]
    public void An_empty_container_loads_and_answers_null(string hex)
    {
        using var fixture = new ResourceFixture();
        fixture.Add("gameData", Pack.Hex(hex));

        var data = GameDataBase.LoadFromResources("gameData");

        Assert.NotNull(data);
        Assert.Null(data.GetData<TowerData[]>());
        Assert.Empty(fixture.Log.Entries);
    }

    [Fact]
    public void A_repeated_type_name_fails_the_whole_load_with_the_error()
    {
        using var fixture = new ResourceFixture();
        // Both entries hold a one-byte binary value with an empty array, so each is valid alone
        // and the repeated name is what fails. The last entry does not win.
        byte[] entries = Pack.Map(("TowerData", Pack.Hex("c4 01 90")), ("TowerData", Pack.Hex("c4 01 90")));
        fixture.Add("gameData", Pack.Map(("Data", entries)));

        Assert.Null(GameDataBase.LoadFromResources("gameData"));
        Assert.True(fixture.Log.Contains(LogLevel.Error, "CANT LOAD GAMEDATA gameData FROM RESOURCES: "));
    }

    [Fact]
    public async Task A_missing_asset_logs_the_warning_and_gives_null()
    {
        using var fixture = new ResourceFixture();

        Assert.Null(GameDataBase.LoadFromResources("locData"));
        Assert.True(fixture.Log.Contains(LogLevel.Warning, "Asset 'locData' not found in Resources/Data/"));
        Assert.Null(await GameDataBase.LoadFromResourcesAsync("locData", CancellationToken.None));
        // The same missing asset is a warning in the synchronous load and an error in the
        // asynchronous one.
        Assert.True(fixture.Log.Contains(LogLevel.Error, "Asset 'locData' not found in Resources/Data/"));
    }

    [Fact]
    public async Task The_async_load_passes_cancellation_on_and_logs_other_failures()
    {
        using var fixture = new ResourceFixture();
        fixture.Add("gameData", Samples.GameFile().Encode());
        // Declares one block of 64 plain bytes, then a binary value of one byte whose content is
        // missing.
        fixture.Add("broken", Pack.Hex("92 d4 62 40 c6 00 00 00 01"));

        // The asset exists and the token is already cancelled, so the exception must reach the
        // caller instead of becoming null and a log entry.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => GameDataBase.LoadFromResourcesAsync("gameData", new CancellationToken(true)));
        Assert.NotNull(await GameDataBase.LoadFromResourcesAsync("gameData", CancellationToken.None));
        Assert.Null(await GameDataBase.LoadFromResourcesAsync("broken", CancellationToken.None));
        Assert.True(fixture.Log.Contains(LogLevel.Error, "CANT ASYNC LOAD GAMEDATA broken FROM RESOURCES: "));
    }

    [Fact]
    public void SetData_keys_by_the_type_passed_and_GetAndRemoveData_takes_the_entry()
    {
        var data = new GameDataBase();
        // The type passed is that of one record although the value is an array. GetAndRemoveData
        // of TowerData[] looks under the same name.
        data.SetData(typeof(TowerData), new[] { Samples.Tower("BigGun") });
        Assert.Equal(["TowerData"], data.Data.Keys);

        Assert.Equal("BigGun", data.GetAndRemoveData<TowerData[]>()![0].TowerID);
        Assert.Empty(data.Data);
        Assert.Null(data.GetAndRemoveData<TowerData[]>());

        data.SetData(typeof(BasicData), Samples.Basic());
        // Setting null removes the entry rather than storing an empty payload.
        data.SetData(typeof(BasicData), null);
        Assert.Empty(data.Data);
    }

    [Fact]
    public void Save_writes_into_the_editor_and_resource_folders_or_a_custom_path_beside_the_asset_folder()
    {
        using var fixture = new ResourceFixture();
        // AssetsPath is static, so it is put back in the finally block even when a check fails;
        // otherwise later tests would save into this folder.
        string before = GameDataBase.AssetsPath;
        try
        {
            // "Assets" appears in the parent's name too: only the asset folder itself is dropped.
            string project = Path.Combine(fixture.Folder, "MyAssetsProject");
            GameDataBase.AssetsPath = Path.Combine(project, "Assets");
            var data = Samples.GameFile();
            byte[] expected = data.Encode();

            // With true and no custom path the file goes to both the editor and the resource
            // folder. A custom relative path is taken from the parent of the asset folder. None of
            // these folders is created here, so Save has to do it.
            data.Save("gameData", true, null);
            data.Save("locData", false, Path.Combine("out", "Data"));

            Assert.Equal(expected, File.ReadAllBytes(Path.Combine(project, "Assets", "Editor", "Data", "gameData.bytes")));
            Assert.Equal(expected, File.ReadAllBytes(Path.Combine(project, "Assets", "Resources", "Data", "gameData.bytes")));
            Assert.Equal(expected, File.ReadAllBytes(Path.Combine(project, "out", "Data", "locData.bytes")));
        }
        finally
        {
            GameDataBase.AssetsPath = before;
        }
    }
}
