using System.Runtime.CompilerServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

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

        var prog = Compile(lua, 1, pattern);
        byte* s = Native.lua_tolstring(lua.Handle, 2, out nuint ulen);
        if (ulen >= int.MaxValue) throw new LpegError("subject too long");
        int len = (int)ulen;
        int start;
        if (init > 0) start = init > len ? len : (int)(init - 1);
        else if (init == 0) start = len;
        else start = -init > len ? 0 : (int)(len + init);

        Native.lua_getiuservalue(l, 1, 2);
        int kidx = Native.lua_gettop(l);
        var m = Matcher.Rent();
        try
        {
            m.Setup(lua, s, len, 2, kidx, 4, nargs, given);
            int end = m.Run(prog, start);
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

    /// <summary>Compiles the pattern at <paramref name="idx"/> once; keeps code and constant array.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static Program Compile(KeraLua.Lua lua, int idx, Pattern p)
    {
        if (p.Code != null) return p.Code;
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
        var prog = Compiler.Compile(p.Tree, id =>
        {
            lua.RawGetInteger(kt, id);
            string text = KeyText(lua, -1);
            lua.Pop(1);
            return text;
        });
        lua.CreateTable(prog.Ids.Length, 0);
        if (TypeAt(lua, kt) == LuaType.Table)
        {
            for (int i = 0; i < prog.Ids.Length; i++)
            {
                lua.RawGetInteger(kt, prog.Ids[i]);
                lua.RawSetInteger(-2, i + 1);
            }
        }
        lua.SetIndexedUserValue(idx, 2);
        lua.Pop(1);
        p.Code = prog;
        return prog;
    }
}
