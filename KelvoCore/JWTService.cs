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

    private static string Base64Encode(byte[] source) =>
        Convert.ToBase64String(source).Replace('+', '-').Replace('/', '_').Replace("=", "");

    private static byte[] Base64Decode(string encoded)
    {
        string standard = encoded.Replace('_', '/').Replace('-', '+');
        switch (encoded.Length % 4)
        {
            case 3:
                standard += "=";
                break;
            case 2:
                standard += "==";
                break;
        }
        return Convert.FromBase64String(standard);
    }
}
