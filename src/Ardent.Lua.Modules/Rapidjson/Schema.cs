/*
 * Compiles a JSON schema tree into linked Schema objects and checks JsonNode values against them,
 * stopping at the first violated keyword and returning it with the place it applies to. Compile
 * goes through Get, which maps a schema node to one Schema by identity, and the constructor reads
 * the keywords and calls Get again for subschemas. A reference is kept as its target node and
 * turned into a Schema when a validation reaches it. Schemas from one Compile call share a
 * SchemaContext holding mutable validation state, so their validations must not overlap.
 * PointerPath follows the current location, and JsonEquality supplies the comparisons for enum,
 * uniqueItems and numeric bounds.
 */
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// A compiled draft-04 schema. Keywords with values of the wrong shape are ignored, as are
/// remote or unresolvable references and patterns outside the supported expression subset.
/// </summary>
internal sealed class Schema
{
    [Flags]
    private enum Types
    {
        /// <summary>
        /// KindType gives a value exactly one of these bits, and the type check passes when that
        /// bit is in the schema's set. All is the sum of the seven bits, so a schema without a
        /// usable type keyword accepts any kind.
        /// </summary>
        None = 0, Null = 1, Boolean = 2, Object = 4, Array = 8, String = 16, Number = 32, Integer = 64,
        All = 127,
    }

    private readonly SchemaContext _ctx;
    /// <summary>
    /// Holds the target node rather than its Schema. A target outside the keywords read by the
    /// constructor, for instance under "definitions", is compiled only when a validation first
    /// reaches it.
    /// </summary>
    private readonly JsonNode? _ref;
    private Types _types = Types.All;
    private List<JsonNode>? _enum;
    private List<Schema>? _allOf, _anyOf, _oneOf;
    private Schema? _not;

    /// <summary>
    /// Searched linearly in schema order; with duplicate names the first entry decides, because
    /// CheckObject stops at the first match.
    /// </summary>
    private List<(byte[] Name, Schema Schema)>? _properties;
    private List<(Regex Pattern, Schema Schema)>? _patternProperties;
    private bool _additionalPropertiesFalse;
    private Schema? _additionalProperties;
    private List<byte[]>? _required;
    /// <summary>
    /// In this and the other count limits -1 means that no limit applies, so a limit of 0 stays
    /// meaningful.
    /// </summary>
    private long _minProperties = -1, _maxProperties = -1;
    /// <summary>
    /// Exactly one of Names and Schema is non-null in an entry; CheckObject tests Names first and
    /// relies on Schema otherwise.
    /// </summary>
    private List<(byte[] Name, List<byte[]>? Names, Schema? Schema)>? _dependencies;

    private Schema? _items;
    /// <summary>
    /// Null means that items was not an array, while an empty list means "items": [], where every
    /// element falls under additionalItems.
    /// </summary>
    private List<Schema>? _tupleItems;
    private bool _additionalItemsFalse;
    private Schema? _additionalItems;
    private long _minItems = -1, _maxItems = -1;
    private bool _uniqueItems;

    private long _minLength = -1, _maxLength = -1;
    private Regex? _pattern;

    private JsonNode? _minimum, _maximum, _multipleOf;
    private bool _exclusiveMinimum, _exclusiveMaximum;

    /// <summary>
    /// Null in a Failure? result means the value is valid. Pointer is already rendered text, so it
    /// stays right after the path moves on.
    /// </summary>
    public readonly record struct Failure(string Keyword, string Pointer);

    private sealed class SchemaContext(JsonNode root)
    {
        /// <summary>
        /// References resolve from here, whichever subschema contains them.
        /// </summary>
        public readonly JsonNode Root = root;
        /// <summary>
        /// Keyed by identity, so two subschemas with equal contents at different places keep their
        /// own Schema.
        /// </summary>
        public readonly Dictionary<JsonNode, Schema> Compiled = new(ReferenceEqualityComparer.Instance);
        // (reference target, instance) pairs being validated: a reference cycle that makes no progress stops here.
        public readonly HashSet<RefVisit> Resolving = [];
        // (schema, instance) results of subschema checks during one validation: chains of
        // anyOf/allOf over references would otherwise test the same pair exponentially often.
        public readonly Dictionary<RefVisit, bool> Results = [];
        /// <summary>
        /// Counts nesting for both Get and Validate. A reference compiled during validation
        /// therefore starts from the depth the validation has already reached.
        /// </summary>
        public int Depth;
    }

    /// <summary>
    /// The target is a JsonNode in Resolving and a Schema in Results. Equality and hash both use
    /// object identity, so they agree whatever equality the target type defines.
    /// </summary>
    private readonly struct RefVisit(object target, JsonNode instance) : IEquatable<RefVisit>
    {
        private readonly object _target = target;
        private readonly JsonNode _instance = instance;
        public bool Equals(RefVisit o) => ReferenceEquals(_target, o._target) && ReferenceEquals(_instance, o._instance);
        public override bool Equals(object? obj) => obj is RefVisit o && Equals(o);
        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_target), RuntimeHelpers.GetHashCode(_instance));
    }

    /// <summary>Schemas and instances nested deeper than this are refused with a clear error.</summary>
    public const int MaxDepth = 1000;

    public static Schema Compile(JsonNode root)
    {
        // EnsureSufficientExecutionStack throws while there is still stack left to unwind, so
        // running short ends in the same error as passing MaxDepth. On a small stack this can
        // happen well before 1000 levels.
        try
        {
            return Get(new SchemaContext(root), root);
        }
        catch (InsufficientExecutionStackException)
        {
            throw TooDeep("schema");
        }
    }

    internal static InvalidOperationException TooDeep(string what) => new(what + " nested too deep (more than " + MaxDepth + " levels)");

    private static Schema Get(SchemaContext ctx, JsonNode node)
    {
        // A hit costs no depth, so only nodes being compiled count towards the limit.
        if (ctx.Compiled.TryGetValue(node, out var s)) return s;
        // Level 1000 is accepted and level 1001 throws. That last increment happens outside the
        // try and is not undone here; the public Validate resets the counter for later runs.
        if (++ctx.Depth > MaxDepth) throw TooDeep("schema");
        try
        {
            return new Schema(ctx, node);
        }
        finally
        {
            ctx.Depth--;
        }
    }

    private Schema(SchemaContext ctx, JsonNode node)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        _ctx = ctx;
        // Registered before the children are compiled, so a lookup of this node in the meantime
        // yields this instance and not a second one.
        ctx.Compiled[node] = this;
        // A schema that is not an object keeps the field defaults and so accepts any value.
        if (node.Kind != JsonKind.Object) return;

        var refNode = node.Member("$ref"u8);
        // Only references within the same document, written with a leading '#', are followed.
        if (refNode is { Kind: JsonKind.String } && refNode.S!.Length > 0 && refNode.S[0] == '#')
        {
            var target = JsonPointer.Resolve(ctx.Root, JsonPointer.Parse(refNode.S));
            // A reference to the very node that holds it adds no constraint and is dropped.
            if (target != null && target != node) _ref = target;
        }

        var type = node.Member("type"u8);
        if (type is { Kind: JsonKind.String })
        {
            _types = TypeOf(type.S!);
        }
        else if (type is { Kind: JsonKind.Array })
        {
            // Starts empty and collects one bit per recognised name: ["string", "null"] gives 16 |
            // 1 = 17.
            _types = Types.None;
            foreach (var t in type.Items!)
                if (t.Kind == JsonKind.String) _types |= TypeOf(t.S!);
        }
        // Integers satisfy "number" but not the reverse: "number" becomes 32 | 64 = 96, which
        // covers an Int value (64), while "integer" stays 64 and refuses a Double (32).
        if ((_types & Types.Number) != 0) _types |= Types.Integer;

        // An empty enum is skipped, since no value could match it.
        if (node.Member("enum"u8) is { Kind: JsonKind.Array } en && en.Items!.Count > 0) _enum = en.Items;
        _allOf = SchemaList(node.Member("allOf"u8));
        _anyOf = SchemaList(node.Member("anyOf"u8));
        _oneOf = SchemaList(node.Member("oneOf"u8));
        if (node.Member("not"u8) is { Kind: JsonKind.Object } not) _not = Get(ctx, not);

        if (node.Member("properties"u8) is { Kind: JsonKind.Object } props)
        {
            _properties = [];
            foreach (var m in props.Members!)
                _properties.Add((m.Key, Get(ctx, m.Value)));
        }
        if (node.Member("patternProperties"u8) is { Kind: JsonKind.Object } pprops)
        {
            _patternProperties = [];
            foreach (var m in pprops.Members!)
            {
                // An unsupported pattern is dropped together with its subschema. Keys it would
                // have covered count as unmatched unless something else matches them, and then
                // fall under additionalProperties.
                var re = SchemaRegex.Compile(m.Key);
                if (re != null) _patternProperties.Add((re, Get(ctx, m.Value)));
            }
        }
        var ap = node.Member("additionalProperties"u8);
        // False forbids unmatched members, an object constrains them, and any other value leaves
        // them free.
        if (ap is { Kind: JsonKind.False }) _additionalPropertiesFalse = true;
        else if (ap is { Kind: JsonKind.Object }) _additionalProperties = Get(ctx, ap);
        if (node.Member("required"u8) is { Kind: JsonKind.Array } req)
        {
            _required = [];
            foreach (var r in req.Items!)
                if (r.Kind == JsonKind.String) _required.Add(r.S!);
        }
        _minProperties = Count(node.Member("minProperties"u8));
        _maxProperties = Count(node.Member("maxProperties"u8));
        if (node.Member("dependencies"u8) is { Kind: JsonKind.Object } deps)
        {
            _dependencies = [];
            foreach (var m in deps.Members!)
            {
                if (m.Value.Kind == JsonKind.Array)
                {
                    var names = new List<byte[]>();
                    foreach (var n in m.Value.Items!)
                        if (n.Kind == JsonKind.String) names.Add(n.S!);
                    _dependencies.Add((m.Key, names, null));
                }
                else if (m.Value.Kind == JsonKind.Object)
                {
                    _dependencies.Add((m.Key, null, Get(ctx, m.Value)));
                }
            }
        }

        var items = node.Member("items"u8);
        if (items is { Kind: JsonKind.Object }) _items = Get(ctx, items);
        else if (items is { Kind: JsonKind.Array }) _tupleItems = SchemaList(items) ?? [];
        var ai = node.Member("additionalItems"u8);
        if (ai is { Kind: JsonKind.False }) _additionalItemsFalse = true;
        else if (ai is { Kind: JsonKind.Object }) _additionalItems = Get(ctx, ai);
        _minItems = Count(node.Member("minItems"u8));
        _maxItems = Count(node.Member("maxItems"u8));
        _uniqueItems = node.Member("uniqueItems"u8) is { Kind: JsonKind.True };

        _minLength = Count(node.Member("minLength"u8));
        _maxLength = Count(node.Member("maxLength"u8));
        if (node.Member("pattern"u8) is { Kind: JsonKind.String } pat) _pattern = SchemaRegex.Compile(pat.S!);

        if (node.Member("minimum"u8) is { IsNumber: true } min) _minimum = min;
        if (node.Member("maximum"u8) is { IsNumber: true } max) _maximum = max;
        // Requiring a positive divisor keeps zero and negative values out of the remainder in
        // CheckNumber.
        if (node.Member("multipleOf"u8) is { IsNumber: true } mul && mul.AsDouble > 0) _multipleOf = mul;
        _exclusiveMinimum = node.Member("exclusiveMinimum"u8) is { Kind: JsonKind.True };
        _exclusiveMaximum = node.Member("exclusiveMaximum"u8) is { Kind: JsonKind.True };
    }

    /// <summary>
    /// Returns null for a missing, non-array or empty value, which makes the validator skip the
    /// keyword. It reads _ctx, so the constructor must assign that field first.
    /// </summary>
    private List<Schema>? SchemaList(JsonNode? n)
    {
        if (n is not { Kind: JsonKind.Array } || n.Items!.Count == 0) return null;
        var list = new List<Schema>();
        foreach (var s in n.Items!)
            list.Add(Get(_ctx, s));
        return list;
    }

    /// <summary>
    /// A negative number, a Double or a missing node gives -1, meaning no limit. A UInt is clamped
    /// to long.MaxValue, which no int-based member or item count can reach.
    /// </summary>
    private static long Count(JsonNode? n) => n switch
    {
        { Kind: JsonKind.Int } when n.I >= 0 => n.I,
        { Kind: JsonKind.UInt } => long.MaxValue,
        _ => -1,
    };

    /// <summary>
    /// An unlisted name contributes no bit, so a type made up only of such names matches no value.
    /// </summary>
    private static Types TypeOf(byte[] name) => Encoding.ASCII.GetString(name) switch
    {
        "null" => Types.Null,
        "boolean" => Types.Boolean,
        "object" => Types.Object,
        "array" => Types.Array,
        "string" => Types.String,
        "number" => Types.Number,
        "integer" => Types.Integer,
        _ => Types.None,
    };

    /// <summary>
    /// The default branch is reached by Double, which is why a Double satisfies "number" but not
    /// "integer".
    /// </summary>
    private static Types KindType(JsonNode n) => n.Kind switch
    {
        JsonKind.Null => Types.Null,
        JsonKind.True or JsonKind.False => Types.Boolean,
        JsonKind.Object => Types.Object,
        JsonKind.Array => Types.Array,
        JsonKind.String => Types.String,
        JsonKind.Int or JsonKind.UInt => Types.Integer,
        _ => Types.Number,
    };

    public Failure? Validate(JsonNode value)
    {
        try
        {
            return Validate(value, new PointerPath());
        }
        catch (InsufficientExecutionStackException)
        {
            throw TooDeep("document");
        }
        finally
        {
            // Cached verdicts hold only for the instance as it was during this run, and the keys
            // would also keep its nodes alive. The depth is reset because a throw at the limit
            // leaves it one too high.
            _ctx.Results.Clear();
            _ctx.Depth = 0;
        }
    }

    /// <summary>
    /// Gives only a yes or no: the inner failure is discarded and the caller reports its own
    /// keyword. The path is left out of the key because it affects the reported pointer and not the
    /// verdict. When validation throws, nothing is cached.
    /// </summary>
    private bool Passes(JsonNode value, PointerPath path)
    {
        var key = new RefVisit(this, value);
        if (_ctx.Results.TryGetValue(key, out bool passed)) return passed;
        passed = Validate(value, path) == null;
        _ctx.Results[key] = passed;
        return passed;
    }

    private Failure? Validate(JsonNode value, PointerPath path)
    {
        // Counts schema applications, not just document levels: following a reference or trying an
        // allOf branch takes a level too, even on a flat value.
        if (++_ctx.Depth > MaxDepth) throw TooDeep("document");
        try
        {
            return ValidateHere(value, path);
        }
        finally
        {
            _ctx.Depth--;
        }
    }

    /// <summary>
    /// The order decides which failure is reported: the reference first, then type, the checks for
    /// the value's kind, enum, and last the combining keywords.
    /// </summary>
    private Failure? ValidateHere(JsonNode value, PointerPath path)
    {
        RuntimeHelpers.EnsureSufficientExecutionStack();
        if (_ref != null)
        {
            // A reference validates alongside the schema's own keywords.
            var target = Get(_ctx, _ref);
            var visit = new RefVisit(_ref, value);
            // Add returns false when this target is already being applied to the same value. If A
            // refers to B and B back to A, checking 5 enters B, then A, then finds (B, 5) present
            // and goes on with A's own keywords. Recursion into a child value is a different pair
            // and proceeds.
            if (_ctx.Resolving.Add(visit))
            {
                try
                {
                    var f = target.Validate(value, path);
                    if (f != null) return f;
                }
                finally
                {
                    _ctx.Resolving.Remove(visit);
                }
            }
        }

        if ((KindType(value) & _types) == 0) return Fail("type", path);

        // Keywords for another kind are not consulted, so {"minLength": 3} accepts the number 5.
        Failure? inner = value.Kind switch
        {
            JsonKind.Int or JsonKind.UInt or JsonKind.Double => CheckNumber(value, path),
            JsonKind.String => CheckString(value, path),
            JsonKind.Object => CheckObject(value, path),
            JsonKind.Array => CheckArray(value, path),
            _ => null,
        };
        if (inner != null) return inner;

        if (_enum != null && !_enum.Exists(e => JsonEquality.Equal(e, value))) return Fail("enum", path);
        if (_allOf != null && !_allOf.TrueForAll(s => s.Passes(value, path))) return Fail("allOf", path);
        if (_anyOf != null && !_anyOf.Exists(s => s.Passes(value, path))) return Fail("anyOf", path);
        if (_oneOf != null)
        {
            int n = 0;
            // Stops at the second match, as exactly one is required; further branches cannot
            // change the result.
            foreach (var s in _oneOf)
                if (s.Passes(value, path) && ++n > 1) break;
            if (n != 1) return Fail("oneOf", path);
        }
        if (_not != null && _not.Passes(value, path)) return Fail("not", path);
        return null;
    }

    /// <summary>
    /// Renders the path at once, because callers pop it while the failure travels up.
    /// </summary>
    private static Failure Fail(string keyword, PointerPath path) => new(keyword, path.ToUriFragment());

    private Failure? CheckNumber(JsonNode v, PointerPath path)
    {
        if (_minimum != null)
        {
            int c = JsonEquality.CompareNumbers(v, _minimum);
            // The exclusive flag only changes how equality is treated: with minimum 5, the value 5
            // passes without it and fails with it, reported as "minimum" in both cases.
            if (c < 0 || (c == 0 && _exclusiveMinimum)) return Fail("minimum", path);
        }
        if (_maximum != null)
        {
            int c = JsonEquality.CompareNumbers(v, _maximum);
            if (c > 0 || (c == 0 && _exclusiveMaximum)) return Fail("maximum", path);
        }
        if (_multipleOf != null)
        {
            bool ok;
            // Two Int values use the exact integer remainder. Other combinations go through
            // double: 7.5 by 2.5 leaves 0 and passes, 7 by 2.5 leaves 2 and fails.
            if (v.Kind == JsonKind.Int && _multipleOf.Kind == JsonKind.Int)
                ok = _multipleOf.I == 0 || v.I % _multipleOf.I == 0;
            else
                ok = v.AsDouble % _multipleOf.AsDouble == 0;
            if (!ok) return Fail("multipleOf", path);
        }
        return null;
    }

    private Failure? CheckString(JsonNode v, PointerPath path)
    {
        if (_minLength >= 0 || _maxLength >= 0)
        {
            long n = CodePoints(v.S!);
            if (_minLength >= 0 && n < _minLength) return Fail("minLength", path);
            if (_maxLength >= 0 && n > _maxLength) return Fail("maxLength", path);
        }
        // IsMatch searches anywhere in the text, so the pattern "b" accepts "abc" unless it is
        // anchored.
        if (_pattern != null && !_pattern.IsMatch(SchemaRegex.Text(v.S!))) return Fail("pattern", path);
        return null;
    }

    /// <summary>
    /// Counts the bytes that are not UTF-8 continuation bytes (10xxxxxx). "é" is C3 A9: C3 counts,
    /// A9 does not, giving length 1 and not 2.
    /// </summary>
    private static long CodePoints(byte[] s)
    {
        long n = 0;
        foreach (byte b in s)
            if ((b & 0xC0) != 0x80) n++;
        return n;
    }

    /// <summary>
    /// Members are checked before required, the member counts and dependencies, so a bad member is
    /// reported ahead of a missing one. One member can be subject to both properties and
    /// patternProperties; additionalProperties applies only when neither matched.
    /// </summary>
    private Failure? CheckObject(JsonNode v, PointerPath path)
    {
        foreach (var m in v.Members!)
        {
            bool matched = false;
            path.Push(m.Key);
            try
            {
                if (_properties != null)
                {
                    foreach (var p in _properties)
                    {
                        if (!p.Name.AsSpan().SequenceEqual(m.Key)) continue;
                        matched = true;
                        // Validate is used here so that the nested keyword and pointer reach the
                        // caller; the pattern check below goes through Passes and reports only
                        // "patternProperties" at the member.
                        var f = p.Schema.Validate(m.Value, path);
                        if (f != null) return f;
                        break;
                    }
                }
                if (_patternProperties != null)
                {
                    // Decoded at most once per member, and only if there are patterns to try.
                    string? key = null;
                    foreach (var p in _patternProperties)
                    {
                        key ??= SchemaRegex.Text(m.Key);
                        if (!p.Pattern.IsMatch(key)) continue;
                        matched = true;
                        if (!p.Schema.Passes(m.Value, path)) return Fail("patternProperties", path);
                    }
                }
                if (!matched)
                {
                    if (_additionalPropertiesFalse)
                    {
                        // The failure belongs to the enclosing object, so the member's token is
                        // removed while the pointer is rendered. It must be pushed back because
                        // the finally block pops once more.
                        path.Pop();
                        var f = Fail("additionalProperties", path);
                        path.Push(m.Key);
                        return f;
                    }
                    if (_additionalProperties != null)
                    {
                        var f = _additionalProperties.Validate(m.Value, path);
                        if (f != null) return f;
                    }
                }
            }
            finally
            {
                path.Pop();
            }
        }
        if (_required != null)
            foreach (var r in _required)
                if (v.Member(r) == null) return Fail("required", path);
        int count = v.Members!.Count;
        if (_minProperties >= 0 && count < _minProperties) return Fail("minProperties", path);
        if (_maxProperties >= 0 && count > _maxProperties) return Fail("maxProperties", path);
        if (_dependencies != null)
        {
            foreach (var d in _dependencies)
            {
                // A dependency applies only when its trigger member is present. A schema
                // dependency is tested against the whole object, not against that member.
                if (v.Member(d.Name) == null) continue;
                if (d.Names != null)
                {
                    foreach (var n in d.Names)
                        if (v.Member(n) == null) return Fail("dependencies", path);
                }
                else if (!d.Schema!.Passes(v, path))
                {
                    return Fail("dependencies", path);
                }
            }
        }
        return null;
    }

    private Failure? CheckArray(JsonNode v, PointerPath path)
    {
        var items = v.Items!;
        for (int i = 0; i < items.Count; i++)
        {
            Schema? s = _items;
            if (_tupleItems != null)
            {
                // With two tuple schemas, elements 0 and 1 use their own and element 2 onwards
                // uses additionalItems. A null schema there leaves the element unchecked.
                if (i < _tupleItems.Count) s = _tupleItems[i];
                else if (_additionalItemsFalse) return Fail("items", path);
                else s = _additionalItems;
            }
            if (s != null)
            {
                path.Push(i);
                var f = s.Validate(items[i], path);
                // Popped before the result is examined, so the path is balanced on both outcomes.
                // An exception skips this, but it ends the run and the path with it.
                path.Pop();
                if (f != null) return f;
            }
            if (_uniqueItems)
            {
                // Compares with the earlier elements only, so every pair is tested once: 4
                // elements take up to 6 comparisons. Numbers compare by value, so 1 and 1.0 are
                // duplicates.
                for (int j = 0; j < i; j++)
                    if (JsonEquality.Equal(items[j], items[i])) return Fail("uniqueItems", path);
            }
        }
        if (_minItems >= 0 && items.Count < _minItems) return Fail("minItems", path);
        if (_maxItems >= 0 && items.Count > _maxItems) return Fail("maxItems", path);
        return null;
    }
}

/// <summary>The instance location while validating, printed as a URI fragment pointer.</summary>
internal sealed class PointerPath
{
    /// <summary>
    /// Tokens are kept as raw key bytes; escaping happens only when a pointer is printed.
    /// </summary>
    private readonly List<byte[]> _tokens = [];

    public void Push(byte[] name) => _tokens.Add(name);
    public void Push(int index) => _tokens.Add(Encoding.ASCII.GetBytes(index.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    /// <summary>
    /// Must pair with an earlier Push; on an empty path RemoveAt throws.
    /// </summary>
    public void Pop() => _tokens.RemoveAt(_tokens.Count - 1);

    /// <summary>
    /// Applies JSON Pointer escapes for '~' and '/', and percent-encodes other bytes outside the
    /// plain set. The root gives "#", and the key "a/b é" gives "#/a~1b%20%C3%A9", as the two bytes
    /// of "é" are encoded separately.
    /// </summary>
    public string ToUriFragment()
    {
        var sb = new StringBuilder("#");
        foreach (var t in _tokens)
        {
            sb.Append('/');
            foreach (byte b in t)
            {
                if (b == '~') sb.Append("~0");
                else if (b == '/') sb.Append("~1");
                else if ((b >= 'A' && b <= 'Z') || (b >= 'a' && b <= 'z') || (b >= '0' && b <= '9') || b == '-' || b == '.' || b == '_')
                    sb.Append((char)b);
                else sb.Append('%').Append(b.ToString("X2"));
            }
        }
        return sb.ToString();
    }
}

internal static class JsonEquality
{
    /// <summary>Deep equality where numbers compare by value (1 equals 1.0) and member order does not matter.</summary>
    public static bool Equal(JsonNode a, JsonNode b)
    {
        // This recursion is not counted in the context's Depth, so the stack check is what bounds
        // it; Schema.Validate turns the exception into the "too deep" error.
        RuntimeHelpers.EnsureSufficientExecutionStack();
        if (a.IsNumber && b.IsNumber) return CompareNumbers(a, b) == 0;
        if (a.Kind != b.Kind) return false;
        switch (a.Kind)
        {
            case JsonKind.String:
                return a.S.AsSpan().SequenceEqual(b.S);
            case JsonKind.Array:
                if (a.Items!.Count != b.Items!.Count) return false;
                for (int i = 0; i < a.Items.Count; i++)
                    if (!Equal(a.Items[i], b.Items[i])) return false;
                return true;
            case JsonKind.Object:
                // With distinct keys, equal counts plus a match in b for each member of a leave no
                // room for extra members in b.
                if (a.Members!.Count != b.Members!.Count) return false;
                foreach (var m in a.Members)
                {
                    var other = b.Member(m.Key);
                    if (other == null || !Equal(m.Value, other)) return false;
                }
                return true;
            default:
                // Null, True and False carry no content beyond their kind, which is already known
                // to be equal.
                return true;
        }
    }

    /// <summary>
    /// Values of the same integer kind are compared exactly, since a double cannot tell
    /// 9007199254740993 from 9007199254740992. Mixed kinds are compared as doubles, which is what
    /// makes 1 equal to 1.0.
    /// </summary>
    public static int CompareNumbers(JsonNode a, JsonNode b)
    {
        if (a.Kind == JsonKind.Int && b.Kind == JsonKind.Int) return a.I.CompareTo(b.I);
        if (a.Kind == JsonKind.UInt && b.Kind == JsonKind.UInt) return a.U.CompareTo(b.U);
        return a.AsDouble.CompareTo(b.AsDouble);
    }
}
