using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lintora.ContentServer;

/// <summary>
/// A stand-in of the real-name verification service at "/anti/identity/check": it checks the request's signature with
/// the configured secret, and answers "6000" with "valid" from the ID number's check digit (ISO 7064 mod 11-2, as the
/// national standard for citizen numbers has it) and "adult" from the birth date inside the number.
/// </summary>
public sealed class IdentityCheckEndpoint
{
    /// <summary>The address path the service answers.</summary>
    public const string Path = "/anti/identity/check";

    static readonly int[] Weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
    const string CheckDigits = "10X98765432";

    readonly string secret;
    readonly string? packageName;
    readonly object gate = new();
    readonly List<JsonObject> received = new();

    /// <summary>An endpoint checking signatures with a secret, and the package identifier when one is given.</summary>
    public IdentityCheckEndpoint(string secret, string? packageName = null)
    {
        this.secret = secret;
        this.packageName = packageName;
    }

    /// <summary>When set, every request is answered with this code (and no records) instead of a check.</summary>
    public string? ErrorCode { get; set; }

    /// <summary>The date "adult" is measured on; today by default.</summary>
    public Func<DateTime> Today { get; set; } = () => DateTime.Today;

    /// <summary>Every request body read so far, in arrival order (members in the order they came).</summary>
    public IReadOnlyList<JsonObject> Received
    {
        get { lock (gate) return received.ToArray(); }
    }

    /// <summary>Serves the endpoint on a content server.</summary>
    public IdentityCheckEndpoint MapOn(ContentServer server)
    {
        server.Map(Path, Answer);
        return this;
    }

    /// <summary>Answers one request.</summary>
    public ContentReply Answer(ContentRequest request)
    {
        if (request.Method != "POST") return Reply("4005", "method not allowed", status: 405);
        JsonObject? body;
        try { body = JsonNode.Parse(request.Text) as JsonObject; }
        catch (JsonException) { body = null; }
        if (body == null) return Reply("4000", "body is not a JSON object", status: 400);
        lock (gate) received.Add(body);

        if (ErrorCode is { } code) return Reply(code, "switched to answer an error");
        string? Member(string name) => body[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
        string? package = Member("packageName"), name = Member("name"), cardNo = Member("cardNo"), distinct = Member("shushuDistinctId"), sign = Member("sign");
        if (package == null || name == null || cardNo == null || distinct == null || sign == null)
            return Reply("4001", "a member is missing");
        if (packageName != null && package != packageName) return Reply("4003", "unknown package");
        string expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(secret + package + name + cardNo + distinct)));
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(sign)))
            return Reply("4002", "signature mismatch");

        bool valid = IsValidNumber(cardNo, out var birthday);
        bool adult = valid && IsAdult(birthday, Today());
        var records = new JsonObject
        {
            ["valid"] = valid ? 1 : 0,
            ["birthday"] = valid ? birthday.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "",
            ["adult"] = adult ? 1 : 0,
        };
        return Reply("6000", "ok", records);
    }

    /// <summary>True for an 18-character number whose birth date is a real date and whose last character is its check digit.</summary>
    public static bool IsValidNumber(string cardNo, out DateTime birthday)
    {
        birthday = default;
        if (cardNo.Length != 18) return false;
        int sum = 0;
        for (int i = 0; i < 17; i++)
        {
            char c = cardNo[i];
            if (c is < '0' or > '9') return false;
            sum += (c - '0') * Weights[i];
        }
        if (char.ToUpperInvariant(cardNo[17]) != CheckDigits[sum % 11]) return false;
        return DateTime.TryParseExact(cardNo.AsSpan(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out birthday);
    }

    /// <summary>The check digit of a number's first 17 digits.</summary>
    public static char CheckDigit(string first17)
    {
        int sum = 0;
        for (int i = 0; i < 17; i++) sum += (first17[i] - '0') * Weights[i];
        return CheckDigits[sum % 11];
    }

    /// <summary>True when the person born that day is 18 or older on the given day.</summary>
    public static bool IsAdult(DateTime birthday, DateTime today)
    {
        int age = today.Year - birthday.Year;
        if (today.Month < birthday.Month || (today.Month == birthday.Month && today.Day < birthday.Day)) age--;
        return age >= 18;
    }

    static ContentReply Reply(string code, string msg, JsonObject? records = null, int status = 200)
    {
        var o = new JsonObject { ["code"] = code, ["msg"] = msg };
        if (records != null) o["records"] = records;
        return ContentReply.FromText(o.ToJsonString(), status);
    }
}
