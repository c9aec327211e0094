using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>
/// One node of a pattern tree as it lives in the pattern userdata: nodes are laid out in
/// preorder, a node's first child right after it, the second at <see cref="Key"/> slots on.
/// Byte sets and literals keep their data in the slots that follow their node.
/// </summary>
/// <remarks>
/// Fields by tag: Char N = byte; Any N = count; Str N = length; Utf N..Key = range; Rep N = at most
/// (0 = at least none); Behind N = length; Capture N = numeric argument, Key = constant id;
/// RunTime, OpenCall Key = constant id; Seq, Choice Key = offset of the second child;
/// Grammar N = rule count, its rules follow; Rule N = index, Key = offset of the next rule (0 last);
/// Call N = rule index, Key = offset of that rule (calls reach the innermost grammar around them).
/// Depth is the recursion a pass over the node needs: a sequence or choice counts its first child
/// only, as the passes walk the second in a loop.
/// </remarks>
[StructLayout(LayoutKind.Explicit, Size = 16)]
internal struct TNode
{
    [FieldOffset(0)] public Tag Tag;
    [FieldOffset(1)] public CapKind Cap;
    [FieldOffset(2)] public ushort Depth;
    [FieldOffset(4)] public int N;
    [FieldOffset(8)] public long Key;
}

/// <summary>The head of a pattern userdata; the nodes follow it.</summary>
[StructLayout(LayoutKind.Sequential, Size = 32)]
internal unsafe struct PatternBlock
{
    public int Count;     // node slots
    public int KCount;    // constants, counted as in the constant table
    public int Dead;      // set by __gc called by hand: the block is refused from then on
    public long Mark;     // see Pattern.From
}

/// <summary>A tree in some node memory: a pattern's own, or scratch for a plain operand.</summary>
internal readonly unsafe struct Tree(TNode* root, int count)
{
    public readonly TNode* Root = root;
    public readonly int Count = count;
    public int Depth => Root->Depth;
    public Tag Tag => Root->Tag;
}

/// <summary>Writing and reading flat trees.</summary>
internal static unsafe class Flat
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TNode* Nodes(PatternBlock* b) => (TNode*)(b + 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TNode* A(TNode* t) => t + 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TNode* B(TNode* t) => t + t->Key;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Charset* SetOf(TNode* t) => (Charset*)(t + 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte* BytesOf(TNode* t) => (byte*)(t + 1);

    /// <summary>The body of the rule a call reaches.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static TNode* CallBody(TNode* t) => t + t->Key + 1;

    /// <summary>Data slots after a node (sets and literals).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Extra(TNode* t) => t->Tag == Tag.Set ? 2 : t->Tag == Tag.Str ? (t->N + 15) >> 4 : 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int StrSlots(int len) => len == 0 ? 1 : len == 1 ? 1 : 1 + ((len + 15) >> 4);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ushort D(int d) => (ushort)Math.Min(d, ushort.MaxValue);

    // ---- leaves, written at dst; each returns the slots used ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Leaf(TNode* dst, Tag tag, int n = 0, long key = 0)
    {
        *dst = new TNode { Tag = tag, Depth = 1, N = n, Key = key };
        return 1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int WriteStr(TNode* dst, byte* s, int len)
    {
        if (len == 0) return Leaf(dst, Tag.True);
        if (len == 1) return Leaf(dst, Tag.Char, s[0]);
        int extra = (len + 15) >> 4;
        *dst = new TNode { Tag = Tag.Str, Depth = 1, N = len };
        byte* data = BytesOf(dst);
        new Span<byte>(data, extra * 16).Clear();
        Buffer.MemoryCopy(s, data, len, len);
        return 1 + extra;
    }

    /// <summary>The smallest node for a byte set: False, Char, Any or Set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int WriteSet(TNode* dst, in Charset cs)
    {
        if (cs.IsEmpty) return Leaf(dst, Tag.False);
        int one = cs.Single();
        if (one >= 0) return Leaf(dst, Tag.Char, one);
        if (cs.IsFull) return Leaf(dst, Tag.Any, 1);
        *dst = new TNode { Tag = Tag.Set, Depth = 1 };
        *SetOf(dst) = cs;
        return 3;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int SetSlots(in Charset cs) => cs.IsEmpty || cs.IsFull || cs.Single() >= 0 ? 1 : 3;

    /// <summary>The number pattern: n bytes, or (negative) fewer than -n bytes left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int WriteNumber(TNode* dst, int n)
    {
        if (n == 0) return Leaf(dst, Tag.True);
        if (n > 0) return Leaf(dst, Tag.Any, n);
        *dst = new TNode { Tag = Tag.Not, Depth = 2 };
        Leaf(dst + 1, Tag.Any, -n);
        return 2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Copy(TNode* dst, Tree t) =>
        Buffer.MemoryCopy(t.Root, dst, (long)t.Count * sizeof(TNode), (long)t.Count * sizeof(TNode));

    /// <summary>Writes a node over a copy of <paramref name="a"/>; returns the slots used.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int WriteUnary(TNode* dst, Tag tag, Tree a, CapKind cap = 0, int n = 0, long key = 0)
    {
        *dst = new TNode { Tag = tag, Cap = cap, Depth = D(a.Depth + 1), N = n, Key = key };
        Copy(dst + 1, a);
        return 1 + a.Count;
    }

    // ---- sequences and choices: kept leaning right, so that chains built in loops stay shallow ----

    /// <summary>The offset of the last element of <paramref name="a"/>'s chain of <paramref name="tag"/> nodes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int ChainEnd(Tree a, Tag tag)
    {
        int s = 0;
        while (a.Root[s].Tag == tag) s += (int)a.Root[s].Key;
        return s;
    }

    /// <summary>Depth of <c>tag(a, b)</c> as <see cref="WriteJoin"/> lays it out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int JoinDepth(Tag tag, Tree a, Tree b)
    {
        int e = ChainEnd(a, tag);
        int d = Math.Max(a.Root[e].Depth + 1, b.Depth);
        // Back up the chain: each link's own first child, then what follows it.
        for (int s = 0; s < e; s += (int)a.Root[s].Key)
            d = Math.Max(d, a.Root[s + 1].Depth + 1);
        return d;
    }

    /// <summary>Writes <c>tag(a, b)</c> with a's chain extended by b; returns the slots used (a.Count + b.Count + 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int WriteJoin(TNode* dst, Tag tag, Tree a, Tree b)
    {
        int e = ChainEnd(a, tag);
        long sz = sizeof(TNode);
        Buffer.MemoryCopy(a.Root, dst, e * sz, e * sz);
        dst[e] = new TNode { Tag = tag, Depth = D(Math.Max(a.Root[e].Depth + 1, b.Depth)), Key = 1 + a.Count - e };
        Buffer.MemoryCopy(a.Root + e, dst + e + 1, (a.Count - e) * sz, (a.Count - e) * sz);
        Copy(dst + a.Count + 1, b);
        if (e > 0) FixChainDepth(dst, tag);
        return a.Count + b.Count + 1;
    }

    // Recomputes the depths along a chain, from its end back to its head.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FixChainDepth(TNode* t, Tag tag)
    {
        int n = 0;
        for (var s = t; s->Tag == tag; s = B(s)) n++;
        Span<int> links = n <= 256 ? stackalloc int[n] : new int[n];
        int i = 0;
        for (var s = t; s->Tag == tag; s = B(s)) links[i++] = (int)(s - t);
        for (i = n - 1; i >= 0; i--)
        {
            var s = t + links[i];
            s->Depth = D(Math.Max(A(s)->Depth + 1, B(s)->Depth));
        }
    }

    // ---- properties read at build time ----

    /// <summary>The byte set a node stands for, when it is a single-byte test.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool TryCharset(TNode* t, out Charset cs)
    {
        switch (t->Tag)
        {
            case Tag.Char: cs = Charset.Of((byte)t->N); return true;
            case Tag.Set: cs = *SetOf(t); return true;
            case Tag.Any when t->N == 1: cs = Charset.Full; return true;
            case Tag.False: cs = default; return true;
            default: cs = default; return false;
        }
    }

    private const int MaxPassDepth = 2000;

    /// <summary>Can the pattern succeed without consuming input? Open calls count as non-empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool Nullable(TNode* t, int depth = 0)
    {
        while (true)
        {
            if (depth > MaxPassDepth) return true;
            switch (t->Tag)
            {
                case Tag.Char: case Tag.Set: case Tag.Any: case Tag.False: case Tag.Utf: case Tag.OpenCall: case Tag.Str:
                    return false;
                case Tag.True: case Tag.Rep: case Tag.Not: case Tag.And: case Tag.Behind:
                    return true;
                case Tag.Seq:
                    if (!Nullable(A(t), depth + 1)) return false;
                    t = B(t); break;
                case Tag.Choice:
                    if (Nullable(A(t), depth + 1)) return true;
                    t = B(t); break;
                case Tag.Call:
                    t = CallBody(t); depth++; break;
                case Tag.Grammar:
                    t += 2; depth++; break;
                default:
                    t = A(t); break;
            }
        }
    }

    /// <summary>The fixed number of bytes the pattern consumes, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int FixedLen(TNode* t, int depth = 0)
    {
        long total = 0;
        while (true)
        {
            if (depth > MaxPassDepth || total > int.MaxValue) return -1;
            switch (t->Tag)
            {
                case Tag.Char: case Tag.Set: return Sum(total, 1);
                case Tag.Str: case Tag.Any: return Sum(total, t->N);
                case Tag.True: case Tag.False: case Tag.Not: case Tag.And: case Tag.Behind: return Sum(total, 0);
                case Tag.Utf:
                    int a = Analysis.Utf8Len((uint)t->N), b = Analysis.Utf8Len((uint)t->Key);
                    return a == b ? Sum(total, a) : -1;
                case Tag.Rep: case Tag.OpenCall: case Tag.RunTime: return -1;
                case Tag.Seq:
                {
                    int x = FixedLen(A(t), depth + 1);
                    if (x < 0) return -1;
                    total += x;
                    t = B(t);
                    continue;
                }
                case Tag.Choice:
                {
                    int x = FixedLen(A(t), depth + 1);
                    if (x < 0 || FixedLen(B(t), depth + 1) != x) return -1;
                    return Sum(total, x);
                }
                case Tag.Call: t = CallBody(t); depth += 200; continue;
                case Tag.Grammar: t += 2; depth++; continue;
                default: t = A(t); depth++; continue;
            }
        }

        static int Sum(long total, long n) => total + n > int.MaxValue ? -1 : (int)(total + n);
    }

    /// <summary>Does any node of the tree have the tag?</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool HasTag(Tree t, Tag tag)
    {
        for (int i = 0; i < t.Count; i += 1 + Extra(t.Root + i))
            if (t.Root[i].Tag == tag) return true;
        return false;
    }

    // ---- back to managed trees, for the code generator ----

    /// <summary>The managed tree of a flat one; chains of one operator come back balanced.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Node ToNode(TNode* t, List<RuleSet> grammars)
    {
        Compiler.EnsureStack();
        switch (t->Tag)
        {
            case Tag.Char: return Node.Char((byte)t->N);
            case Tag.Set: return new Node { Tag = Tag.Set, Set = *SetOf(t) };
            case Tag.Any: return new Node { Tag = Tag.Any, N = t->N };
            case Tag.True: return Node.TrueNode;
            case Tag.False: return Node.FalseNode;
            case Tag.Utf: return new Node { Tag = Tag.Utf, From = (uint)t->N, To = (uint)t->Key };
            case Tag.Str: return new Node { Tag = Tag.Str, Bytes = new ReadOnlySpan<byte>(BytesOf(t), t->N).ToArray() };
            case Tag.Seq: case Tag.Choice:
            {
                var items = new List<Node>();
                Gather(t, t->Tag, items, grammars);
                return Balanced(t->Tag, items, 0, items.Count);
            }
            case Tag.Rep: case Tag.Not: case Tag.And: case Tag.Behind:
                return new Node { Tag = t->Tag, N = t->N, A = ToNode(A(t), grammars) };
            case Tag.Capture:
                return new Node { Tag = Tag.Capture, Cap = t->Cap, N = t->N, Key = t->Key, A = ToNode(A(t), grammars) };
            case Tag.RunTime:
                return new Node { Tag = Tag.RunTime, Key = t->Key, A = ToNode(A(t), grammars) };
            case Tag.OpenCall:
                return new Node { Tag = Tag.OpenCall, Key = t->Key };
            case Tag.Call:
                return new Node { Tag = Tag.Call, G = grammars[^1], N = t->N };
            case Tag.Grammar:
            {
                var g = new RuleSet { Bodies = new Node[t->N] };
                grammars.Add(g);
                var rule = t + 1;
                for (int r = 0; r < g.Bodies.Length; r++)
                {
                    g.Bodies[r] = ToNode(rule + 1, grammars);
                    rule += rule->Key;
                }
                grammars.RemoveAt(grammars.Count - 1);
                return new Node { Tag = Tag.Grammar, G = g };
            }
            default:
                throw new InvalidOperationException("unknown tree node " + t->Tag);
        }
    }

    // The elements of a chain of one operator, in order: recursing on first children, looping on second ones.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Gather(TNode* t, Tag tag, List<Node> items, List<RuleSet> grammars)
    {
        while (t->Tag == tag)
        {
            var a = A(t);
            if (a->Tag == tag) Gather(a, tag, items, grammars);
            else items.Add(ToNode(a, grammars));
            t = B(t);
        }
        items.Add(ToNode(t, grammars));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Node Balanced(Tag tag, List<Node> items, int lo, int hi)
    {
        if (hi - lo == 1) return items[lo];
        int mid = (lo + hi) >> 1;
        return new Node { Tag = tag, A = Balanced(tag, items, lo, mid), B = Balanced(tag, items, mid, hi) };
    }
}
