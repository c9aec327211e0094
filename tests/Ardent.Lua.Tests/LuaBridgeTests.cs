using Ardent.Lua;
using KeraLua;

namespace Ardent.Lua.Tests;

/// <summary>Calls through the native call shim; <see cref="LuaBridgeTrampolineTests"/> runs them without.</summary>
public class LuaBridgeTests
{
    protected virtual bool Trampoline => false;

    private KeraLua.Lua NewState() => BridgeModes.NewState(Trampoline);

    // A state with fail() (throws "boom"), callit(f, ...) (calls f through LuaBridge.Call) and ok(x) (returns x).
    private KeraLua.Lua StateWithFunctions()
    {
        var lua = NewState();
        LuaBridge.PushFunction(lua, l => throw new InvalidOperationException("boom"));
        lua.SetGlobal("fail");
        LuaBridge.PushFunction(lua, l =>
        {
            // On entry the stack holds f and its arguments, so n - 1 of the n values are
            // arguments. The call replaces them all with the results (-1 asks for every one), and
            // the new top is therefore the number to return.
            int n = l.GetTop();
            LuaBridge.Call(l, n - 1, -1);
            return l.GetTop();
        });
        lua.SetGlobal("callit");
        LuaBridge.PushFunction(lua, l => { l.PushCopy(1); return 1; }, 1, 1);
        lua.SetGlobal("ok");
        return lua;
    }

    /// <summary>
    /// Runs a chunk that must compile and return one string, then pops that string. Callers that
    /// check GetTop for 0 rely on the pop.
    /// </summary>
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
        // A nil argument still takes a stack slot, so the count is 3. GetTop is read before
        // anything is pushed.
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
            // The call consumes the function it runs, so a copy is pushed and the argument itself
            // stays at index 1.
            l.PushCopy(1);
            LuaBridge.Call(l, 0, 0);
            return 0;
        });
        lua.SetGlobal("callit");
        Assert.Equal("tag", RunForString(lua,
            "local ok, e = pcall(callit, function() error({code='tag'}) end) return e.code"));
        // Level 0 keeps Lua from adding a position, so the text must come back exactly as given.
        Assert.Equal("plain", RunForString(lua,
            "local ok, e = pcall(callit, function() error('plain', 0) end) return e"));
    }

    [Fact]
    public void ArgumentChecksUseLuaMessages()
    {
        using var lua = NewState();
        LuaBridge.PushFunction(lua, l => { l.PushInteger(LuaArgs.CheckInteger(l, 1, "f")); return 1; });
        lua.SetGlobal("f");
        // 'no value' means that the argument is absent; an explicit nil is a different case for
        // Lua.
        Assert.Equal("bad argument #1 to 'f' (number expected, got no value)", RunForString(lua, "return select(2, pcall(f))"));
        Assert.Equal("bad argument #1 to 'f' (number has no integer representation)", RunForString(lua, "return select(2, pcall(f, 1.5))"));
        // As in Lua's own functions, a string that reads as a number is accepted.
        Assert.Equal("7", RunForString(lua, "return tostring(f('7'))"));
    }

    [Fact]
    public void ModeIsTheOneAskedFor()
    {
        using var lua = NewState();
        // Where the shim was not built or is disabled, false is the right answer in both modes, so
        // the test holds there too.
        Assert.Equal(!Trampoline && BridgeModes.ShimExpected, LuaBridge.UsesShim(lua));
    }

    [Theory]
    [InlineData("'plain'")]
    [InlineData("{ code = 'tag' }")]
    [InlineData("42")]
    [InlineData("true")]
    [InlineData("nil")]
    [InlineData("string.rep('long ', 100)")]
    public void ErrorValueRaisedThroughManagedFrameIsTheOriginal(string value)
    {
        using var lua = StateWithFunctions();
        // Straight from a Lua function called back by C#, and one level deeper through another managed call.
        Assert.Equal("true true", RunForString(lua, $$"""
            local v = {{value}}
            local ok1, e1 = pcall(callit, function() error(v, 0) end)
            local ok2, e2 = pcall(callit, callit, function() error(v, 0) end)
            return tostring(not ok1 and rawequal(e1, v)) .. ' ' .. tostring(not ok2 and rawequal(e2, v))
            """));
        Assert.Equal(0, lua.GetTop());
    }

    [Fact]
    public void ManagedErrorNamesTheCallersPositionAndSurvivesNesting()
    {
        using var lua = StateWithFunctions();
        // Called by pcall or by managed code (C functions both) there is no script position to name.
        Assert.Equal("boom|boom|test:3: boom|x", RunForString(lua, """
            local _, a = pcall(fail)
            local _, b = pcall(callit, fail)
            local _, c = pcall(function() local x = ok(1) + 1 fail() end)
            return a .. '|' .. b .. '|' .. c .. '|' .. ok('x')
            """));
        // Raised inside a coroutine, the error ends that coroutine only.
        Assert.Equal("false test:1: boom dead", RunForString(lua, """
            local co = coroutine.create(function() ok(1) fail() end)
            local ok, e = coroutine.resume(co)
            return tostring(ok) .. ' ' .. e .. ' ' .. coroutine.status(co)
            """));
    }

    public static TheoryData<string, string, string> ThrownMessages => new()
    {
        // What is thrown, its message, what the script's handler gets when line 2 of the chunk called.
        { "managed", "boom", "test:2: boom" },
        { "lua", "boom", "test:2: boom" },
        { "rights", "io.open: 'x' is not allowed", "test:2: io.open: 'x' is not allowed" },
        { "managed", "", "test:2: " },
        { "managed", "at 3: not a position", "test:2: at 3: not a position" },
        { "managed", "bad value 1:2: inside", "test:2: bad value 1:2: inside" },
        // A Lua error carried as text keeps the position it has, never a second one.
        { "managed", "other.lua:7: inner", "other.lua:7: inner" },
        { "lua", "other.lua:7: inner", "other.lua:7: inner" },
        { "managed", "[string \"x = 1\"]:1: inner", "[string \"x = 1\"]:1: inner" },
        { "managed", @"C:\game\x.lua:3: inner", @"C:\game\x.lua:3: inner" },
    };

    [Theory]
    [MemberData(nameof(ThrownMessages))]
    public void ErrorsFromManagedCodeNameTheCallingLineOnce(string kind, string message, string seen)
    {
        using var lua = NewState();
        LuaBridge.PushFunction(lua, l => throw (kind switch
        {
            "lua" => new LuaException(message),
            "rights" => new LuaRightsException(message),
            _ => new InvalidOperationException(message),
        }));
        lua.SetGlobal("fail");
        Assert.Equal(seen, RunForString(lua, """
            local _, e = pcall(function()
              fail() end)
            return e
            """));
    }

    [Fact]
    public void WhereNamesTheCallingLuaCode()
    {
        using var lua = NewState();
        LuaBridge.PushFunction(lua, l => throw new LuaException(LuaBridge.Where(l) + "bad"));
        lua.SetGlobal("f");
        // In the first case f is called by Lua code on the chunk's second line, hence 'test:2: '.
        // In the second pcall calls it directly, and as a C function pcall has no line, so Where
        // adds nothing.
        Assert.Equal("test:2: bad|bad", RunForString(lua, """
            local _, a = pcall(function()
              f() end)
            local _, b = pcall(f)
            return a .. '|' .. b
            """));
    }

    [Fact]
    public void ManyFailingCallsLeaveTheStackSound()
    {
        using var lua = StateWithFunctions();
        // Each round raises one managed error and one Lua error through callit, where Lua's own
        // error function serves as f. The final callit passes three values through and counts
        // them.
        Assert.Equal("100000 100000 3", RunForString(lua, """
            local n, m = 0, 0
            for i = 1, 100000 do
              if not pcall(fail, i, i, i) then n = n + 1 end
              local okc, e = pcall(callit, error, 'deep', 0)
              if not okc and e == 'deep' then m = m + 1 end
            end
            return n .. ' ' .. m .. ' ' .. select('#', callit(function(...) return ... end, 1, 2, 3))
            """));
        Assert.Equal(0, lua.GetTop());
        // After all the failures the stack must still be able to grow.
        Assert.True(lua.CheckStack(100));
    }
}

/// <summary>The bridge tests with the Lua error trampoline, as on a machine without the shim.</summary>
public sealed class LuaBridgeTrampolineTests : LuaBridgeTests
{
    protected override bool Trampoline => true;
}
