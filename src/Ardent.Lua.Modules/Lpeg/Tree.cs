using System.Runtime.CompilerServices;
namespace Ardent.Lua.Modules.Lpeg;

internal enum Tag : byte
{
    Char, Set, Any, True, False, Utf, Rep, Seq, Choice, Not, And, Call, OpenCall, Grammar, Behind, Capture, RunTime,
    Str, // a literal of two or more bytes, in Bytes
    Rule, // a grammar rule in a flat tree (see TNode)
}

internal enum CapKind : byte
{
    Close, Position, Const, Backref, Arg, Simple, Table, Function, Acc, Query, String, Num, Subst, Fold, Runtime, Group,
}

/// <summary>The rules of one closed grammar; calls refer to it so that trees stay shareable.</summary>
internal sealed class RuleSet
{
    public Node[] Bodies = [];
    public bool? HasCaptures;
    public bool? HasRunTime;
}

/// <summary>
/// A pattern tree node as the code generator reads it, made from a pattern's flat tree when the
/// pattern is compiled (<see cref="Flat.ToNode"/>). Lua values (functions, constants, group keys,
/// rule names) are referred to by an id into the owning pattern's constant table.
/// </summary>
internal sealed class Node
{
    public Tag Tag;
    public byte Ch;
    public CapKind Cap;
    public sbyte RunTimeMark; // 0 unknown, 1 contains a match-time capture, -1 does not
    public Charset Set;
    public int N;          // Any: count; Behind: length; Call: rule index; Capture: numeric argument
    public uint From, To;  // Utf range
    public long Key;       // constant id (0 = none)
    public Node? A, B;
    public RuleSet? G;
    public byte[]? Bytes;

    public static readonly Node TrueNode = new() { Tag = Tag.True };
    public static readonly Node FalseNode = new() { Tag = Tag.False };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Node Char(byte c) => new() { Tag = Tag.Char, Ch = c };

    /// <summary>The byte set a node stands for, when it is a single-byte test.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryCharset(out Charset cs)
    {
        switch (Tag)
        {
            case Tag.Char: cs = Charset.Of(Ch); return true;
            case Tag.Set: cs = Set; return true;
            case Tag.Any when N == 1: cs = Charset.Full; return true;
            case Tag.False: cs = default; return true;
            default: cs = default; return false;
        }
    }
}

/// <summary>Structural properties of trees used by the checks and the code generator.</summary>
internal static class Analysis
{
    private const int MaxDepth = 2000;

    /// <summary>Can the pattern succeed without consuming input? Open calls count as non-empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Nullable(Node t, int depth = 0)
    {
        while (true)
        {
            if (depth > MaxDepth) return true;
            switch (t.Tag)
            {
                case Tag.Char: case Tag.Set: case Tag.Any: case Tag.False: case Tag.Utf: case Tag.OpenCall: case Tag.Str:
                    return false;
                case Tag.True: case Tag.Rep: case Tag.Not: case Tag.And: case Tag.Behind:
                    return true;
                case Tag.Seq:
                    if (!Nullable(t.A!, depth + 1)) return false;
                    t = t.B!; break;
                case Tag.Choice:
                    if (Nullable(t.A!, depth + 1)) return true;
                    t = t.B!; break;
                case Tag.Call:
                    t = t.G!.Bodies[t.N]; depth++; break;
                case Tag.Grammar:
                    t = t.G!.Bodies[0]; depth++; break;
                default:
                    t = t.A!; break;
            }
        }
    }

    /// <summary>Does the pattern always succeed?</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool NoFail(Node t, int depth = 0)
    {
        if (depth > MaxDepth) return false;
        switch (t.Tag)
        {
            case Tag.True: case Tag.Rep: return true;
            case Tag.Char: case Tag.Set: case Tag.Any: case Tag.False: case Tag.Utf: case Tag.OpenCall:
            case Tag.Not: case Tag.Behind: case Tag.RunTime: case Tag.Str:
                return false;
            case Tag.Seq: return NoFail(t.A!, depth + 1) && NoFail(t.B!, depth + 1);
            case Tag.Choice: return NoFail(t.A!, depth + 1) || NoFail(t.B!, depth + 1);
            case Tag.Call: return NoFail(t.G!.Bodies[t.N], depth + 1);
            case Tag.Grammar: return NoFail(t.G!.Bodies[0], depth + 1);
            default: return NoFail(t.A!, depth + 1);
        }
    }

    /// <summary>Can the pattern fail only at its very first byte test?</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool HeadFail(Node t, int depth = 0)
    {
        if (depth > MaxDepth) return false;
        switch (t.Tag)
        {
            case Tag.Char: case Tag.Set: case Tag.False: return true;
            case Tag.Any: return t.N == 1;
            case Tag.Seq: return NoFail(t.B!, depth + 1) && HeadFail(t.A!, depth + 1);
            case Tag.Choice: return HeadFail(t.A!, depth + 1) && HeadFail(t.B!, depth + 1);
            case Tag.Call: return HeadFail(t.G!.Bodies[t.N], depth + 1);
            case Tag.Grammar: return HeadFail(t.G!.Bodies[0], depth + 1);
            case Tag.Capture: case Tag.And: return HeadFail(t.A!, depth + 1);
            default: return false;
        }
    }

    /// <summary>The fixed number of bytes the pattern consumes, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int FixedLen(Node t, int depth = 0)
    {
        if (depth > MaxDepth) return -1;
        switch (t.Tag)
        {
            case Tag.Char: case Tag.Set: return 1;
            case Tag.Str: return t.Bytes!.Length;
            case Tag.Any: return t.N;
            case Tag.True: case Tag.False: case Tag.Not: case Tag.And: case Tag.Behind: return 0;
            case Tag.Utf:
                int a = Utf8Len(t.From), b = Utf8Len(t.To);
                return a == b ? a : -1;
            case Tag.Rep: case Tag.OpenCall: case Tag.RunTime: return -1;
            case Tag.Seq:
            {
                int x = FixedLen(t.A!, depth + 1);
                if (x < 0) return -1;
                int y = FixedLen(t.B!, depth + 1);
                return y < 0 || (long)x + y > int.MaxValue ? -1 : x + y;
            }
            case Tag.Choice:
            {
                int x = FixedLen(t.A!, depth + 1);
                if (x < 0) return -1;
                return FixedLen(t.B!, depth + 1) == x ? x : -1;
            }
            case Tag.Call: return FixedLen(t.G!.Bodies[t.N], depth + 200);
            case Tag.Grammar: return FixedLen(t.G!.Bodies[0], depth + 1);
            default: return FixedLen(t.A!, depth + 1);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Utf8Len(uint cp) => cp < 0x80 ? 1 : cp < 0x800 ? 2 : cp < 0x10000 ? 3 : 4;

    /// <summary>Does the pattern contain captures (conservatively yes when too deep to tell)?</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool HasCaptures(Node t, int depth = 0)
    {
        if (depth > 60) return true;
        switch (t.Tag)
        {
            case Tag.Capture: case Tag.RunTime: return true;
            case Tag.Seq: case Tag.Choice: return HasCaptures(t.A!, depth + 1) || HasCaptures(t.B!, depth + 1);
            case Tag.Rep: case Tag.Not: case Tag.And: case Tag.Behind: return HasCaptures(t.A!, depth + 1);
            case Tag.Call: case Tag.Grammar:
                return t.G!.HasCaptures ??= GrammarHasCaptures(t.G!);
            default: return false;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool GrammarHasCaptures(RuleSet g)
    {
        foreach (var body in g.Bodies)
            if (Local(body, 0)) return true;
        return false;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static bool Local(Node t, int depth)
        {
            if (depth > 2000) return true;
            switch (t.Tag)
            {
                case Tag.Capture: case Tag.RunTime: return true;
                case Tag.Call: return false;
                case Tag.Grammar: return t.G!.HasCaptures ??= GrammarHasCaptures(t.G!);
            }
            return (t.A != null && Local(t.A, depth + 1)) || (t.B != null && Local(t.B, depth + 1));
        }
    }

    /// <summary>
    /// The set of bytes that may come first when the pattern (followed by something starting with
    /// <paramref name="follow"/>) succeeds. Returns true when the set cannot be used as an exact
    /// failure test, i.e. the pattern may succeed without looking at the next byte.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool First(Node t, Charset follow, out Charset cs, int depth = 0)
    {
        if (depth > MaxDepth) { cs = Charset.Full; return true; }
        switch (t.Tag)
        {
            case Tag.Char: case Tag.Set: case Tag.False:
                t.TryCharset(out cs); return false;
            case Tag.Str:
                cs = Charset.Of(t.Bytes![0]); return false;
            case Tag.Any:
                cs = Charset.Full; return false;
            case Tag.Utf:
                cs = UtfLeadBytes(t.From, t.To); return false;
            case Tag.True: case Tag.Behind:
                cs = follow; return true;
            case Tag.Not:
                // -p succeeds on a next byte outside p (when p is one byte test), or at the end.
                cs = t.A!.TryCharset(out var not) ? follow & ~not : follow;
                return true;
            case Tag.And:
            {
                // #p consumes nothing: unless p may succeed without a byte, the next one must start p.
                bool e = First(t.A!, Charset.Full, out var inner, depth + 1);
                cs = e ? follow : inner;
                return e;
            }
            case Tag.Rep:
                First(t.A!, follow, out var body, depth + 1);
                cs = body | follow; return true;
            case Tag.Seq:
            {
                // Only a prefix that can succeed without consuming lets the rest matter.
                if (!First(t.A!, default, out cs, depth + 1))
                    return false;
                // A match-time capture is tried wherever it is reached: never guard it by the bytes after it.
                if (HasRunTime(t.A!)) { cs = Charset.Full; return true; }
                bool eb = First(t.B!, follow, out var csb, depth + 1);
                First(t.A!, csb, out cs, depth + 1);
                return eb;
            }
            case Tag.Choice:
            {
                bool ea = First(t.A!, follow, out var csa, depth + 1);
                bool eb = First(t.B!, follow, out var csb, depth + 1);
                cs = csa | csb; return ea || eb;
            }
            case Tag.Call: return First(t.G!.Bodies[t.N], follow, out cs, depth + 1);
            case Tag.Grammar: return First(t.G!.Bodies[0], follow, out cs, depth + 1);
            case Tag.OpenCall: cs = Charset.Full; return true;
            case Tag.RunTime:
                cs = Charset.Full; return true;
            default: return First(t.A!, follow, out cs, depth + 1);
        }
    }

    /// <summary>Does the pattern contain a match-time capture (conservatively yes when too deep to tell)?</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool HasRunTime(Node t, int depth = 0)
    {
        if (t.RunTimeMark != 0) return t.RunTimeMark > 0;
        bool r;
        if (depth > MaxDepth) return true;
        switch (t.Tag)
        {
            case Tag.RunTime: r = true; break;
            case Tag.Call: case Tag.Grammar: r = t.G!.HasRunTime ??= GrammarHasRunTime(t.G!); break;
            case Tag.OpenCall: r = false; break;
            default:
                r = (t.A != null && HasRunTime(t.A, depth + 1)) || (t.B != null && HasRunTime(t.B, depth + 1));
                break;
        }
        // Remembered on the node: the code generator asks at every sequence.
        t.RunTimeMark = (sbyte)(r ? 1 : -1);
        return r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool GrammarHasRunTime(RuleSet g)
    {
        // Any rule of the grammar counts: a call may reach every rule.
        g.HasRunTime = false;
        foreach (var body in g.Bodies)
            if (Local(body, 0)) { g.HasRunTime = true; return true; }
        return false;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static bool Local(Node t, int depth)
        {
            if (depth > MaxDepth) return true;
            switch (t.Tag)
            {
                case Tag.RunTime: return true;
                case Tag.Call: return false;
                case Tag.Grammar: return t.G!.HasRunTime ??= GrammarHasRunTime(t.G!);
            }
            return (t.A != null && Local(t.A, depth + 1)) || (t.B != null && Local(t.B, depth + 1));
        }
    }

    /// <summary>Lead bytes of the UTF-8 encodings of code points in [from, to].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Charset UtfLeadBytes(uint from, uint to)
    {
        var cs = new Charset();
        if (from < 0x80) for (uint c = from; c <= Math.Min(to, 0x7F); c++) cs.Add((byte)c);
        void Span(uint lo, uint hi, uint min, uint max, int shift, uint mark)
        {
            uint a = Math.Max(lo, min), b = Math.Min(hi, max);
            if (a > b) return;
            for (uint c = a >> shift; c <= b >> shift; c++) cs.Add((byte)(mark | c));
        }
        Span(from, to, 0x80, 0x7FF, 6, 0xC0);
        Span(from, to, 0x800, 0xFFFF, 12, 0xE0);
        Span(from, to, 0x10000, 0x10FFFF, 18, 0xF0);
        return cs;
    }
}
