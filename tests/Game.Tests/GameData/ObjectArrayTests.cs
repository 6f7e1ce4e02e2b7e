/*
 * Checks ObjectArray, a list value read from a text cell with parts separated by slashes, and the
 * resolver that supplies its MessagePack formatters. Parsing is tested per element type, since
 * strings, integers and floating-point numbers accept different texts. The remaining tests cover
 * the default value, equality and serialization.
 */
using Bulwark.Game.GameData;
using Data;
using MessagePack;

namespace Bulwark.Game.Tests.GameData;

public class ObjectArrayTests
{
    /// <summary>
    /// A blank cell gives no items, but an empty part beside a slash counts: "/" gives two empty
    /// strings.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", new[] { "a", "b", "c" })]
    [InlineData("a//c", new[] { "a", "", "c" })]
    [InlineData("/", new[] { "", "" })]
    [InlineData("  ChestEliteMob  /  ChestStart ", new[] { "ChestEliteMob", "ChestStart" })]
    [InlineData("single", new[] { "single" })]
    [InlineData("", new string[0])]
    [InlineData("   ", new string[0])]
    [InlineData(null, new string[0])]
    public void Texts_parse_into_trimmed_parts(string? cell, string[] expected)
        => Assert.Equal(expected, ObjectArray<string>.Parse(cell).Objects);

    [Theory]
    [InlineData("1/2/3", new[] { 1, 2, 3 })]
    [InlineData(" 1 / -2 /+3 ", new[] { 1, -2, 3 })]
    public void Integers_parse_with_spaces_and_signs(string cell, int[] expected)
        => Assert.Equal(expected, ObjectArray<int>.Parse(cell).Objects);

    [Theory]
    [InlineData("1.5/2,5/-3e2", new[] { 1.5f, 2.5f, -300f })]
    [InlineData(" 0,25 / 0.25 ", new[] { 0.25f, 0.25f })]
    public void Floats_take_a_decimal_point_or_a_decimal_comma(string cell, float[] expected)
    {
        Assert.Equal(expected, ObjectArray<float>.Parse(cell).Objects);
        // The sample numbers have exact binary forms, so widening the expected floats gives the
        // same values as parsing doubles directly.
        Assert.Equal(expected.Select(f => (double)f), ObjectArray<double>.Parse(cell).Objects);
    }

    /// <summary>
    /// An empty part, valid for strings, is an error for numbers. The comma is refused for
    /// integers, and a number may not hold both a point and a comma.
    /// </summary>
    [Theory]
    [InlineData("int", "1,5")]
    [InlineData("int", "1//2")]
    [InlineData("int", "x")]
    [InlineData("float", "1/")]
    [InlineData("float", "1.000,5")]
    [InlineData("double", "abc")]
    public void Bad_numbers_raise_a_format_error(string type, string cell)
    {
        // A type argument cannot be chosen from a string at run time, so each case names its own
        // closed generic call.
        Action parse = type switch
        {
            "int" => () => ObjectArray<int>.Parse(cell),
            "float" => () => ObjectArray<float>.Parse(cell),
            _ => () => ObjectArray<double>.Parse(cell),
        };
        Assert.Throws<FormatException>(parse);
    }

    [Fact]
    public void Other_element_types_are_not_supported_when_parsing()
    {
        // The text is a valid number, so the element type alone causes the error. The message uses
        // the runtime name Int64.
        var error = Assert.Throws<NotSupportedException>(() => ObjectArray<long>.Parse("1"));
        Assert.Equal("ObjectArray<Int64> is not supported.", error.Message);
    }

    [Fact]
    public void A_default_value_answers_as_empty_and_equality_is_by_array()
    {
        // The default value runs no constructor, so its members must cope with an array that was
        // never set.
        ObjectArray<string> none = default;
        Assert.Empty(none.Objects);
        Assert.Equal(0, none.Length);
        Assert.False(none.Contains("a"));
        Assert.Throws<IndexOutOfRangeException>(() => none[0]);

        string[] items = ["a", "b"];
        Assert.Equal(new ObjectArray<string>(items), new ObjectArray<string>(items));
        // Equal contents in a different array are not enough; both values must hold the same array
        // object.
        Assert.NotEqual(new ObjectArray<string>(items), new ObjectArray<string>(["a", "b"]));
        Assert.True(new ObjectArray<string>(items).Contains("b"));
        Assert.False(new ObjectArray<string>(items).Contains("B"));
    }

    [Fact]
    public void The_resolver_gives_formatters_only_to_list_values_once_per_type()
    {
        Assert.Same(ObjectArrayFormatter<string>.Instance, ObjectArrayResolver.Instance.GetFormatter<ObjectArray<string>>());
        // Formatters are kept per type, even for long, which Parse refuses. Null for other types
        // lets a combined resolver go on to its next one.
        Assert.Same(ObjectArrayResolver.Instance.GetFormatter<ObjectArray<long>>(), ObjectArrayResolver.Instance.GetFormatter<ObjectArray<long>>());
        Assert.NotNull(ObjectArrayResolver.Instance.GetFormatter<ObjectArray<long>>());
        Assert.Null(ObjectArrayResolver.Instance.GetFormatter<string[]>());
        Assert.Null(ObjectArrayResolver.Instance.GetFormatter<int>());

        // An empty list is written as an empty array, never nil.
        Assert.Equal([0x90], MessagePackSerializer.Serialize(default(ObjectArray<string>), GameDataSerializer.Options));
    }
}
