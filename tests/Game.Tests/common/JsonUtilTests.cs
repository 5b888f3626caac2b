/*
 * Checks how JsonUtil turns TransformInfo values into text and back, and how such a pose is put on
 * a node. FromJson and ToJson are held to exact values and text, while TryFromJson and TryParse
 * are given input they must refuse by returning null, with a logged line or a reason instead of an
 * exception. Tests that look at the log add their own sink to the process-wide Log and remove it
 * in a finally block, so a failed assertion can't leave it behind for later tests. The transform
 * tests read host.World first because that read creates the world, and their nodes are made
 * without naming one.
 */
using System.Numerics;
using Lintora.Engine;
using static Lintora.Game.Common.TransformExtension;
using Lintora.Game.Common;

namespace Lintora.Game.Tests.Common;

public sealed class JsonUtilTests
{
    [Fact]
    public void Null_text_gives_no_object_and_no_object_gives_null_text()
    {
        Assert.Null(JsonUtil.FromJson<TransformInfo>("null"));
        Assert.Null(JsonUtil.FromJson<List<TransformInfo>>("null"));
        Assert.Equal("null", JsonUtil.ToJson<TransformInfo>(null));
    }

    [Fact]
    public void A_list_is_written_as_the_bare_array_and_read_back()
    {
        var list = new List<TransformInfo>
        {
            new() { name = "ear", position = new Vector3(1, 2, 3), rotation = new Vector3(0, 90, 0), scale = Vector3.One },
            new() { name = "tail" },
        };
        string text = JsonUtil.ToJson(list);
        // The prefix pins three things at once: no wrapper object around the array, name written
        // before position, and whole floats written without a decimal part (1, not 1.0).
        Assert.StartsWith("[{\"name\":\"ear\",\"position\":{\"x\":1,\"y\":2,\"z\":3}", text);
        Assert.EndsWith("]", text);

        var back = JsonUtil.FromJson<List<TransformInfo>>(text)!;
        Assert.Equal(2, back.Count);
        Assert.Equal(new Vector3(0, 90, 0), back[0].rotation);
        Assert.Equal("tail", back[1].name);
        // The tail entry set only a name, so its scale comes back as zero, not as the neutral
        // scale of one.
        Assert.Equal(Vector3.Zero, back[1].scale);
    }

    [Fact]
    public void A_record_round_trips_with_lower_case_vector_members()
    {
        var pose = new TransformInfo { name = "body", position = new Vector3(0.5f, -1, 2), rotation = new Vector3(10, 350, 0), scale = new Vector3(2, 2, 2) };
        string text = JsonUtil.ToJson(pose);
        // Comparing the whole text fixes the member order and the lower-case x, y and z, although
        // Vector3 names its fields X, Y and Z. The angle 350 must stay 350 and not turn into -10.
        Assert.Equal("{\"name\":\"body\",\"position\":{\"x\":0.5,\"y\":-1,\"z\":2},\"rotation\":{\"x\":10,\"y\":350,\"z\":0},\"scale\":{\"x\":2,\"y\":2,\"z\":2}}", text);
        var back = JsonUtil.FromJson<TransformInfo>(text)!;
        Assert.Equal(pose.position, back.position);
        Assert.Equal(pose.rotation, back.rotation);
        Assert.Equal(pose.scale, back.scale);
    }

    // Texts the JSON layer rejects in every way it can: each is "not readable", logged, and never an exception.
    [Theory]
    [InlineData("{\"name\": \"\\ud800\"}")]
    [InlineData("{\"\\udc00\": 1, \"name\": \"a\"}")]
    [InlineData("{\"position\": {\"x\": 1e39, \"y\": 0, \"z\": 0}}")]
    [InlineData("{\"position\": [1, 2, 3]}")]
    [InlineData("{\"name\": 12}")]
    [InlineData("[1, 2]")]
    [InlineData("\"a text\"")]
    [InlineData("{\"name\": \"a\"} trailing")]
    public void Hostile_pose_texts_are_logged_and_give_nothing(string text)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The cases fail for different reasons. For example, 1e39 is well-formed JSON but
            // exceeds the largest float, about 3.4e38, and the last case is a good object followed
            // by extra text.
            Assert.Null(JsonUtil.TryFromJson<TransformInfo>(text, "Pose file"));
            Assert.True(sink.Contains("Pose file is not readable"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Nesting_past_the_depth_limit_and_lone_surrogates_are_not_usable_documents()
    {
        // The 200 opening and 200 closing brackets balance, so depth is the only ground for
        // refusing this text.
        string deep = new string('[', 200) + new string(']', 200);
        Assert.Null(JsonUtil.TryFromJson<List<TransformInfo>>(deep, "Pose list"));
        Assert.Null(JsonUtil.TryParse(deep, out string why));
        Assert.Contains("not JSON", why);
        // The lone surrogate sits in an array inside the object, so checking only the root's
        // direct values would miss it. Its reason differs from the one for text that is not JSON.
        Assert.Null(JsonUtil.TryParse("{\"a\": [\"ok\", \"\\ud800\"]}", out why));
        Assert.Contains("not valid Unicode", why);
        // The leading byte order mark must be tolerated too.
        Assert.NotNull(JsonUtil.TryParse("\uFEFF{\"a\": \"\\ud83d\\ude00\"}", out _)); // a surrogate pair is a character
    }

    [Fact]
    public void Malformed_text_is_logged_and_gives_nothing()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The text stops right after the colon, so the object has neither a value nor a
            // closing brace.
            Assert.Null(JsonUtil.TryFromJson<TransformInfo>("{\"name\": ", "Pose file"));
            Assert.True(sink.Contains("Pose file is not readable"));
        }
        finally { Log.RemoveSink(sink); }
    }
}

public sealed class TransformExtensionTests
{
    [Fact]
    public void CopyTransform_sets_rotation_position_and_scale_in_local_space()
    {
        using var host = new GameHost();
        var world = host.World;
        // The parent is moved and scaled so that local and world results differ; under a neutral
        // parent, a pose wrongly applied in world space would pass unnoticed.
        var parent = new Node("parent") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 2) };
        var node = new Node("child");
        node.SetParent(parent, false);

        node.CopyTransform(new TransformInfo { name = "ignored", position = new Vector3(1, 2, 3), rotation = new Vector3(0, 90, 0), scale = new Vector3(1, 2, 3) });

        Assert.Equal("child", node.Name);
        Assert.Equal(new Vector3(1, 2, 3), node.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), node.LocalScale);
        Assert.Equal(90f, node.LocalEulerAngles.Y, 3);
        // The parent's scale and offset apply to the local position: 10 + 2*1 = 12, 2*2 = 4 and
        // 2*3 = 6.
        Assert.Equal(new Vector3(12, 4, 6), node.Position);
    }

    [Fact]
    public void A_recorded_pose_reapplied_gives_the_same_local_pose()
    {
        using var host = new GameHost();
        var world = host.World;
        var a = new Node("a") { LocalPosition = new Vector3(1, -2, 0.5f), LocalEulerAngles = new Vector3(20, 300, 10), LocalScale = new Vector3(1, 0.5f, 2) };
        var info = TransformInfo.Of(a);
        var b = new Node("b");
        b.CopyTransform(info);
        Assert.Equal(a.LocalPosition, b.LocalPosition);
        Assert.Equal(a.LocalScale, b.LocalScale);
        // Rotations are compared by the angle between them because conversion through Euler angles
        // rounds, while position and scale are copied and must match exactly.
        Assert.True(Rotations.Angle(a.LocalRotation, b.LocalRotation) < 0.01f);
    }
}
