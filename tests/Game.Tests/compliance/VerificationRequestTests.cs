/*
 * Pins both ends of the identity check: the request the game builds and the answers it accepts,
 * then the content server's endpoint that judges such requests. The first class calls
 * VerificationRequest directly with fixed inputs, so digest, member order, address rule and answer
 * reading are tested without a network. The second class builds signed bodies with the same
 * VerificationRequest code and hands them to IdentityCheckEndpoint in memory. A change to the
 * signing or the member names therefore touches both classes.
 */
using System.Text;
using System.Text.Json;
using Lintora.ContentServer;
using Lintora.Game.Compliance;

namespace Lintora.Game.Tests.Compliance;

public sealed class VerificationRequestTests
{
    // The test suite of RFC 1321, appendix A.5.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void CommonMD5_matches_the_reference_digests(string input, string digest)
    {
        Assert.Equal(digest, VerificationRequest.CommonMD5(input));
        // The panel has its own entry point for the digest, so it is held to the same values as
        // the request code.
        Assert.Equal(digest, new CertifictionPanel().CommonMD5(input));
    }

    [Fact]
    public void A_fixed_request_has_its_members_in_order_and_the_signature_over_secret_package_name_number_and_id()
    {
        var body = VerificationRequest.Body(GameHost.Secret, "com.lintora.felt", "张三", "11010519491231002X", "distinct-42");
        using var doc = JsonDocument.Parse(VerificationRequest.Serialize(body));
        // Enumerating the parsed object yields members in document order, so comparing lists
        // catches a reordered member as well as a wrong value.
        var members = doc.RootElement.EnumerateObject().Select(p => (p.Name, p.Value.GetString())).ToList();

        // md5 of "0123456789abcdef0123456789abcdef" + "com.lintora.felt" + "张三" + "11010519491231002X" + "distinct-42" in UTF-8.
        Assert.Equal(
        [
            ("packageName", "com.lintora.felt"),
            ("name", "张三"),
            ("cardNo", "11010519491231002X"),
            ("shushuDistinctId", "distinct-42"),
            ("sign", "167296786757752e1e2d0aa02d1cd800"),
        ], members);
    }

    [Theory]
    [InlineData("https://verify.example.com/anti/identity/check", true)]
    [InlineData("https://verify.example.com:8443/anti/identity/check", true)]
    [InlineData("http://127.0.0.1:5000/anti/identity/check", true)]
    [InlineData("http://localhost:5000/anti/identity/check", true)]
    [InlineData("http://[::1]:5000/anti/identity/check", true)]
    [InlineData("http://verify.example.com/anti/identity/check", false)]
    [InlineData("http://127.0.0.1.example.com/anti/identity/check", false)]
    [InlineData("http://192.168.1.10/anti/identity/check", false)]
    [InlineData("ftp://127.0.0.1/anti/identity/check", false)]
    [InlineData("file:///tmp/anti/identity/check", false)]
    [InlineData("https://user:pw@verify.example.com/anti/identity/check", false)]
    [InlineData("/anti/identity/check", false)]
    public void Only_https_or_plain_http_to_this_machine_may_carry_the_identity(string url, bool allowed)
    {
        Assert.Equal(allowed, VerificationRequest.CheckAddress(url, out var refusal));
        // A refusal text must exist exactly when the address is turned down, so callers can rely
        // on null meaning allowed.
        Assert.Equal(allowed, refusal == null);
    }

    /// <summary>
    /// A pass needs both code 6000 and valid 1; numbers may also arrive as strings. Adult is read
    /// independently of the pass: code 7001 with adult 1 still yields 1 but is not verified.
    /// Truncated text, an array and plain words yield no usable records.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":\"6000\",\"msg\":\"ok\",\"records\":{\"valid\":1,\"birthday\":\"1949-12-31\",\"adult\":1}}", true, 1)]
    [InlineData("{\"code\":\"6000\",\"records\":{\"valid\":\"1\",\"adult\":\"0\"}}", true, 0)]
    [InlineData("{\"code\":\"6000\",\"records\":{\"valid\":0,\"adult\":0}}", false, 0)]
    [InlineData("{\"code\":\"7001\",\"records\":{\"valid\":1,\"adult\":1}}", false, 1)]
    [InlineData("{\"code\":\"6000\"}", false, -1)]
    [InlineData("[1,2]", false, -1)]
    [InlineData("{\"code\":\"6000\",\"records\":{\"valid\":1", false, -1)]
    [InlineData("not json", false, -1)]
    public void Answers_are_read_by_member_name_and_broken_ones_are_no_pass(string text, bool verified, int adult)
    {
        var r = VerificationRequest.Read(text);
        Assert.Equal(verified, VerificationRequest.IsVerified(r));
        // The -1 stands for a missing answer or missing records, keeping them apart from a real
        // adult value of 0.
        Assert.Equal(adult, r?.records?.adult ?? -1);
    }
}

/// <summary>
/// Calls the endpoint's Answer method directly, so no socket or running server is involved.
/// </summary>
public sealed class IdentityCheckEndpointTests
{
    static ContentReply Ask(IdentityCheckEndpoint endpoint, string name, string cardNo, string? sign = null, string package = GameHost.Package)
    {
        var body = VerificationRequest.Body(GameHost.Secret, package, name, cardNo, "d1");
        // Replaced after the body was signed, which leaves a request whose other members are
        // intact and whose signature alone is wrong.
        if (sign != null) body["sign"] = sign;
        return endpoint.Answer(new ContentRequest("POST", IdentityCheckEndpoint.Path, "", new Dictionary<string, string>(), VerificationRequest.Serialize(body)));
    }

    /// <summary>
    /// The document is left undisposed because the returned element reads from it and would throw
    /// once it was disposed.
    /// </summary>
    static JsonElement Json(ContentReply reply) => JsonDocument.Parse(Encoding.UTF8.GetString(reply.Body)).RootElement;

    /// <summary>
    /// The fourth number differs from the first just in its last character, 1 in place of X, so the
    /// check digit alone rejects it. The 1880 birth date shows that great age is no ground for
    /// refusal. A bad number is still a successful request: the code stays 6000 while valid and
    /// adult are 0 and the birthday is empty.
    /// </summary>
    [Theory]
    // The standard's own example number, a lower-case check letter, a number ending in 0..9.
    [InlineData("11010519491231002X", 1, 1, "1949-12-31")]
    [InlineData("11010519491231002x", 1, 1, "1949-12-31")]
    [InlineData("440524188001010014", 1, 1, "1880-01-01")]
    [InlineData("110105194912310021", 0, 0, "")]
    [InlineData("110105194913310021", 0, 0, "")] // right check digit, month 13
    [InlineData("110105194902300020", 0, 0, "")] // right check digit, 30 February
    [InlineData("1101051949123100AX", 0, 0, "")]
    [InlineData("ABCDEFGHIJKLMNOPQR", 0, 0, "")]
    public void Valid_comes_from_the_check_digit_and_a_real_birth_date(string cardNo, int valid, int adult, string birthday)
    {
        var endpoint = new IdentityCheckEndpoint(GameHost.Secret) { Today = () => new DateTime(2026, 3, 10) };
        var r = Json(Ask(endpoint, "张三", cardNo));
        Assert.Equal("6000", r.GetProperty("code").GetString());
        var rec = r.GetProperty("records");
        Assert.Equal((valid, adult, birthday), (rec.GetProperty("valid").GetInt32(), rec.GetProperty("adult").GetInt32(), rec.GetProperty("birthday").GetString()));
    }

    [Theory]
    [InlineData("2008-03-10", 1)] // the eighteenth birthday
    [InlineData("2008-03-11", 0)] // one day short
    [InlineData("2008-02-29", 1)]
    [InlineData("2015-06-01", 0)]
    public void Adult_comes_from_the_birth_date_in_the_number(string born, int adult)
    {
        // With today fixed at 10 March 2026, the latest adult birth date is 10 March 2008,
        // whatever the machine's clock says. Someone born on 29 February 2008 counts as adult by
        // then, even though 2026 has no such day.
        var endpoint = new IdentityCheckEndpoint(GameHost.Secret) { Today = () => new DateTime(2026, 3, 10) };
        var d = DateTime.Parse(born, System.Globalization.CultureInfo.InvariantCulture);
        // Six leading digits, eight for the date and three more make 17; the helper adds the check
        // digit as the 18th. For the first case the 17 are 11010520080310003.
        string id = GameHost.WithCheckDigit("110105" + d.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) + "003");
        Assert.Equal(adult, Json(Ask(endpoint, "李四", id)).GetProperty("records").GetProperty("adult").GetInt32());
    }

    [Fact]
    public void A_wrong_signature_or_package_is_refused_and_the_error_switch_answers_its_code()
    {
        var endpoint = new IdentityCheckEndpoint(GameHost.Secret, GameHost.Package);
        Assert.Equal("4002", Json(Ask(endpoint, "张三", GameHost.AdultId, sign: new string('0', 32))).GetProperty("code").GetString());
        // The body is signed with this other package name, so its signature is right and the
        // package is the one thing left to refuse.
        Assert.Equal("4003", Json(Ask(endpoint, "张三", GameHost.AdultId, package: "com.other")).GetProperty("code").GetString());
        // The same request signed with another secret is not accepted either.
        var other = new IdentityCheckEndpoint("ffffffffffffffffffffffffffffffff");
        Assert.Equal("4002", Json(Ask(other, "张三", GameHost.AdultId)).GetProperty("code").GetString());

        // The switch overrides a request that would otherwise pass, and the answer then carries no
        // records.
        endpoint.ErrorCode = "7001";
        var r = Json(Ask(endpoint, "张三", GameHost.AdultId));
        Assert.Equal("7001", r.GetProperty("code").GetString());
        Assert.False(r.TryGetProperty("records", out _));
        // Refused requests are recorded as well: wrong signature, wrong package and the switched
        // error make three. The request sent to the other endpoint is not counted here.
        Assert.Equal(3, endpoint.Received.Count);
    }
}
