using System.Runtime.CompilerServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>
/// A compiled program: a plain userdata, the pattern's second user value, whose own user value is
/// the dense constant array. After this head: byte sets, the constant ids in dense index order
/// (index 1 is Ids[0]), then the instructions. Lua's collector frees it with the pattern.
/// </summary>
internal unsafe struct CodeBlock
{
    public int NCode, NSets, NIds;
    public long Mark; // as a pattern block's (see Pattern.From): the debug library can put any userdata in its place

    private const int HeadSize = 32;

    public readonly Charset* Sets => (Charset*)((byte*)Unsafe.AsPointer(ref Unsafe.AsRef(in this)) + HeadSize);
    public readonly long* Ids => (long*)(Sets + NSets);
    public readonly Instr* Code => (Instr*)(Ids + NIds);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long Size(int ncode, int nsets, int nids) =>
        HeadSize + (long)nsets * sizeof(Charset) + (long)nids * sizeof(long) + (long)ncode * sizeof(Instr);

    // Unlike a pattern block's mark, so that neither passes for the other.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long CodeMark(CodeBlock* c) => Pattern.Mark(c) ^ 0x636F6465;

    /// <summary>Pushes a new code block holding <paramref name="p"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CodeBlock* Push(IntPtr l, Program p)
    {
        long size = Size(p.Code.Length, p.Sets.Length, p.Ids.Length);
        var c = (CodeBlock*)Native.lua_newuserdatauv(l, (nuint)size, 1);
        *c = new CodeBlock { NCode = p.Code.Length, NSets = p.Sets.Length, NIds = p.Ids.Length, Mark = CodeMark(c) };
        p.Sets.AsSpan().CopyTo(new Span<Charset>(c->Sets, p.Sets.Length));
        p.Ids.AsSpan().CopyTo(new Span<long>(c->Ids, p.Ids.Length));
        p.Code.AsSpan().CopyTo(new Span<Instr>(c->Code, p.Code.Length));
        return c;
    }

    /// <summary>The code block at <paramref name="idx"/>, or null for any other value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CodeBlock* From(IntPtr l, int idx)
    {
        if (Native.lua_type(l, idx) != Native.TUserData) return null;
        var c = (CodeBlock*)Native.lua_touserdata(l, idx);
        ulong size = Native.lua_rawlen(l, idx);
        if (size < HeadSize || c->Mark != CodeMark(c)) return null;
        return (ulong)Size(c->NCode, c->NSets, c->NIds) == size ? c : null;
    }
}

public static unsafe partial class LpegModule
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Match(KeraLua.Lua lua)
    {
        IntPtr l = lua.Handle;
        int given = Native.lua_gettop(l);
        if (given < 1) throw ArgError(1, "match", "value expected");
        var pattern = ToPattern(lua, 1, "match");
        int st = Native.lua_type(l, 2);
        if (st != Native.TString && st != Native.TNumber)
            throw TypeError(lua, 2, "match", "string");
        long init = given < 3 || Native.lua_type(l, 3) == Native.TNil ? 1 : CheckInteger(lua, 3, "match");
        int nargs = Math.Max(0, given - 3);
        if (given < 3) Native.lua_settop(l, 3);

        // The code and its constants stay on the stack while the match runs: a script may replace
        // either through the debug library meanwhile, or before, with anything.
        Native.lua_getiuservalue(l, 1, 2);
        var code = CodeBlock.From(l, -1);
        if (code == null)
        {
            Native.Pop(l, 1);
            code = Compile(lua, 1);
        }
        int codeIdx = Native.lua_gettop(l);
        if (Native.lua_getiuservalue(l, codeIdx, 1) != Native.TTable)
        {
            Native.Pop(l, 1);
            PushConstants(lua, 1, code);
            lua.PushCopy(-1);
            lua.SetIndexedUserValue(codeIdx, 1);
        }
        int kidx = Native.lua_gettop(l);
        byte* s = Native.lua_tolstring(lua.Handle, 2, out nuint ulen);
        if (ulen >= int.MaxValue) throw new LpegError("subject too long");
        int len = (int)ulen;
        int start;
        if (init > 0) start = init > len ? len : (int)(init - 1);
        else if (init == 0) start = len;
        else start = -init > len ? 0 : (int)(len + init);

        var m = Matcher.Rent();
        try
        {
            m.Setup(lua, s, len, 2, kidx, 4, nargs, given);
            int end = m.Run(code, start);
            if (end < 0)
            {
                lua.PushNil();
                return 1;
            }
            int n = m.GetCaptures();
            if (n == 0)
            {
                Native.lua_pushinteger(l, end + 1);
                return 1;
            }
            return n;
        }
        finally
        {
            m.Return();
        }
    }

    /// <summary>Compiles the pattern at <paramref name="idx"/>; pushes its code block and keeps it as the second user value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static CodeBlock* Compile(KeraLua.Lua lua, int idx)
    {
        idx = Native.lua_absindex(lua.Handle, idx);
        var p = Pattern.From(lua, idx);
        PushFlatConstants(lua, idx);
        int kt = lua.GetTop();
        var tree = Flat.ToNode(Flat.Nodes(p), []);
        var prog = Compiler.Compile(tree, id =>
        {
            if (TypeAt(lua, kt) != LuaType.Table) return "(a userdata)";
            lua.RawGetInteger(kt, id);
            string text = KeyText(lua, -1);
            lua.Pop(1);
            return text;
        });
        var code = CodeBlock.Push(lua.Handle, prog);
        PushDense(lua, kt, code);
        lua.SetIndexedUserValue(-2, 1);
        lua.PushCopy(-1);
        lua.SetIndexedUserValue(idx, 2);
        lua.Remove(kt);
        return code;
    }

    /// <summary>Pushes the dense constant array of <paramref name="code"/> from the pattern at <paramref name="idx"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PushConstants(KeraLua.Lua lua, int idx, CodeBlock* code)
    {
        PushFlatConstants(lua, idx);
        PushDense(lua, lua.GetTop(), code);
        lua.Remove(-2);
    }

    // The pattern's constant table with its links folded in, kept so for the next time.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PushFlatConstants(KeraLua.Lua lua, int idx)
    {
        lua.GetIndexedUserValue(idx, 1);
        Pattern.PushFlatK(lua, -1);
        if (!lua.RawEqual(-1, -2))
        {
            // Keep the flat table: the linked ones may go.
            lua.PushCopy(-1);
            lua.SetIndexedUserValue(idx, 1);
        }
        lua.Remove(-2);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PushDense(KeraLua.Lua lua, int kt, CodeBlock* code)
    {
        lua.CreateTable(code->NIds, 0);
        if (TypeAt(lua, kt) != LuaType.Table) return;
        for (int i = 0; i < code->NIds; i++)
        {
            lua.RawGetInteger(kt, code->Ids[i]);
            lua.RawSetInteger(-2, i + 1);
        }
    }
}
