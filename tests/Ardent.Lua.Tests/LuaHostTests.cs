using System.Text;
using Ardent.Lua;

namespace Ardent.Lua.Tests;

public class LuaHostTests
{
    /// <summary>
    /// Gives null both when the chunk returns nothing and when its first result is nil, so
    /// Assert.Null on it cannot tell the two apart. Lua integers arrive as long and floats as
    /// double, which is why callers compare with 42L but 10.0.
    /// </summary>
    private static object? Eval(LuaHost host, string source, LuaTableRef? env = null) =>
        host.DoString(source, "=test", env) is { Length: > 0 } r ? r[0] : null;

    [Fact]
    public void EnvironmentReadsFallBackToGlobalsAndWritesStayLocal()
    {
        using var host = new LuaHost();
        host.DoString("shared = 41");
        var env = host.NewEnvironment();
        env["self"] = "host";
        Assert.Equal(42L, Eval(host, "mine = shared + 1 return mine", env));
        Assert.Equal("host", Eval(host, "return self", env));
        Assert.Null(Eval(host, "return mine"));          // not leaked into the globals
        Assert.Equal(42L, env["mine"]);
        // The string library was never put into env, so finding it there shows that the fallback
        // covers the standard globals as well as script-made ones.
        Assert.Equal("table", Eval(host, "return type(string)", env));
    }

    [Fact]
    public void LoaderRunsBeforeStandardSearchersAndFallsThroughOnNone()
    {
        using var host = new LuaHost();
        var asked = new List<string>();
        host.AddModuleLoader(name =>
        {
            // Recorded before answering, so names this loader declines are seen in the list too.
            asked.Add(name);
            // The chunk's ... holds the name that require passes in, so started becomes "Launch".
            return name == "Launch" ? Encoding.UTF8.GetBytes("return { started = ... }") : null;
        });
        host.RegisterModule("builtin", "return { kind = 'preload' }");
        // A preloaded name also reaches our loader first; it says none and the preload searcher answers.
        Assert.Equal("preload", Eval(host, "return require('builtin').kind"));
        Assert.Equal("Launch", Eval(host, "return require('Launch').started"));
        // Checked before the repeated requires below. Those compare table identity: a second run
        // of the chunk would build a different table and give false.
        Assert.Equal(["builtin", "Launch"], asked);
        // Loaded once.
        Assert.Equal(true, Eval(host, "return require('Launch') == require('Launch')"));
    }

    [Fact]
    public void FailedRequireNamesEverySearcher()
    {
        using var host = new LuaHost();
        host.AddModuleLoader(_ => null);
        var ex = Assert.Throws<LuaException>(() => host.DoString("require('nowhere')"));
        Assert.Contains("module 'nowhere' not found", ex.Message);
        // The message is gathered from each searcher that declined: the host's loaders, then
        // package.preload, then the file searchers with their "no file" entries.
        Assert.Contains("no module 'nowhere' in the host's loaders", ex.Message);
        Assert.Contains("no field package.preload['nowhere']", ex.Message);
        Assert.Contains("no file", ex.Message);
    }

    [Fact]
    public void LoaderBytesThatDoNotCompileFailTheRequireClearly()
    {
        using var host = new LuaHost();
        // The unclosed table constructor cannot compile. The loader did supply bytes, so the
        // search ends there with a loading error, not with "not found".
        host.AddModuleLoader(name => Encoding.UTF8.GetBytes("return {"));
        var ex = Assert.Throws<LuaException>(() => host.DoString("require('broken')"));
        Assert.Contains("error loading module 'broken'", ex.Message);
    }

    [Fact]
    public void PrecompiledChunkFromTheLoaderIsRefused()
    {
        using var host = new LuaHost();
        host.DoString("__dumped = string.dump(load('return 7 * 6'))");
        var bytes = host.Globals.Get<byte[]>("__dumped")!;
        host.AddModuleLoader(n => n == "bin" ? bytes : null);
        var ex = Assert.Throws<LuaException>(() => host.DoString("require('bin')"));
        Assert.Contains("error loading module 'bin'", ex.Message);
        Assert.Contains("attempt to load a binary chunk (mode is 't')", ex.Message);
    }

    [Fact]
    public void ManagedModuleRegisteredByNameLoadsOnFirstRequire()
    {
        using var host = new LuaHost();
        int opened = 0;
        // The opener leaves the module table on the stack and returns 1, the number of results. It
        // runs only when the name is first required, hence the count of 0 before that.
        host.RegisterModule("mod.c", l =>
        {
            opened++;
            l.NewTable();
            // Index -1 is the table just pushed. CheckNumber works in floating point, so twice(5)
            // comes back as 10.0, not 10L.
            LuaBridge.SetFunction(l, -1, "twice", s => { s.PushNumber(LuaArgs.CheckNumber(s, 1, "twice") * 2); return 1; });
            return 1;
        });
        Assert.Equal(0, opened);
        Assert.Equal(10.0, Eval(host, "return require('mod.c').twice(5)"));
        Eval(host, "require('mod.c')");
        // The second require is answered from the already loaded modules, so the counter stays at
        // 1.
        Assert.Equal(1, opened);
        Assert.Equal(true, Eval(host, "return package.preload['mod.c'] ~= nil"));
    }

    [Fact]
    public void LuaErrorReachesCSharpWithMessageAndTraceback()
    {
        using var host = new LuaHost();
        host.DoString("function inner() error('bad thing') end function outer() inner() end");
        var ex = Assert.Throws<LuaException>(() => host.GetFunction("outer")!.Call());
        // The Replace leaves "chunk:1: bad thing" as the expected text; "chunk" is the name shown
        // when DoString is given none.
        Assert.Equal("test_chunk:1: bad thing".Replace("test_chunk", "chunk"), ex.Message);
        Assert.Contains("stack traceback:", ex.LuaTraceback);
        Assert.Contains("inner", ex.LuaTraceback);
        // The state stays usable and balanced.
        Assert.Equal(0, host.State.GetTop());
        Assert.Equal(3L, Eval(host, "return 1 + 2"));
    }

    [Fact]
    public void SyntaxErrorIsReportedWithTheChunkName()
    {
        using var host = new LuaHost();
        var ex = Assert.Throws<LuaException>(() => host.DoString("x = = 1", "@Launch"));
        Assert.StartsWith("Launch:1:", ex.Message);
    }

    [Fact]
    public void ErrorInCallbackInvokedByCSharpFromALuaCallReachesTheScriptUnchanged()
    {
        using var host = new LuaHost();
        var l = host.State;
        // invoke(f): C# calls the Lua function f it was given, as a callback would be.
        l.PushGlobalTable();
        // The function is set on the globals table at index -1, and the Pop below removes that
        // table again to keep the stack balanced.
        LuaBridge.SetFunction(l, -1, "invoke", s =>
        {
            // The using releases the reference even when Call throws, which is the path each
            // script below takes.
            using var f = host.Objects.FunctionArg(s, 1, "invoke")!;
            f.Call(5);
            return 0;
        });
        l.Pop(1);
        // The first error value is a table, so e.code can be 5 only if that value crosses the C#
        // frame without being turned into text. Level 0 in the second stops Lua from adding a
        // position, leaving exactly "plain 5".
        var r = host.DoString("""
            local ok, e = pcall(invoke, function(n) error({ code = n }) end)
            local ok2, e2 = pcall(invoke, function(n) error('plain ' .. n, 0) end)
            return ok, e.code, ok2, e2
            """);
        Assert.Equal([false, 5L, false, "plain 5"], r);
        // Uncaught, it reaches C# as an exception with the message.
        var ex = Assert.Throws<LuaException>(() => host.DoString("invoke(function() error('deep', 0) end)"));
        Assert.Equal("deep", ex.Message);
    }

    [Fact]
    public void TypedCallsConvertArgumentsAndResults()
    {
        using var host = new LuaHost();
        host.DoString("function add(a, b) return a + b end function greet(s) return 'hi ' .. s end function vec(v) return v * 2 end");
        Assert.Equal(5.5, host.GetFunction("add")!.Invoke<double, double, double>(2, 3.5));
        Assert.Equal(7, host.GetFunction("add")!.Invoke<int, int, int>(3, 4));
        Assert.Equal("hi 世界", host.GetFunction("greet")!.Invoke<string, string>("世界"));
        Assert.Equal(new System.Numerics.Vector3(2, 4, 6), host.GetFunction("vec")!.Invoke<System.Numerics.Vector3, System.Numerics.Vector3>(new(1, 2, 3)));
        Assert.Null(host.GetFunction("missing"));
        // greet itself succeeds and returns "hi x"; the failure comes from converting that result
        // to int.
        var bad = Assert.Throws<LuaException>(() => host.GetFunction("greet")!.Invoke<string, int>("x"));
        Assert.Contains("number expected", bad.Message);
    }

    [Fact]
    public void DroppedReferencesAreReleasedAtTheTick()
    {
        using var host = new LuaHost();
        // The global keeps f alive for the comparison in Held. It sits inside the globals table
        // and not directly in a registry slot, so it adds nothing to the count.
        host.DoString("function f() end");
        // How many registry slots still hold f.
        long Held() => (long)Eval(host, "local n = 0 for _, v in pairs(debug.getregistry()) do if v == f then n = n + 1 end end return n")!;
        MakeGarbage(host);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(100, Held());     // finalised on the GC thread, but not released there
        host.Tick();
        Assert.Equal(0, Held());
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the calling test still roots the
    /// references when the collector runs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void MakeGarbage(LuaHost host)
    {
        for (int i = 0; i < 100; i++)
            _ = host.GetFunction("f");
    }

    [Fact]
    public void DisposeIsFinalAndIdempotent()
    {
        var host = new LuaHost();
        var f = host.DoString("return function() end")[0] as LuaFunctionRef;
        host.Dispose();
        host.Dispose();
        // A tick after disposal must do nothing rather than throw.
        host.Tick();
        Assert.Throws<ObjectDisposedException>(() => host.State);
        // The reference outlives its host: it reports itself released, and disposing it afterwards
        // must still be harmless.
        Assert.True(f!.IsReleased);
        f.Dispose();
    }
}
