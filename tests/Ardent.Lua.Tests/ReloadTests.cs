using System.Text;
using Ardent.Lua;

namespace Ardent.Lua.Tests;

/// <summary>A module run again in a running state: identity, upvalues, the hook, failures.</summary>
public class ReloadTests
{
    private const string Version1 = """
        local M = {}
        local count = 0
        local window
        local function label() return "v1" end
        M.settings = { speed = 1, nested = {} }
        function M.settings.nested.Say() return "nested v1" end
        function M.Open() window = "window#" .. tostring(count) end
        function M.Tick() count = count + 1 return label() .. ":" .. count end
        function M.Window() return window end
        function GlobalTick() count = count + 100 return "g1:" .. count end
        return M
        """;

    // The same module edited: new code in each function, a new function reading an old local,
    // a local function changed, a new field, a constant table edited.
    private const string Version2 = """
        local M = {}
        local count = 0
        local window
        local function label() return "v2" end
        M.settings = { speed = 5, nested = {}, added = true }
        function M.settings.nested.Say() return "nested v2" end
        function M.Open() window = "reopened" end
        function M.Tick() count = count + 10 return label() .. ":" .. count end
        function M.Window() return "seen " .. tostring(window) end
        function M.Count() return count end
        function GlobalTick() count = count + 1000 return "g2:" .. count end
        return M
        """;

    private static LuaHost HostWith(string source)
    {
        var host = new LuaHost();
        var files = new Dictionary<string, string> { ["Game/Thing"] = source };
        host.AddModuleLoader(name => files.TryGetValue(name, out var s) ? Encoding.UTF8.GetBytes(s) : null);
        host.DoString("Thing = require 'Game/Thing'  held = Thing.Tick  Thing.Open()  Thing.Tick()  Thing.Tick()", "=setup");
        return host;
    }

    private static object? Eval(LuaHost host, string source) =>
        host.DoString(source, "=test") is { Length: > 0 } r ? r[0] : null;

    [Theory]
    [InlineData("return rawequal(Thing, require 'Game/Thing')", true)]     // the table kept its identity
    [InlineData("return Thing.Tick()", "v2:12")]                          // new code, the running count (2) kept, the new local function
    [InlineData("return held()", "v1:3")]                                 // a function held elsewhere is the old code on the same count
    [InlineData("return Thing.Window()", "seen window#0")]                // an upvalue set before the reload is carried
    [InlineData("return Thing.Count()", 2L)]                              // a new function shares the old cell by name
    [InlineData("Thing.Open() return Thing.Window()", "seen reopened")]   // new functions share one cell
    [InlineData("return Thing.settings.speed", 1L)]                       // plain values are state: kept
    [InlineData("return Thing.settings.added", true)]                     // new fields arrive
    [InlineData("return Thing.settings.nested.Say()", "nested v2")]       // functions in nested tables replaced
    [InlineData("return GlobalTick()", "g2:1002")]                        // a global function redefined shares the cell too
    public void A_reloaded_module_runs_new_code_on_its_running_state(string probe, object expected)
    {
        using var host = HostWith(Version1);
        Assert.True(host.IsModuleLoaded("Game/Thing"));
        host.ReloadModule("Game/Thing", Encoding.UTF8.GetBytes(Version2));
        Assert.Equal(expected, Eval(host, probe));
    }

    [Fact]
    public void The_hook_moves_state_from_the_fresh_table_and_the_event_names_the_chunk()
    {
        using var host = HostWith(Version1);
        var reloaded = new List<string>();
        host.ChunkReloaded += reloaded.Add;
        const string withHook = Version2 + """

            """;
        var source = withHook.Replace("return M", "function M.__reload(fresh) M.settings.speed = fresh.settings.speed end\nreturn M");
        host.ReloadModule("Game/Thing", Encoding.UTF8.GetBytes(source));
        Assert.Equal(5L, Eval(host, "return Thing.settings.speed"));
        Assert.Equal(["@Game/Thing"], reloaded);
    }

    [Theory]
    [InlineData("local M = {} function M.Tick( return M", "Game/Thing:1:")]            // does not compile
    [InlineData("local M = {} error('broken on load') return M", "Game/Thing:1: broken on load")] // fails while running
    public void A_change_that_fails_keeps_the_old_module_running(string source, string expected)
    {
        using var host = HostWith(Version1);
        bool raised = false;
        host.ChunkReloaded += _ => raised = true;
        var ex = Assert.Throws<LuaException>(() => host.ReloadModule("Game/Thing", Encoding.UTF8.GetBytes(source)));
        Assert.StartsWith(expected, ex.Message);
        Assert.False(raised);
        Assert.Equal("v1:3", Eval(host, "return Thing.Tick()"));
        // Fixed, it reloads.
        host.ReloadModule("Game/Thing", Encoding.UTF8.GetBytes(Version2));
        Assert.Equal("v2:13", Eval(host, "return Thing.Tick()"));
    }

    [Fact]
    public void A_module_without_a_table_is_replaced_and_one_never_required_is_not_loaded()
    {
        using var host = HostWith(Version1);
        Assert.False(host.IsModuleLoaded("Game/Other"));
        host.ReloadModule("Game/Other", Encoding.UTF8.GetBytes("return 42"));
        Assert.Equal(42L, Eval(host, "return require 'Game/Other'"));
    }
}
