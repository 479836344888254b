/*
 * Checks that JsonTree.TryParse turns JSON into plain dictionaries, lists and scalars without a
 * target type, and that broken or too deeply nested text gives false, not an exception. Success
 * must be read from the returned bool, because the document null succeeds with a null root.
 */
using Engine.Json;

namespace Engine.Tests.Json;

public class JsonTreeTests
{
    [Fact]
    public void Values_map_to_dictionaries_lists_longs_doubles_strings_bools_and_null()
    {
        const string json = """{"z":1,"a":[2.5,"文字",true,false,null,{"n":-7}],"m":{},"big":12345678901234567890,"e":1e2,"f":3.0}""";

        Assert.True(JsonTree.TryParse(json, out var root, out var error), error);

        var map = Assert.IsType<Dictionary<string, object?>>(root);
        Assert.Equal(["z", "a", "m", "big", "e", "f"], map.Keys);
        Assert.Equal(1L, Assert.IsType<long>(map["z"]));
        var list = Assert.IsType<List<object?>>(map["a"]);
        Assert.Equal(2.5, Assert.IsType<double>(list[0]));
        Assert.Equal("文字", list[1]);
        Assert.Equal(true, list[2]);
        Assert.Equal(false, list[3]);
        Assert.Null(list[4]);
        Assert.Equal(-7L, Assert.IsType<Dictionary<string, object?>>(list[5])["n"]);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(map["m"]));
        // This integer is above the long limit of 9223372036854775807, so it becomes a double. 1e2
        // and 3.0 are doubles because of how they are written, though their values are whole.
        Assert.IsType<double>(map["big"]);
        Assert.Equal(100.0, Assert.IsType<double>(map["e"]));
        Assert.IsType<double>(map["f"]);
    }

    [Fact]
    public void A_scalar_document_is_its_value()
    {
        Assert.True(JsonTree.TryParse("\"x\"", out var s, out _));
        Assert.Equal("x", s);
        Assert.True(JsonTree.TryParse("null", out var n, out _));
        Assert.Null(n);
    }

    /// <summary>
    /// Text after the first value is refused, and so is 1e400, which is beyond the range of a
    /// double.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("[1,2")]
    [InlineData("{'a':1}")]
    [InlineData("{\"a\":1} trailing")]
    [InlineData("1e400")]
    public void Broken_text_gives_an_error(string json)
    {
        Assert.False(JsonTree.TryParse(json, out var root, out var error));
        Assert.Null(root);
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// 64 levels are the last accepted. The 100,000 case must return false as well, since runaway
    /// recursion would overflow the stack and end the test process.
    /// </summary>
    [Theory]
    [InlineData(64, true)]
    [InlineData(65, false)]
    [InlineData(100_000, false)]
    public void Nesting_is_limited_to_64_levels(int depth, bool accepted)
    {
        var json = new string('[', depth) + new string(']', depth);
        Assert.Equal(accepted, JsonTree.TryParse(json, out _, out _));
    }
}
