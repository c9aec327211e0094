using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>
/// A compiled program in native memory, owned by one pattern block and freed with it: byte sets,
/// the constant ids in dense index order (index 1 is Ids[0]), then the instructions.
/// </summary>
internal unsafe struct CodeBlock
{
    public int NCode, NSets, NIds;
    public Instr* Code;
    public Charset* Sets;
    public long* Ids;

    private static int HeadSize => (sizeof(CodeBlock) + 31) & ~31;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CodeBlock* Create(Program p)
    {
        long size = HeadSize + (long)p.Sets.Length * sizeof(Charset) + (long)p.Ids.Length * sizeof(long) + (long)p.Code.Length * sizeof(Instr);
        var c = (CodeBlock*)NativeMemory.AlignedAlloc((nuint)size, 32);
        byte* at = (byte*)c + HeadSize;
        c->NCode = p.Code.Length;
        c->NSets = p.Sets.Length;
        c->NIds = p.Ids.Length;
        c->Sets = (Charset*)at;
        p.Sets.AsSpan().CopyTo(new Span<Charset>(c->Sets, p.Sets.Length));
        at += p.Sets.Length * sizeof(Charset);
        c->Ids = (long*)at;
        p.Ids.AsSpan().CopyTo(new Span<long>(c->Ids, p.Ids.Length));
        at += p.Ids.Length * sizeof(long);
        c->Code = (Instr*)at;
        p.Code.AsSpan().CopyTo(new Span<Instr>(c->Code, p.Code.Length));
        return c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Free(PatternBlock* b)
    {
        var c = b->Code;
        b->Code = null;
        if (c != null) NativeMemory.AlignedFree(c);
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

        // The dense constant array; a script may have replaced it through the debug library.
        if (pattern->Code == null || Native.lua_getiuservalue(l, 1, 2) != Native.TTable)
        {
            if (pattern->Code != null) Native.Pop(l, 1);
            Compile(lua, 1, pattern);
            Native.lua_getiuservalue(l, 1, 2);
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
        pattern->Busy++;
        try
        {
            m.Setup(lua, s, len, 2, kidx, 4, nargs, given);
            int end = m.Run(pattern->Code, start);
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
            // A script may have collected the pattern by hand meanwhile: its code goes once no match runs on it.
            if (--pattern->Busy == 0 && pattern->Dead != 0) CodeBlock.Free(pattern);
            m.Return();
        }
    }

    /// <summary>
    /// Compiles the pattern at <paramref name="idx"/> once, and (again when missing) makes its dense
    /// constant array, the second user value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Compile(KeraLua.Lua lua, int idx, PatternBlock* p)
    {
        idx = Native.lua_absindex(lua.Handle, idx);
        lua.GetIndexedUserValue(idx, 1);
        Pattern.PushFlatK(lua, -1);
        if (!lua.RawEqual(-1, -2))
        {
            // Keep the flat table: the linked ones may go.
            lua.PushCopy(-1);
            lua.SetIndexedUserValue(idx, 1);
        }
        lua.Remove(-2);
        int kt = lua.GetTop();
        if (p->Code == null)
        {
            var tree = Flat.ToNode(Flat.Nodes(p), []);
            var prog = Compiler.Compile(tree, id =>
            {
                if (TypeAt(lua, kt) != LuaType.Table) return "(a userdata)";
                lua.RawGetInteger(kt, id);
                string text = KeyText(lua, -1);
                lua.Pop(1);
                return text;
            });
            p->Code = CodeBlock.Create(prog);
            // From now on the pattern owns the code: the metatable with __gc frees it.
            fixed (byte* name = "lpeg-pattern\0"u8)
                Native.lua_getfield(lua.Handle, Native.RegistryIndex, name);
            Native.lua_setmetatable(lua.Handle, idx);
        }
        var code = p->Code;
        lua.CreateTable(code->NIds, 0);
        if (TypeAt(lua, kt) == LuaType.Table)
        {
            for (int i = 0; i < code->NIds; i++)
            {
                lua.RawGetInteger(kt, code->Ids[i]);
                lua.RawSetInteger(-2, i + 1);
            }
        }
        lua.SetIndexedUserValue(idx, 2);
        lua.Pop(1);
    }
}
