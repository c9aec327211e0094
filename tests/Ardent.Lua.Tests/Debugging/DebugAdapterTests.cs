/*
 * Checks the Lua debug adapter end to end: scripts stop at breakpoints, steps and errors while a
 * protocol client inspects and resumes them. A typical test builds a DebugFixture, runs the script
 * file so its functions exist, calls Configure, then uses Together to call the script on the
 * test's thread and drive the client on another. A stop blocks the scripts' side until the client
 * continues or leaves, so an editor action has to end its last stop. Asserted line numbers count
 * from the first line of the script text, and thread 1 is the main Lua state.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ardent.Engine;
using Ardent.Engine.UI;
using Ardent.Lua.Debugging;

namespace Ardent.Lua.Tests.Debugging;

/// <summary>
/// A headless runtime (the recording device), a script host with the binding and its debug
/// adapter, and one script file in a content root. The test's thread is the scripts' thread; the
/// editor's side talks to the adapter from another one.
/// </summary>
public sealed class DebugFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ardent-debug-").FullName;

    public DebugFixture(string script, string chunk = "Game/Script")
    {
        Runtime = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), DataFolder = _folder, PersistentFolder = _folder });
        Host = new LuaHost();
        EngineBinding.Register(Host);
        File = Path.Combine(_folder, chunk + ".lua");
        Directory.CreateDirectory(Path.GetDirectoryName(File)!);
        System.IO.File.WriteAllText(File, script);
        Chunk = "@" + chunk;
        // Port 0 lets the system choose a free port, so fixtures do not compete for a fixed one;
        // the number is read back from Debugger.Port.
        Debugger = LuaDebugger.Listen(Host, 0, new LuaSourceMap().AddRoot(_folder));
        Client = new DapTestClient(Debugger.Port);
    }

    public EngineRuntime Runtime { get; }
    public LuaHost Host { get; }
    public LuaDebugger Debugger { get; }
    public DapTestClient Client { get; }
    public string File { get; }
    public string Chunk { get; }

    /// <summary>Runs the script file as its chunk, the way a script bundle's module is run.</summary>
    public void Run() => Host.DoChunk(System.IO.File.ReadAllBytes(File), Chunk);

    /// <summary>Runs the scripts' side while the editor's side runs on another thread; both must finish.</summary>
    public void Together(Action scripts, Action editor)
    {
        var side = Task.Run(() =>
        {
            try
            {
                editor();
            }
            catch
            {
                // The client's leaving ends a stop, so the scripts' side finishes and the failure shows.
                Client.Dispose();
                throw;
            }
        });
        // Waiting in the finally block joins the editor's side even when the scripts throw. Wait
        // rethrows a failure of that side as an AggregateException, which then replaces the
        // scripts' own exception.
        try
        {
            scripts();
        }
        finally
        {
            // An editor side that failed would leave the scripts stopped: the client's leaving ends the stop.
            if (!side.Wait(TimeSpan.FromSeconds(30)))
                throw new TimeoutException("the editor's side did not finish");
        }
        side.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The client goes first, while the adapter can still answer its disconnect request. Together
    /// may already have disposed it, which the client tolerates.
    /// </summary>
    public void Dispose()
    {
        Client.Dispose();
        Debugger.Dispose();
        Host.Dispose();
        Runtime.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

public class DebugAdapterTests
{
    private const string ButtonScript = """
        local clicks = 0
        local label = "ok"
        local function bump(n)
          local doubled = n * 2
          return doubled
        end
        button.OnClick:AddListener(function()
          local before = clicks
          local step = bump(1)
          clicks = before + bump(step)
          seen = label .. clicks
        end)
        """;

    [Fact]
    public void Stops_in_a_button_callback_reads_values_steps_and_goes_on()
    {
        using var f = new DebugFixture(ButtonScript);
        var canvas = Canvas.Create();
        EventSystem.Create();
        var o = SceneObject.CreateWithRect("ok");
        var rt = o.RectTransform!;
        rt.SetParent(canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(120, 60);
        rt.AnchoredPosition = new Vector2(100, 100);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        f.Host.Globals["button"] = button;
        f.Run();
        f.Client.Configure(f.File, [DapTestClient.Line(9)]);

        f.Together(() =>
        {
            // A player's click, through the event system of the headless runtime.
            f.Runtime.StepFrames(1);
            // The pointer's position, the press and the release each get a frame of their own. The
            // callback, and with it the stop, runs inside one of these StepFrames calls.
            var r = canvas.ScreenRectOf(rt);
            f.Runtime.Input.SetMousePosition(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            f.Runtime.StepFrames(1);
            f.Runtime.Input.SetMouseButton(0, true);
            f.Runtime.StepFrames(1);
            f.Runtime.Input.SetMouseButton(0, false);
            f.Runtime.StepFrames(1);
        }, () =>
        {
            var c = f.Client;
            var (reason, thread, top, _) = c.Stopped();
            Assert.Equal(("breakpoint", 1, 9), (reason, thread, (int)top["line"]!));
            Assert.Equal(f.File, (string?)top["source"]!["path"]);
            int frame = (int)top["id"]!;

            var locals = c.Scope(frame, "Locals");
            Assert.Equal("0", (string?)locals["before"]["value"]);
            Assert.False(locals.ContainsKey("step"), "a local not yet declared is not shown");
            var upvalues = c.Scope(frame, "Upvalues");
            Assert.Equal("\"ok\"", (string?)upvalues["label"]["value"]);
            Assert.StartsWith("function", (string?)upvalues["bump"]["value"]);
            Assert.Equal("2", c.Evaluate("before + #label", frame));
            Assert.Equal("ok!", c.Evaluate("label .. '!'", frame, "hover").Trim('"'));

            c.Ok("stepIn", new JsonObject { ["threadId"] = 1 });
            (reason, _, top, _) = c.Stopped();
            Assert.Equal(("step", 4, "bump"), (reason, (int)top["line"]!, (string)top["name"]!));
            Assert.Equal("1", (string?)c.Scope((int)top["id"]!, "Locals")["n"]["value"]);

            c.Ok("stepOut", new JsonObject { ["threadId"] = 1 });
            (_, _, top, _) = c.Stopped();
            Assert.Equal(10, (int)top["line"]!);

            c.Ok("next", new JsonObject { ["threadId"] = 1 });
            (_, _, top, _) = c.Stopped();
            Assert.Equal(11, (int)top["line"]!);
            frame = (int)top["id"]!;
            Assert.Equal("2", (string?)c.Scope(frame, "Locals")["step"]["value"]);

            // setVariable identifies a variable by its container's reference, which the Scope
            // helper does not return, so the scopes are requested directly.
            var scopes = c.Ok("scopes", new JsonObject { ["frameId"] = frame })["scopes"]!.AsArray();
            int upRef = (int)scopes.Single(s => (string?)s!["name"] == "Upvalues")!["variablesReference"]!;
            c.Ok("setVariable", new JsonObject { ["variablesReference"] = upRef, ["name"] = "label", ["value"] = "'changed'" });
            c.Ok("continue", new JsonObject { ["threadId"] = 1 });
        });

        Assert.Equal("changed4", f.Host.Globals["seen"]);
    }

    /// <summary>
    /// Stops on the return line, where both o and t are set, then expands them one reference at a
    /// time.
    /// </summary>
    [Fact]
    public void Bound_objects_show_their_bound_properties_and_tables_expand_on_demand()
    {
        const string script = """
            function look(o)
              local t = { 10, 20, name = "x", inner = { deep = true } }
              return o, t
            end
            """;
        using var f = new DebugFixture(script);
        f.Run();
        f.Client.Configure(f.File, [DapTestClient.Line(3)]);
        var o = new SceneObject("probe");
        f.Together(() => f.Host.GetFunction("look")!.Call(o), () =>
        {
            var c = f.Client;
            var (_, _, top, _) = c.Stopped();
            var locals = c.Scope((int)top["id"]!, "Locals");
            var obj = c.Variables((int)locals["o"]["variablesReference"]!);
            Assert.Equal("\"probe\"", (string?)obj["Name"]["value"]);
            var t = c.Variables((int)locals["t"]["variablesReference"]!);
            // The expected order puts the integer keys first and the named keys alphabetically,
            // although the script writes name before inner.
            Assert.Equal(["[1]", "[2]", "inner", "name"], t.Keys);
            Assert.Equal("true", (string?)c.Variables((int)t["inner"]["variablesReference"]!)["deep"]["value"]);
            c.Ok("continue", new JsonObject { ["threadId"] = 1 });
        });
    }

    [Fact]
    public void Breaks_on_an_error_no_script_handles_with_its_traceback_and_not_on_a_handled_one()
    {
        const string script = """
            function handled()
              return pcall(error, "caught by the script")
            end
            local function inner(t)
              return t.missing.field
            end
            function explode()
              local where = "outer"
              local r = inner({})
              return r
            end
            """;
        using var f = new DebugFixture(script);
        f.Run();
        f.Client.Configure(f.File, [], "uncaught");
        LuaException? thrown = null;
        f.Together(() =>
        {
            f.Host.GetFunction("handled")!.Call();
            thrown = Assert.Throws<LuaException>(() => f.Host.GetFunction("explode")!.Call());
        }, () =>
        {
            var c = f.Client;
            var (reason, _, top, stopped) = c.Stopped();
            Assert.Equal(("exception", 5, "inner"), (reason, (int)top["line"]!, (string)top["name"]!));
            Assert.Contains("attempt to index a nil value", (string?)stopped["text"]);
            var info = c.Ok("exceptionInfo", new JsonObject { ["threadId"] = 1 });
            var trace = (string)info["details"]!["stackTrace"]!;
            Assert.Matches(@"Game/Script:5: in function 'inner'\s+Game/Script:9: in function <Game/Script:7>", trace);
            var frames = c.Ok("stackTrace", new JsonObject { ["threadId"] = 1 })["stackFrames"]!.AsArray();
            // The stop happens before the stack unwinds, so explode, the caller at index 1, still
            // has its local where.
            Assert.Equal("\"outer\"", (string?)c.Scope((int)frames[1]!["id"]!, "Locals")["where"]["value"]);
            c.Ok("continue", new JsonObject { ["threadId"] = 1 });
        });
        Assert.Contains("attempt to index a nil value", thrown!.Message);
    }

    [Fact]
    public void Every_error_stops_where_a_script_catches_it()
    {
        const string script = """
            function handled()
              local ok = pcall(function() error("caught by the script") end)
              return ok
            end
            """;
        using var f = new DebugFixture(script);
        f.Run();
        f.Client.Configure(f.File, [], "all");
        object?[] results = [];
        f.Together(() => results = f.Host.GetFunction("handled")!.Call(Array.Empty<object?>()), () =>
        {
            var (reason, _, top, stopped) = f.Client.Stopped();
            Assert.Equal(("exception", 2), (reason, (int)top["line"]!));
            Assert.Contains("caught by the script", (string?)stopped["text"]);
            f.Client.Ok("continue", new JsonObject { ["threadId"] = 1 });
        });
        Assert.Equal([false], results);
    }

    [Fact]
    public void Conditional_hit_counted_and_log_point_breakpoints()
    {
        const string script = """
            function run()
              local total = 0
              for i = 1, 10 do
                total = total + i
                if i % 2 == 0 then
                  total = total + 0
                end
              end
              return total
            end
            """;
        using var f = new DebugFixture(script);
        f.Run();
        f.Client.Configure(f.File,
        [
            DapTestClient.Line(4, logMessage: "i={i} total={total}"),
            DapTestClient.Line(5, hitCondition: "% 5"),
            DapTestClient.Line(6, condition: "i == 6"),
        ]);
        var stops = new List<(int Line, string I)>();
        f.Together(() => Assert.Equal(55L, f.Host.GetFunction("run")!.Call(Array.Empty<object?>())[0]), () =>
        {
            for (int k = 0; k < 3; k++)
            {
                var (_, _, top, _) = f.Client.Stopped();
                stops.Add(((int)top["line"]!, f.Client.Evaluate("i", (int)top["id"]!)));
                f.Client.Ok("continue", new JsonObject { ["threadId"] = 1 });
            }
        });
        Assert.Equal([(5, "5"), (6, "6"), (5, "10")], stops);
        var log = f.Client.Output.Where(o => o.StartsWith("i=", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, log.Count);
        Assert.Equal(["i=1 total=0\n", "i=2 total=1\n", "i=10 total=45\n"], [log[0], log[1], log[9]]);
    }

    /// <summary>
    /// Suspends a coroutine in one call and stops in it during another, to check that it has its
    /// own thread id while the main state's stack stays readable.
    /// </summary>
    [Fact]
    public void Stops_in_a_coroutine_and_lists_it_as_a_thread()
    {
        const string script = """
            function start()
              co = coroutine.create(function(a)
                local got = coroutine.yield(a + 1)
                local done = got * 2
                return done
              end)
              local ok = coroutine.resume(co, 1)
              return ok
            end
            function finish()
              local ok, v = coroutine.resume(co, 5)
              return ok, v
            end
            """;
        using var f = new DebugFixture(script);
        f.Run();
        f.Client.Configure(f.File, [DapTestClient.Line(5)]);
        f.Host.GetFunction("start")!.Call();
        object?[] finished = [];
        f.Together(() => finished = f.Host.GetFunction("finish")!.Call(Array.Empty<object?>()), () =>
        {
            var c = f.Client;
            var (reason, thread, top, _) = c.Stopped();
            Assert.Equal(("breakpoint", 5), (reason, (int)top["line"]!));
            Assert.NotEqual(1, thread);
            var threads = c.Ok("threads")["threads"]!.AsArray().Select(t => (int)t!["id"]!).ToList();
            Assert.Equal([1, thread], threads);
            var locals = c.Scope((int)top["id"]!, "Locals");
            Assert.Equal("5", (string?)locals["got"]["value"]);
            var main = c.Ok("stackTrace", new JsonObject { ["threadId"] = 1 })["stackFrames"]!.AsArray();
            Assert.Equal(("resume", 11), ((string)main[0]!["name"]!, (int)main[1]!["line"]!));
            c.Ok("continue", new JsonObject { ["threadId"] = thread });
        });
        Assert.Equal([true, 10L], finished);
    }

    [Fact]
    public void A_breakpoint_applies_to_the_file_loaded_again()
    {
        const string script = """
            function value()
              return 1
            end
            """;
        using var f = new DebugFixture(script);
        f.Client.Configure(f.File, [DapTestClient.Line(2)]);
        f.Run();
        // The same file changed and run again as a new chunk of the same name, as a reload does.
        File.WriteAllText(f.File, "function value()\n  return 2\nend\n");
        f.Run();
        object?[] got = [];
        f.Together(() => got = f.Host.GetFunction("value")!.Call(Array.Empty<object?>()), () =>
        {
            var (_, _, top, _) = f.Client.Stopped();
            Assert.Equal(2, (int)top["line"]!);
            f.Client.Ok("continue", new JsonObject { ["threadId"] = 1 });
        });
        Assert.Equal([2L], got);
    }
    /// <summary>
    /// Follows Lua's hook mask through a client's life: 0 before it attaches, 0 with an empty
    /// breakpoint list, non-zero with a breakpoint, and 0 again after it leaves.
    /// </summary>
    [Fact]
    public void No_hook_without_a_client_or_without_breakpoints_and_none_left_when_the_client_goes()
    {
        using var f = new DebugFixture("function work() local s = 0 for i = 1, 10 do s = s + i end return s end\n");
        f.Run();
        using var work = f.Host.GetFunction("work")!;
        // Calls the script before reading the mask, so a change that the debugger applies while
        // scripts run is included.
        int Mask()
        {
            work.Call();
            return Ardent.Lua.Debugging.LuaDebugNative.lua_gethookmask(f.Host.State.Handle);
        }
        Assert.Equal(0, Mask());
        f.Client.Configure(f.File, []);
        Assert.Equal(0, Mask());
        f.Client.Ok("setBreakpoints", new JsonObject { ["source"] = new JsonObject { ["path"] = f.File }, ["breakpoints"] = new JsonArray(DapTestClient.Line(1, condition: "false")) });
        Assert.NotEqual(0, Mask());
        // Leaves a pause request outstanding when the client goes; the calls to work below must
        // still return.
        f.Client.Ok("pause");
        f.Client.Dispose();
        // The adapter may notice the departure after Dispose returns, so its state is polled for
        // up to 10 s.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (f.Debugger.IsAttached && DateTime.UtcNow < end)
            Thread.Sleep(10);
        // The first call may still run with the old hook; only the mask after the second is
        // checked.
        Mask();
        Assert.Equal(0, Mask());
    }
}
