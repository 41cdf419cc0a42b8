/*
 * Pins down how JsonUtility turns records into JSON text and back. The plain types at the top are
 * sample records whose modifiers, field types and starting values stand for one rule or another,
 * and the tests write them, read them, or do both and compare. Many checks compare whole strings,
 * so renaming, reordering or adding a field in a sample changes the expected text. Tests that
 * switch the culture or add a log sink undo it in a finally block, so that nothing carries over
 * into the next test.
 */
using System.Globalization;

namespace Engine.Tests;

/// <summary>
/// The gaps in the numbers tell a written value from a position: Cross must appear as 7, not 2.
/// </summary>
public enum JsonMood { Calm = 0, Happy = 3, Cross = 7 }

/// <summary>
/// Its fields must come before those of JsonDerived in the written text, although the derived type
/// declares its own.
/// </summary>
public class JsonBase
{
    public int baseA = 1;
    public string baseB = "b";
}

/// <summary>
/// Of the members here only z, hidden and mood are serialized. The others start at distinct
/// non-zero values, so that one wrongly written or overwritten shows up.
/// </summary>
public class JsonDerived : JsonBase
{
    public int z;
    // a serialized private field is written under its own name, as designers' records name them
#pragma warning disable IDE1006
    [SerializeField] private int hidden = 5;
#pragma warning restore IDE1006
    [NonSerialized] public int skipped = 9;
    private int _plainPrivate = 4;
    public readonly int readOnly = 2;
    public static int Shared = 3;
    public JsonMood mood = JsonMood.Happy;
    public int Property { get; set; } = 6;
    /// <summary>
    /// Lets the tests see the private field after reading, without being written itself.
    /// </summary>
    public int Hidden => hidden;
    public int PlainPrivate => _plainPrivate;
}

public class JsonInner
{
    public int n = 1;
    public string s = "x";
}

public struct JsonPoint
{
    public int x, y;
}

/// <summary>
/// Covers the supported field types. inner and items start filled while the other references start
/// as null, so a test can tell a JSON null that was stored from one that was ignored.
/// </summary>
public class JsonShapes
{
    public Vector2 v;
    public Color c;
    public JsonPoint p;
    public JsonInner? inner = new();
    public List<JsonInner>? items = new();
    public int[]? numbers;
    public List<string>? names;
    public JsonMood[]? moods;
    public float f;
    public double d;
    public long big;
    public byte small;
    public bool flag;
    public string? text;
}

/// <summary>
/// One dictionary keyed by enum and one by string, since the two kinds of key are read differently.
/// </summary>
public class JsonTable
{
    public SerializableDictionary<JsonMood, string> byMood = new();
    public SerializableDictionary<string, JsonInner> byName = new();
}

public class JsonUtilityTests
{
    /// <summary>
    /// Rows of a record and its exact text, used for writing and for reading back. Dictionary
    /// entries keep insertion order, so Cross (7) stands before Calm (0). In the raw strings a
    /// backslash is literal: the record's quote, backslash and newline are expected as escapes,
    /// while ü stays as it is.
    /// </summary>
    public static TheoryData<object, string> Written => new()
    {
        // Base fields first, then declaration order; private [SerializeField] in, [NonSerialized],
        // plain private, read-only, static and properties out; enums as numbers.
        { new JsonDerived(), """{"baseA":1,"baseB":"b","z":0,"hidden":5,"mood":3}""" },
        { new JsonShapes { v = new Vector2(1.5f, -2f), c = new Color(1f, 0.5f, 0f, 1f), p = new JsonPoint { x = 3, y = 4 }, inner = null, items = null },
          """{"v":{"x":1.5,"y":-2},"c":{"r":1,"g":0.5,"b":0,"a":1},"p":{"x":3,"y":4},"inner":null,"items":null,"numbers":null,"names":null,"moods":null,"f":0,"d":0,"big":0,"small":0,"flag":false,"text":null}""" },
        { new JsonShapes { items = [new JsonInner { n = 2 }, new JsonInner()], numbers = [1, -2], names = ["a", "b"], moods = [JsonMood.Cross], f = 0.1f, d = 1.0 / 3, big = long.MaxValue, small = 255, flag = true, text = "q\"\\\n ü" },
          """{"v":{"x":0,"y":0},"c":{"r":0,"g":0,"b":0,"a":0},"p":{"x":0,"y":0},"inner":{"n":1,"s":"x"},"items":[{"n":2,"s":"x"},{"n":1,"s":"x"}],"numbers":[1,-2],"names":["a","b"],"moods":[7],"f":0.1,"d":0.3333333333333333,"big":9223372036854775807,"small":255,"flag":true,"text":"q\"\\\n ü"}""" },
        { new JsonTable { byMood = { [JsonMood.Cross] = "c", [JsonMood.Calm] = "k" } },
          """{"byMood":[{"key":7,"value":"c"},{"key":0,"value":"k"}],"byName":[]}""" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void ToJson_WritesFieldsByRule(object record, string expected) => Assert.Equal(expected, JsonUtility.ToJson(record));

    /// <summary>
    /// The sample classes define no equality of their own, so the copy is judged by writing it
    /// again: the same text means the same serialized fields. Fields left out of the text are not
    /// compared here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Written))]
    public void FromJson_ReadsBackWhatToJsonWrote(object record, string json)
    {
        var copy = JsonUtility.FromJson(json, record.GetType());
        Assert.Equal(json, JsonUtility.ToJson(copy));
        Assert.Equal(JsonUtility.ToJson(record, true), JsonUtility.ToJson(copy, true));
    }

    [Fact]
    public void PrettyPrint_IndentsWithFourSpaces()
    {
        Assert.Equal("{\n    \"n\": 1,\n    \"s\": \"x\"\n}", JsonUtility.ToJson(new JsonInner(), prettyPrint: true));
    }

    [Fact]
    public void FromJson_IgnoresUnknownKeys_AndKeepsDefaultsForMissingOnes()
    {
        // z, hidden and mood are taken from the text, baseA and baseB are absent and keep 1 and
        // "b". The keys skipped, _plainPrivate and Property name real members that are not
        // serialized, so they are passed over like the unknown key and stay 9, 4 and 6.
        var d = JsonUtility.FromJson<JsonDerived>("""{"z":4,"unknown":{"deep":[1,{"x":null}]},"hidden":8,"skipped":1,"_plainPrivate":0,"Property":0,"mood":7}""");
        Assert.Equal((1, "b", 4, 8, 9, 4, 6, JsonMood.Cross), (d.baseA, d.baseB, d.z, d.Hidden, d.skipped, d.PlainPrivate, d.Property, d.mood));
    }

    [Fact]
    public void FromJson_NullForAValueFieldKeepsItsDefault_NullForAReferenceClearsIt()
    {
        // inner starts as a new JsonInner, so finding null proves that the JSON null was stored.
        // The struct p and the float f cannot hold null; reading must accept it there without
        // throwing.
        var s = JsonUtility.FromJson<JsonShapes>("""{"f":null,"p":null,"inner":null,"names":null}""");
        Assert.Equal(0f, s.f);
        Assert.Null(s.inner);
        Assert.Null(s.names);
    }

    [Fact]
    public void FromJson_FillsPartlyGivenNestedRecords()
    {
        // The nested record is built with its own defaults first: n stays 1 from the JsonInner
        // initializer, and the x missing from v stays 0.
        var s = JsonUtility.FromJson<JsonShapes>("""{"inner":{"s":"y"},"v":{"y":2.5}}""");
        Assert.Equal((1, "y"), (s.inner!.n, s.inner.s));
        Assert.Equal(new Vector2(0, 2.5f), s.v);
    }

    /// <summary>
    /// Gives an array a named field to live in, because a bare array at the top level is refused.
    /// As a private generic struct it also shows that such a type can be the root.
    /// </summary>
    private struct Items<T>
    {
#pragma warning disable CS0649 // filled by the serializer
        public T[]? items;
#pragma warning restore CS0649
    }

    [Fact]
    public void TopLevelGenericStruct_WrapsAnArray_AndAnObjectWithoutItReadsAsNoArray()
    {
        // Array elements get defaults as well: the first lacks s and reads "x", the second lacks n
        // and reads 1.
        var wrapped = JsonUtility.FromJson<Items<JsonInner>>("""{"items":[{"n":4},{"s":"t"}]}""");
        Assert.Equal(new[] { (4, "x"), (1, "t") }, wrapped.items!.Select(i => (i.n, i.s)));
        Assert.Equal("""{"items":[{"n":4,"s":"x"},{"n":1,"s":"t"}]}""", JsonUtility.ToJson(wrapped));
        Assert.Null(JsonUtility.FromJson<Items<int>>("{}").items);
    }

    [Fact]
    public void FromJsonOverwrite_ReplacesOnlyTheGivenMembers()
    {
        // "keep" differs from the declared default "b", so a reader that reset absent members
        // would be caught.
        var d = new JsonDerived { z = 3, baseB = "keep" };
        JsonUtility.FromJsonOverwrite("""{"z":10,"mood":0}""", d);
        Assert.Equal((10, "keep", JsonMood.Calm), (d.z, d.baseB, d.mood));
    }

    /// <summary>
    /// Covers wrong roots, cut-off text, mismatched types and a number beyond int's 2,147,483,647.
    /// Assert.Throws wants the exact type, so ArgumentNullException, though derived from
    /// ArgumentException, would not do for the other rows, nor the reverse.
    /// </summary>
    public static TheoryData<string?, Type> Refused => new()
    {
        { "[1,2]", typeof(ArgumentException) },
        { "[{\"n\":1}]", typeof(ArgumentException) },
        { "5", typeof(ArgumentException) },
        { "null", typeof(ArgumentException) },
        { "", typeof(ArgumentException) },
        { "{\"n\":", typeof(ArgumentException) },
        { "{\"n\":\"text\"}", typeof(ArgumentException) },
        { "{\"n\":99999999999}", typeof(ArgumentException) },
        { "{\"s\":5}", typeof(ArgumentException) },
        { null, typeof(ArgumentNullException) },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void FromJson_RefusesTextThatIsNoMatchingObject(string? json, Type exception) =>
        Assert.Throws(exception, () => JsonUtility.FromJson<JsonInner>(json!));

    [Fact]
    public void ToJson_RefusesNonRecords_AndGivesEmptyTextForNull()
    {
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(new[] { 1, 2 }));
        Assert.Throws<ArgumentException>(() => JsonUtility.ToJson(5));
        Assert.Equal("", JsonUtility.ToJson(null));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(1e-7f)]
    [InlineData(123456.79f)]
    [InlineData(-3.4028235e38f)]
    [InlineData(float.Epsilon)]
    public void Floats_RoundTripExactly_InAnyCulture(float value)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so any formatting or parsing that followed the current
        // culture would turn 0.1 into "0,1" and break the JSON.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            string json = JsonUtility.ToJson(new JsonShapes { f = value, d = value / 7.0 });
            var back = JsonUtility.FromJson<JsonShapes>(json);
            Assert.Equal(value, back.f);
            Assert.Equal(value / 7.0, back.d);
            // The closing comma, there because d follows f, makes the whole number match:
            // 0.10000000149 would contain "0.1" but not "0.1,".
            Assert.Contains("\"f\":" + value.ToString("R", CultureInfo.InvariantCulture) + ",", json);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Numbers_ReadInAnyCulture_AndFractionsCutTowardZeroForIntegers()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // Exponents are accepted for integer fields (1e3 gives 1000), and 7.9 is cut to 7 for
            // the byte instead of rounding to 8.
            var s = JsonUtility.FromJson<JsonShapes>("""{"f":1.5,"d":-2.25e2,"big":1e3,"small":7.9}""");
            Assert.Equal((1.5f, -225.0, 1000L, (byte)7), (s.f, s.d, s.big, s.small));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void NonFiniteFloats_AreWrittenAsNamedStrings_AndReadBack()
    {
        // JSON has no number for NaN or infinity, so they travel as quoted names that the reader
        // must accept in a numeric field.
        string json = JsonUtility.ToJson(new JsonShapes { f = float.NaN, d = double.NegativeInfinity });
        Assert.Contains("\"f\":\"NaN\"", json);
        var back = JsonUtility.FromJson<JsonShapes>(json);
        Assert.True(float.IsNaN(back.f));
        Assert.Equal(double.NegativeInfinity, back.d);
    }

    [Fact]
    public void SerializableDictionary_ReadsTheListAndTheObjectForm_InDataOrder()
    {
        // Keys out of sorted order (7, 3, 0 and zed, alpha) show that the data's order is kept.
        // The entry with key 0 has no value and is still added, with null.
        var t = JsonUtility.FromJson<JsonTable>("""
            {"byMood":[{"key":7,"value":"c"},{"key":3,"value":"h"},{"key":0}],
             "byName":{"zed":{"n":2},"alpha":{"s":"q"}}}
            """);
        Assert.Equal(new[] { JsonMood.Cross, JsonMood.Happy, JsonMood.Calm }, t.byMood.Keys);
        Assert.Null(t.byMood[JsonMood.Calm]);
        Assert.Equal(new[] { "zed", "alpha" }, t.byName.Keys);
        Assert.Equal((2, "q"), (t.byName["zed"].n, t.byName["alpha"].s));

        // In the object form an enum key may be its number as text or its name: "7" gives Cross
        // and "Happy" gives Happy.
        var byNumber = JsonUtility.FromJson<JsonTable>("""{"byMood":{"7":"c","Happy":"h"}}""");
        Assert.Equal(new[] { JsonMood.Cross, JsonMood.Happy }, byNumber.byMood.Keys);
    }

    [Fact]
    public void SerializableDictionary_RepeatedKey_IsLoggedAndTheFirstKept()
    {
        var sink = new CapturingLogSink();
        Debug.AddSink(sink);
        try
        {
            // Both entries have key 3, which the logged message names as Happy. The repeat is
            // reported without throwing, and "first" stays.
            var t = JsonUtility.FromJson<JsonTable>("""{"byMood":[{"key":3,"value":"first"},{"key":3,"value":"second"}]}""");
            Assert.Equal("first", Assert.Single(t.byMood).Value);
            Assert.Contains(sink.Errors, e => e.Contains("Duplicate key [Happy]", StringComparison.Ordinal));
        }
        finally { Debug.RemoveSink(sink); }
    }

    private sealed class WithEngineObject
    {
        public int keep = 1;
        public GameObject? target;
        public Action? callback;
        public Dictionary<string, int>? plainDictionary;
        public object? anything;
    }

    [Fact]
    public void FieldsOfUnsupportedTypes_AreSkipped()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        // The unsupported fields are filled on purpose: null references are written as null
        // elsewhere, so their absence here must come from the field's type and not from a missing
        // value.
        var record = new WithEngineObject { anything = 5, plainDictionary = new() { ["a"] = 1 }, target = new GameObject("t"), callback = () => { } };
        Assert.Equal("""{"keep":1}""", JsonUtility.ToJson(record));
    }
}
