using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Service.Tokens;

/// <summary>
/// A compact HS256 JSON Web Token split into its parts. <see cref="TryParse"/> only checks the form
/// (three base64url segments, a JSON header naming HS256, a JSON object as claims);
/// <see cref="HasValidSignature(string)"/> must pass before any claim is trusted.
/// </summary>
public sealed class SignedToken : IDisposable
{
    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        AllowDuplicateProperties = false,
        MaxDepth = 32,
    };

    private readonly byte[] _signingInput;
    private readonly byte[] _signature;
    private readonly JsonDocument _claims;

    private SignedToken(byte[] signingInput, byte[] signature, JsonDocument claims)
    {
        _signingInput = signingInput;
        _signature = signature;
        _claims = claims;
    }

    /// <summary>The claims object. Not to be acted on before <see cref="HasValidSignature(string)"/> said yes.</summary>
    public JsonElement Claims => _claims.RootElement;

    public static bool TryParse(string? token, out SignedToken? parsed, out string error)
    {
        parsed = null;
        if (string.IsNullOrEmpty(token))
        {
            error = "missing token";
            return false;
        }
        string[] parts = token.Split('.');
        if (parts.Length != 3 || parts[0].Length == 0 || parts[1].Length == 0 || parts[2].Length == 0)
        {
            error = "token must have three segments";
            return false;
        }
        if (!TryDecodeSegment(parts[0], out byte[] header) ||
            !TryDecodeSegment(parts[1], out byte[] claims) ||
            !TryDecodeSegment(parts[2], out byte[] signature))
        {
            error = "token segment is not base64url";
            return false;
        }
        if (!Utf8.IsValid(header) || !Utf8.IsValid(claims))
        {
            error = "token header or claims are not UTF-8";
            return false;
        }
        if (!HeaderNamesHs256(header))
        {
            error = "token header must name alg HS256";
            return false;
        }
        if (signature.Length != 32)
        {
            error = "token signature has the wrong length";
            return false;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(claims, JsonOptions);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: text that is not UTF-8, or a member name holding a lone surrogate.
            error = "token claims are not JSON";
            return false;
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            error = "token claims are not a JSON object";
            return false;
        }
        byte[] signingInput = Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]);
        parsed = new SignedToken(signingInput, signature, document);
        error = "";
        return true;
    }

    /// <summary>HMAC-SHA-256 of the first two segments with the passphrase, compared in constant time.</summary>
    public bool HasValidSignature(string passphrase) => HasValidSignature(Encoding.UTF8.GetBytes(passphrase));

    /// <summary>The same check with the key given as bytes.</summary>
    public bool HasValidSignature(ReadOnlySpan<byte> key)
    {
        Span<byte> expected = stackalloc byte[32];
        HMACSHA256.HashData(key, _signingInput, expected);
        return CryptographicOperations.FixedTimeEquals(expected, _signature);
    }

    public void Dispose() => _claims.Dispose();

    private static bool HeaderNamesHs256(byte[] header)
    {
        try
        {
            using var document = JsonDocument.Parse(header, JsonOptions);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return false;
            if (!root.TryGetProperty("alg", out var alg) || alg.ValueKind != JsonValueKind.String || alg.GetString() != "HS256")
                return false;
            if (root.TryGetProperty("typ", out var typ) &&
                (typ.ValueKind != JsonValueKind.String || !string.Equals(typ.GetString(), "JWT", StringComparison.OrdinalIgnoreCase)))
                return false;
            // Extensions we do not understand must not be ignored.
            return !root.TryGetProperty("crit", out _);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // InvalidOperationException: text that is not UTF-8 or a value holding a lone surrogate.
            return false;
        }
    }

    /// <summary>
    /// Strict base64url: alphabet A-Z a-z 0-9 - _, no padding, no white space, no length that base64 cannot
    /// produce, and the unused low bits of the last character zero (the one encoding of the bytes).
    /// </summary>
    private static bool TryDecodeSegment(string segment, out byte[] bytes)
    {
        bytes = [];
        if (segment.Length % 4 == 1)
            return false;
        foreach (char c in segment)
        {
            bool ok = c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_';
            if (!ok)
                return false;
        }
        try
        {
            bytes = Base64Url.DecodeFromChars(segment);
            return true;
        }
        catch (FormatException)
        {
            // Also thrown (not answered false) for a last character whose unused bits are set.
            return false;
        }
    }
}
