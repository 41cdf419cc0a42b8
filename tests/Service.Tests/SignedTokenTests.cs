/*
 * Checks which token strings SignedToken accepts and which keys verify them. The tokens are a
 * published HS256 example and ones made by JWTService.GenerateToken. TryParse gets no key and
 * judges the form and the claims; HasValidSignature is a separate step on the parsed token, which
 * is disposed after use.
 */
using KelvoCore;
using Service.Tokens;

namespace Service.Tests;

public class SignedTokenTests
{
    [Fact]
    public void Rfc7515_hs256_example_verifies_with_its_key()
    {
        const string token =
            "eyJ0eXAiOiJKV1QiLA0KICJhbGciOiJIUzI1NiJ9." +
            "eyJpc3MiOiJqb2UiLA0KICJleHAiOjEzMDA4MTkzODAsDQogImh0dHA6Ly9leGFtcGxlLmNvbS9pc19yb290Ijp0cnVlfQ." +
            "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk";
        // Convert.FromBase64String takes the standard alphabet with padding, so the key is not
        // written in the base64url form the token uses.
        byte[] key = Convert.FromBase64String(
            "AyM1SysPpbyDfgZld3umj1qzKObwVMkoqQ+EstJQLr/T+1qS0gZH75aKtMN3Yj0iPS4hcgUuTwjAzZr1Z9CAow==");
        Assert.True(SignedToken.TryParse(token, out var parsed, out _));
        using (parsed)
        {
            Assert.True(parsed!.HasValidSignature(key));
            Assert.False(parsed.HasValidSignature("secret"));
            Assert.Equal("joe", parsed.Claims.GetProperty("iss").GetString());
        }
    }

    [Theory]
    [InlineData("{\"a\":1}", "")]
    [InlineData("{\"b\":\"é\"}", "pässphrase")]
    public void Tokens_of_the_app_verify_with_their_passphrase_only(string claims, string passphrase)
    {
        Assert.True(SignedToken.TryParse(JWTService.GenerateToken(claims, passphrase), out var parsed, out _));
        using (parsed)
        {
            Assert.True(parsed!.HasValidSignature(passphrase));
            Assert.False(parsed.HasValidSignature(passphrase + "x"));
        }
    }

    /// <summary>
    /// TryParse takes no key, so the refusal comes from the shape of the claims and not from the
    /// signature.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":1,\"a\":2}")] // duplicate members could mean different things to different readers
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void Claims_must_be_one_plain_object(string claims)
    {
        Assert.False(SignedToken.TryParse(JWTService.GenerateToken(claims, "k"), out _, out _));
    }

    public static TheoryData<string, string> NonCanonicalSegments()
    {
        string token = JWTService.GenerateToken("{\"a\":1}", "k");
        string[] parts = token.Split('.');
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // 32 signature bytes are 43 characters, whose last one carries two unused bits.
        char last = parts[2][^1];
        // In canonical form the two low bits of the last character are zero, so OR 1 gives the
        // next letter: 'I' (index 8) becomes 'J' (index 9), which a lenient decoder would read as
        // the same 32 bytes.
        string unusedBitSet = parts[2][..^1] + alphabet[alphabet.IndexOf(last) | 1];
        // A signature may hold neither '-' nor '_'; the replacement then changes nothing, so a '+'
        // is appended to keep that row outside the base64url alphabet.
        return new TheoryData<string, string>
        {
            { "padded", token + "=" },
            { "standard alphabet", parts[0] + "." + parts[1] + "." + parts[2].Replace('-', '+').Replace('_', '/') + (parts[2].IndexOfAny(['-', '_']) < 0 ? "+" : "") },
            { "white space", parts[0] + ". " + parts[1] + "." + parts[2] },
            { "unused bit set", parts[0] + "." + parts[1] + "." + unusedBitSet },
        };
    }

    [Theory]
    [MemberData(nameof(NonCanonicalSegments))]
    public void Segments_are_read_only_in_their_one_base64url_form(string why, string token)
    {
        Assert.False(SignedToken.TryParse(token, out _, out _), why);
    }
}
