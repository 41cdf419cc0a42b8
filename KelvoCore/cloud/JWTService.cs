using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace KelvoCore;

/// <summary>Raised for a token that cannot be used. Kept for callers that want a token-specific failure type.</summary>
public class InvalidTokenException : Exception
{
    public InvalidTokenException(string message) : base(message)
    {
    }
}

/// <summary>
/// Compact JSON Web Tokens signed with HMAC-SHA-256 ("HS256"), as the maker's services expect them.
/// The claims are either ready JSON text, signed byte for byte, or a plain record written by the
/// engine's record serializer (public fields in declaration order). Nothing time-dependent is added:
/// the same claims and passphrase always give the same token.
/// </summary>
public static class JWTService
{
    /// <summary>The token header; written as {"typ":"JWT","alg":"HS256"}.</summary>
    [Serializable]
    private class Header
    {
        public string typ = "JWT";
        public string alg = "HS256";
    }

    /// <summary>
    /// The token for <paramref name="payload"/> (a JSON text, or a record to serialize) signed with
    /// <paramref name="secret"/>: header segment "." claims segment "." signature segment, all base64url without padding.
    /// </summary>
    public static string GenerateToken(object payload, string secret)
    {
        string headerJson = JsonUtility.ToJson(new Header());
        string headerSegment = Base64Encode(Encoding.UTF8.GetBytes(headerJson));

        string claimsJson = payload as string ?? JsonUtility.ToJson(payload);
        string claimsSegment = Base64Encode(Encoding.UTF8.GetBytes(claimsJson));

        string signingInput = headerSegment + "." + claimsSegment;
        string signature = Base64Encode(HmacSHA256(signingInput, secret));
        return signingInput + "." + signature;
    }

    /// <summary>The claims of a token as UTF-8 text. The signature is not checked.</summary>
    /// <exception cref="InvalidCastException">The token has no claims segment or it is not base64url.</exception>
    public static string Decode(string token)
    {
        try
        {
            string[] pieces = token.Split('.');
            return Encoding.UTF8.GetString(Base64Decode(pieces[1]));
        }
        catch (Exception e)
        {
            throw new InvalidCastException("Invalid token specified: " + e.Message, e);
        }
    }

    private static byte[] HmacSHA256(string token, string secret)
    {
        using var hmac = new HMACSHA256(Encoding.UTF8.GetBytes(secret));
        return hmac.ComputeHash(Encoding.UTF8.GetBytes(token));
    }

    /// <summary>Bytes to base64url text without padding.</summary>
    private static string Base64Encode(byte[] source) => Base64Url.EncodeToString(source);

    private const string UrlAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";

    /// <summary>
    /// base64url text to bytes, read as standard base64 after padding by the text's length: a remainder of 3
    /// (modulo 4) takes one "=", 2 takes "==", 0 and 1 none. So the text may come with or without its padding,
    /// "+" and "/" read like "-" and "_", the unused low bits of the last character are ignored, and a length
    /// of remainder 1 fails (<see cref="FormatException"/>).
    /// </summary>
    private static byte[] Base64Decode(string encoded)
    {
        char[] text = encoded.Replace('+', '-').Replace('/', '_').ToCharArray();
        int length = text.Length;
        while (length > 0 && text[length - 1] == '=')
            length--;
        // The url-safe decoder refuses set unused bits, which standard base64 readers let pass: clear them.
        int keptBits = (length % 4) switch { 2 => 0b110000, 3 => 0b111100, _ => 0b111111 };
        if (length > 0 && UrlAlphabet.IndexOf(text[length - 1], StringComparison.Ordinal) is int value and >= 0)
            text[length - 1] = UrlAlphabet[value & keptBits];
        return Base64Url.DecodeFromChars(text);
    }
}
