/*
 * Follows analytics calls from the static ZOSDK.Analytics and BrellAnalytics methods to JSON lines
 * in the data folder, and from there to an HTTP collector. Tests make the calls and then read back
 * the file, the host's sink, or the bodies a LoopbackCollector received. Uploading needs a
 * collector address in the game settings and a world that is being stepped, so the upload tests
 * set the address before they send events. What must outlast a run is tested with two hosts opened
 * one after the other on the same data folders.
 */
using System.Text.Json.Nodes;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Platform;

namespace Lintora.Game.Tests.Platform;

public sealed class AnalyticsSinkTests
{
    [Fact]
    public void Events_and_properties_are_lines_of_the_data_folder_file()
    {
        using var w = GameHost.WithSdk();
        ZOSDK.Analytics.SetThinkTrackEvent("Get_gold", new Dictionary<string, object> { ["position"] = "more_gold", ["amount"] = 100 });
        ZOSDK.Analytics.SetThinkUser(new Dictionary<string, object> { ["complete_num"] = 3 });
        // An event with an empty or null name and a null property set are dropped without an
        // exception: five calls leave two lines.
        ZOSDK.Analytics.SetThinkTrackEvent("", new Dictionary<string, object> { ["x"] = 1 });
        ZOSDK.Analytics.SetThinkTrackEvent(null, null);
        ZOSDK.Analytics.SetThinkUser(null);

        string path = Path.Combine(w.Folders.PersistentDataPath, "analytics", "events.jsonl");
        // The raw bytes are checked because ReadAllLines would silently skip a byte order mark;
        // the file has to start with the brace itself.
        var bytes = File.ReadAllBytes(path);
        Assert.Equal((byte)'{', bytes[0]);
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        var ev = JsonNode.Parse(lines[0])!.AsObject();
        // Compared as a sequence, so the order of the keys is part of the format, not just their
        // presence.
        Assert.Equal(["type", "event", "properties", "time", "distinct_id"], ev.Select(p => p.Key));
        Assert.Equal("""{"position":"more_gold","amount":100}""", ev["properties"]!.ToJsonString());
        // An exact stamp can be expected because the time comes from the host's fixed clock and
        // not from the machine's.
        Assert.Equal("2026-03-10 09:00:00.000", (string?)ev["time"]);
        var user = JsonNode.Parse(lines[1])!.AsObject();
        Assert.Equal("user_set", (string?)user["type"]);
        Assert.Equal(3, (int)user["properties"]!["complete_num"]!);
    }

    [Fact]
    public void The_distinct_id_is_random_and_kept_in_the_data_folder()
    {
        var folders = DataFolders.Temporary();
        string id;
        // The first host is disposed before the next one opens the same folders, so the id can
        // only match by having been read back from disk.
        using (var w = GameHost.WithSdk(folders)) id = ZOSDK.Analytics.getThinkDataDistinctId();
        Assert.Matches("^[0-9a-f]{32}$", id);
        using (var again = GameHost.WithSdk(folders)) Assert.Equal(id, ZOSDK.Analytics.getThinkDataDistinctId());
        // Without shared folders the host gets its own, and with them a new id.
        using var other = GameHost.WithSdk();
        Assert.NotEqual(id, ZOSDK.Analytics.getThinkDataDistinctId());
    }

    [Fact]
    public void Without_the_analytics_object_nothing_is_written_and_the_id_is_empty()
    {
        using var w = GameHost.WithSdk();
        JavaBridge.Unregister(ZOSDK.Analytics.AnalyticsClass);
        // Clearing the caches after the removal makes the next call look the object up again
        // instead of using one found earlier.
        DesktopSdk.ResetBridgeCaches();
        ZOSDK.Analytics.SetThinkTrackEvent("app_open", new Dictionary<string, object> { ["name"] = "lintora" });
        Assert.Equal("", ZOSDK.Analytics.getThinkDataDistinctId());
        Assert.Empty(w.Sink.ReadAll());
    }

    [Fact]
    public void Lines_are_posted_to_the_collector_in_batches()
    {
        using var collector = new LoopbackCollector();
        using var w = GameHost.WithSdk(http: new HttpService());
        GameSettings.Of(w.World).AnalyticsCollector = collector.Url;
        // Five events more than a batch make two posts: a full one and a remainder of five. Each
        // event carries its index so that order can be checked.
        for (int i = 0; i < AnalyticsSink.BatchSize + 5; i++)
            ZOSDK.Analytics.SetThinkTrackEvent("levelstart", new Dictionary<string, object> { ["index"] = i });

        Assert.True(w.StepUntil(() => collector.Bodies.Count >= 2));
        // Flattens the posts in order of arrival; equality with 0 to BatchSize + 4 shows that no
        // event is lost, repeated or out of order.
        var posted = collector.Bodies.SelectMany(b => JsonNode.Parse(b)!.AsArray()).Select(n => (int)n!["properties"]!["index"]!).ToList();
        Assert.Equal(Enumerable.Range(0, AnalyticsSink.BatchSize + 5), posted);
        Assert.Equal(AnalyticsSink.BatchSize, JsonNode.Parse(collector.Bodies[0])!.AsArray().Count);
        Assert.All(collector.ContentTypes, t => Assert.StartsWith("application/json", t));

        // Nothing is posted twice.
        w.StepSeconds(5);
        Assert.Equal(2, collector.Bodies.Count);
    }

    [Fact]
    public void A_failing_collector_gets_the_lines_later_and_nothing_is_lost()
    {
        // The collector refuses its first two requests, and refused ones do not appear in Bodies.
        using var collector = new LoopbackCollector(failFirst: 2);
        var folders = DataFolders.Temporary();
        // A world owns its client and disposes it with itself.
        using (var w = GameHost.WithSdk(folders, http: new HttpService()))
        {
            GameSettings.Of(w.World).AnalyticsCollector = collector.Url;
            ZOSDK.Analytics.SetThinkTrackEvent("guide_step_1", null);
            // Waiting for the logged failure makes sure the first run really tried to send before
            // it is disposed.
            Assert.True(w.StepUntil(() => w.Logs.Contains("Analytics upload failed")));
            Assert.Empty(collector.Bodies);
        }
        // The next run sends what the last one could not.
        using var again = GameHost.WithSdk(folders, http: new HttpService());
        GameSettings.Of(again.World).AnalyticsCollector = collector.Url;
        ZOSDK.Analytics.SetThinkTrackEvent("guide_step_2", null);
        // This run may still meet a refusal, so it can need another attempt before a body arrives.
        Assert.True(again.StepUntil(() => collector.Bodies.Count >= 1, 20));
        var names = collector.Bodies.SelectMany(b => JsonNode.Parse(b)!.AsArray()).Select(n => (string?)n!["event"]).ToList();
        // The line left over from the first run goes out ahead of the new one.
        Assert.Equal(["guide_step_1", "guide_step_2"], names);
    }

    [Fact]
    public void Without_a_collector_nothing_is_posted()
    {
        using var collector = new LoopbackCollector();
        using var w = GameHost.WithSdk(http: new HttpService());
        ZOSDK.Analytics.SetThinkTrackEvent("guide_step_1", null);
        w.StepSeconds(5);
        // StepSeconds advances game time only; this real pause gives a request already under way
        // the chance to arrive and be counted.
        Thread.Sleep(50);
        Assert.Equal(0, collector.Requests);
        Assert.Single(w.Sink.ReadAll());
    }

    [Fact]
    public void The_module_bridge_writes_its_calls_with_their_arguments()
    {
        using var w = GameHost.WithSdk();
        Brellwick.BrellAnalytics.LogClickEventWithPage("hall", "top", "tap", ["a", 1]);
        Brellwick.BrellAnalytics.LogShowEventWithPage("hall", "top", "show", []);
        Brellwick.BrellAnalytics.LogTaskEventWithPageNew("hall", "top", "done", true, null);
        Brellwick.BrellAnalytics.InitBrellAnalytics("Lintora", "0123456789abcdef0123456789abcdef", "https://collector.example");
        var calls = w.Sink.ReadAll().Where(l => (string?)l["type"] == "module").ToList();
        // The written method names differ from the C# ones in places: LogTaskEventWithPageNew
        // becomes logTaskEventWithPage, and InitBrellAnalytics becomes initThinkingData.
        Assert.Equal(["logClickEventWithPage", "logShowEventWithPage", "logTaskEventWithPage", "initThinkingData"],
            calls.Select(c => (string?)c["method"]));
        Assert.Equal("""["hall","top","tap","[\u0022a\u0022,1]"]""", calls[0]["args"]!.ToJsonString());
        // An empty list is written as an empty string, not as "[]".
        Assert.Equal("", (string?)calls[1]["args"]![3]);
        Assert.True((bool)calls[2]["args"]![3]!);
        Assert.Equal("Lintora", (string?)calls[3]["args"]![0]);
    }
}
