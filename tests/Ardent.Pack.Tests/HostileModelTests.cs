using System.Text.Json.Nodes;

namespace Ardent.Pack.Tests;

/// <summary>
/// Models come from artists' tools and from anywhere else: hostile shapes end in a sentence naming the
/// file and the part, and large but honest ones build in linear time. Every row runs under a generous
/// time limit that only a runaway (quadratic work, gigabytes asked for) reaches.
/// </summary>
public class HostileModelTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private static JsonObject Model(int nodes = 1) => new()
    {
        ["asset"] = new JsonObject { ["version"] = "2.0" },
        ["scene"] = 0,
        ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(Enumerable.Range(0, nodes).Select(i => (JsonNode)i).ToArray()) }),
        ["nodes"] = new JsonArray(Enumerable.Range(0, nodes).Select(_ => (JsonNode)new JsonObject()).ToArray()),
    };

    /// <summary>A model whose meshes all draw one triangle held in a data URI.</summary>
    private static JsonObject Triangles(int meshes, Action<JsonObject>? accessor = null)
    {
        var doc = Model(meshes);
        var positions = new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 };
        var bytes = new byte[36];
        Buffer.BlockCopy(positions, 0, bytes, 0, 36);
        doc["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = 36, ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(bytes) });
        doc["bufferViews"] = new JsonArray(new JsonObject { ["buffer"] = 0, ["byteLength"] = 36 });
        var acc = new JsonObject { ["bufferView"] = 0, ["componentType"] = 5126, ["type"] = "VEC3", ["count"] = 3, ["min"] = new JsonArray(0, 0, 0), ["max"] = new JsonArray(1, 1, 0) };
        accessor?.Invoke(acc);
        doc["accessors"] = new JsonArray(acc);
        doc["meshes"] = new JsonArray(Enumerable.Range(0, meshes).Select(_ => (JsonNode)new JsonObject
        {
            ["primitives"] = new JsonArray(new JsonObject { ["attributes"] = new JsonObject { ["POSITION"] = 0 } }),
        }).ToArray());
        for (int i = 0; i < meshes; i++)
            doc["nodes"]![i]!["mesh"] = i;
        return doc;
    }

    private static JsonObject With(JsonObject doc, Action<JsonObject> edit)
    {
        edit(doc);
        return doc;
    }

    private static JsonObject Unbacked(int count, JsonObject? sparse = null) => With(Triangles(1), d =>
    {
        var acc = new JsonObject { ["componentType"] = 5126, ["type"] = "VEC3", ["count"] = count, ["min"] = new JsonArray(0, 0, 0), ["max"] = new JsonArray(0, 0, 0) };
        if (sparse is not null) acc["sparse"] = sparse;
        d["accessors"]!.AsArray().Add(acc);
        d["meshes"]![0]!["primitives"]![0]!["attributes"]!["POSITION"] = 1;
    });

    private static JsonObject Chain(int depth) => With(Model(depth), d =>
    {
        d["scenes"]![0]!["nodes"] = new JsonArray(0);
        for (int i = 0; i + 1 < depth; i++)
            d["nodes"]![i]!["children"] = new JsonArray(i + 1);
    });

    // Written by hand: the JSON writer itself refuses such depth.
    private static string DeepExtras(int depth) =>
        Model().ToJsonString()[..^1] + ",\"extras\":" + new string('[', depth) + "1" + new string(']', depth) + "}";

    private static Func<string> J(Func<JsonObject> make) => () => make().ToJsonString();

    /// <summary>What: the model's JSON; the pieces the error must hold, or none when the model must build.</summary>
    public static TheoryData<string, Func<string>, string[]> Cases => new()
    {
        { "400,000,000 elements and no buffer view", J(() => Unbacked(400_000_000)), ["models/m.gltf", "accessor 1", "the limit is"] },
        { "400,000,000 elements over one sparse value", J(() => Unbacked(400_000_000, new JsonObject
            {
                ["count"] = 1,
                ["indices"] = new JsonObject { ["bufferView"] = 0, ["componentType"] = 5125 },
                ["values"] = new JsonObject { ["bufferView"] = 0 },
            })), ["models/m.gltf", "accessor 1", "the limit is"] },
        { "zeros with no buffer view, more than the file's data holds", J(() => Unbacked(1_000_000)), ["models/m.gltf", "accessor 1", "without a buffer view"] },
        { "an accessor of -1 elements", J(() => Triangles(1, a => a["count"] = -1)), ["models/m.gltf", "accessor 0", "count"] },
        { "an accessor past the end of its buffer view", J(() => Triangles(1, a => a["count"] = 1000)), ["models/m.gltf", "accessor 0", "buffer view 0"] },
        { "a buffer stating more bytes than its data", J(() => With(Triangles(1), d => d["buffers"]![0]!["byteLength"] = 1 << 30)), ["models/m.gltf", "buffer 0 states"] },
        { "a node chain 20,000 deep", J(() => Chain(20_000)), ["models/m.gltf", $"node {GltfPreflight.MaxNodeDepth}", "levels deep"] },
        { "a loop in the node tree", J(() => With(Model(2), d => { d["nodes"]![0]!["children"] = new JsonArray(1); d["nodes"]![1]!["children"] = new JsonArray(0); })), ["models/m.gltf", "loop"] },
        { "a node with two parents", J(() => With(Model(3), d => { d["nodes"]![0]!["children"] = new JsonArray(2); d["nodes"]![1]!["children"] = new JsonArray(2); })), ["models/m.gltf", "node 2 is a child of both"] },
        { "JSON nested 100,000 deep", () => DeepExtras(100_000), ["models/m.gltf", "depth"] },
        { "a property named twice", () => J(() => Model())()[..^1] + ",\"nodes\":[{\"children\":[5]}]}", ["models/m.gltf", "'nodes' twice"] },
        { "a rotation of zeros", J(() => With(Model(), d => d["nodes"]![0]!["rotation"] = new JsonArray(0, 0, 0, 0))), ["models/m.gltf", "node 0", "transform"] },
        { "a mesh naming a missing material", J(() => With(Triangles(1), d => d["meshes"]![0]!["primitives"]![0]!["material"] = 7)), ["models/m.gltf", "mesh 0 primitive 0", "material 7"] },
        { "a chain exactly as deep as allowed", J(() => Chain(GltfPreflight.MaxNodeDepth)), [] },
        { "40,000 nodes of one name", J(() => With(Model(40_000), d => { foreach (var n in d["nodes"]!.AsArray()) n!["name"] = "Leaf"; })), [] },
        { "40,000 meshes", J(() => Triangles(40_000)), [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_hostile_model_is_refused_with_its_file_and_part_and_a_large_one_builds(string what, Func<string> make, string[] expected)
    {
        using var f = new Fixture();
        f.Write("pack.txt", "bundle models/test\n  models/*.gltf\n");
        f.Write("models/m.gltf", make());
        var build = Task.Run(() => f.Build());
        Assert.True(await Task.WhenAny(build, Task.Delay(Limit)) == build, $"{what}: the build ran past {Limit.TotalSeconds} s");
        var (code, _, err) = await build;
        output.WriteLine($"{what}: {code} {err}");
        if (expected.Length == 0)
        {
            Assert.True(code == 0, what + ": " + err);
            return;
        }
        Assert.NotEqual(0, code);
        foreach (var e in expected)
            Assert.Contains(e, err);
    }
}
