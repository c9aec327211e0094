/*
 * Runs short Lua calls twice, first with the runner's full rights and then in the game profile, to
 * show that it is the profile that refuses them. Calls supplies the cases, and Run prepares the
 * outside folder afresh, writes the script and returns the exit code and outputs. A last test
 * covers the other side: file work under the persistent folder, and ordinary library calls, still
 * succeed in the game profile. xUnit creates a new instance for each case, so the two temporary
 * folders belong to one case and are deleted after it.
 */
using System.Text;

namespace Ardent.App.Tests;

/// <summary>
/// What a script may do, through the app's interpreter: each call runs in the game profile
/// (<c>lua --game-profile FILE</c>, exactly the game's rights: refused at the script's line) and
/// in the runner (the whole library for tools and tests: allowed).
/// </summary>
public sealed class ScriptRightsTests : IDisposable
{
    // The interpreter is built without popen: there the runner's call ends in "'popen' not supported".
    // OUT: a folder outside the data and persistent folders, holding r.txt and m.lua.
    private readonly string _out = Directory.CreateTempSubdirectory("ardent-outside-").FullName;
    /// <summary>
    /// Kept apart from the outside folder, because one case expects exactly two files there and the
    /// script would be a third.
    /// </summary>
    private readonly string _scripts = Directory.CreateTempSubdirectory("ardent-scripts-").FullName;

    public void Dispose()
    {
        Directory.Delete(_out, true);
        Directory.Delete(_scripts, true);
    }

    /// <summary>
    /// Each row holds a label, the Lua code and a piece of the expected refusal. The code must
    /// succeed in the runner, so most rows assert their result. A refusal that ends in an opening
    /// quote stops just before the path, which differs from run to run. Rows that redirect io.input
    /// or io.output put the standard stream back, since the interpreter runs inside the test
    /// process.
    /// </summary>
    public static TheoryData<string, string, string> Calls() => new()
    {
        { "io.open write", "local f = assert(io.open(OUT .. '/w.txt', 'w')) f:close()", "io.open: '" },
        { "io.open read", "assert(io.open(OUT .. '/r.txt')):close()", "io.open: '" },
        { "io.lines", "for _ in io.lines(OUT .. '/r.txt') do end", "io.lines: '" },
        { "io.input", "io.input(OUT .. '/r.txt') io.input(io.stdin)", "io.input: '" },
        { "io.output", "local f = io.output(OUT .. '/o.txt') io.output(io.stdout) f:close()", "io.output: '" },
        { "os.remove", "assert(os.remove(OUT .. '/r.txt'))", "os.remove: '" },
        { "os.rename", "assert(os.rename(OUT .. '/r.txt', OUT .. '/r2.txt'))", "os.rename: '" },
        { "os.rename out of the folders", "local p = Application.PersistentFolder .. '/x.txt' assert(io.open(p, 'w')):close() assert(os.rename(p, OUT .. '/x.txt'))", "os.rename: '" },
        { "os.tmpname", "os.remove(os.tmpname())", "os.tmpname: files outside the game's folders are not allowed" },
        { "io.tmpfile", "io.tmpfile():close()", "io.tmpfile: files outside the game's folders are not allowed" },
        { "loadfile", "assert(loadfile(OUT .. '/m.lua'))", "loadfile: '" },
        { "dofile", "dofile(OUT .. '/m.lua')", "dofile: '" },
        { "require from a file", "package.path = OUT .. '/?.lua' require 'm'", "m.lua' (not allowed)" },
        { "os.execute", "assert(os.execute('true'))", "os.execute: starting processes is not allowed" },
        { "io.popen", "local ok, p = pcall(function() local h = io.popen('echo hi') return h end) if ok then p:close() elseif not p:find('not supported') then error(p, 0) end", "io.popen: starting processes is not allowed" },
        { "package.loadlib", "local f, e = package.loadlib(OUT .. '/none.so', '*') assert(f == nil and e)", "package.loadlib: native libraries are not allowed" },
        { "os.exit", "os.exit(0)", "os.exit: ending the process from a script is not allowed" },
        { "os.getenv", "assert(os.getenv('PATH'))", "os.getenv: reading the process's environment is not allowed" },
        { "FileInfo", "assert(FileInfo.New(OUT .. '/r.txt').Exists)", "FileInfo.New: '" },
        { "DirectoryInfo", "assert(#DirectoryInfo.New(OUT):GetFiles() == 2)", "DirectoryInfo.New: '" },
        { "DirectoryInfo above the folders", "assert(DirectoryInfo.New(Application.PersistentFolder).Parent.Exists)", "attempt to index a nil value (field 'Parent')" },
        { "a file:// request", "local r = HttpRequest.Get('file://' .. OUT .. '/r.txt'):Send() Frames.StepUntil(function() return r.IsDone end, 300) if r.Error then error(r.Error) end", "Cannot read file: '" },
        { "rapidjson.load", "assert(require('rapidjson').load(OUT .. '/r.txt') == nil)", "rapidjson.load: '" },
        { "rapidjson.dump", "require('rapidjson').dump({ 1 }, OUT .. '/w.txt')", "rapidjson.dump: '" },
        { "debug.sethook", "debug.sethook(function() end, 'l') debug.sethook()", "attempt to call a nil value (field 'sethook')" },
        { "debug.getregistry", "assert(debug.getregistry())", "attempt to call a nil value (field 'getregistry')" },
    };

    /// <summary>
    /// Runs one piece of code with the chosen rights. It can be called repeatedly in a test, as it
    /// rebuilds the outside folder's files each time.
    /// </summary>
    private (int Code, string Out, string Err, string File) Run(string code, bool game)
    {
        // The run before may have removed or renamed r.txt, or left a written file behind. Without
        // this, the game run would start from a different state and the check for w.txt and x.txt
        // would see the runner's own output.
        foreach (var left in Directory.GetFiles(_out))
            File.Delete(left);
        File.WriteAllText(Path.Combine(_out, "r.txt"), "line\n");
        File.WriteAllText(Path.Combine(_out, "m.lua"), "return 1");
        var file = Path.Combine(_scripts, "call.lua");
        File.WriteAllText(file, $"local OUT = {Quote(_out)} " + code + "\n");
        using var stdout = new MemoryStream();
        var stderr = new StringWriter();
        int exit = ScriptRunner.Run(game ? ["--game-profile", file] : [file], stdout, stderr);
        return (exit, Encoding.UTF8.GetString(stdout.ToArray()), stderr.ToString(), file);
    }

    /// <summary>
    /// Makes a Lua string literal of a path. Backslashes must be doubled first, or the ones added
    /// before quotes would be doubled as well: a\b'c becomes 'a\\b\'c'.
    /// </summary>
    private static string Quote(string s) => "'" + s.Replace("\\", "\\\\").Replace("'", "\\'") + "'";

    [Theory]
    [MemberData(nameof(Calls))]
    public void GameProfileRefusesWhatTheRunnerAllows(string call, string code, string refusal)
    {
        // The runner goes first to prove that the call itself works; otherwise a typing error in
        // the Lua code could pass for a refusal.
        var (exit, _, err, file) = Run(code, game: false);
        Assert.True(exit == 0, $"{call} in the runner: {err}");

        (exit, _, err, file) = Run(code, game: true);
        Assert.Equal(1, exit);
        // The refusal must be the first thing on stderr and carry the script's own position, not
        // merely appear somewhere in the output.
        Assert.StartsWith($"lua: {file}:1: ", err);
        Assert.Contains(refusal, err);
        // A refused call must also have had no effect: w.txt is what the write and dump rows would
        // create, and x.txt what the rename out of the persistent folder would.
        Assert.False(File.Exists(Path.Combine(_out, "w.txt")) || File.Exists(Path.Combine(_out, "x.txt")));
    }

    /// <summary>
    /// Writes, renames, loads, lists and removes a file in a subfolder of the persistent folder,
    /// then tries parts of os, string and debug that stay available.
    /// </summary>
    [Fact]
    public void GameProfileKeepsFilesUnderItsFoldersAndTheRestOfTheLibrary()
    {
        // The file returns 40 and is loaded in three ways, so n = 40 + 40 - 40 + 2 = 42, which
        // needs all three to work. The expected length of 9 is that of the text "return 40".
        var (exit, output, err, _) = Run("""
            local dir = Application.PersistentFolder .. '/saves'
            DirectoryInfo.New(dir):Create()
            local f = assert(io.open(dir .. '/a.lua', 'w')) f:write('return 40') f:close()
            assert(os.rename(dir .. '/a.lua', dir .. '/b.lua'))
            package.path = dir .. '/?.lua'
            local n = require('b') + dofile(dir .. '/b.lua') - loadfile(dir .. '/b.lua')() + 2
            for line in io.lines(dir .. '/b.lua') do assert(line == 'return 40') end
            local files = DirectoryInfo.New(dir):GetFiles('*.lua')
            assert(#files == 1 and files[1].Length == 9 and files[1].Directory.Name == 'saves')
            assert(os.remove(dir .. '/b.lua'))
            assert(type(os.time()) == 'number' and #os.date('%Y') == 4 and string.format('%d', n) == '42')
            assert(debug.traceback('x'):find('stack traceback', 1, true) and debug.getinfo(1, 'l').currentline > 0)
            print(n)
            """, game: true);
        Assert.True(exit == 0, err);
        // An exact match, so anything else printed to stdout would fail the test too.
        Assert.Equal("42\n", output);
    }
}
