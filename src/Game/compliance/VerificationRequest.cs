using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Compliance;

// The answer's record names are the service's own and lower case.
#pragma warning disable CS8981
/// <summary>The verification service's answer, read by member name.</summary>
public sealed class result
{
    [JsonPropertyName("code")] public string? code { get; set; }
    [JsonPropertyName("msg")] public string? msg { get; set; }
    [JsonPropertyName("records")] public records? records { get; set; }
}

/// <summary>The checked identity inside an answer.</summary>
public sealed class records
{
    [JsonPropertyName("valid")] public int valid { get; set; }
    [JsonPropertyName("birthday")] public string? birthday { get; set; }
    [JsonPropertyName("adult")] public int adult { get; set; }
}
#pragma warning restore CS8981

/// <summary>The verification request: its address, body, signature and the reading of its answer.</summary>
public static class VerificationRequest
{
    /// <summary>Address path of the check on the verification server.</summary>
    public const string CheckPath = "/anti/identity/check";

    /// <summary>The code of an answer whose check was carried out.</summary>
    public const string DoneCode = "6000";

    /// <summary>
    /// The longest a check may take, answer included: far above the second or two an identity service needs, so only a
    /// server that has stopped answering meets it, and the panel then counts a failed attempt instead of waiting forever.
    /// </summary>
    public static readonly TimeSpan AnswerDeadline = TimeSpan.FromSeconds(30);

    /// <summary>The request's content type, as the service expects it.</summary>
    public const string ContentType = "application/json;charset=utf-8";

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string CommonMD5(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));

    /// <summary>The signature: MD5 over secret, package, name, number and distinct id, joined without separators.</summary>
    public static string Sign(string secret, string packageName, string name, string cardNo, string distinctId) =>
        CommonMD5(secret + packageName + name + cardNo + distinctId);

    /// <summary>The body's members in the order the service reads them.</summary>
    public static Dictionary<string, string> Body(string secret, string packageName, string name, string cardNo, string distinctId) => new()
    {
        ["packageName"] = packageName,
        ["name"] = name,
        ["cardNo"] = cardNo,
        ["shushuDistinctId"] = distinctId,
        ["sign"] = Sign(secret, packageName, name, cardNo, distinctId),
    };

    /// <summary>The body as UTF-8 JSON, members in insertion order.</summary>
    public static byte[] Serialize(IReadOnlyDictionary<string, string> postData)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (k, v) in postData) w.WriteString(k, v);
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>
    /// True when a request may carry a name and ID number to this address: HTTPS, or plain http to this machine itself
    /// (the loopback test server). Otherwise false, with why.
    /// </summary>
    public static bool CheckAddress(string url, out string? refusal)
    {
        refusal = null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Host.Length == 0 || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            refusal = "the verification server setting is not a scheme and host";
            return false;
        }
        bool secure = uri.Scheme == Uri.UriSchemeHttps;
        bool loopback = uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
        if (secure || loopback) return true;
        refusal = $"the verification server {uri.Scheme}://{uri.Authority} is refused: only HTTPS, or plain http to this machine, may carry a name and ID number";
        return false;
    }

    static bool IsLoopback(Uri uri) =>
        uri.IsLoopback && (uri.HostNameType == UriHostNameType.Dns
            ? string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)
            : IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>Reads an answer; null (logged) when it is not a JSON object of the expected shape, which counts as a failed attempt.</summary>
    public static result? Read(string text)
    {
        if (JsonUtil.TryParse(text, out string why) is not { ValueKind: JsonValueKind.Object } root)
        {
            Log.Warning($"verification answer is not a readable object{(why.Length > 0 ? ": " + why : "")}");
            return null;
        }
        try
        {
            return root.Deserialize<result>(ReadOptions);
        }
        catch (Exception e) when (JsonUtil.IsReadFailure(e))
        {
            Log.Warning($"verification answer is not of the expected shape: {e.Message}");
            return null;
        }
    }

    /// <summary>True when the answer says the check was done and name and number belong together.</summary>
    public static bool IsVerified(result? r) => r is { code: DoneCode, records.valid: 1 };

    static readonly JsonSerializerOptions ReadOptions = new() { NumberHandling = JsonNumberHandling.AllowReadingFromString };
}
