using System.Numerics;
using System.Text;

namespace Ardent.Engine.Rendering;

/// <summary>Render queue values; opaque work is at or below <see cref="LastOpaque"/>.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int LastOpaque = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;

    /// <summary>"Geometry", "Transparent+10", "2450" and the like.</summary>
    public static bool TryParse(string text, out int queue)
    {
        text = text.Trim();
        // The search starts at 1 so that a leading sign belongs to the number itself. In
        // "Transparent+10" the sign is at index 11: the head is "Transparent", the offset 10, and
        // the result 3010.
        int sign = text.IndexOfAny(['+', '-'], 1);
        string head = sign > 0 ? text[..sign] : text;
        int offset = 0;
        if (sign > 0 && !int.TryParse(text[sign..], out offset))
        {
            queue = 0;
            return false;
        }
        // Names are matched without regard to case; a head that is no known name must be a whole
        // number, or the parse fails.
        int? baseValue = head.ToLowerInvariant() switch
        {
            "background" => Background,
            "geometry" => Geometry,
            "alphatest" => AlphaTest,
            "transparent" => Transparent,
            "overlay" => Overlay,
            _ => int.TryParse(head, out int n) ? n : null,
        };
        queue = (baseValue ?? 0) + offset;
        return baseValue is not null;
    }
}

/// <summary>A property a shader declares, with its default.</summary>
public sealed record ShaderPropertyDecl(string Name, int Id, PropertyKind Kind, Vector4 DefaultVector, string DefaultTexture, bool IsColor);

/// <summary>One pass: its name, tags, render state and GLSL bodies (with their first lines in the file).</summary>
public sealed class ShaderPass
{
    /// <summary>
    /// Keyed by resolved keywords, so combinations that resolve alike share one program. A null
    /// value records a failed compile.
    /// </summary>
    internal readonly Dictionary<KeywordSet, ShaderVariant?> Variants = new();

    public required string Name { get; init; }
    public required IReadOnlyDictionary<string, string> Tags { get; init; }
    public required RenderState State { get; init; }
    public required string Vertex { get; init; }
    public required int VertexLine { get; init; }
    public required string Fragment { get; init; }
    public required int FragmentLine { get; init; }

    public string? Tag(string name) => Tags.TryGetValue(name, out var v) ? v : null;
}

/// <summary>
/// A shader: a name (looked up exactly), tags, properties with defaults, keyword sets and passes.
/// A variant is compiled on first use for the keywords in force and cached; a failed compile
/// marks the shader unsupported and is reported once with the pass, keywords and line.
/// </summary>
public sealed class Shader : EngineObject
{
    private readonly Dictionary<int, ShaderPropertyDecl> _propertyById = new();
    /// <summary>
    /// Union of the keyword sets, used by ResolveKeywords to drop undeclared keywords and return
    /// early when none is left.
    /// </summary>
    private KeywordSet _declared;
    private bool _reportedFailure;
    /// <summary>
    /// Device the cached variants were compiled for; GetVariant compares by reference and empties
    /// the caches when another one comes.
    /// </summary>
    private IGpuDevice? _device;

    internal Shader(string name, IReadOnlyDictionary<string, string> tags, IReadOnlyList<ShaderPropertyDecl> properties,
        IReadOnlyList<IReadOnlyList<int>> keywordSets, IReadOnlyList<ShaderPass> passes, string common, int commonLine, string source, IReadOnlyList<string>? files = null)
    {
        // Entry 0 has to stand for the shader's own text, because BuildStage gives its line
        // markers the source number 0.
        SourceFiles = files ?? [source];
        Name = name;
        Tags = tags;
        Properties = properties;
        KeywordSets = keywordSets;
        Passes = passes;
        Common = common;
        CommonLine = commonLine;
        SourceName = source;
        // If two properties share an id, the later one wins in lookups by id, while Properties
        // still lists both.
        foreach (var p in properties)
            _propertyById[p.Id] = p;
        foreach (var set in keywordSets)
            foreach (int k in set)
                _declared.Add(k);
        // A missing or unreadable Queue tag falls back to Geometry, 2000.
        RenderQueue = tags.TryGetValue("Queue", out var q) && Rendering.RenderQueue.TryParse(q, out int queue) ? queue : Rendering.RenderQueue.Geometry;
    }

    public IReadOnlyDictionary<string, string> Tags { get; private set; }
    public IReadOnlyList<ShaderPropertyDecl> Properties { get; private set; }

    /// <summary>Each set holds keyword ids of which at most one is on (the first declared wins).</summary>
    public IReadOnlyList<IReadOnlyList<int>> KeywordSets { get; private set; }
    public IReadOnlyList<ShaderPass> Passes { get; private set; }
    public int PassCount => Passes.Count;
    public int RenderQueue { get; private set; }
    public string SourceName { get; private set; }

    /// <summary>The shader's own source and then the snippets it includes, by GLSL source-string number.</summary>
    public IReadOnlyList<string> SourceFiles { get; private set; }
    internal string Common { get; private set; }
    internal int CommonLine { get; private set; }

    // What the shader was before a reload, with its compiled variants, kept until the next reload:
    // a new text that does not compile gives way to it.
    private Shader? _before;

    /// <summary>
    /// Takes a newer parse of this shader in place (a development reload), so that the materials
    /// drawing with it draw with the new one: its passes, properties and tags, compiled on next use.
    /// A variant of the new text that does not compile brings the previous text back (logged, with
    /// the driver's message), so that what drew before goes on drawing. <paramref name="fresh"/> is
    /// kept as the previous version.
    /// </summary>
    internal void TakeFrom(Shader fresh)
    {
        if (_before is { } older)
            DestroyImmediate(older);
        Exchange(this, fresh);
        _before = fresh;
        IsSupported = true;
        LastError = null;
        _reportedFailure = false;
    }

    private static void Exchange(Shader a, Shader b)
    {
        (a.Tags, b.Tags) = (b.Tags, a.Tags);
        (a.Properties, b.Properties) = (b.Properties, a.Properties);
        (a.KeywordSets, b.KeywordSets) = (b.KeywordSets, a.KeywordSets);
        (a.Passes, b.Passes) = (b.Passes, a.Passes);
        (a.RenderQueue, b.RenderQueue) = (b.RenderQueue, a.RenderQueue);
        (a.SourceName, b.SourceName) = (b.SourceName, a.SourceName);
        (a.SourceFiles, b.SourceFiles) = (b.SourceFiles, a.SourceFiles);
        (a.Common, b.Common) = (b.Common, a.Common);
        (a.CommonLine, b.CommonLine) = (b.CommonLine, a.CommonLine);
        (a._declared, b._declared) = (b._declared, a._declared);
        (a._device, b._device) = (b._device, a._device);
        var ids = a._propertyById.ToList();
        a._propertyById.Clear();
        foreach (var kv in b._propertyById)
            a._propertyById[kv.Key] = kv.Value;
        b._propertyById.Clear();
        foreach (var kv in ids)
            b._propertyById[kv.Key] = kv.Value;
    }

    /// <summary>False once a variant failed to compile; draws with it are skipped.</summary>
    public bool IsSupported { get; private set; } = true;

    /// <summary>The last compile failure, naming shader, pass, keywords and line.</summary>
    public string? LastError { get; private set; }

    public KeywordSet DeclaredKeywords => _declared;

    public string? Tag(string name) => Tags.TryGetValue(name, out var v) ? v : null;

    public ShaderPropertyDecl? FindProperty(int id) => _propertyById.GetValueOrDefault(id);

    public bool HasProperty(int id) => _propertyById.ContainsKey(id);

    public bool HasProperty(string name) => HasProperty(ShaderPropertyIds.IdOf(name));

    /// <summary>
    /// Ignores case, unlike the lookup of shaders by name; of equal names the first pass wins, and
    /// -1 means none.
    /// </summary>
    public int FindPass(string name)
    {
        for (int i = 0; i < Passes.Count; i++)
            if (string.Equals(Passes[i].Name, name, StringComparison.OrdinalIgnoreCase))
                return i;
        return -1;
    }

    /// <summary>The engine's shader of that exact name, or null.</summary>
    public static Shader? Find(string name) => RenderingService.Current.Shaders.Find(name);

    public static Shader Parse(string text, string sourceName = "(memory)") => ShaderParser.Parse(text, sourceName);

    /// <summary>Snippets within snippets: a longer chain is refused (shader texts arrive by update).</summary>
    public const int MaxIncludeDepth = 32;

    /// <summary>Characters all the stages of one shader may expand to with their snippets.</summary>
    public const int MaxExpandedLength = 16 << 20;

    /// <summary>Parses a shader whose <c>#include</c> lines are found with <paramref name="includes"/> (then among the engine's snippets).</summary>
    public static Shader Parse(string text, string sourceName, ShaderIncludeResolver? includes) => ShaderParser.Parse(text, sourceName, includes);

    public static int PropertyToId(string name) => ShaderPropertyIds.IdOf(name);

    // The global store, through the current runtime.
    public static void SetGlobalFloat(int id, float v) => RenderingService.Current.Globals.Properties.SetFloat(id, v);
    public static void SetGlobalFloat(string name, float v) => SetGlobalFloat(PropertyToId(name), v);
    public static void SetGlobalVector(int id, Vector4 v) => RenderingService.Current.Globals.Properties.SetVector(id, v);
    public static void SetGlobalVector(string name, Vector4 v) => SetGlobalVector(PropertyToId(name), v);
    public static void SetGlobalColor(int id, Color c) => SetGlobalVector(id, c.ToVector4());
    public static void SetGlobalColor(string name, Color c) => SetGlobalVector(PropertyToId(name), c.ToVector4());
    public static void SetGlobalMatrix(int id, Matrix4x4 m) => RenderingService.Current.Globals.Properties.SetMatrix(id, m);
    public static void SetGlobalMatrix(string name, Matrix4x4 m) => SetGlobalMatrix(PropertyToId(name), m);
    public static void SetGlobalTexture(int id, Texture? t) => RenderingService.Current.Globals.Properties.SetTexture(id, t);
    public static void SetGlobalTexture(string name, Texture? t) => SetGlobalTexture(PropertyToId(name), t);
    /// <summary>
    /// An unset global reads as a zero vector, so GetGlobalFloat gives 0 and cannot tell unset from
    /// zero.
    /// </summary>
    public static Vector4 GetGlobalVector(int id) => RenderingService.Current.Globals.Properties.TryGetVector(id, out var v) ? v : default;
    public static float GetGlobalFloat(int id) => GetGlobalVector(id).X;
    public static Texture? GetGlobalTexture(int id) => RenderingService.Current.Globals.Properties.TryGetTexture(id, out var t) ? t : null;
    public static void EnableKeyword(string keyword) => RenderingService.Current.Globals.EnableKeyword(keyword);
    public static void DisableKeyword(string keyword) => RenderingService.Current.Globals.DisableKeyword(keyword);
    public static bool IsKeywordEnabled(string keyword) => RenderingService.Current.Globals.IsKeywordEnabled(keyword);

    /// <summary>Picks, for each keyword set, the first of its keywords that is on.</summary>
    public KeywordSet ResolveKeywords(in KeywordSet active)
    {
        var masked = active & _declared;
        if (masked.IsEmpty)
            return masked;
        var result = default(KeywordSet);
        for (int s = 0; s < KeywordSets.Count; s++)
        {
            var set = KeywordSets[s];
            // With a set declared as [A, B], A and B both active give A alone, since the break
            // ends the set at its first hit; a set with nothing active adds nothing. Each set
            // therefore offers at most its length plus one choices, which limits the number of
            // variants.
            for (int i = 0; i < set.Count; i++)
            {
                if (masked.Contains(set[i]))
                {
                    result.Add(set[i]);
                    break;
                }
            }
        }
        return result;
    }

    /// <summary>The compiled variant of a pass for the keywords (already resolved); null if it failed.</summary>
    internal ShaderVariant? GetVariant(int pass, in KeywordSet resolved, IGpuDevice device)
    {
        if (!IsSupported || (uint)pass >= (uint)Passes.Count)
            return null;
        if (!ReferenceEquals(_device, device))
        {
            // A new device (a new runtime): variants of the old one are gone.
            foreach (var p in Passes)
                p.Variants.Clear();
            _device = device;
        }
        var ps = Passes[pass];
        if (ps.Variants.TryGetValue(resolved, out var v))
            return v;
        v = Compile(ps, pass, resolved, device);
        ps.Variants[resolved] = v;
        return v;
    }

    private ShaderVariant? Compile(ShaderPass pass, int index, KeywordSet keywords, IGpuDevice device)
    {
        string vs = BuildStage(pass, keywords, vertex: true);
        string fs = BuildStage(pass, keywords, vertex: false);
        string kw = keywords.ToString();
        string label = $"{Name}/{pass.Name}" + (kw.Length > 0 ? " [" + kw + "]" : "");
        var program = device.CreateProgram(vs, fs, label, out var log);
        if (!program.IsValid && _before is { } before)
        {
            Log.Error($"Shader '{Name}' pass '{pass.Name}' keywords [{kw}] {BundleReplacement.ShaderDoesNotCompile}; the previous version draws on: {DescribeLog(log, SourceFiles)}");
            ReleaseVariants();
            Exchange(this, before);
            _before = null;
            DestroyImmediate(before);
            return GetVariant(index, keywords, device);
        }
        if (!program.IsValid)
        {
            IsSupported = false;
            LastError = $"Shader '{Name}' pass '{pass.Name}' keywords [{kw}] failed to compile: {DescribeLog(log, SourceFiles)}";
            if (!_reportedFailure)
            {
                _reportedFailure = true;
                Log.Error(LastError);
            }
            return null;
        }
        return new ShaderVariant(this, pass, keywords, program, label, device);
    }

    private static string DescribeLog(string? log, IReadOnlyList<string> files)
    {
        if (string.IsNullOrEmpty(log))
            return "(no log)";
        // Mesa and most drivers write "SOURCE:LINE(COL): error: ..."; the source number picks the
        // file (the shader's own text or an included snippet), the line is that file's.
        var sb = new StringBuilder();
        foreach (var raw in log.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0)
                continue;
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^(?:(vertex|fragment|link):\s*)?(?:ERROR:\s*)?(\d+):(\d+)(?:\(\d+\))?:?\s*(.*)$");
            if (sb.Length > 0)
                sb.Append("; ");
            if (m.Success)
            {
                int file = int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture);
                long lineNo = long.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
                if (lineNo >= ShaderIncludes.LineBase)
                {
                    file = (int)(lineNo / ShaderIncludes.LineBase);
                    lineNo %= ShaderIncludes.LineBase;
                }
                if (m.Groups[1].Success)
                    sb.Append(m.Groups[1].Value).Append(' ');
                if (file > 0 && file < files.Count)
                    sb.Append(files[file]).Append(' ');
                sb.Append("line ").Append(lineNo).Append(": ").Append(m.Groups[4].Value);
            }
            else
                sb.Append(line);
        }
        return sb.ToString();
    }

    private string BuildStage(ShaderPass pass, KeywordSet keywords, bool vertex)
    {
        var sb = new StringBuilder(4096);
        // The version directive has to come first, and the defines have to precede the prelude,
        // whose fog function tests FOG_LINEAR as it is preprocessed.
        sb.Append("#version 330 core\n");
        sb.Append(vertex ? "#define ARD_VERTEX 1\n" : "#define ARD_FRAGMENT 1\n");
        foreach (var k in keywords.Names())
            sb.Append("#define ").Append(k).Append(" 1\n");
        sb.Append(ShaderPrelude.Common);
        sb.Append(vertex ? ShaderPrelude.Vertex : ShaderPrelude.Fragment);
        // Emitted into both stages, after the prelude and before the body, so it can use the
        // former and serve the latter.
        if (Common.Length > 0)
            sb.Append("#line ").Append(CommonLine).Append(" 0\n").Append(Common).Append('\n');
        sb.Append("#line ").Append(vertex ? pass.VertexLine : pass.FragmentLine).Append(" 0\n");
        sb.Append(vertex ? pass.Vertex : pass.Fragment).Append('\n');
        return sb.ToString();
    }

    /// <summary>Drops compiled variants (for example when the device is replaced).</summary>
    internal void ReleaseVariants()
    {
        // Each program is released before its cache is emptied, since the cache is where the
        // shader finds it again; entries for failed compiles are null and skipped.
        foreach (var p in Passes)
        {
            foreach (var v in p.Variants.Values)
                v?.Release();
            p.Variants.Clear();
        }
    }

    protected override void OnDestroyObject()
    {
        ReleaseVariants();
        if (_before is { } before)
        {
            _before = null;
            DestroyImmediate(before);
        }
    }

    public override string ToString() => Name;
}

/// <summary>Declarations every stage sees: the vertex layout, engine values and helpers.</summary>
internal static class ShaderPrelude
{
    /// <summary>
    /// Inserted into both stages ahead of the shader's text. The fog factor is 1 for no fog and 0
    /// for full fog: with start 30 and end 200, ard_FogParams.z is 1/170, and distance 115 gives
    /// (200 - 115) / 170 = 0.5, an even mix. Whether fog applies depends on the FOG_LINEAR define;
    /// the w component is not read here.
    /// </summary>
    public const string Common = """
uniform mat4 ard_ObjectToWorld;
uniform mat4 ard_WorldToObject;
uniform mat4 ard_MatrixV;
uniform mat4 ard_MatrixP;
uniform mat4 ard_MatrixVP;
uniform mat4 ard_MatrixMVP;
uniform vec4 ard_CameraPosition;
uniform vec4 ard_Time;
uniform vec4 ard_ScreenParams;
uniform vec4 ard_ProjectionParams;
uniform vec4 ard_FogColor;
uniform vec4 ard_FogParams;
uniform vec4 ard_AmbientColor;
uniform vec4 ard_LightmapST;
uniform sampler2D ard_Lightmap;
uniform mat4 ard_Projector;
float ard_FogFactor(float viewDistance)
{
#ifdef FOG_LINEAR
    return clamp((ard_FogParams.y - viewDistance) * ard_FogParams.z, 0.0, 1.0);
#else
    return 1.0;
#endif
}
vec3 ard_ApplyFog(vec3 color, float viewDistance)
{
    return mix(ard_FogColor.rgb, color, ard_FogFactor(viewDistance));
}

""";

    /// <summary>
    /// Vertex inputs and transforms, left out of the fragment stage. Normals go through the
    /// transposed inverse so that they stay perpendicular to the surface under uneven scale: with x
    /// doubled, (1, 1, 0) becomes (0.5, 1, 0) before normalizing. This needs ard_WorldToObject to
    /// be the inverse of ard_ObjectToWorld.
    /// </summary>
    public const string Vertex = """
in vec3 a_Position;
in vec3 a_Normal;
in vec4 a_Tangent;
in vec2 a_UV0;
in vec2 a_UV1;
in vec4 a_Color;
in vec4 a_BoneIndices;
in vec4 a_BoneWeights;
vec4 ard_ObjectToClip(vec3 p) { return ard_MatrixMVP * vec4(p, 1.0); }
vec3 ard_ObjectToWorldPos(vec3 p) { return (ard_ObjectToWorld * vec4(p, 1.0)).xyz; }
vec3 ard_ObjectToWorldNormal(vec3 n) { return normalize(transpose(mat3(ard_WorldToObject)) * n); }

""";

    /// <summary>
    /// Fragment bodies write their colour to ard_FragColor, since the core profile has no built-in
    /// gl_FragColor.
    /// </summary>
    public const string Fragment = """
layout(location = 0) out vec4 ard_FragColor;

""";
}
