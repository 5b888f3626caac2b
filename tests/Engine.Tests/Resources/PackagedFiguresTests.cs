/*
 * Guards the packaged .glb templates against changes in what the loader makes of them. The test
 * finds the assets folder, loads each .glb through Engine.Resources, reduces the node tree to a
 * short digest and compares the set with the Expected table. The digest works on exact bytes, so
 * even a change in the last bit of one float shows up, with no tolerance as in the model file
 * tests. A mismatch prints a complete new table, ready to replace the old one when the content was
 * changed on purpose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Lintora.Engine.Tests.Resources;

/// <summary>
/// The packaged templates load to the very node trees they loaded to before the loader learnt the wider glTF world:
/// one digest per template over every node's name, pose and active flag and every mesh's positions, normals, colours,
/// triangles (in order), material and tint. The digests were taken with the first loader, which read only
/// translation/rotation/scale nodes from .glb files.
/// </summary>
public sealed class PackagedFiguresTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the one holding Lintora.slnx, so
    /// it does not depend on the build's output depth or the working directory. Above the drive's
    /// root Parent is null, which ends the loop and fails the assertion.
    /// </summary>
    static string AssetsFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Lintora.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "assets");
    }

    /// <summary>
    /// Feeds the tree into one running SHA-256, depth first and each node before its children. The
    /// order and types of the fields are part of the result: adding, dropping or moving an Add
    /// changes the digests in Expected.
    /// </summary>
    internal static string Digest(Node root)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // Hashes the values' memory as it stands, so floats count by their bits: 0 and -0 are
        // equal as numbers but give different digests. AsBytes throws for types that contain
        // references, so T must be plain data.
        void Add<T>(ReadOnlySpan<T> values) where T : struct => sha.AppendData(MemoryMarshal.AsBytes(values));
        void Walk(Node n)
        {
            // The closing zero marks where the name ends, so its last letters cannot be confused
            // with the bytes that follow.
            sha.AppendData(Encoding.UTF8.GetBytes(n.Name + "\0"));
            Add<Vector3>([n.LocalPosition, n.LocalScale]);
            Add<Quaternion>([n.LocalRotation]);
            Add<bool>([n.ActiveSelf]);
            var mesh = n.GetComponent<MeshFilter>()?.SharedMesh;
            // Nodes without a mesh, such as pure groups, add only their name, pose, flag and child
            // count.
            if (mesh != null)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(mesh.Name + "\0"));
                Add<Vector3>(mesh.Vertices);
                Add<Vector3>(mesh.Normals);
                Add<Vector4>(mesh.Colors);
                Add<int>(mesh.Triangles);
                // A node with a mesh must have a renderer as well; without one the next line
                // throws and the test fails there.
                var r = n.GetComponent<MeshRenderer>()!;
                sha.AppendData(Encoding.UTF8.GetBytes(r.MaterialName + "\0"));
                Add<Vector4>([r.Color]);
            }
            // The count fixes the shape of the tree. Without it, A holding B and C would feed the
            // same bytes as A holding B and B holding C.
            Add<int>([n.ChildCount]);
            foreach (var c in n.Children) Walk(c);
        }
        Walk(root);
        // Keeps the first 16 hex digits, which are 8 of the 32 hash bytes; the values in Expected
        // have this length.
        return Convert.ToHexString(sha.GetHashAndReset())[..16];
    }

    /// <summary>
    /// A single test covers all templates, so one run reports every changed digest together. A
    /// template that does not load stops it at once, with its path in the message.
    /// </summary>
    [Fact]
    public void Every_packaged_template_loads_to_the_same_tree_as_before()
    {
        string assets = AssetsFolder();
        // Only .glb files are taken, at any depth, so a .gltf placed among the assets is not
        // covered here.
        var files = Directory.GetFiles(assets, "*.glb", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        // Fails early and plainly if the folder holds no templates.
        Assert.NotEmpty(files);
        var resources = new Engine.Resources(assets);
        var actual = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            // Builds the key that LoadTemplate and Expected share: relative, with forward slashes
            // on each platform and without the four characters of ".glb", as in "Prefabs/bee".
            string path = Path.GetRelativePath(assets, file).Replace('\\', '/')[..^4];
            var template = resources.LoadTemplate(path);
            Assert.True(template?.Prototype != null, $"{path} did not load");
            actual[path] = Digest(template!.Prototype!);
        }
        // Writes each entry as a line of C# in the form used by Expected. The sorted dictionary
        // keeps the ordinal order, in which chuozhen10 comes before chuozhen2, so a pasted table
        // differs only in changed rows.
        var table = string.Join("\n", actual.Select(kv => $"        [\"{kv.Key}\"] = \"{kv.Value}\","));
        // Equal counts plus each expected key found with its digest mean that the two sets match
        // exactly. A template added without a row fails on the count, and a removed or renamed one
        // fails as well.
        Assert.True(Expected.Count == actual.Count && Expected.All(kv => actual.TryGetValue(kv.Key, out var d) && d == kv.Value),
            "The packaged templates no longer load as before. If the content itself was changed on purpose, this is the new table:\n" + table);
    }

    /// <summary>
    /// Maps a template's path under the assets folder, without extension, to its digest. Each
    /// packaged .glb needs a row, and keys are compared by exact case.
    /// </summary>
    static readonly Dictionary<string, string> Expected = new(StringComparer.Ordinal)
    {
        ["LatticePrefabs/bee"] = "AB6E60FEC559A2AB",
        ["LatticePrefabs/bunny"] = "9C4443B93FC4F51B",
        ["LatticePrefabs/cactus"] = "D586132936CF626F",
        ["LatticePrefabs/car"] = "3F9BEB9F82F67722",
        ["LatticePrefabs/cat"] = "3B4FF7787DFC20CB",
        ["LatticePrefabs/chick"] = "7BAAB0E2CCD2FBA7",
        ["LatticePrefabs/crab"] = "F08A21D8D380C9CB",
        ["LatticePrefabs/cupcake"] = "A4B2A1EBBD108D73",
        ["LatticePrefabs/dog"] = "5C7FF46AF7590D61",
        ["LatticePrefabs/donut"] = "25E61E6660FC4C94",
        ["LatticePrefabs/duck"] = "8CB02E5D068C7DB7",
        ["LatticePrefabs/icecream"] = "0A7858BEE3730C6A",
        ["LatticePrefabs/mushroom"] = "1BA90B69F7871A75",
        ["LatticePrefabs/octopus"] = "150E9AA84A628482",
        ["LatticePrefabs/panda"] = "C429C2BE4850FDA8",
        ["LatticePrefabs/pudding"] = "9955227BF0BA25EF",
        ["LatticePrefabs/puffer"] = "74326ADB215F2956",
        ["LatticePrefabs/robot"] = "8B7595E5885598B1",
        ["LatticePrefabs/rocket"] = "0CED19E307EFBA2C",
        ["LatticePrefabs/snail"] = "9BA93D4C28860026",
        ["LatticePrefabs/strawberry"] = "A5058078D6AB8B4F",
        ["LatticePrefabs/teddy"] = "E0743455849A381D",
        ["LatticePrefabs/tulip"] = "22F00475A5985DB9",
        ["LatticePrefabs/turtle"] = "4E42C43190B1FD72",
        ["LatticePrefabs/whale"] = "5960A8DCB63BC8F2",
        ["PokingNeddle/chuozhen0"] = "B264FE43420438A1",
        ["PokingNeddle/chuozhen1"] = "F36A2EFAED49F6E0",
        ["PokingNeddle/chuozhen10"] = "0A3B4B9C48437B34",
        ["PokingNeddle/chuozhen11"] = "CA4476F5F4FEF058",
        ["PokingNeddle/chuozhen2"] = "90F539FF394BAD4B",
        ["PokingNeddle/chuozhen3"] = "DD17B341C8D6AF1D",
        ["PokingNeddle/chuozhen4"] = "ED6DCACCD849EA24",
        ["PokingNeddle/chuozhen5"] = "E6D6CC9D7798C2F4",
        ["PokingNeddle/chuozhen6"] = "FE3D3DDC96169A4D",
        ["PokingNeddle/chuozhen7"] = "DD1F1203EF2781AA",
        ["PokingNeddle/chuozhen8"] = "D3B5359BA1C53170",
        ["PokingNeddle/chuozhen9"] = "CAFEC3D65C965015",
        ["Prefabs/bee"] = "786C4EF8E92B6149",
        ["Prefabs/bee_shell"] = "D76CD685D3FE4A0F",
        ["Prefabs/bunny"] = "06214C307163E97C",
        ["Prefabs/bunny_shell"] = "686F33327723122F",
        ["Prefabs/cactus"] = "8EECD1020096DAA7",
        ["Prefabs/cactus_shell"] = "73810F2070F59305",
        ["Prefabs/car"] = "85C753DF19CA25BF",
        ["Prefabs/car_shell"] = "7DA5BBA3EA4EFA5D",
        ["Prefabs/cat"] = "801B38886971E810",
        ["Prefabs/cat_shell"] = "67448390D2067D4E",
        ["Prefabs/chick"] = "CAF4887872B97369",
        ["Prefabs/chick_shell"] = "90A188553CB79991",
        ["Prefabs/crab"] = "C4E0BF7CC23A720A",
        ["Prefabs/crab_shell"] = "3F7C40D6BB5BC0A4",
        ["Prefabs/cupcake"] = "C7912794054FE032",
        ["Prefabs/cupcake_shell"] = "CB199FAA8ACB3BA6",
        ["Prefabs/dog"] = "251FE34BA7105429",
        ["Prefabs/dog_shell"] = "727895AA73E74C62",
        ["Prefabs/donut"] = "FF8BE0DD738AEBCB",
        ["Prefabs/donut_shell"] = "D697CD6FE675DFF1",
        ["Prefabs/duck"] = "FA0877F9C4AF5F60",
        ["Prefabs/duck_shell"] = "D92172087EBEAD7C",
        ["Prefabs/icecream"] = "3F1F80D32C67B8D4",
        ["Prefabs/icecream_shell"] = "825AC1BA9AC58C97",
        ["Prefabs/mushroom"] = "AC70DC3414CC6777",
        ["Prefabs/mushroom_shell"] = "D7F33418BACC916B",
        ["Prefabs/octopus"] = "8B54DDD977D10101",
        ["Prefabs/octopus_shell"] = "FC4BA9F8AF850603",
        ["Prefabs/panda"] = "E2A20CD7EE0CC360",
        ["Prefabs/panda_shell"] = "206734C0071C07A3",
        ["Prefabs/pudding"] = "1ADD6D19C2422F34",
        ["Prefabs/pudding_shell"] = "2E940CF6B855630F",
        ["Prefabs/puffer"] = "540E4F673F9FFBB0",
        ["Prefabs/puffer_shell"] = "53F81D2E3843195C",
        ["Prefabs/robot"] = "7DED73F0693F1ADC",
        ["Prefabs/robot_shell"] = "345C56711EBD8A21",
        ["Prefabs/rocket"] = "8C92CAC133CBF71F",
        ["Prefabs/rocket_shell"] = "5AA79C8FC8EF8D99",
        ["Prefabs/snail"] = "87128FD0B7A7529D",
        ["Prefabs/snail_shell"] = "250B9B4F44DD7956",
        ["Prefabs/strawberry"] = "3158E34685283449",
        ["Prefabs/strawberry_shell"] = "3B459CD7675F4EF5",
        ["Prefabs/teddy"] = "AFE6F832A7E34610",
        ["Prefabs/teddy_shell"] = "1210C201DE44298E",
        ["Prefabs/tulip"] = "AB1AE9A8FC79CC1D",
        ["Prefabs/tulip_shell"] = "320389D6BC9BFB59",
        ["Prefabs/turtle"] = "FE7F58D9B5FBDD16",
        ["Prefabs/turtle_shell"] = "AEAA7657FEC8FE39",
        ["Prefabs/whale"] = "4C8E8D350723DB06",
        ["Prefabs/whale_shell"] = "54C37290297190CA",
        ["RoomHall/RoomHall_0"] = "6AF484FACAA5AAA4",
        ["RoomHall/RoomHall_1"] = "E8BBDB50C2FD7D39",
        ["RoomHall/RoomHall_2"] = "1CA887EA9EDC84B7",
        ["RoomHall/RoomHall_3"] = "8C52C2B97AE98511",
        ["RoomHall/RoomHall_4"] = "255F1DF5F3DC02E0",
    };
}
