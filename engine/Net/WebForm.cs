using System.Globalization;
using System.Text;

namespace Engine.Net;

/// <summary>A web form: named text fields, sent as <c>application/x-www-form-urlencoded</c> bytes.</summary>
public sealed class WebForm
{
    public const string ContentType = "application/x-www-form-urlencoded";

    private readonly List<KeyValuePair<string, string>> _fields = new();

    public void AddField(string fieldName, string value)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        _fields.Add(new(fieldName, value ?? ""));
    }

    public void AddField(string fieldName, int i) => AddField(fieldName, i.ToString(CultureInfo.InvariantCulture));

    /// <summary>The fields in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> fields => _fields;

    /// <summary>The encoded body.</summary>
    public byte[] data => Encoding.ASCII.GetBytes(Encode(_fields));

    /// <summary>Encodes fields as a form body: name=value pairs joined by "&amp;", spaces as "+", the rest percent-encoded UTF-8.</summary>
    public static string Encode(IEnumerable<KeyValuePair<string, string>> fields)
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(EscapeField(name)).Append('=').Append(EscapeField(value ?? ""));
        }
        return sb.ToString();
    }

    private static string EscapeField(string s) => Uri.EscapeDataString(s).Replace("%20", "+", StringComparison.Ordinal);
}
