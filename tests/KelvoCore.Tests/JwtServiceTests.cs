/*
 * Checks JWTService, which turns claims into a three-part HS256 token and reads the claims back
 * out. Claims given as text are signed as they stand, while an object is first written as JSON.
 * Expected values are fixed tokens or a signature worked out with HMACSHA256, so a mistake made
 * alike in writing and reading can't cancel out. Decode looks at the middle part alone and reports
 * a bad token as an InvalidCastException.
 */
using System.Security.Cryptography;
using System.Text;
using KelvoCore;

namespace KelvoCore.Tests;

public class JwtServiceTests
{
    // base64url of {"typ":"JWT","alg":"HS256"}
    private const string HeaderSegment = "eyJ0eXAiOiJKV1QiLCJhbGciOiJIUzI1NiJ9";

    // RFC 7515 appendix A.1: the claims text (with its CR LF line breaks) and the complete example token.
    private const string RfcClaims = "{\"iss\":\"joe\",\r\n \"exp\":1300819380,\r\n \"http://example.com/is_root\":true}";
    /// <summary>
    /// Its header segment differs from HeaderSegment, so it serves as input for Decode and not as a
    /// result to expect from GenerateToken.
    /// </summary>
    private const string RfcToken =
        "eyJ0eXAiOiJKV1QiLA0KICJhbGciOiJIUzI1NiJ9." +
        "eyJpc3MiOiJqb2UiLA0KICJleHAiOjEzMDA4MTkzODAsDQogImh0dHA6Ly9leGFtcGxlLmNvbS9pc19yb290Ijp0cnVlfQ." +
        "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk";

    /// <summary>Vectors computed independently (HMAC-SHA-256 of header.claims, base64url without padding).</summary>
    [Theory]
    [InlineData(RfcClaims, "secret",
        HeaderSegment + ".eyJpc3MiOiJqb2UiLA0KICJleHAiOjEzMDA4MTkzODAsDQogImh0dHA6Ly9leGFtcGxlLmNvbS9pc19yb290Ijp0cnVlfQ.smSQs7_CGB_PVf4LFqY4hZ6-WLd-rj6-DtnafW42I5o")]
    [InlineData("{\"cms_version\":1,\"game_id\":104,\"date_modified\":\"0\"}", "5c0ffee5a1a9d2b3",
        HeaderSegment + ".eyJjbXNfdmVyc2lvbiI6MSwiZ2FtZV9pZCI6MTA0LCJkYXRlX21vZGlmaWVkIjoiMCJ9.EtgtC63ij9nLJOFxJjWngBh6VVlw9S4-vfLw0yhte_E")]
    [InlineData("{\"a\":1}", "",
        HeaderSegment + ".eyJhIjoxfQ.RbqCmgMYMIv52P6qO6bpQLeOHOLBr0M9PTaNJOVmeGA")]
    public void Text_claims_give_the_known_token(string claims, string secret, string expected)
    {
        // The last case has an empty secret, which must still give a signed token.
        Assert.Equal(expected, JWTService.GenerateToken(claims, secret));
    }

    [Fact]
    public void Signature_is_hmac_sha256_of_the_signing_input()
    {
        string token = JWTService.GenerateToken("{\"x\":\"y\"}", "pass phrase");
        string[] parts = token.Split('.');
        // The signature covers the two encoded segments with the dot between them, not the raw
        // claims. The key is the secret's UTF-8 bytes.
        byte[] mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes("pass phrase"), Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]));
        string expected = System.Buffers.Text.Base64Url.EncodeToString(mac);
        Assert.Equal(expected, parts[2]);
        // The MAC has 32 bytes, or 256 bits. At 6 bits a character that takes 42.67, so 43
        // characters without padding.
        Assert.Equal(43, parts[2].Length);
    }

    /// <summary>
    /// Has the fields and values of the second known token's claims text, so the object must
    /// produce that very token.
    /// </summary>
    private class FeedClaims
    {
        /// <summary>
        /// A double of 1 has to be written as 1, not 1.0; one more character would change the
        /// claims segment and the signature.
        /// </summary>
        public double cms_version = 1;
        public int game_id = 104;
        public string date_modified = "0";
    }

    /// <summary>
    /// The same fields in another order. The JSON must follow the declaration, so moving a field in
    /// a claims class changes its token.
    /// </summary>
    private class ReorderedClaims
    {
        public string date_modified = "0";
        public int game_id = 104;
        public double cms_version = 1;
    }

    [Fact]
    public void Record_claims_are_written_in_field_order()
    {
        string token = JWTService.GenerateToken(new FeedClaims(), "5c0ffee5a1a9d2b3");
        Assert.Equal(HeaderSegment + ".eyJjbXNfdmVyc2lvbiI6MSwiZ2FtZV9pZCI6MTA0LCJkYXRlX21vZGlmaWVkIjoiMCJ9.EtgtC63ij9nLJOFxJjWngBh6VVlw9S4-vfLw0yhte_E", token);
        Assert.Equal("{\"date_modified\":\"0\",\"game_id\":104,\"cms_version\":1}",
            JWTService.Decode(JWTService.GenerateToken(new ReorderedClaims(), "k")));
    }

    /// <summary>
    /// Text is neither parsed nor reformatted: odd spacing, line breaks, broken JSON, an empty
    /// string and letters outside ASCII all come back as they went in.
    /// </summary>
    [Theory]
    [InlineData("{ \"b\" : 2,\n  \"a\" : 1 }")]
    [InlineData("not json at all {")]
    [InlineData("")]
    [InlineData("{\"name\":\"Ünïcødé ✓\"}")]
    public void Text_claims_are_signed_unchanged(string claims)
    {
        string token = JWTService.GenerateToken(claims, "k");
        Assert.StartsWith(HeaderSegment + ".", token);
        Assert.Equal(claims, JWTService.Decode(token));
    }

    [Fact]
    public void No_segment_ever_carries_padding()
    {
        // Lengths 0 to 11 go through each remainder modulo 3 four times, and that remainder
        // decides whether standard base64 would pad. The secret grows along with the claims.
        for (int length = 0; length < 12; length++)
        {
            string token = JWTService.GenerateToken(new string('x', length), new string('k', length));
            Assert.DoesNotContain("=", token);
            Assert.Equal(3, token.Split('.').Length);
            Assert.Equal(new string('x', length), JWTService.Decode(token));
        }
    }

    [Fact]
    public void Decode_reads_claims_without_checking_the_signature()
    {
        Assert.Equal(RfcClaims, JWTService.Decode(RfcToken));
        string token = JWTService.GenerateToken("{\"a\":1}", "right");
        // Keeps the header and claims and puts .AAAA in place of the signature. The claims still
        // come back, so a result from Decode says nothing about the signature.
        string forged = token[..token.LastIndexOf('.')] + ".AAAA";
        Assert.Equal("{\"a\":1}", JWTService.Decode(forged));
    }

    [Theory]
    [InlineData("no-dot-here")]
    [InlineData("a.b")] // a claims piece whose length modulo 4 is 1
    [InlineData("a.!!!!.c")]
    public void Decode_failures_are_invalid_casts(string token)
    {
        // Assert.Throws wants exactly this type; a derived exception would fail the test.
        var e = Assert.Throws<InvalidCastException>(() => JWTService.Decode(token));
        Assert.StartsWith("Invalid token specified: ", e.Message);
    }

    /// <summary>
    /// The claims piece is padded by its length (remainder 3 takes "=", 2 takes "==", 0 and 1 nothing) and then
    /// read as standard base64: with or without its padding, either alphabet, unused low bits ignored.
    /// </summary>
    [Theory]
    [InlineData("YQ", "a")]
    [InlineData("YQ=", "a")]
    [InlineData("YQ==", "a")]
    [InlineData("YWI", "ab")]
    [InlineData("YWI=", "ab")]
    [InlineData("YWJj", "abc")]
    [InlineData("YR", "a")] // unused bits set
    [InlineData("YWJ", "ab")] // unused bits set
    [InlineData("YWI-", "ab>")]
    [InlineData("YWI+", "ab>")]
    [InlineData("YWI_", "ab?")]
    [InlineData("YWI/", "ab?")]
    public void Decode_pads_by_length_and_reads_standard_base64(string piece, string claims)
    {
        // "YQ" has length 2 and gets "==", and "YQ=" has length 3 and gets "=", so both are read
        // as "YQ==". In "YWI-" the "-" counts as "+", which gives the same text as "YWI+".
        Assert.Equal(claims, JWTService.Decode("h." + piece + ".s"));
    }

    /// <summary>
    /// The first three pieces have length 5, remainder 1, so nothing is added and they stay
    /// malformed. "Y!==" has a fitting length but a character outside the alphabet.
    /// </summary>
    [Theory]
    [InlineData("YWJjZ")] // remainder 1
    [InlineData("YWJj=")] // padding where none belongs
    [InlineData("YQ===")]
    [InlineData("Y!==")]
    public void Decode_refuses_what_padding_cannot_mend(string piece)
    {
        var e = Assert.Throws<InvalidCastException>(() => JWTService.Decode("h." + piece + ".s"));
        Assert.StartsWith("Invalid token specified: ", e.Message);
    }

    [Fact]
    public void Invalid_token_exception_keeps_its_message()
    {
        Assert.Equal("bad", new InvalidTokenException("bad").Message);
    }
}
