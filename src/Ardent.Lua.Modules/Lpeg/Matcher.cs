/*
 * Runs a compiled pattern program over a byte subject with a backtracking machine, recording
 * captures as it goes and calling Lua for match-time ones. A caller takes an instance from Rent,
 * gives it the match's state through Setup, calls Run, and hands it back with Return. Run works
 * with two stacks: _stack holds pending choices and call returns, and _caps holds capture entries,
 * which a failure cuts back to the level saved by the latest choice. Values returned by match-time
 * captures stay on the Lua stack and their entries refer to them by index, so the fail path drops
 * values and entries together.
 */
using System.Runtime.CompilerServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>An error raised by the module, given a position prefix where it reaches Lua.</summary>
internal sealed class LpegError(string message) : Exception(message);

/// <summary>
/// A full capture is one entry with its length. An open one has Len -1 and is ended by a later
/// Close entry, with the captures nested in it lying between the two, so order in the array is what
/// expresses nesting.
/// </summary>
internal struct Capture
{
    public int S;        // start in the subject
    public int Len;      // length for full captures, -1 for open ones
    public int Idx;      // constant index, numeric argument, or stack index of run-time values
    public ushort N;     // count of run-time values (below MaxHeldValues): 16 bytes in all
    public CapKind Kind;
}

internal struct BtEntry
{
    public int S;        // subject position, -1 for a call entry
    /// <summary>
    /// Where to go on: the alternative for a choice, the instruction after the call for a call
    /// entry.
    /// </summary>
    public int Pc;
    /// <summary>
    /// Capture count when the choice was made. A call entry leaves it unset, so it may be read only
    /// where S is not -1.
    /// </summary>
    public int CapTop;
}

/// <summary>
/// The matching machine and the capture evaluator for one match. Instances are pooled per
/// thread; a match-time capture that matches again simply takes another instance.
/// </summary>
internal sealed unsafe partial class Matcher
{
    public const int InitialStack = 400;
    public const int MaxCaptureDepth = 200;

    /// <summary>
    /// One pool per thread, so no lock is needed; a matcher has to be returned on the thread that
    /// rented it.
    /// </summary>
    [ThreadStatic] private static Stack<Matcher>? _pool;

    private KeraLua.Lua _lua = null!;
    private IntPtr _l;
    private byte* _s;
    private int _len;
    private int _kidx;        // stack index of the constant array
    private int _subjectIdx;  // stack index of the subject
    private int _argBase;     // stack index of the first extra argument
    private int _nargs;
    private int _evalBase;
    /// <summary>
    /// Counts run-time captures holding Lua values, not the values themselves. At zero, the fail
    /// path and RunTimeCapture skip their scans.
    /// </summary>
    private int _ndyn;
    private Capture[] _caps = new Capture[64];
    /// <summary>
    /// Entries below this index are live; what lies above is left over and gets overwritten.
    /// </summary>
    private int _captop;
    private BtEntry[] _stack = new BtEntry[InitialStack];
    private byte[] _buf = new byte[256];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Matcher Rent()
    {
        _pool ??= new Stack<Matcher>();
        return _pool.Count > 0 ? _pool.Pop() : new Matcher();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Return()
    {
        _lua = null!;
        // Up to 4 MiB of captures stay for the next match: growing them again each time costs
        // large-object allocations (and full collections) on every long match.
        if (_caps.Length > 1 << 18) _caps = new Capture[64];
        // An entry is three ints, so up to 16384 of them (192 KiB) are kept.
        if (_stack.Length > 1 << 14) _stack = new BtEntry[InitialStack];
        if (_buf.Length > 1 << 16) _buf = new byte[256];
        _pool!.Push(this);
    }

    /// <summary>
    /// Values a match may hold on the Lua stack, its own arguments included: match-time captures
    /// returning more raise "too many results in match-time capture", as the library does.
    /// </summary>
    public const int MaxHeldValues = 32761;

    private int _heldLimit;

    /// <summary><paramref name="given"/>: how many arguments the match call had.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Setup(KeraLua.Lua lua, byte* s, int len, int subjectIdx, int kidx, int argBase, int nargs, int given)
    {
        // The call's arguments use up part of the allowance: with 3 given, 32758 is left for
        // RunTimeCapture to check against.
        _heldLimit = MaxHeldValues - given;
        _lua = lua;
        _l = lua.Handle;
        _s = s;
        _len = len;
        _subjectIdx = subjectIdx;
        _kidx = kidx;
        _argBase = argBase;
        _nargs = nargs;
        // A pooled matcher still has the last match's entries in its arrays; zeroing the counts is
        // enough to put them out of reach.
        _ndyn = 0;
        _captop = 0;
        _stackRoom = 0;
    }

    // Inlined into the matching loop; growing is out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private void AddCapture(int s, int len, int idx, CapKind kind)
    {
        // Each field is written below because the slot may be uninitialised or hold an old entry.
        // RunTimeCapture sets N afterwards.
        if (_captop == _caps.Length) GrowCaptures();
        ref var c = ref _caps[_captop++];
        c.S = s;
        c.Len = len;
        c.Idx = idx;
        c.N = 0;
        c.Kind = kind;
    }

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private void GrowCaptures()
    {
        // Doubling from 64 reaches 1 << 28 entries at most; a full array of that size ends the
        // match with an error.
        if (_caps.Length >= 1 << 28)
            throw new LpegError("too many captures");
        // Uninitialised: the copy fills the old half and entries are written before being read.
        var bigger = GC.AllocateUninitializedArray<Capture>(_caps.Length * 2);
        _caps.AsSpan().CopyTo(bigger);
        _caps = bigger;
    }

    /// <summary>Runs the program from <paramref name="init"/>; the end position, or -1 on failure.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Run(CodeBlock* prog, int init)
    {
        Instr* code = prog->Code;
        Charset* sets = prog->Sets;
        byte* s = _s;
        int len = _len;
        // Slot 0 of the stack is never used, so top == 1 means that nothing is pending.
        int p = init, pc = 0, top = 1;
        // The limit set by setmaxstack is read only when the first 400 entries are used up.
        int cap = Math.Min(_stack.Length, InitialStack);
        var stack = _stack;
        while (true)
        {
            ref var i = ref code[pc];
            // Cases leave by continue, return or goto fail; an op without a case would drop out of
            // the switch into the fail code.
            switch (i.Op)
            {
                case Op.End:
                    return p;
                case Op.Any:
                    if (p < len) { p++; pc++; continue; }
                    goto fail;
                case Op.AnyN:
                    if (len - p >= i.Aux) { p += i.Aux; pc++; continue; }
                    goto fail;
                case Op.Char:
                    if (p < len && s[p] == i.Ch) { p++; pc++; continue; }
                    goto fail;
                case Op.Set:
                    if (p < len && sets[i.Target].Has(s[p])) { p++; pc++; continue; }
                    goto fail;
                case Op.TestAny:
                    // The test ops only look: on success the next instruction still has to consume
                    // the byte, otherwise Target is taken with no stack entry involved.
                    pc = p < len ? pc + 1 : i.Target;
                    continue;
                case Op.TestChar:
                    pc = p < len && s[p] == i.Ch ? pc + 1 : i.Target;
                    continue;
                case Op.TestSet:
                    // Target is the jump here, so the set's index is in Aux, unlike in Set and
                    // Span.
                    pc = p < len && sets[i.Aux].Has(s[p]) ? pc + 1 : i.Target;
                    continue;
                case Op.Span:
                {
                    // Takes as many bytes as fit, possibly none, and so cannot fail.
                    ref readonly var cs = ref sets[i.Target];
                    while (p < len && cs.Has(s[p])) p++;
                    pc++;
                    continue;
                }
                case Op.Utf:
                {
                    int n = DecodeUtf8(s + p, len - p, out uint cp);
                    if (n > 0 && cp >= i.From && cp <= i.To) { p += n; pc++; continue; }
                    goto fail;
                }
                case Op.Behind:
                    // Stepping back past the start of the subject is a failure; Aux == p just
                    // reaches position 0.
                    if (i.Aux > p) goto fail;
                    p -= i.Aux;
                    pc++;
                    continue;
                case Op.Ret:
                    // The top entry must be the call's own: choices made since the call have to be
                    // popped before this.
                    pc = stack[--top].Pc;
                    continue;
                case Op.Choice:
                    if (top == cap) stack = GrowStack(ref cap);
                    stack[top].S = p;
                    stack[top].Pc = i.Target;
                    stack[top].CapTop = _captop;
                    top++;
                    pc++;
                    continue;
                case Op.Call:
                    if (top == cap) stack = GrowStack(ref cap);
                    // The -1 makes the fail loop skip this entry, so a failure inside the called
                    // code also abandons the call.
                    stack[top].S = -1;
                    stack[top].Pc = pc + 1;
                    top++;
                    pc = i.Target;
                    continue;
                case Op.Jmp:
                    pc = i.Target;
                    continue;
                case Op.Commit:
                    // Drops the choice without restoring anything: position and captures stay as
                    // they are now.
                    top--;
                    pc = i.Target;
                    continue;
                case Op.PartialCommit:
                    // Keeps the choice but moves it up to the present state, so a repetition needs
                    // one entry however often it loops, and a later failure undoes only the
                    // unfinished round.
                    stack[top - 1].S = p;
                    stack[top - 1].CapTop = _captop;
                    pc = i.Target;
                    continue;
                case Op.BackCommit:
                    top--;
                    // Succeeds but goes back to the position and capture count of the choice, then
                    // jumps.
                    p = stack[top].S;
                    _captop = stack[top].CapTop;
                    pc = i.Target;
                    continue;
                case Op.FailTwice:
                    // Discards the latest choice unused, then fails to the one before it.
                    top--;
                    goto fail;
                case Op.Fail:
                    goto fail;
                case Op.FullCapture:
                    // The text is already matched, so the start is counted back: at p = 7 with
                    // length 3 the capture starts at 4.
                    AddCapture(p - i.Target, i.Target, i.Aux, i.Kind);
                    pc++;
                    continue;
                case Op.OpenCapture:
                    AddCapture(p, -1, i.Aux, i.Kind);
                    pc++;
                    continue;
                case Op.CloseCapture:
                    AddCapture(p, 0, 0, CapKind.Close);
                    pc++;
                    continue;
                case Op.CloseRunTime:
                {
                    int np = RunTimeCapture(p);
                    if (np < 0) goto fail;
                    p = np;
                    pc++;
                    continue;
                }
            }
        fail:
            while (true)
            {
                // No choice is left to try, so the whole match fails.
                if (top <= 1) return -1;
                top--;
                if (stack[top].S >= 0) break;
            }
            p = stack[top].S;
            pc = stack[top].Pc;
            // Must come before _captop is cut back, since DropDynamic scans the entries from the
            // saved level up to the old _captop.
            if (_ndyn > 0) DropDynamic(stack[top].CapTop);
            _captop = stack[top].CapTop;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private BtEntry[] GrowStack(ref int cap)
    {
        int max = Lpeg.LpegModule.MaxStack(_lua);
        // A limit set below 400 has no effect on the size, though the error text reports it as
        // set.
        int limit = Math.Max(InitialStack, max);
        if (cap >= limit)
            throw new LpegError($"backtrack stack overflow (current limit is {max})");
        // With a limit of 1000, cap goes 400, 800, 1000, and the next call throws. The long
        // product keeps the doubling from overflowing.
        cap = (int)Math.Min(limit, cap * 2L);
        // Resizing makes a new array, so Run must replace its local copy with the one returned.
        if (_stack.Length < cap) Array.Resize(ref _stack, cap);
        return _stack;
    }

    /// <summary>Decodes one UTF-8 sequence; its length, or 0 when it is not valid.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int DecodeUtf8(byte* s, int avail, out uint cp)
    {
        cp = 0;
        if (avail <= 0) return 0;
        uint c = s[0];
        if (c < 0x80) { cp = c; return 1; }
        int n;
        uint min;
        // The lead byte gives the length and top bits; min is the smallest code point that needs
        // that length. E2 82 AC starts with 2, becomes 0x82, then 0x20AC.
        if (c >= 0xC0 && c < 0xE0) { n = 2; cp = c & 0x1F; min = 0x80; }
        else if (c >= 0xE0 && c < 0xF0) { n = 3; cp = c & 0x0F; min = 0x800; }
        else if (c >= 0xF0 && c < 0xF8) { n = 4; cp = c & 0x07; min = 0x10000; }
        else return 0;
        if (avail < n) return 0;
        for (int k = 1; k < n; k++)
        {
            uint cc = s[k];
            if ((cc & 0xC0) != 0x80) return 0;
            cp = (cp << 6) | (cc & 0x3F);
        }
        // Refuses overlong forms, such as C0 80, which gives 0 where two bytes need at least 0x80,
        // and values past the Unicode range.
        if (cp < min || cp > 0x10FFFF) return 0;
        return n;
    }

    /// <summary>Removes the stack values of run-time captures being discarded by backtracking.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DropDynamic(int newTop)
    {
        int lowest = int.MaxValue, removed = 0;
        for (int j = newTop; j < _captop; j++)
        {
            ref var c = ref _caps[j];
            if (c.Kind == CapKind.Runtime && c.Len >= 0)
            {
                lowest = Math.Min(lowest, c.Idx);
                removed++;
            }
        }
        if (removed > 0)
        {
            // Later captures have their values higher on the Lua stack, so cutting just below the
            // lowest index removes those of all the discarded ones.
            Native.lua_settop(_l, lowest - 1);
            _ndyn -= removed;
        }
    }

    /// <summary>Evaluates a match-time capture; the new position, or -1 when it fails.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int RunTimeCapture(int p)
    {
        // Walks back to the open entry this close belongs to; each Close passed on the way means
        // one more open entry to skip.
        int open = _captop - 1;
        for (int depth = 0; ; open--)
        {
            ref var c = ref _caps[open];
            if (c.Kind == CapKind.Close) depth++;
            else if (c.Len < 0)
            {
                if (depth == 0) break;
                depth--;
            }
        }
        AddCapture(p, 0, 0, CapKind.Close);
        // Finds the lowest Lua index held by run-time captures inside this one; their values are
        // replaced by this capture's results further down.
        int dynBase = 0, nested = 0;
        if (_ndyn > 0)
        {
            for (int j = open + 1; j < _captop; j++)
            {
                ref var c = ref _caps[j];
                if (c.Kind == CapKind.Runtime && c.Len >= 0)
                {
                    if (dynBase == 0 || c.Idx < dynBase) dynBase = c.Idx;
                    nested++;
                }
            }
        }
        int top0 = Native.lua_gettop(_l);
        if (Native.lua_checkstack(_l, 8) == 0)
            throw new LpegError("too many results in match-time capture");
        Native.lua_rawgeti(_l, _kidx, _caps[open].Idx);
        Native.lua_pushvalue(_l, _subjectIdx);
        // Lua positions count from 1, so offset p is passed as p + 1.
        Native.lua_pushinteger(_l, p + 1);
        int saveBase = _evalBase;
        _evalBase = top0;
        int k = open;
        int n = PushNested(ref k, 0, true);
        _evalBase = saveBase;
        // The arguments are the subject, the position and the n nested values; -1 keeps all
        // results, counted from top0.
        Call(n + 2, -1);
        int nres = Native.lua_gettop(_l) - top0;
        int first = top0 + 1;
        int np;
        // Without results, the slot at first is above the stack top, so the case is treated as
        // nil, a failure.
        int t = nres == 0 ? Native.TNil : Native.lua_type(_l, first);
        if (t == Native.TNil || (t == Native.TBoolean && !_lua.ToBoolean(first)))
        {
            Native.lua_settop(_l, top0);
            _captop--; // the close we added; the fail path drops the rest
            return -1;
        }
        if (t == Native.TBoolean)
            np = p;
        else
        {
            long? v = t is Native.TNumber or Native.TString ? _lua.ToIntegerX(first) : null;
            // The match may stay or move forward, not back: with p = 3 and a subject of 10 bytes,
            // 4 to 11 are accepted and give offsets 3 to 10.
            if (v is not long pos || pos < p + 1 || pos > _len + 1)
                throw new LpegError("invalid position returned by match-time capture");
            np = (int)(pos - 1);
        }
        // The first result has served as the position; those after it are the capture's values.
        _lua.Remove(first);
        nres--;
        int start = first;
        if (nested > 0)
        {
            // Old nested values lie below the new results. With dynBase 10, top0 12 and results at
            // 13 and 14, rotating by -3 puts the results at 10 and 11, and the three old values
            // above them are cut off.
            int count = top0 - dynBase + 1;
            _lua.Rotate(dynBase, -count);
            Native.lua_settop(_l, Native.lua_gettop(_l) - count);
            _ndyn -= nested;
            start = dynBase;
        }
        // Read before the entry is reused: _captop goes back to open, so the AddCapture below
        // overwrites that slot.
        int s0 = _caps[open].S;
        _captop = open;
        if (Native.lua_gettop(_l) - _kidx > _heldLimit)
            throw new LpegError("too many results in match-time capture");
        // With no values left, no entry is added: the group vanishes and only the new position
        // remains.
        if (nres > 0)
        {
            if (Native.lua_checkstack(_l, 20) == 0)
                throw new LpegError("too many results in match-time capture");
            AddCapture(s0, np - s0, start, CapKind.Runtime);
            _caps[_captop - 1].N = (ushort)nres;
            _ndyn++;
        }
        return np;
    }
}
