/*
 * Checks how the level catalogue and the pose files are read from JSON and written back. The
 * catalogue tests parse a text and then call Normalized, which has to leave empty strings and
 * lists where members were missing or null. The pose tests compare records through their
 * serialised text and check the order in which a new record's members are written. No level is
 * loaded; the tests work on strings alone.
 */
using System.Numerics;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

public sealed class CatalogueTests
{
    /// <summary>
    /// Each entry carries a case: "eye" has no shell name and "nose" an empty one, "dog" has an
    /// empty piece list, and "owl" has neither list nor shell and is absent from the order.
    /// </summary>
    const string Catalogue = """
        {
          "order": { "mainModelName": ["cat", "dog"] },
          "models": [
            { "mainModelName": "cat", "shellModelName": "cat_shell",
              "meshList": [ { "meshName": "body", "shellMeshName": "body_s" }, { "meshName": "eye" }, { "meshName": "nose", "shellMeshName": "" } ] },
            { "mainModelName": "dog", "shellModelName": "dog_shell", "meshList": [] },
            { "mainModelName": "owl" }
          ]
        }
        """;

    [Fact]
    public void Catalogue_reads_order_models_and_pieces_with_missing_members_left_empty()
    {
        var doc = JsonUtil.FromJson<ModelJson>(Catalogue)!.Normalized();
        Assert.Equal(["cat", "dog"], doc.order.mainModelName);
        // The owl is not in the order but still has to be kept among the models.
        Assert.Equal(3, doc.models.Count);
        var cat = doc.models[0];
        Assert.Equal("cat_shell", cat.shellModelName);
        Assert.Equal(["body", "eye", "nose"], cat.meshList.Select(m => m.meshName));
        Assert.True(cat.meshList[0].HasShell);
        // A missing and an empty shell name mean the same: the piece is not felted.
        Assert.False(cat.meshList[1].HasShell);
        Assert.False(cat.meshList[2].HasShell);
        var owl = doc.models[2];
        Assert.Equal("", owl.shellModelName);
        Assert.Empty(owl.meshList);
        // The JSON carries only names; parsing must leave the scene object unset.
        Assert.Null(cat.mainModel);
    }

    [Fact]
    public void Catalogue_with_null_members_is_normalised_to_empty_values()
    {
        // An explicit null is a separate case from a missing member, since it can overwrite a
        // default the record started with. All three kinds are covered: an object, a list and a
        // string.
        var doc = JsonUtil.FromJson<ModelJson>("""{ "order": null, "models": [ { "mainModelName": "a", "meshList": null, "shellModelName": null } ] }""")!.Normalized();
        Assert.Empty(doc.order.mainModelName);
        Assert.Empty(doc.models[0].meshList);
        Assert.Equal("", doc.models[0].shellModelName);
    }

    [Fact]
    public void Pose_file_with_extra_members_in_another_order_parses_to_the_same_record()
    {
        const string canonical = """
            {"modelStartPose":{"name":"cat","position":{"x":0,"y":-0.5,"z":0},"rotation":{"x":0,"y":180,"z":0},"scale":{"x":1,"y":1,"z":1}},
             "meshPoses":[{"name":"body","position":{"x":0,"y":0,"z":0},"rotation":{"x":0,"y":0,"z":0},"scale":{"x":1,"y":1,"z":1}}],
             "modelFinishPose":{"name":"cat","position":{"x":0,"y":0,"z":0},"rotation":{"x":10,"y":0,"z":0},"scale":{"x":1.2,"y":1.2,"z":1.2}},
             "modelOriPose":{"name":"","position":{"x":0,"y":0,"z":0},"rotation":{"x":0,"y":0,"z":0},"scale":{"x":0,"y":0,"z":0}},
             "meshOriPoses":[]}
            """;
        // Besides the new order it has two unknown members, "author" and "note", and leaves
        // modelOriPose out. The default for that pose must therefore serialise just like the
        // all-zero pose written out in the canonical text.
        const string shuffled = """
            {"author":"someone","meshOriPoses":[],
             "modelFinishPose":{"scale":{"z":1.2,"y":1.2,"x":1.2},"rotation":{"x":10,"y":0,"z":0},"name":"cat","position":{"x":0,"y":0,"z":0}, "note": 1},
             "meshPoses":[{"rotation":{"x":0,"y":0,"z":0},"name":"body","scale":{"x":1,"y":1,"z":1},"position":{"x":0,"y":0,"z":0}}],
             "modelStartPose":{"name":"cat","position":{"z":0,"y":-0.5,"x":0},"rotation":{"x":0,"y":180,"z":0},"scale":{"x":1,"y":1,"z":1}}}
            """;
        var a = JsonUtil.FromJson<PrickInfo>(canonical)!;
        var b = JsonUtil.FromJson<PrickInfo>(shuffled)!;
        // Comparing the written text covers every serialised member at once, nested poses
        // included. The two checks below it then pin real values, as two records that both lost
        // their data would also be equal.
        Assert.Equal(JsonUtil.ToJson(a), JsonUtil.ToJson(b));
        Assert.Equal(new Vector3(0, -0.5f, 0), b.modelStartPose.position);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), b.modelFinishPose.scale);
    }

    [Fact]
    public void A_new_pose_file_is_written_with_its_five_members_in_order()
    {
        string text = JsonUtil.ToJson(new PrickInfo());
        string[] members = ["modelStartPose", "meshPoses", "modelFinishPose", "modelOriPose", "meshOriPoses"];
        // The quotes make the search match a whole member name. IndexOf gives -1 for a missing
        // one.
        int[] at = members.Select(m => text.IndexOf("\"" + m + "\"", StringComparison.Ordinal)).ToArray();
        // Needed before the order check: five times -1 would also count as sorted.
        Assert.All(at, i => Assert.True(i >= 0));
        Assert.Equal(at.OrderBy(i => i), at);
        // An empty list has to be written as [] and not left out or written as null.
        Assert.Contains("\"meshPoses\":[]", text);
        Assert.Contains("\"modelStartPose\":{\"name\":\"\",\"position\":{\"x\":0,\"y\":0,\"z\":0}", text);
    }
}
