using Ardent.Lua;
using KeraLua;

namespace Ardent.Lua.Tests;

public class LuaBridgeTests
{
    private static KeraLua.Lua NewState()
    {
        var lua = new KeraLua.Lua();
        lua.OpenLibs();
        return lua;
    }

    private static string RunForString(KeraLua.Lua lua, string chunk)
    {
        Assert.Equal(LuaStatus.OK, lua.LoadString(chunk, "=test"));
        LuaBridge.Call(lua, 0, 1);
        var s = lua.ToString(-1, false);
        lua.Pop(1);
        return s;
    }

    [Fact]
    public void ManagedExceptionBecomesCatchableLuaError()
    {
        using var lua = NewState();
        LuaBridge.PushFunction(lua, l => throw new InvalidOperationException("boom"));
        lua.SetGlobal("fail");
        LuaBridge.PushFunction(lua, l => { l.PushInteger(l.GetTop()); l.PushString("x"); return 2; });
        lua.SetGlobal("count");

        Assert.Equal("false boom", RunForString(lua, "local ok, e = pcall(fail) return tostring(ok)..' '..e"));
        Assert.Equal("3 x", RunForString(lua, "local n, s = count(1, nil, 3) return n..' '..s"));
        // Many calls in a loop keep the stack and the process sound.
        Assert.Equal("1000", RunForString(lua, "local n=0 for i=1,1000 do if not pcall(fail) then n=n+1 end end return tostring(n)"));
    }

    [Fact]
    public void LuaErrorValueSurvivesTripThroughManagedFrame()
    {
        using var lua = NewState();
        LuaBridge.PushFunction(lua, l =>
        {
            l.PushCopy(1);
            LuaBridge.Call(l, 0, 0);
            return 0;
        });
        lua.SetGlobal("callit");
        Assert.Equal("tag", RunForString(lua,
            "local ok, e = pcall(callit, function() error({code='tag'}) end) return e.code"));
        Assert.Equal("plain", RunForString(lua,
            "local ok, e = pcall(callit, function() error('plain', 0) end) return e"));
    }

    [Fact]
    public void ArgumentChecksUseLuaMessages()
    {
        using var lua = NewState();
        LuaBridge.PushFunction(lua, l => { l.PushInteger(LuaArgs.CheckInteger(l, 1, "f")); return 1; });
        lua.SetGlobal("f");
        Assert.Equal("bad argument #1 to 'f' (number expected, got no value)", RunForString(lua, "return select(2, pcall(f))"));
        Assert.Equal("bad argument #1 to 'f' (number has no integer representation)", RunForString(lua, "return select(2, pcall(f, 1.5))"));
        Assert.Equal("7", RunForString(lua, "return tostring(f('7'))"));
    }
}
