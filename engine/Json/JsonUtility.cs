/*
 * Turns records into JSON text and back, with JsonTypeModel deciding the form of each type. ToJson
 * walks the object through WriteRecord and WriteValue, which call each other for nested values.
 * The reading methods pass the text to Parse, which accepts only a JSON object, and then descend
 * through ReadRecord and ReadValue, carrying a path such as Save.items[2].name for messages. A
 * value that does not fit its field raises an ArgumentException, while a dictionary entry with a
 * missing or repeated key is logged and passed over.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The record serializer. A record is a class with a parameterless constructor or a struct; its
/// public fields and its non-public fields marked <see cref="SerializeField"/> are the members, in
/// declaration order with base class fields first. <see cref="NonSerializedAttribute"/>, static and
/// read-only fields and properties are left out. Enumerations are written as numbers; nested
/// records as objects; arrays and <see cref="List{T}"/> as arrays; <see cref="SerializableDictionary{TKey,TValue}"/>
/// as a list of key/value pairs. Numbers use the invariant form and floats round-trip exactly.
/// Reading ignores unknown members and leaves missing ones at the values the constructor gave.
/// Fields of unsupported types (interfaces, delegates, engine objects, other collections) are skipped.
/// </summary>
public static class JsonUtility
{
    /// <summary>
    /// Applies to writing and reading alike. An object graph that leads back to itself is stopped
    /// by the writer at this depth with an InvalidOperationException instead of recursing on; text
    /// nested deeper fails in Parse.
    /// </summary>
    private const int MaxDepth = 64;

    private static readonly JsonWriterOptions s_compact = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxDepth,
        SkipValidation = false,
    };

    /// <summary>
    /// The line break is fixed because the writer would otherwise use that of the platform, and the
    /// same record would give different text on different systems.
    /// </summary>
    private static readonly JsonWriterOptions s_pretty = new()
    {
        Indented = true,
        IndentCharacter = ' ',
        IndentSize = 4,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = MaxDepth,
    };

    private static readonly JsonDocumentOptions s_readOptions = new() { MaxDepth = MaxDepth };

    /// <summary>The JSON text of a record (an empty text for null). Arrays and plain values are refused.</summary>
    public static string ToJson(object? obj, bool prettyPrint = false)
    {
        if (obj is null) return "";
        // The runtime type of the outermost object counts here; nested values are written by the
        // declared type of their field.
        var model = JsonTypeModel.Get(obj.GetType());
        if (model.Kind != JsonKind.Record)
            throw new ArgumentException($"JsonUtility writes records (classes or structs), not {obj.GetType().FullName}; wrap arrays in a record", nameof(obj));
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, since disposing flushes what it
        // still holds.
        using (var w = new Utf8JsonWriter(buffer, prettyPrint ? s_pretty : s_compact))
            WriteRecord(w, obj, model);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>A new record of type <typeparamref name="T"/> read from a JSON object.</summary>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>A new record of <paramref name="type"/> read from a JSON object.</summary>
    /// <exception cref="ArgumentNullException">The text is null.</exception>
    /// <exception cref="ArgumentException">The text is not JSON, not an object, or a value does not fit its field.</exception>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var model = RecordModel(type);
        // Engine objects are records and pass RecordModel, so they have to be turned away here,
        // where a new instance would be needed.
        if (model.IsEngineObject || !model.CanCreate)
            throw new ArgumentException($"Cannot create {type.FullName} from JSON; fill an existing object with FromJsonOverwrite", nameof(type));
        using var doc = Parse(json);
        // The short type name starts the path used in error messages. Strings and numbers are read
        // out of the document, so the result does not depend on it after it is disposed.
        return ReadRecord(doc.RootElement, model, null, type.Name);
    }

    /// <summary>Fills an existing object from a JSON object: members present in the text replace the field values.</summary>
    public static void FromJsonOverwrite(string json, object objectToOverwrite)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(objectToOverwrite);
        // Unlike FromJson this accepts engine objects, because nothing has to be created at the
        // top level.
        var model = RecordModel(objectToOverwrite.GetType());
        using var doc = Parse(json);
        // The object is filled in place and the return value is not needed; a struct is filled in
        // the box the caller passed. Fields are set one by one in text order, so if a value does
        // not fit, the members before it have already been replaced.
        ReadRecord(doc.RootElement, model, objectToOverwrite, model.Type.Name);
    }

    private static JsonTypeModel RecordModel(Type type)
    {
        var model = JsonTypeModel.Get(type);
        if (model.Kind != JsonKind.Record)
            throw new ArgumentException($"JsonUtility reads records (classes or structs), not {type.FullName}", nameof(type));
        return model;
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it. Malformed text and a root that is
    /// not an object both surface as ArgumentException.
    /// </summary>
    private static JsonDocument Parse(string json)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, s_readOptions); }
        catch (JsonException e) { throw new ArgumentException("JSON parse error: " + e.Message, nameof(json), e); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            // No caller will receive this document, so its pooled memory has to be given back
            // here.
            doc.Dispose();
            throw new ArgumentException("JSON must represent an object type.", nameof(json));
        }
        return doc;
    }

    // ---- writing ----

    private static void WriteRecord(Utf8JsonWriter w, object value, JsonTypeModel model)
    {
        w.WriteStartObject();
        foreach (var f in model.Fields)
        {
            w.WritePropertyName(f.Name);
            // The model belongs to the declared field type. An instance of a subclass held in the
            // field is therefore written with the members of the declared class only.
            WriteValue(w, f.Field.GetValue(value), f.Model);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value, JsonTypeModel model)
    {
        // Covers null strings, records and collections as well as empty nullables, so the casts
        // below can rely on a value. A null list is written as null, not as an empty array.
        if (value is null) { w.WriteNullValue(); return; }
        switch (model.Kind)
        {
            case JsonKind.String: w.WriteStringValue((string)value); break;
            case JsonKind.Bool: w.WriteBooleanValue((bool)value); break;
            case JsonKind.Integer:
            case JsonKind.Enum:
                // Unsigned 64-bit values go their own way because those above 9223372036854775807
                // would overflow the conversion to a signed one. All other integer types fit in a
                // long.
                if (model.Code == TypeCode.UInt64) w.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else w.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            // Written as its UTF-16 code, so 'A' becomes 65. The boxed value must be unboxed as
            // char before it can be widened.
            case JsonKind.Char: w.WriteNumberValue((int)(char)value); break;
            case JsonKind.Single: WriteFloating(w, (float)value); break;
            case JsonKind.Double: WriteFloating(w, (double)value); break;
            case JsonKind.Decimal: w.WriteNumberValue((decimal)value); break;
            // Boxing a nullable that has a value gives a box of the inner type, so the value can
            // be handed on unchanged.
            case JsonKind.Nullable: WriteValue(w, value, model.Element!); break;
            case JsonKind.Array:
            case JsonKind.List:
                w.WriteStartArray();
                foreach (var item in (IList)value) WriteValue(w, item, model.Element!);
                w.WriteEndArray();
                break;
            case JsonKind.Dictionary:
                // The list form allows keys of any supported type, which JSON member names would
                // not. A map from 1 to "a" becomes [{"key":1,"value":"a"}].
                w.WriteStartArray();
                foreach (DictionaryEntry e in (IDictionary)value)
                {
                    w.WriteStartObject();
                    w.WritePropertyName("key");
                    WriteValue(w, e.Key, model.Element!);
                    w.WritePropertyName("value");
                    WriteValue(w, e.Value, model.Value!);
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                break;
            case JsonKind.Record: WriteRecord(w, value, model); break;
            default: w.WriteNullValue(); break;
        }
    }

    private static void WriteFloating(Utf8JsonWriter w, float f)
    {
        // The float is formatted as a float: 0.1f gives 0.1, whereas widening it to double first
        // would give 0.10000000149011612. The text is always a valid JSON number here, so the
        // writer need not check it.
        if (float.IsFinite(f)) w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
        else w.WriteStringValue(NonFiniteName(f));
    }

    private static void WriteFloating(Utf8JsonWriter w, double d)
    {
        if (double.IsFinite(d)) w.WriteRawValue(d.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
        else w.WriteStringValue(NonFiniteName(d));
    }

    /// <summary>
    /// JSON has no numbers for these values, so they travel as strings. TryNonFinite must recognise
    /// exactly the same three names. A float widened to double keeps its NaN or infinity.
    /// </summary>
    private static string NonFiniteName(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";

    // ---- reading ----

    private static object ReadRecord(JsonElement e, JsonTypeModel model, object? target, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(e, model, path);
        // With no target a new record supplies the starting values, so members missing from the
        // text keep what its constructor set.
        target ??= model.Create();
        foreach (var p in e.EnumerateObject())
        {
            if (!model.TryGetField(p.Name, out var f)) continue;
            if (p.Value.ValueKind == JsonValueKind.Null && f.KeepOnNull) continue;
            // A nested record is passed along to be filled in place: {"pos":{"x":1}} changes x and
            // leaves the other members of pos alone. Arrays, lists and dictionaries get no current
            // value and are replaced whole.
            object? current = f.Model.Kind == JsonKind.Record ? f.Field.GetValue(target) : null;
            // Storing the result back is essential for a nested struct, because GetValue returned
            // a boxed copy and only that copy was filled.
            f.Field.SetValue(target, ReadValue(p.Value, f.Model, current, path + "." + p.Name));
        }
        return target;
    }

    private static object? ReadValue(JsonElement e, JsonTypeModel model, object? current, string path)
    {
        // ReadRecord has already passed over null for value type fields, so for those types this
        // serves elements and dictionary values: [1,null] read as int[] gives 1 and 0.
        if (e.ValueKind == JsonValueKind.Null)
            return model.Type.IsValueType && model.Kind != JsonKind.Nullable ? current ?? Activator.CreateInstance(model.Type) : null;

        switch (model.Kind)
        {
            case JsonKind.String:
                return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(e, model, path);
            case JsonKind.Bool:
                return e.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw Mismatch(e, model, path),
                };
            case JsonKind.Integer:
                return ReadInteger(e, model, path);
            case JsonKind.Enum:
                // The number is range-checked against the underlying type only; a value that has
                // no named member is accepted. Names in strings are refused by ReadInteger.
                return Enum.ToObject(model.Type, ReadInteger(e, model, path));
            case JsonKind.Char:
                // Accepts a string of one UTF-16 unit besides the number that WriteValue produces.
                // Any other string falls through to ReadInteger and is refused there.
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } s) return s[0];
                // Reading as ushort limits the number to 0 through 65535. The box holds a ushort,
                // so it must be unboxed as one before the cast to char.
                return (char)(ushort)ReadInteger(e, JsonTypeModel.Get(typeof(ushort)), path);
            case JsonKind.Single:
                // The finite check refuses numbers too large for the type, such as 1e39 for a
                // float, which parsing can turn into infinity. Infinity is accepted only by its
                // name.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f)) return f;
                if (TryNonFinite(e, out double nf)) return (float)nf;
                throw Mismatch(e, model, path);
            case JsonKind.Double:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && double.IsFinite(d)) return d;
                if (TryNonFinite(e, out double nd)) return nd;
                throw Mismatch(e, model, path);
            case JsonKind.Decimal:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out decimal m)) return m;
                throw Mismatch(e, model, path);
            case JsonKind.Nullable:
                // Null was dealt with at the top, so a real value remains, and a boxed inner value
                // can be stored in a nullable field as it is.
                return ReadValue(e, model.Element!, null, path);
            case JsonKind.Array:
                {
                    if (e.ValueKind != JsonValueKind.Array) throw Mismatch(e, model, path);
                    // The length is taken from the text beforehand, since an array cannot grow.
                    var array = Array.CreateInstance(model.Element!.Type, e.GetArrayLength());
                    int i = 0;
                    foreach (var item in e.EnumerateArray())
                    {
                        // Elements get no current value, so each record in an array is a new one.
                        array.SetValue(ReadValue(item, model.Element, null, $"{path}[{i}]"), i);
                        i++;
                    }
                    return array;
                }
            case JsonKind.List:
                {
                    if (e.ValueKind != JsonValueKind.Array) throw Mismatch(e, model, path);
                    var list = (IList)model.Create();
                    int i = 0;
                    foreach (var item in e.EnumerateArray())
                        list.Add(ReadValue(item, model.Element!, null, $"{path}[{i++}]"));
                    return list;
                }
            case JsonKind.Dictionary:
                return ReadDictionary(e, model, path);
            case JsonKind.Record:
                if (model.IsEngineObject) throw Mismatch(e, model, path);
                return ReadRecord(e, model, current, path);
            default:
                throw Mismatch(e, model, path);
        }
    }

    /// <summary>
    /// Returns a box of exactly the type named by the model's code, which callers unbox or store by
    /// reflection. For an enumeration that is the underlying type.
    /// </summary>
    private static object ReadInteger(JsonElement e, JsonTypeModel model, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Mismatch(e, model, path);
        var code = model.Code;
        try
        {
            // Tried first because the upper half of the ulong range does not fit in a long. A
            // negative number fails here and then overflows in the conversion below.
            if (code == TypeCode.UInt64 && e.TryGetUInt64(out ulong u)) return u;
            // ChangeType checks the range: 300 for a byte overflows and ends in the exception at
            // the bottom. Numbers like 2.9 or 1e3 are not read by TryGetInt64 and go on to the
            // decimal step, giving 2 and 1000.
            if (e.TryGetInt64(out long l)) return Convert.ChangeType(l, code, CultureInfo.InvariantCulture);
            // A number with a fraction or an exponent: cut toward zero.
            if (e.TryGetDecimal(out decimal dec)) return Convert.ChangeType(decimal.Truncate(dec), code, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { }
        // Reached after an overflow and also when the number is too large even for decimal, such
        // as 1e30.
        throw new ArgumentException($"JSON number {e.GetRawText()} at '{path}' does not fit {model.Type.Name}");
    }

    /// <summary>
    /// Counterpart of NonFiniteName. The names are case-sensitive, and other strings or kinds of
    /// value give false, which the caller turns into a mismatch.
    /// </summary>
    private static bool TryNonFinite(JsonElement e, out double value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    /// <summary>
    /// Reads the list form that WriteValue produces and also a plain object such as {"a":1}. The
    /// dictionary is new, so entries held by the field before are not merged in.
    /// </summary>
    private static object ReadDictionary(JsonElement e, JsonTypeModel model, string path)
    {
        var dict = (IDictionary)model.Create();
        var keyModel = model.Element!;
        var valueModel = model.Value!;
        if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                string itemPath = $"{path}[{i++}]";
                if (item.ValueKind != JsonValueKind.Object) throw Mismatch(item, model, itemPath);
                // An entry without a usable key costs only that entry, while an entry that is not
                // an object stops the whole read.
                if (!item.TryGetProperty("key", out var keyElement) || keyElement.ValueKind == JsonValueKind.Null)
                {
                    Debug.LogError($"Entry without a key at '{itemPath}' of {TypeName(model.Type)}; it is skipped");
                    continue;
                }
                object key = ReadValue(keyElement, keyModel, null, itemPath + ".key")!;
                // A missing value gives the same result as an explicit null: zero for an int, null
                // for a string.
                object? value = item.TryGetProperty("value", out var valueElement)
                    ? ReadValue(valueElement, valueModel, null, itemPath + ".value")
                    : DefaultOf(valueModel);
                AddEntry(dict, key, value, model, path);
            }
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                object key = KeyFromName(p.Name, keyModel, path);
                AddEntry(dict, key, ReadValue(p.Value, valueModel, null, path + "." + p.Name), model, path);
            }
        }
        else throw Mismatch(e, model, path);
        return dict;
    }

    private static void AddEntry(IDictionary dict, object key, object? value, JsonTypeModel model, string path)
    {
        // Keeps the first entry and lets reading go on. In the object form different names can
        // meet here, as "1" and "01" are both the integer key 1.
        if (dict.Contains(key))
        {
            Debug.LogError($"Duplicate key [{FormatKey(key)}] in {TypeName(model.Type)} at '{path}'; the first entry is kept");
            return;
        }
        dict.Add(key, value);
    }

    /// <summary>
    /// Member names are always text, so only string, integer and enumeration keys can be made from
    /// them; other kinds leave the switch and get the last exception.
    /// </summary>
    private static object KeyFromName(string name, JsonTypeModel keyModel, string path)
    {
        try
        {
            switch (keyModel.Kind)
            {
                case JsonKind.String: return name;
                // Parsed as a long and then narrowed with a range check, so "300" for a byte key
                // overflows and is reported as an invalid key.
                case JsonKind.Integer: return Convert.ChangeType(long.Parse(name, NumberStyles.Integer, CultureInfo.InvariantCulture), keyModel.Code, CultureInfo.InvariantCulture);
                case JsonKind.Enum:
                    // A number is tried first and need not match a named member; anything else
                    // must be a member name in its exact case.
                    return long.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n)
                        ? Enum.ToObject(keyModel.Type, n)
                        : Enum.Parse(keyModel.Type, name, ignoreCase: false);
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or ArgumentException)
        {
            throw new ArgumentException($"Key \"{name}\" at '{path}' is not a valid {keyModel.Type.Name}", ex);
        }
        throw new ArgumentException($"Keys of type {keyModel.Type.Name} at '{path}' need the list form [{{\"key\":…,\"value\":…}}]");
    }

    /// <summary>
    /// Follows the same rule as ReadValue does for null, and the two should change together.
    /// </summary>
    private static object? DefaultOf(JsonTypeModel model) =>
        model.Type.IsValueType && model.Kind != JsonKind.Nullable ? Activator.CreateInstance(model.Type) : null;

    /// <summary>
    /// The invariant culture keeps keys in log messages the same whatever the user's locale.
    /// </summary>
    private static string FormatKey(object key) => key is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : key.ToString() ?? "";

    private static string TypeName(Type t) => t.FullName ?? t.Name;

    /// <summary>
    /// Only builds the exception; the throw stays with the callers, so the compiler sees that their
    /// branches end there.
    /// </summary>
    private static ArgumentException Mismatch(JsonElement e, JsonTypeModel model, string path) =>
        new($"JSON {e.ValueKind} at '{path}' cannot be read as {model.Type.Name}");
}
