/*
 * Turns pointer text into a list of decoded tokens and walks a JsonNode tree with it. Parse runs
 * first, and its list feeds either Resolve, which only reads and gives null when a step has no
 * match, or Create, which changes the tree until the path exists. Both start at the given root, so
 * an empty list yields that root itself. A token carries its name both as bytes and as an array
 * index, and the node met at each step decides which of the two counts.
 */
namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// JSON pointers, plain ("/a/0") or as URI fragments ("#/a%20b"). A pointer that does not
/// parse stands for the root, which is what scripts written against this module rely on.
/// </summary>
internal static class JsonPointer
{
    internal readonly struct Token(byte[] name, long index)
    {
        public readonly byte[] Name = name;
        /// <summary>The array index the token spells, or -1.</summary>
        public readonly long Index = index;
        /// <summary>
        /// In Create this appends to an array. Its Index is -1, so Resolve finds nothing for it in
        /// an array.
        /// </summary>
        public bool IsDash => Name.Length == 1 && Name[0] == '-';
    }

    private static bool Unreserved(byte c) =>
        (c >= 'A' && c <= 'Z') || (c >= 'a' && c <= 'z') || (c >= '0' && c <= '9') || c == '-' || c == '.' || c == '_' || c == '~';

    private static int Hex(byte c)
    {
        if (c >= '0' && c <= '9') return c - '0';
        c |= 0x20;
        return c >= 'a' && c <= 'f' ? c - 'a' + 10 : -1;
    }

    public static List<Token> Parse(ReadOnlySpan<byte> s)
    {
        int z = s.IndexOf((byte)0);
        if (z >= 0) s = s[..z];
        var tokens = new List<Token>();
        if (s.Length == 0) return tokens;
        bool uri = s[0] == '#';
        int i = uri ? 1 : 0;
        if (i == s.Length) return tokens;
        if (s[i] != '/') return [];
        var name = new List<byte>();
        while (i < s.Length)
        {
            // s[i] is the '/' that starts a token.
            i++;
            name.Clear();
            while (i < s.Length && s[i] != '/')
            {
                byte c = s[i];
                if (uri)
                {
                    if (c == '%')
                    {
                        // Both hex digits must lie inside the text, so a trailing "%2" fails. A
                        // decoded '/' (from "%2F") joins the name, because separators are looked
                        // for only among the raw bytes.
                        if (i + 2 >= s.Length) return [];
                        int h = Hex(s[i + 1]), l = Hex(s[i + 2]);
                        if (h < 0 || l < 0) return [];
                        c = (byte)(h * 16 + l);
                        i += 2;
                    }
                    else if (!Unreserved(c))
                    {
                        return [];
                    }
                }
                // c may itself come from a percent escape, so "%7E1" and "~%31" both decode to
                // '/'.
                if (c == '~')
                {
                    byte next;
                    if (uri && i + 1 < s.Length && s[i + 1] == '%')
                    {
                        if (i + 3 >= s.Length) return [];
                        int h = Hex(s[i + 2]), l = Hex(s[i + 3]);
                        if (h < 0 || l < 0) return [];
                        next = (byte)(h * 16 + l);
                        i += 3;
                    }
                    else
                    {
                        if (i + 1 >= s.Length) return [];
                        next = s[++i];
                    }
                    if (next == '0') c = (byte)'~';
                    else if (next == '1') c = (byte)'/';
                    else return [];
                }
                name.Add(c);
                i++;
            }
            var bytes = name.ToArray();
            tokens.Add(new Token(bytes, IndexOf(bytes)));
        }
        return tokens;
    }

    private static long IndexOf(byte[] t)
    {
        // Ten digits are enough for uint.MaxValue (4294967295) and keep v far from overflow. "0"
        // is an index, but "01" is only a name.
        if (t.Length == 0 || t.Length > 10 || (t[0] == '0' && t.Length > 1)) return -1;
        long v = 0;
        foreach (byte c in t)
        {
            if (c < '0' || c > '9') return -1;
            v = v * 10 + (c - '0');
        }
        return v <= uint.MaxValue ? v : -1;
    }

    public static JsonNode? Resolve(JsonNode root, List<Token> tokens)
    {
        var v = root;
        foreach (var t in tokens)
        {
            // The node's kind picks the lookup, so "/0" finds a member called "0" in an object and
            // the first element in an array.
            if (v.Kind == JsonKind.Object)
            {
                v = v.Member(t.Name);
                if (v == null) return null;
            }
            else if (v.Kind == JsonKind.Array)
            {
                if (t.Index < 0 || t.Index >= v.Items!.Count) return null;
                v = v.Items[(int)t.Index];
            }
            else
            {
                return null;
            }
        }
        return v;
    }

    /// <summary>Finds or creates the value the pointer names, reshaping the path as needed.</summary>
    public static JsonNode Create(JsonNode root, List<Token> tokens, long maxPadding)
    {
        // New nodes start as null so that the next token can shape them. On a null root, "/a/1"
        // makes the root an object, adds "a", turns "a" into an array, pads it to two nulls and
        // returns the second.
        var v = root;
        foreach (var t in tokens)
        {
            if (v.Kind == JsonKind.Array && t.IsDash)
            {
                var n = JsonNode.Null();
                v.Items!.Add(n);
                v = n;
            }
            else if (t.Index >= 0 && v.Kind != JsonKind.Object)
            {
                if (v.Kind != JsonKind.Array) v.SetArray();
                var items = v.Items!;
                // Checked before padding, so a huge index fails without filling the array first.
                // With 2 items and index 5 the difference is 3, which passes only when maxPadding
                // is above 3.
                if (t.Index - items.Count >= maxPadding) throw new InvalidOperationException("not enough memory");
                while (items.Count <= t.Index) items.Add(JsonNode.Null());
                v = items[(int)t.Index];
            }
            else
            {
                // Outside an array "-" also lands here and is an ordinary member name.
                if (v.Kind != JsonKind.Object) v.SetObject();
                var m = v.Member(t.Name);
                if (m == null)
                {
                    m = JsonNode.Null();
                    v.Members!.Add(new(t.Name, m));
                }
                v = m;
            }
        }
        return v;
    }
}
