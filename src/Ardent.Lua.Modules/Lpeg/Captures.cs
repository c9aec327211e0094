/*
 * Turns the flat capture records of a match into Lua values on the stack. GetCaptures walks the
 * top-level records and PushCapture evaluates one by its kind, coming back to itself for nested
 * records through helpers such as PushNested, PushTable and PushSubst. A record with Len >= 0 is
 * complete; one with a negative Len is open, and its contents run to a matching Close record whose
 * S is the end position. The index i goes by reference and is left just past the capture that was
 * handled. Substitutions and formats build their text in one shared byte buffer, each above its
 * own mark.
 */
using System.Runtime.CompilerServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>Capture evaluation: turns the recorded capture list into Lua values.</summary>
internal sealed unsafe partial class Matcher
{
    /// <summary>
    /// Entry 0 is the whole match and the other nine are sub-captures, which is as far as one digit
    /// after a % can reach.
    /// </summary>
    private const int MaxStrCaps = 10;

    /// <summary>Pushes the values of all top-level captures; returns how many.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int GetCaptures()
    {
        if (_captop == 0) return 0;
        AddCapture(0, 0, 0, CapKind.Close); // sentinel
        // Marks where the values of this evaluation begin. The accumulator case compares the top
        // with it, so that it does not take an older stack value as its previous one.
        _evalBase = Native.lua_gettop(_l);
        int i = 0, n = 0;
        // _captop now counts the sentinel, hence the -1. PushCapture moves i past a whole capture
        // with its nested records, so this loop starts only top-level ones.
        while (i < _captop - 1)
            n += PushCapture(ref i, 0);
        return n;
    }

    /// <summary>
    /// Positions are zero-based byte offsets into the subject, with end exclusive.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushSub(int start, int end)
    {
        CheckStack();
        Native.lua_pushlstring(_l, _s + start, (nuint)(end - start));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushConst(int idx)
    {
        CheckStack();
        Native.lua_rawgeti(_l, _kidx, idx);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsFull(int i) => _caps[i].Len >= 0;

    /// <summary>End position of the capture starting at index <paramref name="i"/> (open ones scanned).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int EndOf(int i)
    {
        if (IsFull(i)) return _caps[i].S + _caps[i].Len;
        int j = i;
        Skip(ref j);
        // Skip stops one past the matching Close, so that record is at j - 1 and its S is the end.
        return _caps[j - 1].S;
    }

    /// <summary>
    /// Steps over one capture and its contents without evaluating them. A further open record adds
    /// one to the depth, a Close takes one away, and a full record changes nothing. For open A,
    /// full B, open C, Close, Close the depth runs 1, 1, 2, 1, 0, and i ends after the last Close.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Skip(ref int i)
    {
        if (IsFull(i)) { i++; return; }
        i++;
        for (int depth = 1; depth > 0; i++)
        {
            if (_caps[i].Kind == CapKind.Close) depth--;
            else if (_caps[i].Len < 0) depth++;
        }
    }

    /// <summary>Pushes the values of the captures nested in the one at <paramref name="i"/>; optionally the whole match when there are none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PushNested(ref int i, int depth, bool addWhole)
    {
        ref var c = ref _caps[i];
        int start = c.S;
        if (c.Len >= 0)
        {
            // A full record has nothing nested in it, so the only value it can give is its own
            // text.
            i++;
            if (!addWhole) return 0;
            PushSub(start, start + c.Len);
            return 1;
        }
        i++;
        int n = 0;
        while (_caps[i].Kind != CapKind.Close)
            n += PushCapture(ref i, depth + 1);
        int end = _caps[i].S;
        i++;
        // The whole match is only a fallback: it is pushed when the nested captures gave no value
        // between them.
        if (n == 0 && addWhole)
        {
            PushSub(start, end);
            n = 1;
        }
        return n;
    }

    // Room for 4 more values per call. The stack is reserved in blocks: a block reserved at one
    // top stays reserved for this call frame (Lua never shrinks below it), and each call counts 4
    // pushes against it, so the top can never pass the reserved end.
    private const int StackBlock = 256;
    /// <summary>
    /// Slots still covered by the last reserved block. One block serves 64 calls of CheckStack: the
    /// call that reserves leaves 252, the next 63 bring it down to 0, and the one after that goes
    /// below zero and reserves again.
    /// </summary>
    private int _stackRoom;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void CheckStack()
    {
        if ((_stackRoom -= 4) < 0) ReserveStack();
    }

    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private void ReserveStack()
    {
        // A refusal leaves the stack in its error reserve: no smaller retry may use that.
        if (Native.lua_checkstack(_l, StackBlock) == 0)
            throw new LpegError("stack overflow (too many captures)");
        _stackRoom = StackBlock - 4;
    }

    /// <summary>
    /// Evaluates the capture at i, leaves its values on top of the stack in order and returns their
    /// count. Callers use the count to find, store and pop the values, so a case that drops or
    /// replaces some must return the number really left. The depth check bounds the recursion
    /// through nested captures.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PushCapture(ref int i, int depth)
    {
        if (depth >= MaxCaptureDepth)
            throw new LpegError("subcapture nesting too deep");
        CheckStack();
        ref var c = ref _caps[i];
        switch (c.Kind)
        {
            case CapKind.Position:
                // Subject offsets count from 0, Lua positions from 1.
                Native.lua_pushinteger(_l, c.S + 1);
                i++;
                return 1;
            case CapKind.Const:
                PushConst(c.Idx);
                i++;
                return 1;
            case CapKind.Arg:
                // Extra arguments are numbered from 1, so argument 1 sits at _argBase itself.
                if (c.Idx > _nargs)
                    throw new LpegError($"reference to absent extra argument #{c.Idx}");
                Native.lua_pushvalue(_l, _argBase + c.Idx - 1);
                i++;
                return 1;
            case CapKind.Simple:
            {
                int start = c.S;
                if (c.Len >= 0)
                {
                    PushSub(start, start + c.Len);
                    i++;
                    return 1;
                }
                int n = PushNested(ref i, depth, false);
                PushSub(start, _caps[i - 1].S);
                // The end was read from the Close that i has just passed, so the whole match is
                // pushed last and then moved below the nested values. With nested values x and y
                // the order is whole, x, y.
                _lua.Insert(-(n + 1));
                return n + 1;
            }
            case CapKind.Group:
                // A named group gives no value in place. Its values are reached through a back
                // reference or as a field of a table capture.
                if (c.Idx != 0) { Skip(ref i); return 0; }
                return PushNested(ref i, depth, true);
            case CapKind.Backref:
                return PushBackref(ref i, depth);
            case CapKind.Table:
                return PushTable(ref i, depth);
            case CapKind.Function:
            {
                int fIdx = c.Idx;
                PushConst(fIdx);
                int n = PushNested(ref i, depth, true);
                // The top as it was before the function was pushed. The call keeps all results, so
                // their number is known only from how far the top then lies above this.
                int baseTop = Native.lua_gettop(_l) - n - 1;
                Call(n, -1);
                return Native.lua_gettop(_l) - baseTop;
            }
            case CapKind.Query:
            {
                int tIdx = c.Idx;
                int n = PushNested(ref i, depth, true);
                // Only the first value serves as the key; settop with -n drops the n - 1 values
                // above it.
                if (n > 1) Native.lua_settop(_l, -n);
                // A nil key gives no value, and so does a lookup that ends in nil below. In both
                // cases the nil is popped, to agree with the returned 0.
                if (Native.lua_type(_l, -1) == Native.TNil) { Native.lua_settop(_l, -2); return 0; }
                CheckStack();
                LpegModule.PushGetter(_lua);
                PushConst(tIdx);
                // The getter and the table lie above the key, which is therefore at -3. The result
                // of the call then takes the key's slot.
                Native.lua_pushvalue(_l, -3);
                LuaBridge.Call(_lua, 2, 1);
                _lua.Replace(-2);
                if (Native.lua_type(_l, -1) == Native.TNil) { Native.lua_settop(_l, -2); return 0; }
                return 1;
            }
            case CapKind.Num:
            {
                int want = c.Idx;
                // Number 0 asks for no values, so the nested captures are not even evaluated.
                if (want == 0) { Skip(ref i); return 0; }
                int baseTop = Native.lua_gettop(_l);
                int n = PushNested(ref i, depth, true);
                if (n < want)
                    throw new LpegError($"no capture '{want}'");
                CheckStack();
                // Keeps one of the n values. With want 2 and values a, b, c, a copy of b goes over
                // a and the stack is cut just above it.
                Native.lua_pushvalue(_l, baseTop + want);
                _lua.Replace(baseTop + 1);
                Native.lua_settop(_l, baseTop + 1);
                return 1;
            }
            case CapKind.String:
                return PushFormat(ref i, depth);
            case CapKind.Subst:
                return PushSubst(ref i, depth);
            case CapKind.Fold:
                return PushFold(ref i, depth);
            case CapKind.Acc:
            {
                if (Native.lua_gettop(_l) <= _evalBase)
                    throw new LpegError("no previous value for accumulator capture");
                PushConst(c.Idx);
                // The previous value was on top before the function went in, so it is now at -2.
                // It becomes the first argument, and the result overwrites it in its slot; the
                // number of values stays the same, hence the returned 0.
                Native.lua_pushvalue(_l, -2);
                int n = PushNested(ref i, depth, true);
                LuaBridge.Call(_lua, n + 1, 1);
                _lua.Replace(-2);
                return 0;
            }
            case CapKind.Runtime:
            {
                int n = c.N;
                // The record can stand for more values than the four slots CheckStack covers, so
                // it reserves its own room. The values already lie on the stack from slot c.Idx on
                // and are copied from there.
                if (Native.lua_checkstack(_l, n + 4) == 0)
                    throw new LpegError("stack overflow (too many captures)");
                for (int k = 0; k < n; k++)
                    Native.lua_pushvalue(_l, c.Idx + k);
                i++;
                return n;
            }
            default:
                throw new InvalidOperationException("bad capture list");
        }
    }

    /// <summary>
    /// Compares two constants by index first and then by raw equality, since different indexes can
    /// hold equal values. Raw equality runs no metamethods.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool KeyEquals(int a, int b)
    {
        if (a == b) return true;
        PushConst(a);
        PushConst(b);
        bool eq = _lua.RawEqual(-1, -2);
        Native.lua_settop(_l, -3);
        return eq;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool IsNamedGroup(int j, int key) =>
        _caps[j].Kind == CapKind.Group && _caps[j].Idx != 0 && KeyEquals(_caps[j].Idx, key);

    /// <summary>
    /// Searches backwards for the nearest complete group with the same name and evaluates it
    /// afresh. A closed capture is taken as a unit: if its own name does not fit, the search jumps
    /// over its contents, so groups nested in it are not seen. An open record met directly encloses
    /// the reference; it is passed by, and the search goes on among the records before it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PushBackref(ref int i, int depth)
    {
        int key = _caps[i].Idx;
        int j = i - 1;
        int found = -1;
        while (j >= 0)
        {
            ref var cj = ref _caps[j];
            if (cj.Kind == CapKind.Close)
            {
                int d = 1, k = j - 1;
                // Walks back from a Close to its open record. Another Close on the way raises the
                // depth and an open record lowers it, so k ends on the partner.
                for (; ; k--)
                {
                    if (_caps[k].Kind == CapKind.Close) d++;
                    else if (_caps[k].Len < 0 && --d == 0) break;
                }
                if (IsNamedGroup(k, key)) { found = k; break; }
                j = k - 1;
                continue;
            }
            if (cj.Len >= 0 && IsNamedGroup(j, key)) { found = j; break; }
            j--;
        }
        if (found < 0)
            throw new LpegError($"back reference '{KeyText(key)}' not found");
        i++;
        // Moves found instead of i, which already stands just after the reference.
        return PushNested(ref found, depth, true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private string KeyText(int idx)
    {
        PushConst(idx);
        var t = _lua.Type(-1);
        string text = t is LuaType.String or LuaType.Number ? _lua.ToString(-1, false) ?? "" : "(null)";
        Native.lua_settop(_l, -2);
        return text;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PushTable(ref int i, int depth)
    {
        // A full record holds no nested captures, so the table is empty.
        if (IsFull(i))
        {
            _lua.CreateTable(0, 0);
            i++;
            return 1;
        }
        SizeTable(i + 1, out int narr, out int nrec);
        _lua.CreateTable(narr, nrec);
        int t = Native.lua_gettop(_l);
        i++;
        int k = 0;
        while (_caps[i].Kind != CapKind.Close)
        {
            ref var cc = ref _caps[i];
            if (cc.Kind == CapKind.Group && cc.Idx != 0)
            {
                PushConst(cc.Idx);
                int n = PushNested(ref i, depth + 1, true);
                Native.lua_settop(_l, -n); // keep the first value
                // An accumulator with no sibling value before it replaces what lies beneath it on
                // the stack, which is this table. The checks on slot t catch that before anything
                // more is stored.
                if (Native.lua_type(_l, t) != Native.TTable)
                    throw new LpegError("invalid context for an accumulator capture");
                // Lua refuses NaN as a table key, so it is reported here before the raw set can
                // raise its own error.
                if (_lua.Type(-2) == LuaType.Number && double.IsNaN(_lua.ToNumber(-2)))
                    throw new LpegError("index is NaN");
                _lua.RawSet(t);
            }
            else
            {
                int n = PushCapture(ref i, depth + 1);
                if (n > 0 && Native.lua_type(_l, t) != Native.TTable)
                    throw new LpegError("invalid context for an accumulator capture");
                // The last value is on top, so storing runs from the highest index down. With k =
                // 2 and n = 3 it sets t[5], t[4] and t[3], each store popping one value.
                for (int j = n; j >= 1; j--)
                    Native.lua_rawseti(_l, t, k + j);
                k += n;
            }
        }
        i++;
        return 1;
    }

    /// <summary>
    /// Sizes a table capture by its direct children from record <paramref name="j"/> on: each a value
    /// (most give one), or a named group (a field). The scan gives up after a few thousand records.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SizeTable(int j, out int narr, out int nrec)
    {
        narr = nrec = 0;
        int level = 0;
        // The counts are only size hints. A child can give no value or several and the table grows
        // as needed, so stopping early changes no result. While level is above 0 the records
        // belong to a child and are not counted.
        for (int budget = 4096; budget > 0; budget--, j++)
        {
            ref var c = ref _caps[j];
            if (c.Kind == CapKind.Close)
            {
                if (level == 0) return;
                level--;
                continue;
            }
            if (level == 0)
            {
                if (c.Kind == CapKind.Group && c.Idx != 0) nrec++;
                else narr++;
            }
            if (c.Len < 0) level++;
        }
    }

    /// <summary>Protected call; a Lua error is rethrown unchanged, as the host's own calls do.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Call(int nargs, int nresults)
    {
        int status = Native.lua_pcallk(_l, nargs, nresults, 0, IntPtr.Zero, IntPtr.Zero);
        if (status != 0)
            throw LuaException.FromStack(_lua, (LuaStatus)status);
    }

    /// <summary>
    /// Folds from the left: the first value of the first nested capture is the start, and each
    /// later capture calls the function with the accumulator and that capture's values. Captures
    /// giving 1, 2 and 3 end in f(f(1, 2), 3).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PushFold(ref int i, int depth)
    {
        int fIdx = _caps[i].Idx;
        if (IsFull(i) || _caps[i + 1].Kind == CapKind.Close)
            throw new LpegError("no initial value for fold capture");
        i++;
        // The function is read once and copied for each call.
        PushConst(fIdx);
        int f = Native.lua_gettop(_l);
        int n = PushCapture(ref i, depth + 1);
        if (n == 0)
            throw new LpegError("no initial value for fold capture");
        if (n > 1) Native.lua_settop(_l, -n);
        // The accumulator stays on top: the function goes under it and the call leaves the new one there.
        while (_caps[i].Kind != CapKind.Close)
        {
            CheckStack();
            Native.lua_pushvalue(_l, f);
            Native.lua_rotate(_l, -2, 1);
            int m = PushCapture(ref i, depth + 1);
            // A capture without values still calls the function, with the accumulator alone.
            // Asking for one result keeps exactly one accumulator on the stack, nil if the
            // function returned nothing.
            Call(m + 1, 1);
        }
        i++;
        // Brings the function from under the result to the top, where it can be popped.
        Native.lua_rotate(_l, f, -1);
        Native.lua_settop(_l, -2);
        return 1;
    }

    // ---- byte buffer for string building ----

    private int _bufLen;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Append(byte* p, int n)
    {
        if (_bufLen + n > _buf.Length)
        {
            // Grows to double the size or to what this append needs, whichever is more, so that
            // many small appends cause few copies.
            long want = Math.Max((long)_buf.Length * 2, (long)_bufLen + n);
            if (want > int.MaxValue) throw new LpegError("not enough memory");
            Array.Resize(ref _buf, (int)want);
        }
        new ReadOnlySpan<byte>(p, n).CopyTo(_buf.AsSpan(_bufLen));
        _bufLen += n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AppendByte(byte b)
    {
        if (_bufLen == _buf.Length) Array.Resize(ref _buf, _buf.Length * 2);
        _buf[_bufLen++] = b;
    }

    /// <summary>Appends the string or number at the top of the stack; false if it is neither.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool AppendValue(int idx)
    {
        int t = Native.lua_type(_l, idx);
        if (t != Native.TString && t != Native.TNumber) return false;
        CheckStack();
        Native.lua_pushvalue(_l, idx); // convert a copy, never the value itself
        byte* p = Native.lua_tolstring(_l, -1, out nuint n);
        // p points into the string on the stack, so the bytes are copied out before that string is
        // popped.
        Append(p, (int)n);
        Native.lua_settop(_l, -2);
        return true;
    }

    /// <summary>
    /// Makes a Lua string of the bytes from mark on and cuts the buffer back to mark, so the text
    /// an enclosing capture has gathered below it stays.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushBuffer(int mark)
    {
        fixed (byte* p = _buf)
            Native.lua_pushlstring(_l, p + mark, (nuint)(_bufLen - mark));
        _bufLen = mark;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private string TypeOf(int idx) => _lua.TypeName(_lua.Type(idx));

    /// <summary>
    /// Copies the matched text with the stretch of each nested capture replaced by its first value.
    /// If all of abc is matched and a nested capture over b gives X, it appends a, then X, then the
    /// tail c.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PushSubst(ref int i, int depth)
    {
        int start = _caps[i].S;
        if (IsFull(i))
        {
            PushSub(start, start + _caps[i].Len);
            i++;
            return 1;
        }
        int mark = _bufLen;
        try
        {
            i++;
            int cur = start;
            while (_caps[i].Kind != CapKind.Close)
            {
                ref var cc = ref _caps[i];
                // An accumulator works on a previous value on the stack, but here the text so far
                // is in the byte buffer.
                if (cc.Kind == CapKind.Acc)
                    throw new LpegError("invalid context for an accumulator capture");
                int s0 = cc.S;
                Append(_s + cur, s0 - cur);
                int j0 = i;
                int n = PushCapture(ref i, depth + 1);
                // The end comes from the record itself if it is full, otherwise from its Close,
                // which lies just before the new i.
                int end = IsFull(j0) ? _caps[j0].S + _caps[j0].Len : _caps[i - 1].S;
                if (n == 0)
                    Append(_s + s0, end - s0);
                else
                {
                    if (!AppendValue(-n))
                        throw new LpegError($"invalid replacement value (a {TypeOf(-n)})");
                    Native.lua_settop(_l, -n - 1);
                }
                cur = end;
            }
            int last = _caps[i].S;
            Append(_s + cur, last - cur);
            i++;
            PushBuffer(mark);
        }
        finally
        {
            // Matters when an error is thrown: the partly built text is dropped. After a normal
            // end PushBuffer has already cut back to mark.
            _bufLen = mark;
        }
        return 1;
    }

    /// <summary>
    /// Expands a format in which %0 is the whole match and %1 to %9 name nested captures. A nested
    /// capture that is not simple is evaluated once for each mention, so %1%1 calls a function
    /// capture twice, and one that is not named does not run.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PushFormat(ref int i, int depth)
    {
        int self = i;
        Span<int> list = stackalloc int[MaxStrCaps];
        int count = 1;
        list[0] = self;
        if (!IsFull(self))
        {
            int j = self + 1;
            CollectStrCaps(ref j, list, ref count);
        }
        Skip(ref i);
        PushConst(_caps[self].Idx);
        // fmt points into this string, so it stays on the stack until the whole format has been
        // read.
        byte* fmt = Native.lua_tolstring(_l, -1, out nuint flen);
        int mark = _bufLen;
        try
        {
            for (int k = 0; k < (int)flen; k++)
            {
                byte ch = fmt[k];
                if (ch != (byte)'%') { AppendByte(ch); continue; }
                k++;
                // A % at the very end gives a zero byte. Before a non-digit it gives that
                // character, so %% is one %.
                if (k >= (int)flen) { AppendByte(0); break; }
                ch = fmt[k];
                if (ch < (byte)'0' || ch > (byte)'9') { AppendByte(ch); continue; }
                int d = ch - '0';
                if (d == 0)
                {
                    int st = _caps[self].S;
                    Append(_s + st, EndOf(self) - st);
                    continue;
                }
                if (d >= count)
                    throw new LpegError($"invalid capture index ({d})");
                int e = list[d];
                // The text of a simple capture is copied straight from the subject, without
                // evaluating what is nested in it.
                if (_caps[e].Kind == CapKind.Simple)
                {
                    int st = _caps[e].S;
                    Append(_s + st, EndOf(e) - st);
                    continue;
                }
                int jj = e;
                int n = PushCapture(ref jj, depth + 1);
                if (n == 0)
                    throw new LpegError($"no values in capture index {d}");
                if (!AppendValue(-n))
                    throw new LpegError($"invalid capture value (a {TypeOf(-n)})");
                Native.lua_settop(_l, -n - 1);
            }
            Native.lua_settop(_l, -2); // the format string
            PushBuffer(mark);
        }
        finally
        {
            _bufLen = mark;
        }
        return 1;
    }

    /// <summary>Lists the sub-captures a format can name; simple captures are flattened.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectStrCaps(ref int j, Span<int> list, ref int count)
    {
        while (_caps[j].Kind != CapKind.Close)
        {
            // Captures past the ninth are not listed, but the walk goes on, since j must end on
            // the Close.
            if (count < MaxStrCaps) list[count++] = j;
            // The outer capture is listed before its contents: if one simple capture holds two
            // others, it is %1 and they are %2 and %3. Other kinds take one entry and their
            // contents are skipped.
            if (_caps[j].Kind == CapKind.Simple && !IsFull(j))
            {
                j++;
                CollectStrCaps(ref j, list, ref count);
                j++;
            }
            else
                Skip(ref j);
        }
    }
}
