using System.Text;
using Ardent.Lua;

namespace Ardent.Lua.Tests;

/// <summary>
/// Chunks load as source text in every profile; a game's rights keep files under the given folders.
/// The runner-level table of every refused call is in the app's tests (ScriptRightsTests).
/// </summary>
public sealed class LuaRightsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("ardent-rights-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private string Folder => Path.Combine(_root, "game");

    private LuaHost GameHost()
    {
        Directory.CreateDirectory(Folder);
        var folder = Folder;
        return new LuaHost(LuaRights.Game with { Folders = () => [folder] });
    }

    private LuaHost Host(bool game) => game ? GameHost() : new LuaHost(LuaRights.Full);

    /// <summary>
    /// A precompiled chunk whose one constant load reads index 131071 of a one-entry table: the
    /// interpreter does not check precompiled code, so running it reads far outside the table.
    /// </summary>
    internal static byte[] ConstantPastTheTable()
    {
        using var host = new LuaHost(LuaRights.Full);
        host.DoString("__dumped = string.dump(load('local s = \"x\" return s'))");
        var bytes = host.Globals.Get<byte[]>("__dumped")!;
        // VARARGPREP 0, then LOADK A=0 Bx=0: make Bx the largest index the instruction can hold.
        byte[] prep = [0x51, 0, 0, 0], loadk = [0x03, 0, 0, 0];
        for (int i = 0; i + 8 <= bytes.Length; i++)
            if (bytes.AsSpan(i, 4).SequenceEqual(prep) && bytes.AsSpan(i + 4, 4).SequenceEqual(loadk))
            {
                bytes[i + 5] = 0x80;
                bytes[i + 6] = 0xFF;
                bytes[i + 7] = 0xFF;
                return bytes;
            }
        throw new InvalidOperationException("the dumped chunk has no constant load to patch");
    }

    public static TheoryData<string, bool> ChunkEntries()
    {
        var data = new TheoryData<string, bool>();
        foreach (var entry in new[] { "DoChunk", "host loader", "registered module", "load", "loadfile", "dofile", "require from a file" })
            foreach (var game in new[] { false, true })
                data.Add(entry, game);
        return data;
    }

    [Theory]
    [MemberData(nameof(ChunkEntries))]
    public void CraftedBinaryChunkIsRefusedWithLuasOwnMessage(string entry, bool game)
    {
        var chunk = ConstantPastTheTable();
        Assert.Equal(0x1B, chunk[0]);
        using var host = Host(game);
        var dir = game ? Folder : _root;
        var file = Path.Combine(dir, "crafted.lua");
        File.WriteAllBytes(file, chunk);
        host.Globals["crafted"] = chunk;
        host.Globals["file"] = file;
        host.Globals["dir"] = dir;
        host.AddModuleLoader(n => n == "crafted_loader" ? chunk : null);
        host.RegisterModule("crafted_module", chunk);
        Action run = entry switch
        {
            "DoChunk" => () => host.DoChunk(chunk, "=crafted"),
            "host loader" => () => host.DoString("require 'crafted_loader'"),
            "registered module" => () => host.DoString("require 'crafted_module'"),
            "load" => () => host.DoString("local f, e = load(crafted, 'crafted', 'b') assert(f == nil) error(e, 0)"),
            "loadfile" => () => host.DoString("local f, e = loadfile(file, 'bt') assert(f == nil) error(e, 0)"),
            "dofile" => () => host.DoString("dofile(file)"),
            _ => () => host.DoString("package.path = dir .. '/?.lua' require 'crafted'"),
        };
        var ex = Assert.Throws<LuaException>(run);
        Assert.Contains("attempt to load a binary chunk (mode is 't')", ex.Message);
    }

    [Fact]
    public void SourceTextStillLoadsEverywhere()
    {
        using var host = GameHost();
        File.WriteAllText(Path.Combine(Folder, "m.lua"), "return { v = 6 }");
        host.Globals["dir"] = Folder;
        var r = host.DoString("""
            package.path = dir .. '/?.lua'
            local env = { x = 1 }
            local f = load('return x', 'chunk', 'b', env)
            return load('return 1 + 1')(), f(), loadfile(dir .. '/m.lua')().v, dofile(dir .. '/m.lua').v, require('m').v
            """);
        Assert.Equal([2L, 1L, 6L, 6L, 6L], r);
    }

    // A path (with DIR for the game's folder, OUT for a folder beside it) and whether a game may use it.
    public static TheoryData<string, bool> Paths() => new()
    {
        { "DIR/note.txt", true },
        { "DIR/sub/note.txt", true },
        { "DIR/./note.txt", true },
        { "DIR", true },
        { "OUT/note.txt", false },
        { "DIR-beside/note.txt", false },
        { "DIR/../note.txt", false },
        { "DIR/sub/../../game/note.txt", false },
        { "DIR/note.txt\0/../../../etc/passwd", false },
        { "DIR/line\nbreak.txt", false },
        { "DIR/a:stream", false },
        { "/etc/passwd", false },
        { "relative.txt", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void GameFilesStayUnderItsFolders(string path, bool allowed)
    {
        using var host = GameHost();
        Directory.CreateDirectory(Path.Combine(Folder, "sub"));
        host.Globals["p"] = path.Replace("DIR", Folder).Replace("OUT", _root);
        var source = "local f = assert(io.open(p, 'a')) f:close() return 'opened'";
        if (allowed && path == "DIR")
            source = "return os.rename(p, p) and 'opened'";
        if (allowed)
        {
            Assert.Equal("opened", host.DoString(source, "@rights.lua")[0]);
            return;
        }
        var ex = Assert.Throws<LuaException>(() => host.DoString(source, "@rights.lua"));
        Assert.Matches(@"^rights\.lua:1: io\.open: '.*' is not allowed \(", ex.Message);
        Assert.False(ex.Message.Any(char.IsControl), ex.Message);
        Assert.False(File.Exists(Path.Combine(_root, "note.txt")));
    }

    [Fact]
    public void GameDebugLibraryKeepsTracebackAndGetinfoAndTheHostsTracebacksStillWork()
    {
        using var host = GameHost();
        Assert.Equal("getinfo,traceback", host.DoString("""
            local names = {}
            for k in pairs(debug) do names[#names + 1] = k end
            table.sort(names)
            assert(require('debug') == debug)
            return table.concat(names, ',')
            """)[0]);
        host.DoString("function deep() error('bad') end");
        var ex = Assert.Throws<LuaException>(() => host.GetFunction("deep")!.Call());
        Assert.Contains("stack traceback:", ex.LuaTraceback);
        using var full = new LuaHost(LuaRights.Full);
        Assert.Equal(true, full.DoString("return debug.getregistry ~= nil and debug.sethook ~= nil")[0]);
    }

    [Fact]
    public void GameHasNoNativeSearchersAndFullHasThem()
    {
        using var game = GameHost();
        Assert.Equal([3L, ""], game.DoString("return #package.searchers, package.cpath"));
        using var full = new LuaHost(LuaRights.Full);
        Assert.Equal(5L, full.DoString("return #package.searchers")[0]);
    }

    [Theory]
    [InlineData("files,exit", true, false, true, false)]
    [InlineData(" processes ", false, true, false, false)]
    [InlineData("environment", false, false, false, true)]
    [InlineData("all", true, true, true, true)]
    [InlineData("", false, false, false, false)]
    public void DevelopmentSettingOpensTheNamedRights(string names, bool files, bool processes, bool exit, bool environment)
    {
        var r = LuaRights.Game.Opening(names);
        Assert.Equal((files, processes, exit, environment), (r.FilesAnywhere, r.Processes, r.Exit, r.EnvironmentVariables));
        Assert.Throws<ArgumentException>(() => LuaRights.Game.Opening("files,everything"));
    }
}
