using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A small reader and writer of loosely typed JSON: objects become <see cref="Dictionary{TKey,TValue}"/>
/// of text to value with the members in the order of the text, arrays become <see cref="List{T}"/>,
/// integers <see cref="long"/>, other numbers <see cref="double"/>, and true/false/null their C# values.
/// </summary>
public static class MiniJson
{
    private static readonly JsonDocumentOptions s_options = new() { MaxDepth = 128 };

    /// <summary>The value of a JSON text, or null when the text is empty or not valid JSON.</summary>
    public static object? Deserialize(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json, s_options);
            return Convert(doc.RootElement);
        }
        catch (JsonException) { return null; }
    }

    private static object? Convert(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                {
                    var dict = new Dictionary<string, object?>(StringComparer.Ordinal);
                    // Members are only ever added, so the dictionary enumerates them in text order;
                    // a repeated name keeps its first place and takes the last value.
                    foreach (var p in e.EnumerateObject()) dict[p.Name] = Convert(p.Value);
                    return dict;
                }
            case JsonValueKind.Array:
                {
                    var list = new List<object?>(e.GetArrayLength());
                    foreach (var item in e.EnumerateArray()) list.Add(Convert(item));
                    return list;
                }
            case JsonValueKind.String: return e.GetString();
            case JsonValueKind.Number:
                {
                    string raw = e.GetRawText();
                    bool integral = raw.IndexOfAny(['.', 'e', 'E']) < 0;
                    if (integral && e.TryGetInt64(out long l)) return l;
                    return e.GetDouble();
                }
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            default: return null;
        }
    }

    /// <summary>
    /// Compact JSON of a value: dictionaries as objects (keys as text, in enumeration order), lists
    /// as arrays, texts escaped, numbers in invariant form, booleans, null; anything else as the
    /// JSON text of its <see cref="object.ToString"/>.
    /// </summary>
    public static string Serialize(object? value)
    {
        var sb = new StringBuilder(256);
        Write(sb, value, 0);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? value, int depth)
    {
        if (depth > 128) throw new InvalidOperationException("MiniJson.Serialize: nesting too deep (a value that contains itself?)");
        switch (value)
        {
            case null: sb.Append("null"); return;
            case string s: WriteString(sb, s); return;
            case bool b: sb.Append(b ? "true" : "false"); return;
            case char c: WriteString(sb, c.ToString()); return;
            case IDictionary dict:
                {
                    sb.Append('{');
                    bool first = true;
                    foreach (DictionaryEntry entry in dict)
                    {
                        if (!first) sb.Append(',');
                        first = false;
                        WriteString(sb, KeyText(entry.Key));
                        sb.Append(':');
                        Write(sb, entry.Value, depth + 1);
                    }
                    sb.Append('}');
                    return;
                }
            case IList list:
                {
                    sb.Append('[');
                    for (int i = 0; i < list.Count; i++)
                    {
                        if (i > 0) sb.Append(',');
                        Write(sb, list[i], depth + 1);
                    }
                    sb.Append(']');
                    return;
                }
            case float f:
                if (float.IsFinite(f)) sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); else sb.Append("null");
                return;
            case double d:
                if (double.IsFinite(d)) sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); else sb.Append("null");
                return;
            case sbyte or byte or short or ushort or int or uint or long or ulong or decimal:
                sb.Append(((IFormattable)value).ToString(null, CultureInfo.InvariantCulture));
                return;
            default:
                WriteString(sb, value is IFormattable fm ? fm.ToString(null, CultureInfo.InvariantCulture) : value.ToString() ?? "");
                return;
        }
    }

    private static string KeyText(object key) =>
        key as string ?? (key is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : key.ToString() ?? "");

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c > 0x7E)
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
