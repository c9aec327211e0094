/*
 * Vets a model file from its JSON and the lengths of its data, throwing a PackException at the
 * first broken rule and returning nothing when all pass. Check separates the JSON text from the
 * data chunk of a binary container, or takes the whole file as JSON, and gives the root to
 * Checker. Four passes then read that root: property names, node tree, indices between parts, and
 * byte ranges. The names pass goes first because the others look properties up by name. The passes
 * hand no results to each other; each reads the arrays it needs again.
 */
using System.Buffers.Binary;
using System.Text.Json;

namespace Ardent.Pack;

/// <summary>
/// Checks a glTF file's JSON before the glTF library sees it. The library recurses over the node tree
/// and sizes arrays from the counts a file states, so a small hostile file can overflow the stack or
/// ask for gigabytes; here the JSON is read flat, the node tree is walked without recursion, and every
/// accessor must be backed by the file's data and fit the limits.
/// </summary>
public static class GltfPreflight
{
    /// <summary>Nesting of the JSON text itself (glTF needs a handful of levels; extras may add some).</summary>
    public const int MaxJsonDepth = 64;

    /// <summary>The node tree becomes nested objects of a template under the model's root, and a camera or light adds one more.</summary>
    public const int MaxNodeDepth = Ardent.Engine.ObjectDocument.MaxDepth - 2;

    /// <summary>Elements of one accessor: well past any mesh or clip a game ships.</summary>
    public const long MaxAccessorCount = 1 << 26;

    /// <summary>The bytes all accessors expand to when read.</summary>
    public const long MaxExpandedBytes = 1L << 30;

    /// <summary>
    /// Reads the model at file; rel only labels the messages. Errors from reading the file itself
    /// are not caught here and reach the caller as they are, while malformed JSON and broken rules
    /// come out as PackException.
    /// </summary>
    public static void Check(string file, string rel)
    {
        var bytes = File.ReadAllBytes(file);
        ReadOnlyMemory<byte> json = bytes;
        // Stays null for a plain JSON file and for a binary one with no room for a second chunk;
        // Available then counts a buffer without a uri as having 0 bytes.
        long? binLength = null;
        if (bytes.Length >= 4 && bytes[0] == 'g' && bytes[1] == 'l' && bytes[2] == 'T' && bytes[3] == 'F')
        {
            // 20 bytes are the 12-byte file header plus the 8-byte header of the JSON chunk. The
            // length read at offset 12 and the slice starting at 20 both rely on this check.
            if (bytes.Length < 20)
                throw new PackException($"{rel}: the file is truncated ({bytes.Length} bytes, shorter than a binary glTF header).");
            uint jsonLength = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(12));
            // Comparing a uint with an int widens both to long, so a stated length near 4 GB is
            // compared at its true size. Passing this also makes the cast to int below lossless.
            if (jsonLength > bytes.Length - 20)
                throw new PackException($"{rel}: the file is truncated: its JSON chunk states {jsonLength} bytes.");
            json = bytes.AsMemory(20, (int)jsonLength);
            long binAt = 20 + (long)jsonLength;
            // Chunks start on 4-byte boundaries, so the end of the JSON is rounded up. With a JSON
            // length of 101 the sum is 121 and the next chunk header is read at 124.
            binAt = (binAt + 3) & ~3L;
            // The 8 bytes are the next chunk's header. The length kept is the smaller of what the
            // chunk states and what follows its header: in a 1000-byte file with the header at
            // 124, at most 868.
            if (binAt + 8 <= bytes.Length)
                binLength = Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan((int)binAt)), bytes.Length - binAt - 8);
        }

        JsonDocument doc;
        // Nesting past MaxJsonDepth also surfaces as a JsonException, so text that is too deep
        // gets the same message as text that is malformed.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = MaxJsonDepth, AllowTrailingCommas = false }); }
        catch (JsonException ex)
        {
            throw new PackException($"{rel}: not a readable glTF 2.0 model: {ex.Message}");
        }
        // The elements Checker holds read from this document's memory, so all four passes must
        // finish before it is disposed.
        using (doc)
        {
            // UniqueNames enumerates the root as an object or array and the later passes look up
            // properties on it, so a root such as 5 or a list is turned away here.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new PackException($"{rel}: not a readable glTF 2.0 model: its JSON is not an object.");
            var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
            var check = new Checker(rel, doc.RootElement);
            check.UniqueNames();
            check.Nodes();
            check.References();
            check.Data(binLength, folder);
        }
    }

    /// <summary>
    /// Holds only the message label and the JSON root. Methods throw on the first problem they
    /// meet, so a model with several faults reports one of them.
    /// </summary>
    private sealed class Checker(string rel, JsonElement root)
    {
        /// <summary>
        /// A missing property, or one that is not an array, yields an empty array, so any index
        /// into that collection then fails its range check. The name hides System.Array inside this
        /// class, which is why that type is written out in full below.
        /// </summary>
        private JsonElement[] Array(string name) =>
            Prop(root, name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray().ToArray() : [];

        /// <summary>
        /// Gives the fallback when the property is absent, is not a number, or is not a whole
        /// number that fits a long, such as 1.5. Callers pass -1 for required fields so that a
        /// missing one fails their range check, and keep 0 where absence means zero.
        /// </summary>
        private static long Long(JsonElement e, string name, long fallback = 0) =>
            e.ValueKind == JsonValueKind.Object && Prop(e, name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : fallback;

        /// <summary>A property of an object; false for anything that is not an object (a hostile file puts numbers where objects go).</summary>
        private static bool Prop(JsonElement e, string name, out JsonElement value)
        {
            value = default;
            return e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out value);
        }

        /// <summary>
        /// An explicit null counts as absent here, but a value of any other wrong kind counts as
        /// present, so it goes on to be rejected as an index rather than being ignored.
        /// </summary>
        private static bool Has(JsonElement e, string name) => e.ValueKind == JsonValueKind.Object && Prop(e, name, out var v) && v.ValueKind != JsonValueKind.Null;

        /// <summary>
        /// No object names a property twice: readers disagree on which one counts, and this check
        /// must see what the library sees.
        /// </summary>
        public void UniqueNames()
        {
            // An explicit stack replaces recursion. It only ever receives objects and arrays, so
            // whatever is popped and is not an array can be enumerated as an object.
            var stack = new Stack<JsonElement>();
            stack.Push(root);
            var names = new HashSet<string>(StringComparer.Ordinal);
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                if (e.ValueKind == JsonValueKind.Array)
                {
                    foreach (var item in e.EnumerateArray())
                        if (item.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                            stack.Push(item);
                    continue;
                }
                // One set serves all objects. An object's properties are enumerated completely
                // before the next element is popped, so names from different objects never mix.
                names.Clear();
                foreach (var p in e.EnumerateObject())
                {
                    if (!names.Add(Name(p)))
                        throw new PackException($"{rel}: not a readable glTF 2.0 model: an object names its property '{Name(p)}' twice.");
                    if (p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
                        stack.Push(p.Value);
                }
            }
        }

        /// <summary>Each node has at most one parent, the tree has no loop, and no node lies deeper than the limit.</summary>
        public void Nodes()
        {
            var nodes = Array("nodes");
            var parent = new int[nodes.Length];
            // -1 marks a node without a parent, since 0 is a valid node index.
            System.Array.Fill(parent, -1);
            for (int i = 0; i < nodes.Length; i++)
            {
                if (nodes[i].ValueKind != JsonValueKind.Object || !Prop(nodes[i], "children", out var children) || children.ValueKind != JsonValueKind.Array)
                    continue;
                foreach (var c in children.EnumerateArray())
                {
                    // The cast to uint turns a negative index into a very large one, so a single
                    // comparison covers both ends of the range. This check is also what lets the
                    // second walk call GetInt32 and index depth without testing again.
                    if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out int child) || (uint)child >= (uint)nodes.Length)
                        throw new PackException($"{rel}: node {i} names a child {(c.ValueKind == JsonValueKind.Number ? c.GetRawText() : c.ValueKind.ToString().ToLowerInvariant())} that is not one of its {nodes.Length} nodes.");
                    if (child == i)
                        throw new PackException($"{rel}: node {i} is its own child.");
                    // This also catches one node listing the same child twice; the message then
                    // names that node on both sides.
                    if (parent[child] >= 0)
                        throw new PackException($"{rel}: node {child} is a child of both node {parent[child]} and node {i}.");
                    parent[child] = i;
                }
            }
            // Depths from the roots down, without recursion; a node left unreached hangs in a loop.
            var depth = new int[nodes.Length];
            var stack = new Stack<int>();
            // Roots start at depth 1, leaving 0 to mean not reached. If nodes 0 and 1 name each
            // other, neither is a root, the stack starts empty and reached stays 0 of 2.
            for (int i = 0; i < nodes.Length; i++)
                if (parent[i] < 0) { depth[i] = 1; stack.Push(i); }
            int reached = 0;
            while (stack.Count > 0)
            {
                // A node is pushed either as a root or by its single parent, so it is popped at
                // most once. That bounds the loop and makes reached a true count of nodes.
                int n = stack.Pop();
                reached++;
                if (depth[n] > MaxNodeDepth)
                    throw new PackException($"{rel}: node {n} lies {depth[n]} levels deep in the node tree; models may nest {MaxNodeDepth} levels.");
                if (Prop(nodes[n], "children", out var children) && children.ValueKind == JsonValueKind.Array)
                    foreach (var c in children.EnumerateArray())
                    {
                        int child = c.GetInt32();
                        depth[child] = depth[n] + 1;
                        stack.Push(child);
                    }
            }
            if (reached < nodes.Length)
            {
                int inLoop = System.Array.FindIndex(depth, d => d == 0);
                throw new PackException($"{rel}: node {inLoop} is part of a loop in the node tree.");
            }
        }

        /// <summary>Every index one part gives for another names one that exists.</summary>
        public void References()
        {
            // The counts are taken once, up front, and captured by the lambdas below as the upper
            // bound for each kind of index.
            int nodes = Array("nodes").Length, meshes = Array("meshes").Length, accessors = Array("accessors").Length,
                materials = Array("materials").Length, textures = Array("textures").Length, skins = Array("skins").Length;
            int cameras = Array("cameras").Length, images = Array("images").Length, samplers = Array("samplers").Length, views = Array("bufferViews").Length;
            int scenes = Array("scenes").Length;
            if (Prop(root, "scene", out var sc))
                Ref(sc, scenes, "the model's default scene", "scene");
            Each("scenes", (what, s) => Items(s, "nodes", nodes, what, "node"));
            Each("nodes", (what, n) =>
            {
                Ref(n, "mesh", meshes, what, "mesh");
                Ref(n, "skin", skins, what, "skin");
                Ref(n, "camera", cameras, what, "camera");
            });
            Each("meshes", (what, m) =>
            {
                if (!Prop(m, "primitives", out var prims) || prims.ValueKind != JsonValueKind.Array)
                    return;
                int p = 0;
                foreach (var prim in prims.EnumerateArray())
                {
                    // The counter advances before the test for a non-object, so the number in a
                    // message matches the primitive's position in the file.
                    var pw = $"{what} primitive {p++}";
                    if (prim.ValueKind != JsonValueKind.Object) continue;
                    if (Prop(prim, "attributes", out var attrs) && attrs.ValueKind == JsonValueKind.Object)
                        foreach (var a in attrs.EnumerateObject())
                            Ref(a.Value, accessors, pw + " " + Name(a), "accessor");
                    Ref(prim, "indices", accessors, pw, "index accessor");
                    Ref(prim, "material", materials, pw, "material");
                    if (Prop(prim, "targets", out var targets) && targets.ValueKind == JsonValueKind.Array)
                        foreach (var t in targets.EnumerateArray())
                            if (t.ValueKind == JsonValueKind.Object)
                                foreach (var a in t.EnumerateObject())
                                    Ref(a.Value, accessors, pw + " morph target " + Name(a), "accessor");
                }
            });
            Each("skins", (what, s) =>
            {
                Items(s, "joints", nodes, what, "joint node");
                Ref(s, "skeleton", nodes, what, "skeleton node");
                Ref(s, "inverseBindMatrices", accessors, what, "accessor");
            });
            Each("materials", (what, m) =>
            {
                // An empty owner means the texture slot sits directly on the material; otherwise
                // it is looked up inside the named child object, and a material without that
                // object skips the slot.
                foreach (var (owner, slot) in new[] { ("pbrMetallicRoughness", "baseColorTexture"), ("pbrMetallicRoughness", "metallicRoughnessTexture"), ("", "normalTexture"), ("", "occlusionTexture"), ("", "emissiveTexture") })
                {
                    var on = m;
                    if (owner.Length > 0 && !(Prop(m, owner, out on) && on.ValueKind == JsonValueKind.Object))
                        continue;
                    if (Prop(on, slot, out var info) && info.ValueKind == JsonValueKind.Object)
                        Ref(info, "index", textures, what + " " + slot, "texture");
                }
            });
            Each("textures", (what, t) =>
            {
                Ref(t, "source", images, what, "image");
                Ref(t, "sampler", samplers, what, "sampler");
            });
            Each("images", (what, i) => Ref(i, "bufferView", views, what, "buffer view"));
            Each("animations", (what, a) =>
            {
                // A channel's sampler index counts within its own animation, not within the
                // model's top-level samplers, so the bound is this local length. With no sampler
                // list it is 0 and any channel that names a sampler is rejected.
                int samples = Prop(a, "samplers", out var ss) && ss.ValueKind == JsonValueKind.Array ? ss.GetArrayLength() : 0;
                if (samples > 0)
                {
                    int k = 0;
                    foreach (var s in ss.EnumerateArray())
                    {
                        Ref(s, "input", accessors, $"{what} sampler {k}", "accessor");
                        // The increment sits in the second call so that input and output of one
                        // sampler are reported under the same number.
                        Ref(s, "output", accessors, $"{what} sampler {k++}", "accessor");
                    }
                }
                if (Prop(a, "channels", out var channels) && channels.ValueKind == JsonValueKind.Array)
                {
                    int k = 0;
                    foreach (var c in channels.EnumerateArray())
                    {
                        var cw = $"{what} channel {k++}";
                        Ref(c, "sampler", samples, cw, "sampler");
                        if (c.ValueKind == JsonValueKind.Object && Prop(c, "target", out var target))
                            Ref(target, "node", nodes, cw, "node");
                    }
                }
            });
        }

        private static string Name(JsonProperty p)
        {
            // Decoding a name can throw when its bytes are not valid UTF-8. The fixed text keeps
            // that from escaping as another exception type; two such names in one object compare
            // equal and are reported as a repeat.
            try { return p.Name; }
            catch (InvalidOperationException) { return "(a name that is not UTF-8)"; }
        }

        /// <summary>
        /// Runs the check on each entry that is an object, labelled with its position in the file,
        /// such as "node 4". Skipped entries still use up a number.
        /// </summary>
        private void Each(string collection, Action<string, JsonElement> check)
        {
            var items = Array(collection);
            // Dropping the last letter turns "skins" into "skin"; the names listed first are those
            // where that would read badly.
            var singular = collection switch { "meshes" => "mesh", "bufferViews" => "buffer view", _ => collection[..^1] };
            for (int i = 0; i < items.Length; i++)
                if (items[i].ValueKind == JsonValueKind.Object)
                    check($"{singular} {i}", items[i]);
        }

        private void Items(JsonElement owner, string property, int count, string what, string kind)
        {
            if (Prop(owner, property, out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var e in list.EnumerateArray())
                    Ref(e, count, what, kind);
        }

        /// <summary>
        /// An absent property passes, because these links are optional. One that is present must be
        /// a valid index, so an explicit null is rejected by the overload below.
        /// </summary>
        private void Ref(JsonElement owner, string property, int count, string what, string kind)
        {
            if (owner.ValueKind == JsonValueKind.Object && Prop(owner, property, out var v))
                Ref(v, count, what, kind);
        }

        /// <summary>
        /// The bound is exclusive: with 3 meshes, indices 0 to 2 pass and 3 fails, and with a count
        /// of 0 every index fails. Strings, fractions and numbers too large for a long are rejected
        /// too.
        /// </summary>
        private void Ref(JsonElement v, int count, string what, string kind)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long i) || i < 0 || i >= count)
                throw new PackException($"{rel}: {what} names {kind} {(v.ValueKind == JsonValueKind.Number ? v.GetRawText() : "given as " + v.ValueKind.ToString().ToLowerInvariant())}, but the model has {count}.");
        }

        /// <summary>Buffers hold what they state, views lie inside their buffers, accessors inside their views and the limits.</summary>
        public void Data(long? binLength, string folder)
        {
            var buffers = Array("buffers");
            var bufferLength = new long[buffers.Length];
            for (int i = 0; i < buffers.Length; i++)
            {
                long stated = Long(buffers[i], "byteLength", -1);
                if (stated < 0)
                    throw new PackException($"{rel}: buffer {i} states no byteLength.");
                // Null means the size could not be learned here, and the comparison is skipped for
                // that buffer. More data than stated is accepted.
                long? actual = Available(buffers[i], binLength, folder);
                if (actual is { } a && a < stated)
                    throw new PackException($"{rel}: buffer {i} states {stated} bytes but its data has {a}.");
                // Views are measured against the stated length, not the actual one, so bytes
                // beyond what the buffer declares are out of bounds for them.
                bufferLength[i] = stated;
            }
            var views = Array("bufferViews");
            var viewLength = new long[views.Length];
            var viewStride = new long[views.Length];
            for (int i = 0; i < views.Length; i++)
            {
                // A missing byteOffset means 0, while a missing buffer or byteLength becomes -1
                // and is rejected below.
                long buffer = Long(views[i], "buffer", -1), offset = Long(views[i], "byteOffset"), length = Long(views[i], "byteLength", -1);
                if (buffer < 0 || buffer >= buffers.Length)
                    throw new PackException($"{rel}: buffer view {i} names buffer {buffer} of {buffers.Length}.");
                if (offset < 0 || length < 0 || offset + length > bufferLength[buffer])
                    throw new PackException($"{rel}: buffer view {i} (bytes {offset} to {offset + length}) lies outside buffer {buffer} of {bufferLength[buffer]} bytes.");
                viewLength[i] = length;
                // 0 stands for no stride given; Backed then treats the elements as tightly packed.
                viewStride[i] = Long(views[i], "byteStride");
            }
            var accessors = Array("accessors");
            long expanded = 0, largestBacked = 0;
            // Held back until every accessor has been seen, because a later one with a view may
            // still raise largestBacked.
            var unbacked = new List<(int Index, long Count)>();
            for (int i = 0; i < accessors.Length; i++)
            {
                var acc = accessors[i];
                long count = Long(acc, "count", -1);
                int size = ElementSize(acc);
                if (count < 0)
                    throw new PackException($"{rel}: accessor {i} states no element count (or a negative one).");
                if (size == 0)
                    throw new PackException($"{rel}: accessor {i} has no known componentType and type.");
                // Must come before the multiplication: with the count capped at 67,108,864 and an
                // element at most 64 bytes, the product stays near 4 billion, far inside a long.
                // The running total is then tested after each accessor, so it cannot build up.
                if (count > MaxAccessorCount)
                    throw new PackException($"{rel}: accessor {i} states {count} elements; the limit is {MaxAccessorCount}.");
                expanded += count * size;
                if (expanded > MaxExpandedBytes)
                    throw new PackException($"{rel}: accessor {i} ({count} elements) takes the model's data past {MaxExpandedBytes >> 20} MB.");
                if (Has(acc, "bufferView"))
                {
                    Backed(i, "", Long(acc, "bufferView", -1), Long(acc, "byteOffset"), count, size, views.Length, viewLength, viewStride);
                    largestBacked = Math.Max(largestBacked, count);
                }
                else
                {
                    unbacked.Add((i, count));
                }
                if (Prop(acc, "sparse", out var sparse) && sparse.ValueKind == JsonValueKind.Object)
                {
                    long n = Long(sparse, "count", -1);
                    // Sparse values replace elements of the accessor, so there must be at least
                    // one and no more than the accessor has elements.
                    if (n < 1 || n > count)
                        throw new PackException($"{rel}: accessor {i} has {n} sparse values for {count} elements.");
                    if (Prop(sparse, "indices", out var idx))
                    {
                        int indexSize = ComponentSize(Long(idx, "componentType"));
                        if (indexSize == 0)
                            throw new PackException($"{rel}: accessor {i}: its sparse indices have no known component type.");
                        // The n indices are scalars of their own component type, so their size is
                        // separate from the accessor's. The null stride makes Backed count them as
                        // tightly packed.
                        Backed(i, " sparse indices", Long(idx, "bufferView", -1), Long(idx, "byteOffset"), n, indexSize, views.Length, viewLength, null);
                    }
                    // The replacement values have the accessor's own element type, hence the
                    // accessor's size with the sparse count.
                    if (Prop(sparse, "values", out var values))
                        Backed(i, " sparse values", Long(values, "bufferView", -1), Long(values, "byteOffset"), n, size, views.Length, viewLength, null);
                }
            }
            // Without a view an accessor is zeros (with sparse values over them): it stands beside real
            // data, such as a mesh's vertices, and is never larger than the largest accessor the file holds.
            foreach (var (i, count) in unbacked)
                if (count > largestBacked)
                    throw new PackException($"{rel}: accessor {i} states {count} elements without a buffer view; the file's data holds at most {largestBacked} per accessor.");
        }

        private void Backed(int accessor, string part, long view, long offset, long count, int size, int views, long[] viewLength, long[]? viewStride)
        {
            if (view < 0 || view >= views)
                throw new PackException($"{rel}: accessor {accessor}{part} names buffer view {view} of {views}.");
            // A stride below the element size, including the 0 for an absent one, is raised to the
            // element size.
            long stride = viewStride is null ? size : Math.Max(size, viewStride[view]);
            // The last element needs only its own bytes, not a whole stride, as interleaved data
            // may end there. Three 12-byte elements at offset 12 with stride 32 need 12 + 32 * 2 +
            // 12 = 88 bytes. With no elements, only the offset has to fit.
            long need = offset + (count == 0 ? 0 : stride * (count - 1) + size);
            if (offset < 0 || need > viewLength[view])
                throw new PackException($"{rel}: accessor {accessor}{part} needs {need} bytes of buffer view {view}, which has {viewLength[view]}.");
        }

        /// <summary>
        /// Gives the bytes a buffer's data holds, or null when that cannot be told here. A buffer
        /// without a text uri is measured against the binary file's data chunk.
        /// </summary>
        private static long? Available(JsonElement buffer, long? binLength, string folder)
        {
            if (!Prop(buffer, "uri", out var u) || u.ValueKind != JsonValueKind.String)
                return binLength ?? 0;
            string uri;
            try { uri = u.GetString()!; }
            catch (InvalidOperationException) { return null; } // not UTF-8: the loader names it
            if (uri.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
            {
                int comma = uri.IndexOf(',');
                // Base64 packs 3 bytes into 4 characters, so 400 characters after the comma count
                // as 300 bytes. Padding characters are counted too, which makes this an upper
                // figure. Without a comma there is no data.
                return comma < 0 ? 0 : (uri.Length - comma - 1) * 3L / 4;
            }
            // A missing or outside file is named by the loader.
            var path = Path.Combine(folder, Uri.UnescapeDataString(uri));
            return File.Exists(path) ? new FileInfo(path).Length : null;
        }

        /// <summary>
        /// Bytes per element: component size times component count, so a 4-byte component in a VEC3
        /// gives 12. An unknown component type or element type makes one factor 0, and Data rejects
        /// a size of 0.
        /// </summary>
        private static int ElementSize(JsonElement acc)
        {
            int component = ComponentSize(Long(acc, "componentType"));
            int n = 0;
            if (Prop(acc, "type", out var t) && t.ValueKind == JsonValueKind.String)
                foreach (var (name, components) in ElementTypes)
                    if (t.ValueEquals(name))
                        n = components;
            return component * n;
        }

        private static readonly (string Name, int Components)[] ElementTypes =
            [("SCALAR", 1), ("VEC2", 2), ("VEC3", 3), ("VEC4", 4), ("MAT2", 4), ("MAT3", 9), ("MAT4", 16)];

        /// <summary>
        /// Bytes of one component for a componentType code. 0 marks an unknown or missing code,
        /// which the callers' results carry on to an error in Data.
        /// </summary>
        private static int ComponentSize(long type) => type switch
        {
            5120 or 5121 => 1,
            5122 or 5123 => 2,
            5125 or 5126 => 4,
            _ => 0,
        };
    }
}
