/*
 * Converts source files into the payloads kept in bundles, and payloads back into assets. A file's
 * extension picks its kind, Import checks the source and returns what to store, and AssetBundle
 * later hands the same bytes to Decode. Decoding leaves references to other assets as names; the
 * bundle links them afterwards, and References lists them without building the bundle. SpriteText
 * and ObjReader are the line parsers behind the sprite, atlas and OBJ cases. The code here keeps
 * no changing state between calls, and bad input that its parsers reject surfaces as
 * ContentException.
 */
using System.Collections.Frozen;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ardent.Engine;

/// <summary>
/// Turns source files into the stored form of an asset (import) and stored forms into assets
/// (decode). Pictures, sounds, shaders and the text formats are stored as written; meshes are
/// stored in a binary form. The pack tool and the built-in resources share this code.
/// </summary>
public static class AssetCodec
{
    /// <summary>
    /// Keys carry the leading dot because Path.GetExtension returns it: "Hero.PNG" gives ".PNG" and
    /// so Texture. The comparer is passed again to ToFrozenDictionary, which does not take over
    /// that of the source dictionary; without it the lookup would become case-sensitive.
    /// BundleManifest has no extension, so no source file maps to it.
    /// </summary>
    private static readonly FrozenDictionary<string, AssetKind> _byExtension = new Dictionary<string, AssetKind>(StringComparer.OrdinalIgnoreCase)
    {
        [".txt"] = AssetKind.Text, [".bytes"] = AssetKind.Text, [".json"] = AssetKind.Text, [".xml"] = AssetKind.Text,
        [".csv"] = AssetKind.Text, [".lua"] = AssetKind.Text, [".md"] = AssetKind.Text, [".proto"] = AssetKind.Text, [".pb"] = AssetKind.Text, [".glsl"] = AssetKind.Text,
        [".png"] = AssetKind.Texture, [".jpg"] = AssetKind.Texture, [".jpeg"] = AssetKind.Texture,
        [".sprite"] = AssetKind.Sprite, [".atlas"] = AssetKind.SpriteAtlas,
        [".obj"] = AssetKind.MeshAsset, [".mesh"] = AssetKind.MeshAsset,
        [".mat"] = AssetKind.MaterialAsset, [".shader"] = AssetKind.ShaderAsset,
        [".wav"] = AssetKind.AudioClip, [".ogg"] = AssetKind.AudioClip,
        [".anim"] = AssetKind.AnimationClip,
        [".template"] = AssetKind.ObjectTemplate, [".scene"] = AssetKind.Scene,
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    public static IReadOnlyCollection<string> KnownExtensions => _byExtension.Keys;

    /// <summary>The kind of a source file by its extension, or null for an unknown one.</summary>
    public static AssetKind? KindOfFile(string fileName) =>
        _byExtension.TryGetValue(Path.GetExtension(fileName), out var k) ? k : null;

    /// <summary>Checks a source file and gives its stored form.</summary>
    public static byte[] Import(AssetKind kind, string name, byte[] source, string sourceName)
    {
        // Only an OBJ file changes its bytes here. The other kinds hand back the caller's own
        // array, not a copy, after whatever check applies.
        switch (kind)
        {
            case AssetKind.Text:
            case AssetKind.ShaderAsset:
                return source;
            case AssetKind.Texture:
                // The size is dropped; the call matters only for the exception it can raise, which
                // stops the import.
                TextureAsset.ReadSize(sourceName, source);
                return source;
            case AssetKind.AudioClip:
                // A full trial decode whose clip is discarded, so that a sound that fails to
                // decode stops the import instead of a later load.
                AudioClip.Decode(sourceName, source);
                return source;
            case AssetKind.MeshAsset:
                if (sourceName.EndsWith(".mesh", StringComparison.OrdinalIgnoreCase))
                {
                    // A .mesh file already holds the binary form, so it is read once as a check
                    // and stored unchanged.
                    MeshAsset.Deserialize(sourceName, source);
                    return source;
                }
                return ObjReader.Read(name, Text(source), sourceName).Serialize();
            default:
                // The text formats are stored as written, once they read without error.
                Decode(kind, name, source, sourceName);
                // A kind outside the enum never gets this far, since Decode throws for it.
                return source;
        }
    }

    /// <summary>Makes an asset from its stored form; references are resolved later, on the main thread.</summary>
    public static Asset Decode(AssetKind kind, string name, byte[] payload, string source)
    {
        // AssetBundle runs this inside asynchronous requests, so a new case must not touch engine
        // state or look up other assets; that belongs in Link. A TextAsset keeps the payload array
        // itself, so the caller must not change it afterwards. The source argument only labels
        // errors.
        return kind switch
        {
            AssetKind.Text => new TextAsset(name, payload),
            AssetKind.Texture => TextureAsset.Decode(name, payload),
            AssetKind.Sprite => SpriteText.ParseSprite(name, Text(payload), source),
            AssetKind.SpriteAtlas => SpriteText.ParseAtlas(name, Text(payload), source),
            AssetKind.MeshAsset => MeshAsset.Deserialize(name, payload),
            AssetKind.MaterialAsset => MaterialAsset.Parse(name, Text(payload), source),
            AssetKind.ShaderAsset => new ShaderAsset(name, Text(payload)),
            AssetKind.AudioClip => AudioClip.Decode(name, payload),
            AssetKind.AnimationClip => AnimationClip.Parse(name, Text(payload), source),
            AssetKind.ObjectTemplate => ObjectTemplate.ParseUnbound(name, Text(payload), source),
            AssetKind.Scene => SceneAsset.ParseUnbound(name, Text(payload), source),
            AssetKind.BundleManifest => BundleManifest.Deserialize(payload, source),
            _ => throw new ContentException($"{source}: unknown asset kind {(int)kind}."),
        };
    }

    /// <summary>The asset names a stored asset refers to (textures of sprites and materials, assets of templates).</summary>
    public static IEnumerable<string> References(AssetKind kind, byte[] payload, string source)
    {
        // Parses the payload under an empty name, because only the referenced names are wanted.
        // This is not an iterator method, so a parse error is thrown at the call and not on first
        // enumeration. A kind that gains references needs a case here, or it reports none.
        switch (kind)
        {
            case AssetKind.Sprite:
                return [SpriteText.ParseSprite("", Text(payload), source).TextureName];
            case AssetKind.SpriteAtlas:
                return SpriteText.ParseAtlas("", Text(payload), source).Sprites.Select(s => s.TextureName).Distinct();
            case AssetKind.MaterialAsset:
                return MaterialAsset.Parse("", Text(payload), source).TextureNames.Distinct();
            case AssetKind.ObjectTemplate:
            case AssetKind.Scene:
                {
                    var doc = ObjectDocument.Parse(Text(payload), source);
                    var names = new List<string>();
                    // The rect is held apart from the component list, so it is appended to have
                    // its fields searched too; an object without one adds nothing.
                    foreach (var o in doc.AllObjects())
                        foreach (var c in o.Components.Concat(o.Rect is null ? [] : [o.Rect]))
                            foreach (var f in c.Fields) Collect(f.Value, names);
                    return names.Distinct();
                }
            default:
                return [];
        }

        // Walks nested values depth first, so an asset named inside a list within a field is found
        // as well.
        static void Collect(ValueNode v, List<string> into)
        {
            if (v.Kind == ValueKind.Asset) into.Add(v.Text);
            foreach (var item in v.Items) Collect(item, into);
        }
    }

    /// <summary>
    /// Skips a leading UTF-8 byte order mark, so EF BB BF 41 reads as "A". Left in, the mark would
    /// stick to the first word and a statement such as 'texture' would not be recognised. Invalid
    /// sequences become replacement characters and do not throw.
    /// </summary>
    internal static string Text(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}

internal static class SpriteText
{
    /// <summary>texture "name" / rect x y w h / pivot x y / ppu n / border l b r t</summary>
    public static Sprite ParseSprite(string name, string text, string source)
    {
        // Null marks a required statement not yet seen, while the others start at their defaults:
        // centred pivot, 100 ppu, no border. A repeated statement overwrites the earlier one.
        string? texture = null;
        Rect? rect = null;
        var pivot = new Vector2(0.5f, 0.5f);
        float ppu = 100;
        Vector4 border = default;
        foreach (var line in LineText.Read(text, source))
        {
            switch (line.Words[0])
            {
                case "texture": texture = LineText.Word(line, 1, source); break;
                case "rect": rect = new Rect(LineText.Float(line, 1, source), LineText.Float(line, 2, source), LineText.Float(line, 3, source), LineText.Float(line, 4, source)); break;
                case "pivot": pivot = new Vector2(LineText.Float(line, 1, source), LineText.Float(line, 2, source)); break;
                case "ppu": ppu = LineText.Float(line, 1, source); break;
                case "border": border = LineText.Vector(line, 1, source); break;
                default: throw new ContentException($"{source}:{line.Number}: unknown sprite statement '{line.Words[0]}'.");
            }
        }
        // Checked after the loop because the statements may come in any order.
        if (texture is null || rect is null)
            throw new ContentException($"{source}: a sprite needs 'texture \"name\"' and 'rect x y width height'.");
        return new Sprite(name, texture, rect.Value, pivot, ppu, border);
    }

    /// <summary>texture "name" / sprite "name" x y w h [pivotX pivotY]</summary>
    public static SpriteAtlas ParseAtlas(string name, string text, string source)
    {
        // The current texture, applied to the sprites below it. A second 'texture' line affects
        // only later sprites, so one atlas can refer to several textures.
        string? texture = null;
        var sprites = new List<Sprite>();
        var names = new HashSet<string>();
        foreach (var line in LineText.Read(text, source))
        {
            switch (line.Words[0])
            {
                case "texture": texture = LineText.Word(line, 1, source); break;
                case "sprite":
                    {
                        if (texture is null) throw new ContentException($"{source}:{line.Number}: 'texture' must come before the sprites.");
                        var spriteName = LineText.Word(line, 1, source);
                        // Names are compared with case, so "Coin" and "coin" may both appear.
                        if (!names.Add(spriteName)) throw new ContentException($"{source}:{line.Number}: sprite '{spriteName}' is listed twice.");
                        var rect = new Rect(LineText.Float(line, 2, source), LineText.Float(line, 3, source), LineText.Float(line, 4, source), LineText.Float(line, 5, source));
                        // The keyword counts as word 0, so a line with both pivot numbers has
                        // eight words, the last at index 7. A shorter line gets the centre.
                        var pivot = line.Words.Length > 7 ? new Vector2(LineText.Float(line, 6, source), LineText.Float(line, 7, source)) : new Vector2(0.5f, 0.5f);
                        sprites.Add(new Sprite(spriteName, texture, rect, pivot, 100f, default));
                        break;
                    }
                default: throw new ContentException($"{source}:{line.Number}: unknown atlas statement '{line.Words[0]}'.");
            }
        }
        // A missing texture here means there were no sprites either, since a sprite line would
        // already have thrown. A texture without sprites is accepted.
        if (texture is null) throw new ContentException($"{source}: an atlas needs 'texture \"name\"'.");
        return new SpriteAtlas(name, sprites);
    }
}

/// <summary>Reads Wavefront OBJ text: positions, UVs, normals, polygons (fanned into triangles), one sub-mesh per material.</summary>
internal static class ObjReader
{
    public static MeshAsset Read(string name, string text, string source)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        // OBJ indexes positions, UVs and normals separately, but a mesh vertex has one index for
        // all three. Each distinct triple becomes one output vertex, with -1 for an absent part:
        // corners "1/1" and "1/2" share a position yet make two vertices, (0, 0, -1) and (0, 1,
        // -1).
        var vertexIndex = new Dictionary<(int, int, int), int>();
        var outPos = new List<Vector3>();
        var outUv = new List<Vector2>();
        var outNormal = new List<Vector3>();
        var subMeshes = new List<List<int>> { new() };
        bool anyUv = false, anyNormal = false;
        int number = 0;
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            number++;
            var line = raw.Trim().ToString();
            if (line.Length == 0 || line[0] == '#') continue;
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Statements without a case, such as 'o', 'g', 's' and 'mtllib', are skipped silently.
            switch (w[0])
            {
                case "v": positions.Add(new Vector3(F(w, 1, number), F(w, 2, number), F(w, 3, number))); break;
                case "vt": uvs.Add(new Vector2(F(w, 1, number), w.Length > 2 ? F(w, 2, number) : 0)); break;
                case "vn": normals.Add(new Vector3(F(w, 1, number), F(w, 2, number), F(w, 3, number))); break;
                case "usemtl":
                    // Starts a new sub-mesh only if the current one has triangles, so a 'usemtl'
                    // before the first face leaves no empty one. The material name is not read:
                    // returning to an earlier material opens another sub-mesh.
                    if (subMeshes[^1].Count > 0) subMeshes.Add(new());
                    break;
                case "f":
                    {
                        if (w.Length < 4) throw new ContentException($"{source}:{number}: a face needs at least three corners.");
                        var corners = new int[w.Length - 1];
                        for (int i = 1; i < w.Length; i++)
                        {
                            var parts = w[i].Split('/');
                            // Resolved against the elements read so far, so a face can refer only
                            // to lines above it.
                            int p = Index(parts[0], positions.Count, number);
                            // An empty middle part means no UV: "1//3" splits into "1", "" and
                            // "3", giving t = -1 and n = 2.
                            int t = parts.Length > 1 && parts[1].Length > 0 ? Index(parts[1], uvs.Count, number) : -1;
                            int n = parts.Length > 2 && parts[2].Length > 0 ? Index(parts[2], normals.Count, number) : -1;
                            if (!vertexIndex.TryGetValue((p, t, n), out var vi))
                            {
                                vi = outPos.Count;
                                vertexIndex[(p, t, n)] = vi;
                                outPos.Add(positions[p]);
                                // Absent UVs and normals are filled with zero to keep the three
                                // output lists the same length, one element per vertex.
                                outUv.Add(t >= 0 ? uvs[t] : default);
                                outNormal.Add(n >= 0 ? normals[n] : default);
                                anyUv |= t >= 0;
                                anyNormal |= n >= 0;
                            }
                            corners[i - 1] = vi;
                        }
                        // Fans the polygon around its first corner: a quad a b c d gives a b c and
                        // a c d, and n corners give n - 2 triangles.
                        for (int i = 1; i + 1 < corners.Length; i++)
                            subMeshes[^1].AddRange([corners[0], corners[i], corners[i + 1]]);
                        break;
                    }
            }
        }
        // With 65536 vertices the highest index is 65535, which still fits 16 bits; one more
        // vertex needs 32.
        var mesh = new MeshAsset(name) { IndexFormat = outPos.Count > 65536 ? IndexFormat.UInt32 : IndexFormat.UInt16 };
        mesh.Vertices = outPos.ToArray();
        if (anyUv) mesh.Uv = outUv.ToArray();
        if (anyNormal) mesh.Normals = outNormal.ToArray();
        int s = 0;
        // The first list is set even when empty, so a mesh without faces still gets sub-mesh 0.
        // Later empty ones, left by a trailing 'usemtl', are skipped, and s advances only on use,
        // so numbering has no gaps.
        foreach (var sub in subMeshes)
            if (sub.Count > 0 || s == 0) mesh.SetTriangles(sub.ToArray(), s++);
        // A single normal used by a face turns this off for the whole mesh.
        if (!anyNormal && outPos.Count > 0) mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;

        float F(string[] w, int i, int line)
        {
            // The invariant culture keeps "0.5" readable on machines whose locale writes a decimal
            // comma.
            if (i >= w.Length || !float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                throw new ContentException($"{source}:{line}: expected a number.");
            return f;
        }

        int Index(string s, int count, int line)
        {
            if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) || i == 0)
                throw new ContentException($"{source}:{line}: '{s}' is not a vertex index.");
            // Positive indices count from 1, negative ones back from the latest element: with 4
            // positions, 1 gives 0 and -1 gives 3.
            int idx = i < 0 ? count + i : i - 1;
            // The unsigned cast turns a negative index into a huge one, so one comparison covers
            // both ends: -5 of 4 gives -1 and is rejected.
            if ((uint)idx >= (uint)count) throw new ContentException($"{source}:{line}: index {i} refers to no element.");
            return idx;
        }
    }
}
