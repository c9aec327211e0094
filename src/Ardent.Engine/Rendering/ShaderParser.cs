/*
 * Turns one shader text into a Shader by a single forward read with a hand-written tokenizer.
 * Parse makes a parser for the text, and ParseShader loops over the top-level sections, handing
 * blocks to ParseProperties, ParsePass, ParseStencil and Glsl. They all share one cursor, the
 * position and line counter, so each must consume exactly its own tokens before it returns. GLSL
 * bodies are first kept raw with their line numbers; includes are expanded once the whole text has
 * been read, the common block before the stages. Bad syntax ends the parse with a
 * ShaderParseException built by Error.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ardent.Engine.Rendering;

/// <summary>A shader text that does not parse; the message names the file and line.</summary>
public sealed class ShaderParseException(string message) : Exception(message);

/// <summary>
/// Reads the shader text format:
/// <code>
/// shader "Group/Name"
/// tags { RenderType = Opaque  Queue = Geometry+1 }
/// properties { _Color color (1, 1, 1, 1)  _MainTex texture white  _Cutoff float 0.5  _Dir vector (0, 1, 0, 0)  _M matrix }
/// keywords FOG_LINEAR                      // one set: none or FOG_LINEAR
/// keywords SS_SCREEN SS_ADD                // one set: none, SS_SCREEN or SS_ADD
/// common &lt;&lt;&lt; GLSL for every stage of every pass &gt;&gt;&gt;
/// pass "Main" {
///     tags { LightMode = Forward }
///     blend SrcAlpha OneMinusSrcAlpha [, One Zero]   |  blend off   |  blendop add
///     zwrite on|off   ztest less|lequal|equal|gequal|greater|notequal|always|never
///     cull back|front|off   colormask rgba|rgb|0|...   offset factor units
///     stencil { ref 1 comp always pass replace fail keep zfail keep readmask 255 writemask 255 }
///     vertex &lt;&lt;&lt; ... &gt;&gt;&gt;    fragment &lt;&lt;&lt; ... &gt;&gt;&gt;
/// }
/// </code>
/// GLSL blocks end at a line holding only "&gt;&gt;&gt;". Outside them "//" starts a comment.
/// Inside a GLSL block a line <c>#include "Group/Snippet.glsl"</c> pulls in a shared snippet
/// (see <see cref="ShaderIncludes"/>).
/// </summary>
internal sealed class ShaderParser
{
    private readonly string _text;
    private readonly string _source;
    /// <summary>
    /// One instance serves the common block and every stage, so its Files covers the whole shader
    /// when ParseShader hands it on.
    /// </summary>
    private readonly ShaderIncludes _includes;
    /// <summary>
    /// Moves together with _line: code that steps over a '\n' must also raise _line, or later
    /// messages and the GLSL line numbers drift.
    /// </summary>
    private int _pos;
    private int _line = 1;

    private ShaderParser(string text, string source, ShaderIncludeResolver? resolver)
    {
        // Line ends become a single '\n', which the line counter, the keyword line and the GLSL
        // reader all search for.
        _text = text.Replace("\r\n", "\n");
        _source = source;
        _includes = new ShaderIncludes(source, resolver);
    }

    public static Shader Parse(string text, string source, ShaderIncludeResolver? resolver = null) =>
        new ShaderParser(text, source, resolver).ParseShader();

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw Error(...)" or
    /// use it in a switch arm. The line is where the cursor stands now, after the offending token
    /// has been read.
    /// </summary>
    private ShaderParseException Error(string message) => new($"{_source}({_line}): {message}");

    private void SkipSpace()
    {
        while (_pos < _text.Length)
        {
            char c = _text[_pos];
            // Tested before the general white space case, which would also accept '\n' but not
            // count the line. The comment branch below stops in front of the '\n' for the same
            // reason.
            if (c == '\n') { _line++; _pos++; }
            else if (char.IsWhiteSpace(c)) _pos++;
            else if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '/')
            {
                while (_pos < _text.Length && _text[_pos] != '\n') _pos++;
            }
            else break;
        }
    }

    /// <summary>The next token: a word, a quoted string (without quotes), one punctuation character, or "&lt;&lt;&lt;".</summary>
    private string? Next(out bool quoted)
    {
        // On return the cursor is at a token or at the end of the text, where the result is null.
        // Callers for which the end is an error use the overload without the out parameter.
        SkipSpace();
        quoted = false;
        if (_pos >= _text.Length)
            return null;
        char c = _text[_pos];
        if (c == '"')
        {
            // The string has to close on its own line. With the opening quote of "A/B" at 7, start
            // is 8 and the scan stops at 11; the slice 8..11 leaves out the quotes and the cursor
            // ends at 12, past the closing one.
            int start = ++_pos;
            while (_pos < _text.Length && _text[_pos] != '"' && _text[_pos] != '\n') _pos++;
            if (_pos >= _text.Length || _text[_pos] != '"')
                throw Error("unterminated string");
            quoted = true;
            return _text[start.._pos++];
        }
        // '<' is not in the punctuation list, so without this test the marker would be read as
        // part of a word, together with any text right behind it.
        if (_text.AsSpan(_pos).StartsWith("<<<"))
        {
            _pos += 3;
            return "<<<";
        }
        if ("{}(),=".IndexOf(c) >= 0)
        {
            _pos++;
            return c.ToString();
        }
        // A word runs to white space, punctuation or a quote, so "Geometry+1", "-0.5" and
        // "_MainTex" are one token each. It cannot be empty, because the cases above have already
        // taken those characters, and so the cursor always advances.
        int s = _pos;
        while (_pos < _text.Length && !char.IsWhiteSpace(_text[_pos]) && "{}(),=\"".IndexOf(_text[_pos]) < 0) _pos++;
        return _text[s.._pos];
    }

    private string Next() => Next(out _) ?? throw Error("unexpected end of text");

    /// <summary>
    /// Reads a token and puts the cursor back. The line is restored too, or line breaks skipped on
    /// the way would be counted twice. The end of the text gives "", which equals no punctuation
    /// token.
    /// </summary>
    private string Peek()
    {
        int p = _pos, l = _line;
        var t = Next(out _);
        _pos = p;
        _line = l;
        return t ?? "";
    }

    private void Expect(string token)
    {
        var t = Next();
        if (t != token)
            throw Error($"expected '{token}' but found '{t}'");
    }

    /// <summary>
    /// Reads a block line by line, not by tokens, so braces, quotes and "//" in GLSL pass through
    /// untouched. FirstLine is the line in the shader text where the body begins; it goes to the
    /// include expansion and into the Shader.
    /// </summary>
    private (string Body, int FirstLine) Glsl()
    {
        Expect("<<<");
        // The body starts on the line after the marker.
        while (_pos < _text.Length && _text[_pos] != '\n') _pos++;
        // Whatever follows the marker on its own line is dropped.
        if (_pos < _text.Length) { _pos++; _line++; }
        int firstLine = _line;
        var sb = new StringBuilder();
        while (true)
        {
            if (_pos >= _text.Length)
                throw Error("GLSL block without its closing '>>>'");
            int end = _text.IndexOf('\n', _pos);
            if (end < 0) end = _text.Length;
            var lineText = _text[_pos..end];
            // A last line without '\n' has end at the text length, and end + 1 would lie outside
            // the text. The limit keeps the cursor at the length, where the check at the top of
            // the loop reports a missing marker.
            _pos = Math.Min(end + 1, _text.Length);
            _line++;
            // Trimmed, so the closing marker may be indented, but any other text on that line
            // makes it part of the body.
            if (lineText.Trim() == ">>>")
                break;
            sb.Append(lineText).Append('\n');
        }
        return (sb.ToString(), firstLine);
    }

    /// <summary>
    /// Reads "key = value" pairs up to "}", with no separator between pairs. A repeated key keeps
    /// its last value, and keys differ by case.
    /// </summary>
    private Dictionary<string, string> TagBlock()
    {
        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        Expect("{");
        while (true)
        {
            var key = Next();
            if (key == "}")
                break;
            Expect("=");
            tags[key] = Next();
        }
        return tags;
    }

    /// <summary>
    /// Sections may come in any order and repeat: properties, keyword sets and passes add up, tags
    /// merge key by key, and a later common block replaces the earlier one.
    /// </summary>
    private Shader ParseShader()
    {
        if (Next() != "shader")
            throw Error("a shader text starts with: shader \"Name\"");
        var name = Next(out bool quoted) ?? throw Error("the shader has no name");
        if (!quoted)
            throw Error("the shader name is a quoted string");
        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        var props = new List<ShaderPropertyDecl>();
        var keywordSets = new List<IReadOnlyList<int>>();
        var passes = new List<ShaderPass>();
        string common = "";
        int commonLine = 0;
        while (true)
        {
            // The nullable overload, because between sections the end of the text is the normal
            // end of a shader.
            var t = Next(out _);
            if (t is null)
                break;
            switch (t)
            {
                case "tags":
                    // Passes copy these tags when they are parsed, so a pass inherits the shader
                    // tags written above it, not those below.
                    foreach (var kv in TagBlock()) tags[kv.Key] = kv.Value;
                    break;
                case "properties":
                    ParseProperties(props);
                    break;
                case "keywords":
                    {
                        // The set runs to the end of its line.
                        int eol = _text.IndexOf('\n', _pos);
                        if (eol < 0) eol = _text.Length;
                        // Taken from the raw text, since tokens do not show where a line ends. The
                        // names are split at white space alone, and the comment is cut by hand
                        // because SkipSpace does not run here.
                        var rest = _text[_pos..eol];
                        int comment = rest.IndexOf("//", StringComparison.Ordinal);
                        if (comment >= 0) rest = rest[..comment];
                        // Stops on the '\n' rather than after it, so the next SkipSpace counts the
                        // line and errors below still name this one.
                        _pos = eol;
                        var set = new List<int>();
                        foreach (var k in rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                            if (k != "_")
                            {
                                // Keyword bits are shared by the whole process: a text that would take
                                // the last of them is refused as a parse error.
                                try { set.Add(ShaderKeywordIds.IdOf(k)); }
                                catch (InvalidOperationException ex) { throw Error(ex.Message); }
                            }
                        // "_" adds nothing to the set, so a line holding just "_" ends up here as
                        // well.
                        if (set.Count == 0)
                            throw Error("'keywords' needs at least one keyword on its line");
                        keywordSets.Add(set);
                        break;
                    }
                case "common":
                    (common, commonLine) = Glsl();
                    break;
                case "pass":
                    passes.Add(ParsePass(passes.Count, tags));
                    break;
                default:
                    throw Error($"unknown section '{t}'");
            }
        }
        if (passes.Count == 0)
            throw Error($"shader '{name}' has no pass");
        // Snippets are pulled in once per stage: what the common block included is not repeated.
        var commonSeen = new HashSet<string>(StringComparer.Ordinal);
        // Done after the loop so that a common block written below the passes still counts, and
        // before the stages because they start from the snippets it has seen.
        common = _includes.Expand(common, commonLine, commonSeen);
        for (int i = 0; i < passes.Count; i++)
        {
            var p = passes[i];
            // Each stage gets its own copy of the seen set: a snippet included by the vertex text
            // must still be expanded in the fragment text.
            passes[i] = new ShaderPass
            {
                Name = p.Name, Tags = p.Tags, State = p.State,
                Vertex = _includes.Expand(p.Vertex, p.VertexLine, new HashSet<string>(commonSeen, StringComparer.Ordinal)), VertexLine = p.VertexLine,
                Fragment = _includes.Expand(p.Fragment, p.FragmentLine, new HashSet<string>(commonSeen, StringComparer.Ordinal)), FragmentLine = p.FragmentLine,
            };
        }
        return new Shader(name, tags, props, keywordSets, passes, common, commonLine, _source, _includes.Files);
    }

    private void ParseProperties(List<ShaderPropertyDecl> into)
    {
        Expect("{");
        while (true)
        {
            var pname = Next();
            if (pname == "}")
                break;
            var kind = Next().ToLowerInvariant();
            int id = ShaderPropertyIds.IdOf(pname);
            switch (kind)
            {
                // "range" reads one number just like "float"; it takes no bounds.
                case "float":
                case "range":
                    into.Add(new ShaderPropertyDecl(pname, id, PropertyKind.Float, new Vector4(Number(Next()), 0, 0, 0), "", false));
                    break;
                case "color":
                case "vector":
                    // The flag at the end is what tells a color from a vector; both are stored as
                    // the Vector kind.
                    into.Add(new ShaderPropertyDecl(pname, id, PropertyKind.Vector, Tuple(), "", kind == "color"));
                    break;
                case "matrix":
                    into.Add(new ShaderPropertyDecl(pname, id, PropertyKind.Matrix, default, "", false));
                    break;
                case "texture":
                    {
                        // The default is optional, so the token is looked at first. In "_MainTex
                        // texture _Cutoff float 0.5" the peek sees "_Cutoff", leaves it for the
                        // next round, and the texture falls back to "white".
                        var def = Peek();
                        string tex = "white";
                        if (def is "white" or "black" or "gray" or "grey" or "bump" or "clear")
                            tex = Next() == "grey" ? "gray" : def;
                        into.Add(new ShaderPropertyDecl(pname, id, PropertyKind.Texture, default, tex, false));
                        break;
                    }
                default:
                    throw Error($"property '{pname}' has unknown type '{kind}' (float, color, vector, matrix, texture)");
            }
        }
    }

    /// <summary>
    /// Reads up to four numbers in parentheses. Commas are skipped like spaces, so "(1 2 3)" and
    /// "(1, 2, 3)" both give (1, 2, 3, 0); components left out are 0.
    /// </summary>
    private Vector4 Tuple()
    {
        Expect("(");
        var v = new float[4];
        int n = 0;
        while (true)
        {
            var t = Next();
            if (t == ")")
                break;
            if (t == ",")
                continue;
            if (n == 4)
                throw Error("at most four components");
            v[n++] = Number(t);
        }
        if (n == 3)
            v[3] = 0;
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// The invariant culture keeps "0.5" readable on machines whose decimal separator is a comma.
    /// </summary>
    private float Number(string t) =>
        float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : throw Error($"'{t}' is not a number");

    /// <summary>
    /// Reads one pass after its "pass" word. The index only serves the default name, so an unnamed
    /// first pass is "Pass0". The result still holds unexpanded GLSL, which ParseShader replaces.
    /// </summary>
    private ShaderPass ParsePass(int index, Dictionary<string, string> shaderTags)
    {
        string passName = "Pass" + index;
        if (Peek() != "{")
            passName = Next();
        Expect("{");
        // Settings the pass does not mention keep these values.
        var state = RenderState.Default;
        // A copy, so that the pass's own tags override the shader's without leaking into other
        // passes.
        var tags = new Dictionary<string, string>(shaderTags, StringComparer.Ordinal);
        string? vs = null, fs = null;
        int vsLine = 0, fsLine = 0;
        while (true)
        {
            var t = Next();
            if (t == "}")
                break;
            // Setting names ignore case here, while the section words in ParseShader must match
            // exactly.
            switch (t.ToLowerInvariant())
            {
                case "tags":
                    foreach (var kv in TagBlock()) tags[kv.Key] = kv.Value;
                    break;
                case "blend":
                    {
                        var a = Next();
                        if (a.Equals("off", StringComparison.OrdinalIgnoreCase))
                        {
                            state.BlendEnabled = false;
                            break;
                        }
                        state.BlendEnabled = true;
                        // One pair sets colour and alpha alike; a second pair after a comma then
                        // overrides alpha. "blend SrcAlpha OneMinusSrcAlpha, One Zero" leaves
                        // colour at SrcAlpha and OneMinusSrcAlpha, and alpha at One and Zero.
                        state.SrcColor = state.SrcAlpha = Factor(a);
                        state.DstColor = state.DstAlpha = Factor(Next());
                        if (Peek() == ",")
                        {
                            Next();
                            state.SrcAlpha = Factor(Next());
                            state.DstAlpha = Factor(Next());
                        }
                        break;
                    }
                case "blendop":
                    // Sets the operation alone; blending itself is switched by "blend".
                    state.BlendOp = Enum.TryParse<BlendOp>(Next(), true, out var op) ? op : throw Error("unknown blend operation");
                    break;
                case "zwrite":
                    state.DepthWrite = OnOff(Next());
                    break;
                case "ztest":
                    state.DepthTest = Compare(Next());
                    break;
                case "cull":
                    state.Cull = Next().ToLowerInvariant() switch
                    {
                        "back" => CullMode.Back,
                        "front" => CullMode.Front,
                        "off" => CullMode.Off,
                        var x => throw Error($"unknown cull mode '{x}'"),
                    };
                    break;
                case "colormask":
                    {
                        var m = Next().ToLowerInvariant();
                        var mask = ColorMask.None;
                        // "0" stands for no channels. Otherwise each letter adds its bit, so order
                        // and repeats do not matter: "rgb" and "bgr" give the same mask.
                        if (m != "0")
                        {
                            foreach (char ch in m)
                                mask |= ch switch { 'r' => ColorMask.R, 'g' => ColorMask.G, 'b' => ColorMask.B, 'a' => ColorMask.A, _ => throw Error($"bad colour mask '{m}'") };
                        }
                        state.ColorMask = mask;
                        break;
                    }
                case "offset":
                    state.OffsetFactor = Number(Next());
                    // The comma is optional: "offset -1 -1" and "offset -1, -1" read the same.
                    if (Peek() == ",") Next();
                    state.OffsetUnits = Number(Next());
                    break;
                case "stencil":
                    ParseStencil(ref state);
                    break;
                case "vertex":
                    (vs, vsLine) = Glsl();
                    break;
                case "fragment":
                    (fs, fsLine) = Glsl();
                    break;
                default:
                    throw Error($"unknown pass setting '{t}'");
            }
        }
        // Null means the block never appeared; an empty block gives "" and passes this check.
        if (vs is null || fs is null)
            throw Error($"pass '{passName}' needs both a vertex and a fragment block");
        return new ShaderPass { Name = passName, Tags = tags, State = state, Vertex = vs, VertexLine = vsLine, Fragment = fs, FragmentLine = fsLine };
    }

    /// <summary>
    /// Works by ref on the state ParsePass is filling. Opening the block is enough to enable the
    /// stencil test, even with nothing inside; settings left out keep their values.
    /// </summary>
    private void ParseStencil(ref RenderState state)
    {
        Expect("{");
        state.StencilEnabled = true;
        while (true)
        {
            var k = Next();
            if (k == "}")
                break;
            // Every setting takes exactly one value, so it is read before the name is checked.
            var v = Next();
            switch (k.ToLowerInvariant())
            {
                case "ref": state.StencilRef = (byte)Number(v); break;
                case "readmask": state.StencilReadMask = (byte)Number(v); break;
                case "writemask": state.StencilWriteMask = (byte)Number(v); break;
                case "comp": state.StencilCompare = Compare(v); break;
                case "pass": state.StencilPass = StencilOperation(v); break;
                case "fail": state.StencilFail = StencilOperation(v); break;
                case "zfail": state.StencilDepthFail = StencilOperation(v); break;
                default: throw Error($"unknown stencil setting '{k}'");
            }
        }
    }

    private StencilOp StencilOperation(string v) => v.ToLowerInvariant() switch
    {
        "keep" => StencilOp.Keep,
        "zero" => StencilOp.Zero,
        "replace" => StencilOp.Replace,
        "incrsat" => StencilOp.IncrementSaturate,
        "decrsat" => StencilOp.DecrementSaturate,
        "invert" => StencilOp.Invert,
        "incrwrap" => StencilOp.IncrementWrap,
        "decrwrap" => StencilOp.DecrementWrap,
        _ => throw Error($"unknown stencil operation '{v}'"),
    };

    private bool OnOff(string v) => v.ToLowerInvariant() switch
    {
        "on" => true,
        "off" => false,
        _ => throw Error($"expected on or off, found '{v}'"),
    };

    /// <summary>
    /// Shared by "ztest" and the stencil "comp". "off" maps to Always, so "ztest off" lets every
    /// fragment pass the depth comparison.
    /// </summary>
    private CompareFunction Compare(string v) => v.ToLowerInvariant() switch
    {
        "never" => CompareFunction.Never,
        "less" => CompareFunction.Less,
        "equal" => CompareFunction.Equal,
        "lequal" or "lessequal" => CompareFunction.LessEqual,
        "greater" => CompareFunction.Greater,
        "notequal" => CompareFunction.NotEqual,
        "gequal" or "greaterequal" => CompareFunction.GreaterEqual,
        "always" or "off" => CompareFunction.Always,
        _ => throw Error($"unknown comparison '{v}'"),
    };

    /// <summary>
    /// Matches the enum's member names without regard to case, so a member added to BlendFactor is
    /// readable here with no further change.
    /// </summary>
    private BlendFactor Factor(string v) =>
        Enum.TryParse<BlendFactor>(v, true, out var f) ? f : throw Error($"unknown blend factor '{v}'");
}
