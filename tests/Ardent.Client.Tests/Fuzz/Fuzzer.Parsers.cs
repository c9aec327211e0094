/*
 * Builds one random input for the model, shader, XML or rich-text parser and reports how the
 * parser took it. Decode seeds a generator from the target and input number and hands it to
 * DecodeParser, which picks the target's builder, passes the result through Mutate in the class's
 * other half and calls the parser. A null return means the input was parsed or refused with the
 * error type expected of that target; any other exception comes back as a fault text. Random
 * choices come from that one generator, so adding, removing or reordering a draw changes what a
 * given input number stands for. The labels kept per runtime are the state that outlives an input.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Ardent.Engine;
using Ardent.Engine.Rendering;
using Ardent.Engine.UI;
using Ardent.Pack;

namespace Ardent.Client.Tests.Fuzz;

/// <summary>
/// The parser targets: models through the pack tool's importer, shader text with its snippets, XML,
/// and rich text through the chat label and its layout. Inputs start well formed, so that mutations
/// reach past the first check.
/// </summary>
public sealed partial class Fuzzer
{
    /// <summary>
    /// One label per runtime, reused from input to input so that a rich-text input need not build a
    /// canvas and an object each time; Label fills it and replaces dead entries.
    /// </summary>
    private readonly Dictionary<EngineRuntime, LinkImageText> _labels = new();

    /// <summary>
    /// The generator must arrive freshly seeded for this input, since the builders draw from it in
    /// a fixed order. An exception that matches its target's filter counts as a refusal and gives
    /// null; the same type raised under another target falls through to the last catch and is a
    /// fault.
    /// </summary>
    private string? DecodeParser(string target, Random rng, EngineRuntime runtime)
    {
        try
        {
            switch (target)
            {
                case "gltf":
                    ImportModel(rng);
                    break;
                case "shader":
                    {
                        // The snippets are made before the text because their number bounds the
                        // include names that ShaderText may draw.
                        var snippets = Snippets(rng);
                        // Mutation works on bytes and can split a multi-byte character; GetString
                        // turns such remains into replacement characters instead of throwing, so
                        // the parser is reached in every case.
                        var text = Encoding.UTF8.GetString(Mutate(rng, Encoding.UTF8.GetBytes(ShaderText(rng, snippets.Count)), textual: true));
                        // Keyword names take bits shared by the whole process (and by every test in it):
                        // mutated ones would use them up, so keyword lines stay as written.
                        text = string.Join('\n', text.Split('\n').Select(l => l.Contains("keywords", StringComparison.Ordinal) ? "keywords FOG_LINEAR" : l));
                        // An include name that is not in the dictionary resolves to null, which is
                        // how missing snippets are exercised.
                        Ardent.Engine.Rendering.Shader.Parse(text, "fuzz.shader", n => snippets.GetValueOrDefault(n));
                        break;
                    }
                case "xml":
                    XmlParser.Parse(Encoding.UTF8.GetString(Mutate(rng, Encoding.UTF8.GetBytes(XmlText(rng)), textual: true)));
                    break;
                case "richtext":
                    {
                        var label = Label(runtime);
                        // The range takes in negative and zero sizes, -2 to 59. The label is
                        // shared between inputs, so size, best fit, rectangle and text are each
                        // set anew here; a property left unset would carry over from the previous
                        // input and spoil replay by number.
                        label.FontSize = rng.Next(-2, 60);
                        label.ResizeTextForBestFit = rng.Next(4) == 0;
                        label.RectTransform.SizeDelta = new Vector2(rng.Next(0, 600), rng.Next(0, 300));
                        label.text = Encoding.UTF8.GetString(Mutate(rng, Encoding.UTF8.GetBytes(RichText(rng)), textual: true));
                        // Rebuilding here, inside the try, ties a failure it throws to the input
                        // that caused it.
                        label.Rebuild();
                        break;
                    }
                default:
                    // This is thrown inside the try, so an unknown name ends in the last catch and
                    // is returned as a fault text rather than thrown at the caller.
                    throw new ArgumentException("unknown target " + target);
            }
            return null;
        }
        catch (PackException) when (target == "gltf")
        {
            return null;
        }
        catch (ShaderParseException) when (target == "shader")
        {
            return null;
        }
        catch (FormatException) when (target == "xml")
        {
            return null;
        }
        catch (Exception ex)
        {
            // Where it was thrown, for the report: the parsers catch their own, so the frame names the gap.
            var frames = ex.StackTrace?.Split('\n') ?? [];
            // Normally one stack line is kept: the first that mentions an Ardent namespace, else
            // the first line, else nothing. With ARDENT_FUZZ_REPLAY set, whatever its value, the
            // whole exception text with its full stack is reported instead.
            var frame = Environment.GetEnvironmentVariable("ARDENT_FUZZ_REPLAY") is null ? (frames.FirstOrDefault(f => f.Contains(" Ardent.", StringComparison.Ordinal)) ?? frames.FirstOrDefault() ?? "").Trim() : ex.ToString();
            return ex.GetType().Name + ": " + ex.Message + " " + frame;
        }
    }

    // ---- models ----

    private static void ImportModel(Random rng)
    {
        // Damage is done at two levels: MutateJson changes the model's structure in half of the
        // inputs while leaving valid JSON, then Mutate disturbs the finished bytes.
        var (json, bin) = Model(rng);
        if (rng.Next(2) == 0)
            MutateJson(rng, json);
        // Bytes returned apart from the JSON can only travel in a binary container. A model with
        // its bytes in a data URI still goes into one a third of the time, and Glb then leaves out
        // the binary chunk.
        bool glb = bin is not null || rng.Next(3) == 0;
        var bytes = glb ? Glb(json.ToJsonString(), bin ?? []) : Encoding.UTF8.GetBytes(json.ToJsonString());
        bytes = Mutate(rng, bytes, textual: !glb);
        // The name is unique, so runs side by side do not overwrite each other's file. It does not
        // come from the generator, so the file's contents replay exactly though its path differs.
        var file = Path.Combine(Path.GetTempPath(), "ardent-fuzz-" + Guid.NewGuid().ToString("N") + (glb ? ".glb" : ".gltf"));
        File.WriteAllBytes(file, bytes);
        try
        {
            GltfImporter.Import("fuzz/m", file, glb ? "m.glb" : "m.gltf");
        }
        finally
        {
            // Refusals leave Import as exceptions, so the deletion has to sit in a finally or each
            // refused model would leave a file behind.
            File.Delete(file);
        }
    }

    /// <summary>A model of a few nodes, meshes, a material with a picture, maybe a skin and a clip; the bytes in a data URI or a binary chunk.</summary>
    private static (JsonObject Json, byte[]? Bin) Model(Random rng)
    {
        // All binary content of the model goes into this one buffer; views and accessors are
        // referred to by their position in the two arrays, so entries are only appended.
        var data = new MemoryStream();
        var views = new JsonArray();
        var accessors = new JsonArray();
        // Appends the bytes as a new view and returns its index. Padding first keeps offsets at
        // multiples of 4: after a view that ends at byte 70, the next starts at 72. The offset is
        // read before the write, while the length still marks the start.
        int View(byte[] bytes)
        {
            while (data.Length % 4 != 0) data.WriteByte(0);
            views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = data.Length, ["byteLength"] = bytes.Length });
            data.Write(bytes);
            return views.Count - 1;
        }
        // Stores each value in 4 bytes, as a float or an unsigned integer, and returns the
        // accessor's index. The components argument must match the type name, since the count is
        // derived from it: 9 values of VEC3 with 3 components take 36 bytes and give a count of 3.
        int Accessor(float[] values, string type, int components, bool floats = true)
        {
            var bytes = new byte[values.Length * 4];
            for (int i = 0; i < values.Length; i++)
            {
                if (floats) BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(i * 4), values[i]);
                else BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), (uint)values[i]);
            }
            var a = new JsonObject { ["bufferView"] = View(bytes), ["componentType"] = floats ? 5126 : 5125, ["type"] = type, ["count"] = values.Length / components };
            if (type == "VEC3" && floats)
            {
                // These bounds hold for the float VEC3 data made here: positions lie within -1 to
                // 1, and normals and clip moves are 0 or 1.
                a["min"] = new JsonArray(-1, -1, -1);
                a["max"] = new JsonArray(1, 1, 1);
            }
            accessors.Add(a);
            return accessors.Count - 1;
        }

        var meshes = new JsonArray();
        int meshCount = rng.Next(1, 4);
        for (int m = 0; m < meshCount; m++)
        {
            // At least three vertices, so that the index list below, of (verts - 2) * 3 entries,
            // has one triangle or more.
            int verts = rng.Next(3, 12);
            var pos = Enumerable.Range(0, verts * 3).Select(_ => (float)(rng.NextDouble() * 2 - 1)).ToArray();
            var attributes = new JsonObject { ["POSITION"] = Accessor(pos, "VEC3", 3) };
            if (rng.Next(2) == 0) attributes["NORMAL"] = Accessor(Enumerable.Range(0, verts * 3).Select(i => i % 3 == 1 ? 1f : 0f).ToArray(), "VEC3", 3);
            if (rng.Next(2) == 0) attributes["TEXCOORD_0"] = Accessor(Enumerable.Range(0, verts * 2).Select(_ => (float)rng.NextDouble()).ToArray(), "VEC2", 2);
            if (rng.Next(3) == 0) attributes["COLOR_0"] = Accessor(Enumerable.Range(0, verts * 4).Select(_ => (float)rng.NextDouble()).ToArray(), "VEC4", 4);
            var prim = new JsonObject { ["attributes"] = attributes, ["material"] = 0 };
            // The indices form a fan around vertex 0. With 5 vertices the 9 entries are 0 1 2, 0 2
            // 3, 0 3 4, so the highest is verts - 1 and stays in range until mutated. A third of
            // the meshes go without indices.
            if (rng.Next(3) > 0)
                prim["indices"] = Accessor(Enumerable.Range(0, (verts - 2) * 3).Select(i => (float)(i % 3 == 0 ? 0 : i / 3 + i % 3)).ToArray(), "SCALAR", 1, floats: false);
            // The shared name "Same" produces models whose meshes have duplicate names; nodes do
            // likewise with "N".
            meshes.Add(new JsonObject { ["name"] = rng.Next(3) == 0 ? "Same" : "M" + m, ["primitives"] = new JsonArray(prim) });
        }

        var nodes = new JsonArray();
        // One model in ten has 200 to 299 nodes; as a chain, that is also its nesting depth.
        int nodeCount = rng.Next(10) == 0 ? rng.Next(200, 300) : rng.Next(1, 8);
        for (int n = 0; n < nodeCount; n++)
        {
            var node = new JsonObject { ["name"] = rng.Next(2) == 0 ? "N" : "N" + n };
            if (rng.Next(2) == 0) node["mesh"] = rng.Next(meshCount);
            if (rng.Next(3) == 0) node["translation"] = new JsonArray(rng.Next(-3, 3), 1.5, 0);
            if (rng.Next(4) == 0) node["rotation"] = new JsonArray(0, 0.7071, 0, 0.7071);
            nodes.Add(node);
        }
        // A chain or a bushy tree.
        bool chain = rng.Next(2) == 0;
        for (int n = 1; n < nodeCount; n++)
        {
            // A parent always has a lower number than its child and each node gets exactly one, so
            // the nodes form a tree under node 0, the scene's only root. Cycles can come only from
            // mutation.
            int parent = chain ? n - 1 : rng.Next(n);
            var children = nodes[parent]!["children"] as JsonArray ?? new JsonArray();
            children.Add(n);
            nodes[parent]!["children"] = children;
        }

        var doc = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = nodes,
            ["meshes"] = meshes,
            ["materials"] = new JsonArray(new JsonObject
            {
                ["name"] = "Mat",
                ["doubleSided"] = rng.Next(2) == 0,
                ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(1, 0.5, 0.25, 1) },
            }),
        };
        if (rng.Next(3) == 0)
        {
            var png = PngWriter.Encode(2, 2, new byte[16]);
            doc["images"] = new JsonArray(rng.Next(2) == 0
                ? new JsonObject { ["uri"] = "data:image/png;base64," + Convert.ToBase64String(png) }
                : new JsonObject { ["bufferView"] = View(png), ["mimeType"] = "image/png" });
            doc["samplers"] = new JsonArray(new JsonObject { ["wrapS"] = 33071, ["magFilter"] = 9728 });
            doc["textures"] = new JsonArray(new JsonObject { ["source"] = 0, ["sampler"] = 0 });
            doc["materials"]![0]!["pbrMetallicRoughness"]!["baseColorTexture"] = new JsonObject { ["index"] = 0 };
        }
        // Three key times pair with three positions, the nine values making up (0,0,0), (0,1,0),
        // (0,0,0).
        if (rng.Next(3) == 0)
        {
            int times = Accessor([0, 0.5f, 1], "SCALAR", 1);
            int moves = Accessor([0, 0, 0, 0, 1, 0, 0, 0, 0], "VEC3", 3);
            doc["animations"] = new JsonArray(new JsonObject
            {
                ["name"] = "clip",
                ["samplers"] = new JsonArray(new JsonObject { ["input"] = times, ["output"] = moves, ["interpolation"] = rng.Next(2) == 0 ? "LINEAR" : "STEP" }),
                ["channels"] = new JsonArray(new JsonObject { ["sampler"] = 0, ["target"] = new JsonObject { ["node"] = rng.Next(nodeCount), ["path"] = "translation" } }),
            });
        }
        // This accessor replaces the positions of the first mesh, whose other attributes keep
        // their old counts. A quarter of the time it claims 400,000,000 elements, which at 12
        // bytes each is 4.8 billion bytes, more than an int can hold, from a tiny file.
        if (rng.Next(6) == 0)
        {
            // Zeros without a view, some with sparse values over them.
            var sparse = new JsonObject { ["componentType"] = 5126, ["type"] = "VEC3", ["count"] = rng.Next(4) == 0 ? 400_000_000 : rng.Next(1, 20) };
            // View 0 holds the first mesh's positions, and here serves as both indices and values.
            // Float bits read as an unsigned index are huge, 0.5 giving 1,056,964,608, so the
            // index normally lies far outside the count.
            if (rng.Next(2) == 0)
                sparse["sparse"] = new JsonObject
                {
                    ["count"] = 1,
                    ["indices"] = new JsonObject { ["bufferView"] = 0, ["componentType"] = 5125 },
                    ["values"] = new JsonObject { ["bufferView"] = 0 },
                };
            accessors.Add(sparse);
            meshes[0]!["primitives"]![0]!["attributes"]!["POSITION"] = accessors.Count - 1;
        }
        doc["accessors"] = accessors;
        doc["bufferViews"] = views;
        // The buffer is copied here, so each call to View or Accessor must come before this point,
        // or its view would point past the end of the data.
        var bytes = data.ToArray();
        bool inChunk = rng.Next(2) == 0;
        doc["buffers"] = new JsonArray(inChunk
            ? new JsonObject { ["byteLength"] = bytes.Length }
            : new JsonObject { ["byteLength"] = bytes.Length, ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String(bytes) });
        return (doc, inChunk ? bytes : null);
    }

    /// <summary>A few changes of the model's own shape: extreme numbers in place of counts and indices, parts removed.</summary>
    private static void MutateJson(Random rng, JsonObject doc)
    {
        // Lists each slot in the document, containers included, so one change can replace a number
        // or a whole subtree.
        var leaves = new List<(JsonNode Parent, object Key)>();
        var stack = new Stack<JsonNode>();
        stack.Push(doc);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            if (n is JsonObject o)
                foreach (var (k, v) in o.ToList())
                {
                    leaves.Add((o, k));
                    if (v is not null) stack.Push(v);
                }
            else if (n is JsonArray a)
                for (int i = 0; i < a.Count; i++)
                {
                    leaves.Add((a, i));
                    if (a[i] is { } v) stack.Push(v);
                }
        }
        int changes = rng.Next(1, 4);
        // The list is not rebuilt between changes, so a later one may hit a part that an earlier
        // one has already detached and then has no effect on the output.
        for (int c = 0; c < changes && leaves.Count > 0; c++)
        {
            var (parent, key) = leaves[rng.Next(leaves.Count)];
            // The value is built anew for each change because a JSON node can have only one
            // parent.
            JsonNode? value = rng.Next(6) switch
            {
                0 => -1,
                1 => int.MaxValue,
                2 => 400_000_000,
                3 => rng.Next(0, 8),
                4 => new JsonArray(0),
                _ => null,
            };
            if (parent is JsonObject po && key is string name)
            {
                // For an object, null means either removing the property or writing an explicit
                // JSON null, half the time each. An array slot only gets the null, which keeps the
                // positions of its neighbours.
                if (value is null && rng.Next(2) == 0) po.Remove(name);
                else po[name] = value;
            }
            else if (parent is JsonArray pa && key is int index && index < pa.Count)
            {
                pa[index] = value;
            }
        }
    }

    /// <summary>
    /// Wraps the JSON and optional binary data in a container: a 12-byte header, then chunks with 8
    /// bytes of length and type before their content.
    /// </summary>
    private static byte[] Glb(string json, byte[] bin)
    {
        var j = Encoding.UTF8.GetBytes(json);
        // Rounds both lengths up to a multiple of 4. JSON of 5 bytes and data of 6 both become 8,
        // for a total of 12 + 8 + 8 + 8 + 8 = 44 bytes.
        int jLen = (j.Length + 3) & ~3, bLen = (bin.Length + 3) & ~3;
        var glb = new byte[12 + 8 + jLen + (bin.Length > 0 ? 8 + bLen : 0)];
        "glTF"u8.CopyTo(glb);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(4), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)glb.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), (uint)jLen);
        "JSON"u8.CopyTo(glb.AsSpan(16));
        j.CopyTo(glb, 20);
        // JSON is padded with spaces, which its grammar allows at the end; zero bytes would not
        // parse. The binary chunk's padding stays at the zeros of the new array.
        glb.AsSpan(20 + j.Length, jLen - j.Length).Fill((byte)' ');
        if (bin.Length > 0)
        {
            int at = 20 + jLen;
            BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(at), (uint)bLen);
            "BIN\0"u8.CopyTo(glb.AsSpan(at + 4));
            bin.CopyTo(glb, at + 8);
        }
        return glb;
    }

    // ---- shader text ----

    /// <summary>Snippets that include each other: chains, loops, a large one.</summary>
    private static Dictionary<string, string> Snippets(Random rng)
    {
        var snippets = new Dictionary<string, string>(StringComparer.Ordinal);
        int count = rng.Next(1, 8);
        for (int i = 0; i < count; i++)
        {
            var sb = new StringBuilder($"float s{i}(float x) {{ return x; }}\n");
            // The drawn number runs from 0 to count inclusive: it may be the snippet itself or one
            // that includes it, making a loop, or count, which no snippet has.
            int includes = rng.Next(0, 3);
            for (int k = 0; k < includes; k++)
                sb.Append("#include \"Lib/S").Append(rng.Next(count + 1)).Append(".glsl\"\n");
            // The line is 35 characters long, so the padding adds from 3,500 to 174,965
            // characters.
            if (rng.Next(20) == 0)
                sb.Insert(0, "// padding padding padding padding\n", rng.Next(100, 5000));
            snippets["Lib/S" + i + ".glsl"] = sb.ToString();
        }
        if (rng.Next(10) == 0)
        {
            // A chain longer than any honest one.
            int length = rng.Next(30, 200);
            // Each link includes the next and the last names one that does not exist: with a
            // length of 30, C29 asks for C30. Replacing S0 below is what makes the chain reachable
            // from shader text.
            for (int i = 0; i < length; i++)
                snippets["Lib/C" + i + ".glsl"] = $"float c{i};\n#include \"Lib/C{i + 1}.glsl\"\n";
            snippets["Lib/S0.glsl"] = "#include \"Lib/C0.glsl\"\n";
        }
        return snippets;
    }

    private static string ShaderText(Random rng, int snippets)
    {
        // The upper bound is inclusive, so some includes name a missing snippet. With a long chain
        // the count covers the chain too: 3 snippets and 30 links give 33, and only S0 to S2 of
        // the drawn names exist.
        string Include() => "#include \"Lib/S" + rng.Next(snippets + 1) + ".glsl\"\n";
        var sb = new StringBuilder("shader \"Fuzz/S\"\n");
        if (rng.Next(2) == 0) sb.Append("tags { RenderType = Opaque Queue = Geometry+1 }\n");
        if (rng.Next(2) == 0) sb.Append("properties { _Color color (1, 1, 1, 1) _MainTex texture white _Cutoff float 0.5 }\n");
        if (rng.Next(3) == 0) sb.Append("keywords FOG_LINEAR\n");
        if (rng.Next(2) == 0) sb.Append("common <<<\n").Append(Include()).Append("uniform vec4 _Color;\n>>>\n");
        // One shader in eight has 50 to 299 passes, against 1 to 3 otherwise; each pass brings
        // three includes to resolve.
        int passes = rng.Next(8) == 0 ? rng.Next(50, 300) : rng.Next(1, 4);
        for (int p = 0; p < passes; p++)
        {
            sb.Append("pass \"P").Append(p).Append("\" {\n");
            if (rng.Next(2) == 0) sb.Append("    blend SrcAlpha OneMinusSrcAlpha\n    zwrite off\n    cull off\n");
            sb.Append("    vertex <<<\n").Append(Include()).Append("void main() { gl_Position = vec4(0.0); }\n>>>\n");
            sb.Append("    fragment <<<\n").Append(Include()).Append(Include()).Append("void main() { ard_FragColor = vec4(1.0); }\n>>>\n}\n");
        }
        return sb.ToString();
    }

    // ---- XML ----

    private static string XmlText(Random rng)
    {
        var sb = new StringBuilder();
        if (rng.Next(4) == 0) sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        // One document in twelve nests 200 to 399 elements deep, the others at most 5.
        int depth = rng.Next(12) == 0 ? rng.Next(200, 400) : rng.Next(1, 6);
        for (int d = 0; d < depth; d++)
        {
            sb.Append("<e").Append(d % 3);
            // Attribute names are numbered, so even a long list holds no duplicates before
            // mutation, and each value carries an entity to decode.
            int attributes = rng.Next(20) == 0 ? rng.Next(100, 2000) : rng.Next(0, 4);
            for (int a = 0; a < attributes; a++) sb.Append(" a").Append(a).Append("=\"v&amp;").Append(a).Append('"');
            sb.Append('>');
            int pieces = rng.Next(20) == 0 ? rng.Next(100, 3000) : rng.Next(0, 4);
            for (int p = 0; p < pieces; p++)
                sb.Append(rng.Next(4) switch { 0 => "text", 1 => "<!-- note -->", 2 => "<![CDATA[<raw>]]>", _ => "&lt;&#x4e2d;" });
            if (rng.Next(3) == 0) sb.Append("<leaf k=\"1\"/>");
        }
        // Closes in reverse order with the same d % 3 names: a depth of 4 opens e0 e1 e2 e0 and
        // closes e0 e2 e1 e0.
        for (int d = depth - 1; d >= 0; d--) sb.Append("</e").Append(d % 3).Append('>');
        return sb.ToString();
    }

    // ---- rich text ----

    private static readonly string[] RichPieces =
    [
        "word ", "\u4e2d\u6587", "\n", "\t", "<b>", "</b>", "<i>", "</i>", "<color=#ff8800>", "<color=red>", "</color>", "<size=30>", "</size>",
        "<a href=item:1>", "</a>", "<a href=x", "<quad name=7 size=20 width=1 frame=1/>", "<quad name=100 size=20 width=1 frame=4,0.1/>",
        "<quad name=200 size=20 width=1 frame=2000000000,0.1/>", "<quad size=10 width=2/>", "<", ">", "&lt;", "\ud83d\ude00",
    ];

    /// <summary>
    /// Pieces are drawn without regard to balance, so closing tags without an opening one,
    /// unfinished links and crossed tags arise even before mutation.
    /// </summary>
    private static string RichText(Random rng)
    {
        var sb = new StringBuilder();
        int pieces = rng.Next(12) == 0 ? rng.Next(500, 5000) : rng.Next(1, 30);
        for (int p = 0; p < pieces; p++)
            sb.Append(RichPieces[rng.Next(RichPieces.Length)]);
        return sb.ToString();
    }

    /// <summary>
    /// Returns the runtime's label, building one on first use or when the earlier one has been
    /// destroyed. The runtime is only the key here: it is not passed to the calls that create the
    /// canvas and the object.
    /// </summary>
    private LinkImageText Label(EngineRuntime runtime)
    {
        if (_labels.TryGetValue(runtime, out var label) && EngineObject.IsAlive(label))
            return label;
        var canvas = Canvas.Create();
        var o = SceneObject.CreateWithRect("FuzzLabel");
        o.RectTransform!.SetParent(canvas.RectTransform, false);
        label = o.AddComponent<LinkImageText>();
        _labels[runtime] = label;
        return label;
    }
}
