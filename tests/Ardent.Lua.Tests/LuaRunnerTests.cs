/*
 * Runs LuaRunner.Run in process, the way a command line would, and checks its status code,
 * standard output and standard error. Script writes a source file into a temporary folder, and the
 * Run helpers pass its path along with any options and a callback that can register modules on the
 * host. xUnit creates a new instance for each test case, so each has its own folder, which Dispose
 * deletes.
 */
using System.Text;
using Ardent.Lua;

namespace Ardent.Lua.Tests;

public sealed class LuaRunnerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ardent-runner-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Script(string name, string source)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, source);
        return path;
    }

    private static (int Code, string Out, string Err) Run(params string[] args) => Run(_ => { }, args);

    /// <summary>
    /// Output is collected as raw bytes and decoded as UTF-8 only at the end, while errors go to a
    /// text writer.
    /// </summary>
    private static (int Code, string Out, string Err) Run(Action<LuaHost> register, params string[] args)
    {
        var stdout = new MemoryStream();
        var stderr = new StringWriter();
        int code = LuaRunner.Run(args, register, stdout, stderr);
        return (code, Encoding.UTF8.GetString(stdout.ToArray()), stderr.ToString());
    }

    [Fact]
    public void ScriptSeesArgAndVarargsAndPrints()
    {
        // arg[0] is the script's path and differs from the first vararg "a", so the first field is
        // "ok". io.write shows the float 3.0 as "3".
        var path = Script("args.lua", """
            print(arg[0] == select(1, ...) and "no" or "ok", arg[1], arg[2], select('#', ...), ...)
            io.write(1, " ", 2.5, " ", 3.0, "\n")
            print(type(bench_wallclock()), bench_wallclock() <= bench_wallclock())
            """);
        var (code, output, err) = Run(path, "a", "b c");
        Assert.Equal("", err);
        Assert.Equal(0, code);
        Assert.Equal("ok\ta\tb c\t2\ta\tb c\n1 2.5 3\nnumber\ttrue\n", output.Replace(path, "P"));
    }

    [Fact]
    public void UncaughtErrorGivesStatusOneAndTraceback()
    {
        var path = Script("fail.lua", "print('before')\nlocal function f() error('broken') end\nf()\n");
        var (code, output, err) = Run(path);
        Assert.Equal(1, code);
        Assert.Equal("before\n", output);
        Assert.StartsWith($"lua: {path}:2: broken", err);
        Assert.Contains("stack traceback:", err);
        Assert.Contains("in local 'f'", err);
    }

    [Theory]
    [InlineData("os.exit(3)", 3)]
    [InlineData("os.exit(true)", 0)]
    [InlineData("os.exit(false)", 1)]
    [InlineData("os.exit()", 0)]
    public void OsExitSetsTheStatus(string source, int expected)
    {
        // The trailing print shows that os.exit ends the script at once, and "x" must still reach
        // the output.
        var path = Script("exit.lua", "print('x') " + source + " print('not reached')");
        var (code, output, _) = Run(path);
        Assert.Equal(expected, code);
        Assert.Equal("x\n", output);
    }

    [Fact]
    public void MissingScriptAndSyntaxErrorAreReported()
    {
        var (code, _, err) = Run(Path.Combine(_dir, "none.lua"));
        Assert.Equal(1, code);
        Assert.Contains("cannot open", err);
        var bad = Script("bad.lua", "x = = 1");
        (code, _, err) = Run(bad);
        Assert.Equal(1, code);
        Assert.Contains("bad.lua:1:", err);
        (code, _, err) = Run();
        Assert.Equal(1, code);
        Assert.StartsWith("usage:", err);
    }

    [Fact]
    public void RegisteredModulesAndOptionsAreAvailable()
    {
        var path = Script("mods.lua", "print(require('greeting').text, shared)");
        // The -e chunk runs before the script, so shared is already 5 when the script prints it.
        var (code, output, err) = Run(h => h.RegisterModule("greeting", "return { text = 'hello' }"), "-e", "shared = 5", path);
        Assert.Equal("", err);
        Assert.Equal(0, code);
        Assert.Equal("hello\t5\n", output);
    }

    [Fact]
    public void LuaPathIsHonouredWithDefaultMarker()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "lib"));
        File.WriteAllText(Path.Combine(_dir, "lib", "helper.lua"), "return 'from path'");
        // The extra parentheses cut require down to one value, since Lua may return loader data as
        // a second. The find treats ';' as plain text and shows that more entries follow the
        // first.
        var path = Script("main.lua", "print((require('helper'))) print(package.path:find(';', 1, true) ~= nil)");
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block; a null one removes it again.
        var old = Environment.GetEnvironmentVariable("LUA_PATH");
        try
        {
            // The closing ";;" stands for Lua's default path, which is added after the test's own
            // entry.
            Environment.SetEnvironmentVariable("LUA_PATH", Path.Combine(_dir, "lib", "?.lua") + ";;");
            var (code, output, err) = Run(path);
            Assert.Equal("", err);
            Assert.Equal("from path\ntrue\n", output);
            Assert.Equal(0, code);
        }
        finally { Environment.SetEnvironmentVariable("LUA_PATH", old); }
    }
}
