using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Service.Api;

/// <summary>
/// Reply texts of the "/api.php" operations.
/// Cloud operations answer {"data": {"result", "status", "message", "error", ...the operation's members}}
/// with "result" "1" on success and "0" on failure.
/// The popup feed answers {"data": {"result", "message", "data": {"dateModified", "popups"}}} with "result" 1 or 0.
/// </summary>
public static class Replies
{
    public const string Ok = "ok";
    public const string Error = "error";

    /// <summary>A member of a cloud reply: a text or a number.</summary>
    public readonly record struct Member(string Name, string? Text, double? Number)
    {
        public static Member OfText(string name, string text) => new(name, text, null);
        public static Member OfNumber(string name, double number) => new(name, null, number);
    }

    public static string CloudSuccess(string message, params Member[] members) =>
        Cloud("1", Ok, message, "", members);

    public static string CloudFailure(string error, string message) =>
        Cloud("0", Error, message, error, []);

    private static string Cloud(string result, string status, string message, string error, Member[] members)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("data");
            writer.WriteString("result", result);
            writer.WriteString("status", status);
            writer.WriteString("message", message);
            writer.WriteString("error", error);
            foreach (var member in members)
            {
                if (member.Text is not null)
                    writer.WriteString(member.Name, member.Text);
                else
                    writer.WriteNumber(member.Name, member.Number ?? 0);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The feed reply; <paramref name="popupsJson"/> is a JSON array text. Safe against the client's quote rewriting.</summary>
    public static string FeedSuccess(string dateModified, string popupsJson) =>
        Feed(1, "ok", dateModified, popupsJson);

    public static string FeedFailure(string message) => Feed(0, message, "", "[]");

    private static string Feed(int result, string message, string dateModified, string popupsJson)
    {
        var buffer = new ArrayBufferWriter<byte>(popupsJson.Length + 256);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("data");
            writer.WriteNumber("result", result);
            writer.WriteString("message", message);
            writer.WriteStartObject("data");
            writer.WriteString("dateModified", dateModified);
            writer.WritePropertyName("popups");
            writer.WriteRawValue(popupsJson, skipInputValidation: false);
            writer.WriteEndObject();
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return ProtectFromQuoteRewrite(Encoding.UTF8.GetString(buffer.WrittenSpan));
    }

    /// <summary>
    /// The feed client rewrites the reply text before parsing it: every ' becomes ", every "{}" is dropped,
    /// and the " before the first "[" and after the last "]" are removed. Writing the characters ' [ ] { }
    /// inside strings as \u escapes leaves the rewriting nothing to change, so the reply parses as sent.
    /// </summary>
    public static string ProtectFromQuoteRewrite(string json)
    {
        var output = new StringBuilder(json.Length + 64);
        bool inString = false;
        for (int i = 0; i < json.Length; i++)
        {
            char c = json[i];
            if (!inString)
            {
                output.Append(c);
                if (c == '"')
                    inString = true;
                continue;
            }
            switch (c)
            {
                case '\\':
                    output.Append(c);
                    if (i + 1 < json.Length)
                        output.Append(json[++i]);
                    break;
                case '"':
                    output.Append(c);
                    inString = false;
                    break;
                case '\'' or '[' or ']' or '{' or '}':
                    output.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
                default:
                    output.Append(c);
                    break;
            }
        }
        return output.ToString();
    }
}
