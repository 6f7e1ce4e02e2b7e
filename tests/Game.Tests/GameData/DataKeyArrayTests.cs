/*
 * Sets out the rules of DataKeyArray, which keeps an array of records and finds them by id. The
 * tests build small tables from sample records and compare the lookup by id, the lookup by
 * position and the enumeration. The last test covers the generic holder types that group several
 * such tables.
 */
using Bulwark.Game.GameData;
using Data;

namespace Bulwark.Game.Tests.GameData;

public class DataKeyArrayTests
{
    [Fact]
    public void Repeated_ids_keep_every_record_and_map_to_the_last()
    {
        var a1 = Samples.Tower("A");
        var b = Samples.Tower("B");
        var a2 = Samples.Tower("A");
        // The first and last records share an id but are separate objects, so Assert.Same can tell
        // which one the table returns.
        var table = new DataKeyArray<TowerData, string>([a1, b, a2]);

        Assert.Equal(2, table.Length);
        Assert.Equal(3, table.Array.Length);
        Assert.Same(a2, table["A"]);
        Assert.Equal(2, table.IndexOf("A"));
        Assert.Equal(1, table.IndexOf("B"));
        Assert.Equal(-1, table.IndexOf("C"));
        Assert.Equal(["A", "B"], table.Keys);
        // Keys and Values follow the first appearance of an id, but the value is the last record:
        // "A" comes first because of a1, yet gives a2. Enumerating the table itself yields all
        // three records.
        Assert.Equal([a2, b], table.Values);
        Assert.Equal([a1, b, a2], table);
        Assert.NotSame(table.Keys, table.Keys);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_or_null_source_gives_an_empty_table(bool isNull)
    {
        var table = new DataKeyArray<MobData, string>(isNull ? null : []);

        Assert.Equal(0, table.Length);
        Assert.Empty(table.Array);
        Assert.Null(table.TryGetValue("Crawler"));
        Assert.False(table.ContainsKey("Crawler"));
        // The indexer throws for an unknown id, where TryGetValue gives null.
        Assert.Throws<KeyNotFoundException>(() => table["Crawler"]);
        Assert.Empty(table);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(int.MinValue, false)]
    public void Indices_outside_the_array_give_null(int index, bool inside)
    {
        var table = new DataKeyArray<MobData, string>([Samples.Mob("A"), Samples.Mob("B")]);

        Assert.Equal(inside, table.ContainsIndex(index));
        Assert.Equal(inside, table.GetByIndex(index) != null);
    }

    [Fact]
    public void Lookups_by_id_are_ordinal_and_a_null_id_is_an_argument_error()
    {
        var table = new DataKeyArray<LocalizationData, string>([Samples.Text("HUD.Wave")]);

        Assert.NotNull(table.TryGetValue("HUD.Wave"));
        Assert.Null(table.TryGetValue("hud.wave"));
        Assert.Throws<ArgumentNullException>(() => table[null!]);
    }

    [Fact]
    public void A_null_record_or_a_null_id_fails_construction()
    {
        Assert.Throws<ArgumentException>(() => new DataKeyArray<TowerData, string>([Samples.Tower(), null!]));
        // A new TowerData has no id yet. Assert.Throws wants the exact type, so an
        // ArgumentNullException would not pass here.
        Assert.Throws<ArgumentException>(() => new DataKeyArray<TowerData, string>([new TowerData()]));
    }

    [Fact]
    public void Holder_types_are_listed_in_order_and_hold_their_tables()
    {
        Assert.Equal(10, GameDataContainersInfo.AllContainerTypes.Length);
        // In the key array holder each table takes two type arguments, a record and its id, so the
        // two tables built below need four.
        Assert.Equal([1, 2, 3, 4, 2, 4, 6, 8, 10, 12], GameDataContainersInfo.AllContainerTypes.Select(t => t.GetGenericArguments().Length));
        Assert.All(GameDataContainersInfo.AllContainerTypes, t => Assert.NotNull(t.GetConstructor(Type.EmptyTypes)));

        var holder = new GameDataContainerKeyArray<LevelsData, string, MobData, string>
        {
            Item1 = new([Samples.Level()]),
            Item2 = new([Samples.Mob()]),
        };
        Assert.Equal("Crawler", holder.Item2!["Crawler"].MobId);
        Assert.Equal("Level_01", holder.Item1!.TryGetValue("Level_01")!.LevelID);
    }
}
