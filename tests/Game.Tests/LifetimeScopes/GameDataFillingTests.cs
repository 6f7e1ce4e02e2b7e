/*
 * Tests how GameLifetimeScope fills the data holders of marked controllers while it starts. The
 * binding names the data type, holder shapes, table type and marker attribute, so most tests run
 * the pass on the Probe doubles and the last on the game's own types. The binding and data are
 * statics read during start-up, so a test sets them before StartScope; ScopeFixture resets them
 * between tests.
 */
using Bulwark.Game.LifetimeScopes;

namespace Bulwark.Game.Tests.LifetimeScopes;

public sealed class GameDataFillingTests : ScopeFixture
{
    /// <summary>
    /// Holder shapes are given as open generics. ProbeOdd is listed although its Item1 is neither a
    /// record nor a table, which brings out the unsupported-type error; List&lt;&gt; isn't listed,
    /// so NotAHolder is passed over silently.
    /// </summary>
    private static GameDataTypes Binding(Type? dataType = null, Func<string, object?>? load = null) => new(
        dataType ?? typeof(ProbeGameData), typeof(ProbeRegistry),
        [typeof(ProbeSimple<>), typeof(ProbeSimple<,>), typeof(ProbeKeyed<,,,>), typeof(ProbeOdd<>)],
        typeof(ProbeTable<,>), typeof(ProbeGameDataAttribute), load);

    private static ProbeGameData Data()
    {
        var data = new ProbeGameData();
        // Factories, not objects: a new record per request lets the test tell whether two
        // controllers share one.
        data.Payloads["BasicRecord"] = () => new BasicRecord { Energy = 5 };
        data.Payloads["MobRecord"] = () => new[] { new MobRecord { ID = "a" }, new MobRecord { ID = "b" } };
        return data;
    }

    [Fact]
    public void Marked_controllers_get_their_own_filled_holders_and_every_gap_is_reported()
    {
        var data = Data();
        GameLifetimeScope.GameDataBinding = Binding();
        GameLifetimeScope.LoadedGameData = data;
        var scope = StartScope([typeof(DataUser), typeof(SecondDataUser), typeof(UnmarkedDataUser)]);
        var user = Resolve<DataUser>(scope);
        var second = Resolve<SecondDataUser>(scope);

        Assert.Equal(5, user.Basic!.Item1!.Energy);
        Assert.NotSame(user.Basic.Item1, second.Basic!.Item1);
        Assert.NotNull(user.Pair!.Item1);
        Assert.Null(user.Pair.Item2);
        Assert.Equal(["a", "b"], user.Tables!.Item1!.Array.Select(m => m.ID));
        Assert.Null(user.Tables.Item2);
        Assert.NotNull(user.Odd);
        Assert.Null(user.Odd.Item1);
        Assert.Null(user.NotAHolder);
        Assert.Null(Resolve<UnmarkedDataUser>(scope).Basic);

        // Fields are filled in declaration order, controller by controller: _basic asks once, Pair
        // twice, Tables twice and SecondDataUser once, six in all. Odd and the unmarked class ask
        // for nothing.
        Assert.Equal(["BasicRecord", "BasicRecord", "EnergyRecord", "MobRecord[]", "LevelRecord[]", "BasicRecord"], data.Requests);
        Assert.Equal(
        [
            "CANT FIND TYPE EnergyRecord IN GAMEDATA",
            "CANT FIND TYPE LevelRecord[] IN GAMEDATA OR LOCALIZATIONDATA",
            "UNSUPPORTED GENERIC TYPE IN DATAKEYARRAY CONTAINER",
        ], Errors());
    }

    public sealed class NoGetData;

    /// <summary>
    /// With nothing bound or nothing loaded the pass ends without an error; a data type lacking
    /// GetData is the one case here that logs.
    /// </summary>
    public static TheoryData<string, bool, bool, string[]> Absences => new()
    {
        // case, data bound, data present, errors
        { "nothing bound", false, true, [] },
        { "no data loaded", true, false, [] },
        { "data type without GetData", true, true, ["Could not find method 'GetData' on GameDataBase via reflection. Aborting SpreadGameData."] },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void Without_usable_game_data_the_holders_stay_null(string situation, bool isBound, bool hasData, string[] errors)
    {
        GameLifetimeScope.GameDataBinding = !isBound ? null : situation == "data type without GetData" ? Binding(typeof(NoGetData)) : Binding();
        if (hasData) GameLifetimeScope.LoadedGameData = situation == "data type without GetData" ? new NoGetData() : Data();
        var scope = StartScope([typeof(DataUser)]);

        Assert.Null(Resolve<DataUser>(scope).Basic);
        Assert.Equal(errors, Errors());
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_root_loads_the_game_data_only_when_none_was_handed_over(bool isHandedOver, int expectedLoads)
    {
        int loads = 0;
        var loaded = Data();
        GameLifetimeScope.GameDataBinding = Binding(load: name =>
        {
            Assert.Equal("gameData", name);
            loads++;
            return loaded;
        });
        var handedOver = Data();
        // With data already in the static, the loader must not run; otherwise it runs once and its
        // result is stored there.
        if (isHandedOver) GameLifetimeScope.LoadedGameData = handedOver;

        StartScope([typeof(DataUser)]);

        Assert.Equal(expectedLoads, loads);
        Assert.Same(isHandedOver ? handedOver : loaded, GameLifetimeScope.LoadedGameData);
    }

    [Fact]
    public void The_game_data_types_fill_the_game_holders()
    {
        var data = new Bulwark.Game.GameData.GameDataBase();
        data.SetData(typeof(global::Data.BasicData), new global::Data.BasicData());
        data.SetData(typeof(global::Data.TowerData), new[] { new global::Data.TowerData { TowerID = "BigGun" }, new global::Data.TowerData { TowerID = "Mortar" } });
        // GameDataBinding is left as the fixture reset it; the test sets GameData alone.
        GameLifetimeScope.GameData = data;

        var user = Resolve<RealDataUser>(StartScope([typeof(RealDataUser)]));

        Assert.NotNull(user.Basic!.Item1);
        Assert.Equal(2, user.Towers!.Item1!.Length);
        // The key array finds a record by its TowerID, not its position.
        Assert.Equal("Mortar", user.Towers.Item1["Mortar"].TowerID);
        Assert.Empty(Errors());
    }
}
