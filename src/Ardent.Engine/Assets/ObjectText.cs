/*
 * Reads the object text format into a tree of nodes that keep the values as written, with line
 * numbers for later messages. ObjectDocument.Parse creates an ObjectTextParser, whose constructor
 * reads the first token, and ParseDocument then descends through objects, components and values.
 * The parser holds one current token; each parse method starts on the first token of its
 * construct, or just after its keyword, and leaves the token that follows it current. Conversion
 * to field types and lookup of assets and references are not done here, and malformed text ends in
 * a ContentException that names source and line.
 */
using Ardent.Engine.Animation;
using System.Globalization;
using System.Text;

namespace Ardent.Engine;

/// <summary>
/// The parsed form of the object text format shared by templates and scenes:
/// <code>
/// template "Name"                      // or: scene "Name"; optional
/// object "Root" {
///   layer 5                            // number or layer name
///   tag "Player"
///   active false
///   position (0, 1, 0)
///   rotation (0, 90, 0)                // Euler degrees, or (x, y, z, w)
///   scale (1, 1, 1)
///   rect { AnchorMin = (0, 0) }        // a rectangle transform and its values
///   component Some.Namespace.Type {
///     Speed = 2.5
///     Label = "text"
///     Mode = Loop                      // enum by name; flags as A | B
///     Tint = #ff8800                   // or (r, g, b[, a])
///     Items = [1, 2, 3]
///     Ease = curve { key 0 0 0 1  key 1 1 1 0  post Loop }
///     Icon = asset "ui/icon"           // an asset by name
///     Target = ref "Root/Child"        // an object of this tree, by path from a root
///   }
///   object "Child" { ... }
/// }
/// </code>
/// Comments run from // to the end of the line.
/// </summary>
public sealed class ObjectDocument
{
    public string Source { get; init; } = "";
    public string? Kind { get; init; }
    public string? DeclaredName { get; init; }
    /// <summary>
    /// May be empty after parsing; whether one root is required is decided by the asset that uses
    /// the document.
    /// </summary>
    public List<ObjectNode> Roots { get; } = new();

    /// <summary>How deep objects and lists may nest; text can arrive inside a bundle, and each level is a stack frame.</summary>
    public const int MaxDepth = 256;

    public static ObjectDocument Parse(string text, string source) => new ObjectTextParser(text, source).ParseDocument();

    /// <summary>Every object, depth first, in file order.</summary>
    public IEnumerable<ObjectNode> AllObjects()
    {
        // Uses its own stack instead of recursion. Children are pushed last to first so that the
        // first is popped first: a root A with children B and C pushes C, then B, and yields A, B,
        // C.
        var stack = new Stack<ObjectNode>();
        for (int i = Roots.Count - 1; i >= 0; i--) stack.Push(Roots[i]);
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            yield return n;
            for (int i = n.Children.Count - 1; i >= 0; i--) stack.Push(n.Children[i]);
        }
    }
}

public sealed class ObjectNode
{
    public string Name { get; set; } = "";
    /// <summary>
    /// The names from the root down joined by '/', such as "Root/Child", the same form a ref value
    /// uses.
    /// </summary>
    public string Path { get; set; } = "";
    public int Line { get; set; }
    /// <summary>
    /// Kept as a raw value because the text may give a number or a layer name; the parser does not
    /// check which kind it got.
    /// </summary>
    public ValueNode? Layer { get; set; }
    public string? Tag { get; set; }
    public int TagLine { get; set; }
    public bool Active { get; set; } = true;
    /// <summary>
    /// Null means the statement was absent, which differs from a written (0, 0, 0). The same holds
    /// for Rotation and Scale.
    /// </summary>
    public float[]? Position { get; set; }
    /// <summary>
    /// Three numbers are Euler degrees and four are a quaternion, so the length tells them apart.
    /// </summary>
    public float[]? Rotation { get; set; }
    public float[]? Scale { get; set; }
    /// <summary>
    /// Shared by position, rotation and scale; it holds the line of whichever was read last.
    /// </summary>
    public int TransformLine { get; set; }
    /// <summary>
    /// Null when no rect block was written. It is kept apart from Components, and a second block
    /// replaces the first.
    /// </summary>
    public ComponentNode? Rect { get; set; }
    public List<ComponentNode> Components { get; } = new();
    public List<ObjectNode> Children { get; } = new();
}

public sealed class ComponentNode
{
    public string TypeName { get; set; } = "";
    public int Line { get; set; }
    /// <summary>
    /// In file order; a name written twice gives two entries.
    /// </summary>
    public List<FieldNode> Fields { get; } = new();
}

public sealed record FieldNode(string Name, ValueNode Value, int Line);

public enum ValueKind { Number, String, Bool, Null, Tuple, List, Name, Color, Curve, Asset, Ref }

/// <summary>A value as written; converted to a field's type when the document is bound.</summary>
public sealed class ValueNode
{
    public ValueKind Kind { get; init; }
    public int Line { get; init; }
    public string Text { get; init; } = "";
    public double Number { get; init; }
    public bool Bool { get; init; }
    public double[] Numbers { get; init; } = [];
    public List<ValueNode> Items { get; init; } = new();
    public string[] Names { get; init; } = [];
    public Color Color { get; init; }
    public AnimationCurve? Curve { get; init; }

    public string Describe() => Kind switch
    {
        ValueKind.Number => "number " + Text,
        ValueKind.String => "text \"" + Text + "\"",
        ValueKind.Bool => Bool ? "true" : "false",
        ValueKind.Null => "null",
        ValueKind.Tuple => $"({Numbers.Length} numbers)",
        ValueKind.List => $"a list of {Items.Count}",
        ValueKind.Name => string.Join(" | ", Names),
        ValueKind.Color => "a colour",
        ValueKind.Curve => "a curve",
        ValueKind.Asset => $"asset \"{Text}\"",
        _ => $"ref \"{Text}\"",
    };
}

/// <summary>
/// A hand-written recursive descent parser with one token of lookahead. An instance reads its text
/// once, from start to end.
/// </summary>
internal sealed class ObjectTextParser
{
    private enum T { End, Ident, String, Number, Hex, LBrace, RBrace, LBracket, RBracket, LParen, RParen, Comma, Equals, Bar }

    private readonly string _text;
    private readonly string _source;
    /// <summary>
    /// _pos points just past the current token, and _line is the line at _pos, counted from 1.
    /// </summary>
    private int _pos, _line = 1;
    private T _tok;
    private string _value = "";
    /// <summary>
    /// The line on which the current token starts. It can be smaller than _line after a string that
    /// runs over several lines.
    /// </summary>
    private int _tokLine;
    /// <summary>
    /// Counts open objects and lists together, since both use up stack frames.
    /// </summary>
    private int _depth;

    public ObjectTextParser(string text, string source)
    {
        _text = text;
        _source = source;
        // The parse methods expect a current token, so the first is read here; bad text at the
        // very start therefore already throws from the constructor.
        Next();
    }

    /// <summary>
    /// Without a line the message points at the current token. Callers that have moved on pass the
    /// line they saved earlier.
    /// </summary>
    private ContentException Error(string message, int? line = null) => new($"{_source}:{line ?? _tokLine}: {message}");

    private void Next()
    {
        while (_pos < _text.Length)
        {
            char c = _text[_pos];
            if (c == '\n') { _line++; _pos++; continue; }
            // The byte order mark does not count as white space in .NET, so it is named
            // separately.
            if (char.IsWhiteSpace(c) || c == '\uFEFF') { _pos++; continue; }
            // Skips up to the line break but not past it, so that the loop above still counts the
            // line.
            if (c == '/' && _pos + 1 < _text.Length && _text[_pos + 1] == '/')
            {
                while (_pos < _text.Length && _text[_pos] != '\n') _pos++;
                continue;
            }
            break;
        }
        _tokLine = _line;
        // The position does not move at the end, so further calls keep giving End.
        if (_pos >= _text.Length) { _tok = T.End; _value = ""; return; }
        char ch = _text[_pos];
        switch (ch)
        {
            case '{': _tok = T.LBrace; _pos++; _value = "{"; return;
            case '}': _tok = T.RBrace; _pos++; _value = "}"; return;
            case '[': _tok = T.LBracket; _pos++; _value = "["; return;
            case ']': _tok = T.RBracket; _pos++; _value = "]"; return;
            case '(': _tok = T.LParen; _pos++; _value = "("; return;
            case ')': _tok = T.RParen; _pos++; _value = ")"; return;
            case ',': _tok = T.Comma; _pos++; _value = ","; return;
            case '=': _tok = T.Equals; _pos++; _value = "="; return;
            case '|': _tok = T.Bar; _pos++; _value = "|"; return;
            case '"': ReadString(); return;
            case '#':
                {
                    // The '#' stays in the value. Any number of hex digits is taken here; the
                    // colour is checked in ParseValue.
                    int start = _pos++;
                    while (_pos < _text.Length && Uri.IsHexDigit(_text[_pos])) _pos++;
                    _tok = T.Hex; _value = _text[start.._pos]; return;
                }
        }
        if (char.IsDigit(ch) || ch == '-' || ch == '+' || ch == '.')
        {
            // The scan is loose and leaves the check to ParseNumber: "1.2.3" becomes one token and
            // is refused there. "1e-5" stays whole because the sign follows an exponent mark,
            // while "1-2" splits into "1" and "-2".
            int start = _pos++;
            while (_pos < _text.Length && (char.IsLetterOrDigit(_text[_pos]) || _text[_pos] is '.' or '-' or '+'))
            {
                // A sign belongs to the number only right after an exponent mark.
                if (_text[_pos] is '-' or '+' && _text[_pos - 1] is not ('e' or 'E')) break;
                _pos++;
            }
            _tok = T.Number; _value = _text[start.._pos]; return;
        }
        if (char.IsLetter(ch) || ch == '_')
        {
            // Dots, '+' and '`' are allowed inside a word so that .NET type names, such as
            // Some.Outer+Inner, are one token.
            int start = _pos++;
            while (_pos < _text.Length && (char.IsLetterOrDigit(_text[_pos]) || _text[_pos] is '_' or '.' or '+' or '`')) _pos++;
            _tok = T.Ident; _value = _text[start.._pos]; return;
        }
        throw Error(char.IsControl(ch) ? $"unexpected control character U+{(int)ch:X4}." : $"unexpected character '{ch}'.", _line);
    }

    private void ReadString()
    {
        var sb = new StringBuilder();
        // Remembered because an unterminated string runs to the end of the text, where the current
        // line would say nothing about where it began.
        int startLine = _line;
        _pos++;
        while (true)
        {
            if (_pos >= _text.Length) throw Error("unterminated text.", startLine);
            char c = _text[_pos++];
            if (c == '"') break;
            // A line break inside quotes is legal and becomes part of the string, so it has to be
            // counted here.
            if (c == '\n') _line++;
            if (c == '\\')
            {
                if (_pos >= _text.Length) throw Error("unterminated text.", startLine);
                char e = _text[_pos++];
                switch (e)
                {
                    case 'n': sb.Append('\n'); break;
                    case 't': sb.Append('\t'); break;
                    case 'r': sb.Append('\r'); break;
                    case '\\': sb.Append('\\'); break;
                    case '"': sb.Append('"'); break;
                    case 'u':
                        if (_pos + 4 > _text.Length || !int.TryParse(_text.AsSpan(_pos, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code))
                            throw Error("bad \\u escape.", _line);
                        sb.Append((char)code); _pos += 4; break;
                    default: throw Error($"unknown escape '\\{e}'.", _line);
                }
                continue;
            }
            sb.Append(c);
        }
        _tok = T.String;
        _value = sb.ToString();
    }

    /// <summary>
    /// Checks the current token, moves on and returns the text of the token it passed. That text is
    /// copied first, because Next overwrites it.
    /// </summary>
    private string Expect(T t, string what)
    {
        if (_tok != t) throw Error($"expected {what}, found {Found()}.");
        var v = _value;
        Next();
        return v;
    }

    private string Found() => _tok == T.End ? "the end of the file" : _tok == T.String ? $"\"{_value}\"" : $"'{_value}'";

    /// <summary>
    /// Keywords are ordinary words to the tokenizer and gain meaning only by position, so a
    /// component field may be called "layer".
    /// </summary>
    private bool IsWord(string word) => _tok == T.Ident && _value == word;

    public ObjectDocument ParseDocument()
    {
        string? kind = null, declared = null;
        if (IsWord("template") || IsWord("scene"))
        {
            kind = _value;
            Next();
            declared = Expect(T.String, "a name in double quotes");
        }
        var doc = new ObjectDocument { Source = _source, Kind = kind, DeclaredName = declared };
        // Anything but objects at the top level is an error; empty text gives a document without
        // roots.
        while (_tok != T.End)
        {
            if (!IsWord("object")) throw Error($"expected 'object', found {Found()}.");
            doc.Roots.Add(ParseObject(""));
        }
        return doc;
    }

    /// <summary>
    /// Called with the word "object" as the current token; returns with the token after the closing
    /// brace. An empty parent path means a root.
    /// </summary>
    private ObjectNode ParseObject(string parentPath)
    {
        int line = _tokLine;
        Next();
        var name = Expect(T.String, "the object's name in double quotes");
        // The slash separates names in paths, so a name containing one would make a ref ambiguous.
        if (name.Contains('/')) throw Error($"object name '{name}' may not contain '/'.", line);
        var node = new ObjectNode { Name = name, Line = line, Path = parentPath.Length == 0 ? name : parentPath + "/" + name };
        Expect(T.LBrace, "'{'");
        Enter(line, "objects");
        // A missing closing brace ends up here as well: the end of the text is no word, so the
        // check below reports it.
        while (_tok != T.RBrace)
        {
            if (_tok != T.Ident) throw Error($"expected an object statement, found {Found()}.");
            // Saved before Next moves on, so messages and nodes point at the statement and not at
            // its value.
            int l = _tokLine;
            // Statements may come in any order. Objects and components add up, while for the
            // others a repeated statement replaces the earlier value.
            switch (_value)
            {
                // No Next here, unlike the other cases, because ParseObject skips the word itself.
                case "object": node.Children.Add(ParseObject(node.Path)); break;
                case "layer": Next(); node.Layer = ParseValue(); break;
                case "tag": Next(); node.TagLine = l; node.Tag = Expect(T.String, "a tag in double quotes"); break;
                case "active":
                    {
                        Next();
                        var v = ParseValue();
                        if (v.Kind != ValueKind.Bool) throw Error("'active' takes true or false.", l);
                        node.Active = v.Bool;
                        break;
                    }
                case "position": Next(); node.TransformLine = l; node.Position = Floats(ParseTuple(), 3, 3, "position", l); break;
                case "rotation": Next(); node.TransformLine = l; node.Rotation = Floats(ParseTuple(), 3, 4, "rotation", l); break;
                case "scale": Next(); node.TransformLine = l; node.Scale = Floats(ParseTuple(), 3, 3, "scale", l); break;
                case "rect":
                    Next();
                    // Given the type name of RectTransform, so the block has the same shape as a
                    // component with named fields.
                    node.Rect = new ComponentNode { TypeName = typeof(RectTransform).FullName!, Line = l };
                    ParseFields(node.Rect);
                    break;
                case "component":
                    {
                        Next();
                        var c = new ComponentNode { Line = l, TypeName = Expect(T.Ident, "a component type name") };
                        ParseFields(c);
                        node.Components.Add(c);
                        break;
                    }
                default:
                    throw Error($"unknown object statement '{_value}' (expected object, layer, tag, active, position, rotation, scale, rect or component).");
            }
        }
        Next();
        // Undoes Enter once the object is closed, so siblings do not add to the depth. A thrown
        // error ends the parse, so the count needs no restoring then.
        _depth--;
        return node;
    }

    private void Enter(int line, string what)
    {
        // Counts first and compares after, so level 256 passes and level 257 throws. A list in a
        // component of an object three levels deep is at level 4.
        if (++_depth > ObjectDocument.MaxDepth)
            throw Error($"{what} nest deeper than {ObjectDocument.MaxDepth} levels.", line);
    }

    /// <summary>
    /// ParseTuple takes any count of numbers, so the allowed range is enforced here before
    /// narrowing to float.
    /// </summary>
    private float[] Floats(ValueNode tuple, int min, int max, string what, int line)
    {
        if (tuple.Numbers.Length < min || tuple.Numbers.Length > max)
            throw Error($"'{what}' takes {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} or {max}")} numbers.", line);
        return tuple.Numbers.Select(d => (float)d).ToArray();
    }

    /// <summary>
    /// Reads "name = value" pairs up to the closing brace. No separator is needed, because each
    /// value ends by its own syntax.
    /// </summary>
    private void ParseFields(ComponentNode c)
    {
        Expect(T.LBrace, "'{'");
        while (_tok != T.RBrace)
        {
            int line = _tokLine;
            var name = Expect(T.Ident, "a field name");
            Expect(T.Equals, "'='");
            c.Fields.Add(new FieldNode(name, ParseValue(), line));
        }
        Next();
    }

    private ValueNode ParseTuple()
    {
        int line = _tokLine;
        Expect(T.LParen, "'('");
        var numbers = new List<double>();
        while (_tok != T.RParen)
        {
            numbers.Add(ParseNumber(Expect(T.Number, "a number"), line));
            // Commas are optional between numbers and allowed after the last: "(0 1 0)" and "(0,
            // 1, 0,)" give the same tuple.
            if (_tok == T.Comma) Next();
        }
        Next();
        return new ValueNode { Kind = ValueKind.Tuple, Line = line, Numbers = numbers.ToArray() };
    }

    private double ParseNumber(string text, int line)
    {
        // Requiring a finite result refuses numbers too large for a double, such as 1e999.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !double.IsFinite(d))
            throw Error($"'{text}' is not a number.", line);
        return d;
    }

    private ValueNode ParseValue()
    {
        int line = _tokLine;
        switch (_tok)
        {
            case T.Number:
                {
                    // Copied before Next replaces it; the original spelling is kept for Describe.
                    var text = _value;
                    Next();
                    return new ValueNode { Kind = ValueKind.Number, Line = line, Text = text, Number = ParseNumber(text, line) };
                }
            case T.String:
                {
                    var text = _value;
                    Next();
                    return new ValueNode { Kind = ValueKind.String, Line = line, Text = text };
                }
            case T.Hex:
                {
                    var text = _value;
                    Next();
                    var color = LineText.ParseHexColor(text) ?? throw Error($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA).", line);
                    return new ValueNode { Kind = ValueKind.Color, Line = line, Text = text, Color = color };
                }
            case T.LParen:
                return ParseTuple();
            case T.LBracket:
                {
                    Next();
                    // Lists can hold lists, and each level calls ParseValue again, so they count
                    // toward the same limit as objects.
                    Enter(line, "lists");
                    var items = new List<ValueNode>();
                    while (_tok != T.RBracket)
                    {
                        items.Add(ParseValue());
                        // As in a tuple, commas are optional and one may follow the last item.
                        if (_tok == T.Comma) Next();
                    }
                    Next();
                    _depth--;
                    return new ValueNode { Kind = ValueKind.List, Line = line, Items = items };
                }
            case T.Ident:
                {
                    var word = _value;
                    Next();
                    // These words are matched with exact case before anything is taken as a name,
                    // so "true" is a boolean but "True" is a name.
                    switch (word)
                    {
                        case "true": return new ValueNode { Kind = ValueKind.Bool, Line = line, Bool = true, Text = word };
                        case "false": return new ValueNode { Kind = ValueKind.Bool, Line = line, Bool = false, Text = word };
                        case "null": return new ValueNode { Kind = ValueKind.Null, Line = line, Text = word };
                        case "asset": return new ValueNode { Kind = ValueKind.Asset, Line = line, Text = Expect(T.String, "an asset name in double quotes") };
                        case "ref": return new ValueNode { Kind = ValueKind.Ref, Line = line, Text = Expect(T.String, "an object path in double quotes") };
                        case "curve": return ParseCurve(line);
                    }
                    // What remains is an enum value; "A | B" gives the names A and B. Whether they
                    // exist is not known here, since the target type is not at hand.
                    var names = new List<string> { word };
                    while (_tok == T.Bar)
                    {
                        Next();
                        names.Add(Expect(T.Ident, "a name after '|'"));
                    }
                    return new ValueNode { Kind = ValueKind.Name, Line = line, Names = names.ToArray(), Text = string.Join(" | ", names) };
                }
            default:
                throw Error($"expected a value, found {Found()}.");
        }
    }

    private ValueNode ParseCurve(int line)
    {
        Expect(T.LBrace, "'{' after 'curve'");
        var keys = new List<Keyframe>();
        // Wrap modes go onto the curve as they are read and the keys are set at the end, so the
        // statements may come in any order. A mode that is not written keeps the curve's default.
        var curve = new AnimationCurve();
        while (_tok != T.RBrace)
        {
            int l = _tokLine;
            var word = Expect(T.Ident, "'key', 'pre' or 'post'");
            switch (word)
            {
                case "key":
                    {
                        var nums = new List<float>();
                        // Stops after four numbers; a fifth is then met where a word is expected
                        // and is reported as an error.
                        while (_tok == T.Number && nums.Count < 4)
                            nums.Add((float)ParseNumber(Expect(T.Number, "a number"), l));
                        if (nums.Count < 2) throw Error("'key' takes a time and a value, then optional in and out slopes.", l);
                        // Missing slopes are filled in: "key 0 1" gets 0 for both, "key 0 1 2"
                        // uses 2 for in and out, and "key 0 0 0 1" keeps 0 in and 1 out.
                        float inT = nums.Count > 2 ? nums[2] : 0f;
                        keys.Add(new Keyframe(nums[0], nums[1], inT, nums.Count > 3 ? nums[3] : inT));
                        break;
                    }
                case "pre": curve.PreWrapMode = Wrap(Expect(T.Ident, "a wrap mode"), l); break;
                case "post": curve.PostWrapMode = Wrap(Expect(T.Ident, "a wrap mode"), l); break;
                default: throw Error($"expected 'key', 'pre' or 'post' in a curve, found '{word}'.", l);
            }
        }
        Next();
        curve.Keys = keys.ToArray();
        return new ValueNode { Kind = ValueKind.Curve, Line = line, Curve = curve };
    }

    /// <summary>
    /// Names are matched with exact case, so "loop" is not accepted for Loop.
    /// </summary>
    private WrapMode Wrap(string word, int line) =>
        Enum.TryParse<WrapMode>(word, false, out var m) && Enum.IsDefined(m) ? m : throw Error($"'{word}' is not a wrap mode.", line);
}
