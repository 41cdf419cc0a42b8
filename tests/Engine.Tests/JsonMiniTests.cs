/*
 * Checks MiniJson, which reads JSON into plain longs, doubles, strings, bools, lists and
 * dictionaries and writes such values back as compact text. The tests pin down member order, the
 * choice of number type, the null result for malformed text and output that doesn't depend on the
 * culture.
 */
using System.Globalization;

namespace Engine.Tests;

public class JsonMiniTests
{
    [Fact]
    public void Deserialize_KeepsMemberOrder_AndGivesLongsDoublesListsAndDictionaries()
    {
        var root = Assert.IsType<Dictionary<string, object?>>(MiniJson.Deserialize(
            """{"zeta":1,"alpha":2.5,"mid":[true,false,null,"x",-7,1e2],"obj":{"b":{},"a":[]},"big":12345678901234}"""));
        Assert.Equal(new[] { "zeta", "alpha", "mid", "obj", "big" }, root.Keys);
        Assert.Equal(1L, root["zeta"]);
        Assert.Equal(2.5, root["alpha"]);
        // A whole number without exponent becomes a long, but 1e2 becomes the double 100.0
        // although its value is whole.
        Assert.Equal(new List<object?> { true, false, null, "x", -7L, 100.0 }, root["mid"]);
        var obj = Assert.IsType<Dictionary<string, object?>>(root["obj"]);
        Assert.Equal(new[] { "b", "a" }, obj.Keys);
        Assert.IsType<List<object?>>(obj["a"]);
        Assert.Equal(12345678901234L, root["big"]);
    }

    [Fact]
    public void Deserialize_KeepsOrderOfManyMembers()
    {
        // The names run k0, k919, k838, k757 and so on, so sorting them would change the order.
        // 7919 shares no factor with 1000, so all 200 names differ.
        var names = Enumerable.Range(0, 200).Select(i => "k" + ((i * 7919) % 1000).ToString(CultureInfo.InvariantCulture)).Distinct().ToList();
        string json = "{" + string.Join(",", names.Select(n => $"\"{n}\":0")) + "}";
        var root = (Dictionary<string, object?>)MiniJson.Deserialize(json)!;
        Assert.Equal(names, root.Keys);
    }

    /// <summary>
    /// A point or an exponent makes a double. So does an integer too large for a long:
    /// 9223372036854775808 is one more than long.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("1", 1L)]
    [InlineData("-0", 0L)]
    [InlineData("1.0", 1.0)]
    [InlineData("1.2345", 1.2345)]
    [InlineData("-0.0019", -0.0019)]
    [InlineData("2E3", 2000.0)]
    [InlineData("9223372036854775808", 9223372036854775808.0)]
    [InlineData("\"t\\u00e9xt\\n\"", "téxt\n")]
    [InlineData("true", true)]
    public void Deserialize_Scalars(string json, object expected)
    {
        var value = MiniJson.Deserialize(json);
        Assert.Equal(expected, value);
        Assert.IsType(expected.GetType(), value);
    }

    /// <summary>
    /// Failure is reported as null and not as an exception, even when a complete value is followed
    /// by extra text.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("[1,]")]
    [InlineData("{'a':1}")]
    [InlineData("nul")]
    [InlineData("{} extra")]
    public void Deserialize_MalformedText_GivesNull(string? json) => Assert.Null(MiniJson.Deserialize(json));

    public enum Shade { Light, Dark }

    /// <summary>
    /// Non-ASCII and control characters are escaped while the slash stays as it is; NaN, which JSON
    /// can't express, becomes null, and an enum is written by name. 0.1f must give 0.1 and not the
    /// longer digits of its value widened to double.
    /// </summary>
    public static TheoryData<object?, string> Serialized => new()
    {
        { null, "null" },
        { new Dictionary<string, object?> { ["op"] = "set", ["game_id"] = 104, ["n"] = null, ["ok"] = true, ["list"] = new List<object?> { 1L, 2.5, "x" } },
          """{"op":"set","game_id":104,"n":null,"ok":true,"list":[1,2.5,"x"]}""" },
        { new Dictionary<string, object> { ["nested"] = new Dictionary<string, int> { ["b"] = 1, ["a"] = 2 }, ["arr"] = new[] { 1, 2 } },
          """{"nested":{"b":1,"a":2},"arr":[1,2]}""" },
        { "q\"\\/\n\t\u0001é", "\"q\\\"\\\\/\\n\\t\\u0001\\u00e9\"" },
        { 1.5, "1.5" },
        { 0.1f, "0.1" },
        { double.NaN, "null" },
        { -3L, "-3" },
        { 'c', "\"c\"" },
        { Shade.Dark, "\"Dark\"" },
        { new Uri("http://a.b/c"), "\"http://a.b/c\"" },
    };

    [Theory]
    [MemberData(nameof(Serialized))]
    public void Serialize_WritesCompactJson_InAnyCulture(object? value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a culture-dependent conversion would give 1,5 and
        // break the JSON.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try { Assert.Equal(expected, MiniJson.Serialize(value)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The samples have to be compact already, because the written text is compared character by
    /// character.
    /// </summary>
    [Theory]
    [InlineData("""{"data":{"result":1,"message":"ok","list":[{"id":12,"w":-0.5}],"none":null}}""")]
    [InlineData("""[1,"two",[3.25,{"four":false}]]""")]
    public void SerializeOfDeserialize_GivesTheCompactTextBack(string json) =>
        Assert.Equal(json, MiniJson.Serialize(MiniJson.Deserialize(json)));
}
