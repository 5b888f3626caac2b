/*
 * Turns analytics calls into JSON lines on disk and forwards them over HTTP from a saved byte
 * position. Calls arrive through the handlers of the Java peer or through RecordModuleCall; each
 * builds a JSON object and ends in Append, which stamps it and writes it. Separately, Tick takes a
 * batch from the file at the end of a frame and starts Upload, which moves the saved position only
 * after a successful response. The file is the only link between the two halves, so recording
 * works the same with no collector set. Attach must come first, since the paths, the clock and
 * HTTP are reached through the world.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Platform;

/// <summary>
/// The analytics service of the desktop build: every event and user property is appended as one JSON object per line to
/// analytics/events.jsonl in the data folder, and, when a collector address is set, the lines are posted to it in
/// batches. The read position of the upload is kept beside the file, so nothing is lost when the collector is away.
/// </summary>
public sealed class AnalyticsSink : IWorldSystem
{
    /// <summary>Most lines posted in one request.</summary>
    public const int BatchSize = 50;

    /// <summary>
    /// Local time to the millisecond with no zone, as in "2024-03-05 14:07:09.250"; formatted with
    /// the invariant culture so the system language cannot change it.
    /// </summary>
    const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";
    // No byte-order mark: every line, the first included, must be a JSON object on its own.
    static readonly UTF8Encoding Utf8 = new(false);
    /// <summary>
    /// Start times by event name, waiting for the event of the same name; starting a name again
    /// replaces its earlier time.
    /// </summary>
    readonly Dictionary<string, DateTime> timedEvents = new(StringComparer.Ordinal);
    /// <summary>
    /// Properties copied into each tracked event while set; they live in memory only and start
    /// empty on each run.
    /// </summary>
    readonly JsonObject superProperties = new();
    World? world;
    /// <summary>
    /// Null until first needed. A visitor id set by the game replaces it in memory only, so the
    /// stored file keeps the installation's own id.
    /// </summary>
    string? distinctId;
    /// <summary>
    /// Empty means nobody is logged in, and lines then carry no account_id. The login and logout
    /// handlers change it before recording, so a login line has the id and a logout line does not.
    /// </summary>
    string accountId = "";
    /// <summary>
    /// True while a request is running; Tick starts no other, so two batches never read and move
    /// the same position.
    /// </summary>
    bool uploading;
    /// <summary>
    /// Earliest unscaled time of the next attempt; zero means at once.
    /// </summary>
    double nextUpload;
    /// <summary>
    /// Seconds waited after the last failure; zero when the last request succeeded or none has
    /// failed.
    /// </summary>
    double backoff;

    /// <summary>Seconds between two batches.</summary>
    public double UploadIntervalSeconds { get; set; } = 2;

    /// <summary>The folder of the sink's files.</summary>
    public string Folder => Path.Combine(W.Folders.PersistentDataPath, "analytics");

    /// <summary>The events file.</summary>
    public string EventsPath => Path.Combine(Folder, "events.jsonl");

    /// <summary>
    /// Holds one decimal number: the count of bytes of the events file already dealt with.
    /// </summary>
    string UploadedPath => Path.Combine(Folder, "events.uploaded");

    string DistinctIdPath => Path.Combine(Folder, "distinct_id");

    World W => world ?? throw new InvalidOperationException("The analytics sink is not attached to a world.");

    /// <inheritdoc/>
    public void Attach(World w) => world = w;

    /// <summary>The Java object answering the analytics object's method names.</summary>
    public JavaPeer CreatePeer() => new JavaPeer("com.vexorin.analytics.Analytics")
        .Method("logThinkingDataEvent", a => Track(Text(a, 0), Text(a, 1)))
        .Method("setThinkingDataUserProperty", a => User("user_set", Text(a, 0)))
        .Method("setThinkingDataUserOnce", a => User("user_setOnce", Text(a, 0)))
        .Method("setThinkingDataUserAdd", a => User("user_add", Text(a, 0)))
        .Method("deleteThinkingDataUser", _ => User("user_del", "{}"))
        .Method("getThinkingDataDistinctId", _ => DistinctId)
        .Method("initThinkingData", a => Record("init", ("app_id", Text(a, 1))))
        .Method("setThinkingDataVisitorID", a => { distinctId = Text(a, 0); Record("visitor", ("visitor_id", distinctId)); })
        .Method("setThinkingDataUserID", a => { accountId = Text(a, 0); Record("login", ("account_id", accountId)); })
        .Method("setThinkingDataLogout", _ => { accountId = ""; Record("logout"); })
        .Method("setThinkingDataUserSuperProperty", a => SetSuper(Text(a, 0)))
        .Method("unSetThinkingDataUserSuperProperty", a => superProperties.Remove(Text(a, 0)))
        .Method("logThinkingDataTimeEvent", a => timedEvents[Text(a, 0)] = DeviceClock.Now)
        .Method("initReyun", a => Record("reyun_init", ("app_key", Text(a, 1)), ("channel", Text(a, 2))))
        .Method("setTrackingEvent", a => Record("reyun_event", ("token", Text(a, 0))))
        .Method("logReYunRegister", a => Record("reyun_register", ("account", Text(a, 0))))
        .Method("logAdjustRevenueEvent", a => Record("adjust_revenue", ("token", Text(a, 0)),
            ("price", a.Length > 1 ? System.Convert.ToString(a[1], CultureInfo.InvariantCulture) ?? "" : ""), ("currency", Text(a, 2))))
        .Method("setAdjustNetwork", a => Record("adjust_network", ("network", Text(a, 0))));

    /// <summary>
    /// A missing, null or non-string argument becomes an empty string, so a handler never fails on
    /// a short argument list. Numbers are lost this way, which is why the revenue price is
    /// converted separately.
    /// </summary>
    static string Text(object?[] args, int i) => i < args.Length && args[i] is string s ? s : "";

    /// <summary>The random id of this installation, made once and kept in the data folder.</summary>
    public string DistinctId
    {
        get
        {
            if (distinctId != null) return distinctId;
            try
            {
                if (File.Exists(DistinctIdPath))
                {
                    string stored = File.ReadAllText(DistinctIdPath).Trim();
                    // A blank file counts as no id and is overwritten with a new one below.
                    if (stored.Length > 0) return distinctId = stored;
                }
                distinctId = Guid.NewGuid().ToString("N");
                Directory.CreateDirectory(Folder);
                File.WriteAllText(DistinctIdPath, distinctId);
            }
            catch (IOException e)
            {
                // Keeps the id if it was made before the write failed, so lines in this run share
                // one id even when it cannot be stored.
                distinctId ??= Guid.NewGuid().ToString("N");
                Log.Warning($"Analytics id not stored: {e.Message}");
            }
            return distinctId;
        }
    }

    void Track(string eventName, string propertiesJson)
    {
        var properties = ParseObject(propertiesJson, eventName);
        // Removing the start time makes it count once: a second event of the same name gets no
        // duration unless timed again. A start 2.5 seconds ago gives "#duration": 2.5.
        if (timedEvents.Remove(eventName, out var started))
            properties["#duration"] = Math.Round((DeviceClock.Now - started).TotalSeconds, 3);
        var line = new JsonObject
        {
            ["type"] = "track",
            ["event"] = eventName,
            ["properties"] = properties,
        };
        // A JSON node can have only one parent, so the line gets a copy and the shared object
        // stays usable for later events.
        if (superProperties.Count > 0) line["super_properties"] = superProperties.DeepClone();
        Append(line);
    }

    void User(string type, string propertiesJson) =>
        Append(new JsonObject { ["type"] = type, ["properties"] = ParseObject(propertiesJson, type) });

    void SetSuper(string json)
    {
        // Merges rather than replaces: with {"a":1} held, setting {"b":2} leaves both, and setting
        // {"a":3} overwrites a. Values are cloned because they still belong to the parsed object.
        foreach (var (k, v) in ParseObject(json, "super properties").ToList())
            superProperties[k] = v?.DeepClone();
    }

    void Record(string type, params (string Key, string Value)[] fields)
    {
        var line = new JsonObject { ["type"] = type };
        foreach (var (k, v) in fields) line[k] = v;
        Append(line);
    }

    /// <summary>Writes a call of the analytics module with its arguments as one line.</summary>
    public void RecordModuleCall(string method, object?[] args)
    {
        var list = new JsonArray();
        // Keeps numbers and booleans as JSON values; a type not listed, such as float, is written
        // as its text.
        foreach (var a in args)
            list.Add(a switch
            {
                null => null,
                string s => JsonValue.Create(s),
                bool b => JsonValue.Create(b),
                long l => JsonValue.Create(l),
                int i => JsonValue.Create(i),
                double d => JsonValue.Create(d),
                _ => JsonValue.Create(a.ToString()),
            });
        Append(new JsonObject { ["type"] = "module", ["method"] = method, ["args"] = list });
    }

    static JsonObject ParseObject(string json, string what)
    {
        // No properties is a normal case and gives an empty object without a warning.
        if (string.IsNullOrEmpty(json) || json == "null") return new JsonObject();
        try
        {
            if (JsonNode.Parse(json) is JsonObject o) return o;
        }
        catch (JsonException) { }
        // Reached both by text that does not parse and by valid JSON of another kind, such as [1];
        // the text survives under "raw".
        Log.Warning($"Analytics properties of {what} are not a JSON object; kept as text.");
        return new JsonObject { ["raw"] = json };
    }

    void Append(JsonObject line)
    {
        // Stamped here so that all kinds of line share these fields; a field of the same name
        // already set is overwritten.
        line["time"] = DeviceClock.Now.ToString(TimeFormat, CultureInfo.InvariantCulture);
        line["distinct_id"] = DistinctId;
        if (accountId.Length > 0) line["account_id"] = accountId;
        try
        {
            Directory.CreateDirectory(Folder);
            // ToJsonString writes no line breaks and escapes those inside strings, so the newline
            // added here is the only separator. NextBatch relies on that to split the file.
            File.AppendAllText(EventsPath, line.ToJsonString() + "\n", Utf8);
        }
        catch (IOException e)
        {
            Log.Warning($"Analytics line not written: {e.Message}");
        }
    }

    /// <summary>Every line of the events file, parsed (tests and tools read the sink this way).</summary>
    public List<JsonObject> ReadAll()
    {
        var list = new List<JsonObject>();
        if (!File.Exists(EventsPath)) return list;
        foreach (var l in File.ReadAllLines(EventsPath))
            if (l.Length > 0 && JsonNode.Parse(l) is JsonObject o) list.Add(o);
        return list;
    }

    /// <inheritdoc/>
    public void Tick(FrameStage stage)
    {
        if (stage != FrameStage.EndOfFrame || world == null || uploading) return;
        string collector = GameSettings.Of(world).AnalyticsCollector;
        if (collector.Length == 0 || world.Time.UnscaledTime < nextUpload) return;
        // Set before the file is read, so an empty queue is checked once per interval instead of
        // every frame.
        nextUpload = world.Time.UnscaledTime + UploadIntervalSeconds;
        var (body, length) = NextBatch();
        if (length == 0) return;
        uploading = true;
        // Not awaited, so the frame does not wait for the network; Upload clears the flag itself.
        _ = Upload(collector, body, length);
    }

    async Task Upload(string collector, byte[] body, long length)
    {
        try
        {
            var headers = new Dictionary<string, string> { ["Content-Type"] = "application/json" };
            var response = await W.Http.PostAsync(collector, body, headers, TimeSpan.FromSeconds(10));
            if (response.IsSuccess)
            {
                // Saved only after success, so a failed batch is read again. If the game stops
                // before this write, the same lines are posted twice.
                SaveUploaded(LoadUploaded() + length);
                backoff = 0;
                // More may be waiting: send it on the next frame.
                nextUpload = 0;
            }
            else
            {
                // The first failure waits one interval, each further one twice as long, up to 60:
                // with the default, 2, 4, 8, 16, 32, 60 seconds.
                backoff = Math.Min(backoff <= 0 ? UploadIntervalSeconds : backoff * 2, 60);
                nextUpload = W.Time.UnscaledTime + backoff;
                Log.Warning($"Analytics upload failed ({response.StatusCode} {response.Error}); retrying in {backoff:0} s.");
            }
        }
        finally
        {
            // Runs even when the request throws; otherwise the flag would stay set and uploads
            // would stop until restart.
            uploading = false;
        }
    }

    (byte[] Body, long Length) NextBatch()
    {
        if (!File.Exists(EventsPath)) return ([], 0);
        long offset = LoadUploaded();
        using var file = new FileStream(EventsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (offset > file.Length) offset = 0;
        file.Position = offset;
        // Reads at most 1 MiB (1,048,576 bytes) per batch, however long the backlog is.
        var rest = new byte[Math.Min(file.Length - offset, 1 << 20)];
        int read = file.Read(rest, 0, rest.Length);
        var body = new StringBuilder("[");
        long consumed = 0;
        int count = 0;
        int start = 0;
        for (int i = 0; i < read && count < BatchSize; i++)
        {
            // Only lines ended by a newline are taken; a tail cut off by the read limit stays for
            // a later batch.
            if (rest[i] != (byte)'\n') continue;
            string line = Encoding.UTF8.GetString(rest, start, i - start);
            // Counted in bytes, newline included, because it is added to a file position. Two
            // lines of {"a":1} give the body [{"a":1},{"a":1}] and a length of 16.
            consumed = i + 1;
            start = i + 1;
            if (!IsJsonObject(line))
            {
                Log.Warning("A broken analytics line was skipped.");
                continue;
            }
            if (count++ > 0) body.Append(',');
            body.Append(line);
        }
        // With nothing valid to post, no upload would move the position, so it is moved here;
        // otherwise the same broken lines would be read forever. Broken lines among valid ones are
        // passed over with their batch.
        if (consumed > 0 && count == 0) SaveUploaded(offset + consumed);
        return count == 0 ? ([], 0) : (Encoding.UTF8.GetBytes(body.Append(']').ToString()), consumed);
    }

    static bool IsJsonObject(string line)
    {
        try { return JsonNode.Parse(line) is JsonObject; }
        catch (JsonException) { return false; }
    }

    long LoadUploaded()
    {
        try
        {
            // A missing, unreadable, non-numeric or negative position counts as zero, which sends
            // the file from its start.
            return File.Exists(UploadedPath) && long.TryParse(File.ReadAllText(UploadedPath).Trim(), out var v) && v >= 0 ? v : 0;
        }
        catch (IOException) { return 0; }
    }

    void SaveUploaded(long offset)
    {
        try
        {
            string tmp = UploadedPath + ".tmp";
            File.WriteAllText(tmp, offset.ToString(CultureInfo.InvariantCulture));
            // Moving a finished file over the old one keeps a half-written number from being read
            // as a position.
            File.Move(tmp, UploadedPath, true);
        }
        catch (IOException e)
        {
            Log.Warning($"Analytics upload position not stored: {e.Message}");
        }
    }
}
