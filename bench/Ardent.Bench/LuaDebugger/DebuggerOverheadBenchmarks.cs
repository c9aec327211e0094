using System.Net.Sockets;
using System.Text;
using Ardent.Lua;
using Ardent.Lua.Debugging;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.LuaDebugger;

/// <summary>
/// What the script debugger costs a Lua-heavy frame (300 entities steering against their
/// neighbours, a formatted read-out): with no debugger, with a client attached and no breakpoints
/// (no hook at all: the goal is 1.05x at most), and with a breakpoint in a function the frame never
/// calls (a call hook per function call: the goal is 1.2x at most). <see cref="CallDenseFrame"/>
/// shows the worst case, a frame of tiny function calls, where the per-call hook dominates.
/// </summary>
[ShortRunJob]
public class DebuggerOverheadBenchmarks
{
    private const string Script = """
        local entities = {}
        for i = 1, 300 do entities[i] = { x = i % 97, y = i % 89, vx = 1, vy = 0.5 } end
        local function steer(e, i, dt)
          local ax, ay = 0, 0
          for k = 1, 8 do
            local o = entities[(i + k * 37) % #entities + 1]
            local dx, dy = o.x - e.x, o.y - e.y
            local d2 = dx * dx + dy * dy + 1
            ax, ay = ax - dx / d2, ay - dy / d2
          end
          e.vx, e.vy = e.vx + ax * dt, e.vy + ay * dt
          e.x, e.y = (e.x + e.vx * dt) % 100, (e.y + e.vy * dt) % 100
          return e.x + e.y
        end
        local function never_called()
          return 1
        end
        local function tiny(e, dt)
          e.x = e.x + e.vx * dt
          return e.x
        end
        function frame(dt)
          local sum = 0
          for i = 1, #entities do sum = sum + steer(entities[i], i, dt) end
          return #string.format("%d entities, %.1f", #entities, sum)
        end
        function dense(dt)
          local sum = 0
          for i = 1, #entities do sum = sum + tiny(entities[i], dt) end
          return sum
        end
        """;

    private const int NeverCalledLine = 16;

    private LuaHost? _host;
    private Lua.Debugging.LuaDebugger? _debugger;
    private TcpClient? _client;
    private LuaFunctionRef? _frame, _dense;

    private void Start(bool debugger, bool breakpoint)
    {
        _host = new LuaHost();
        _host.DoString(Script, "@Game/Bench");
        _frame = _host.GetFunction("frame");
        _dense = _host.GetFunction("dense");
        if (!debugger)
            return;
        _debugger = Lua.Debugging.LuaDebugger.Listen(_host, 0);
        _client = new TcpClient("127.0.0.1", _debugger.Port);
        var s = _client.GetStream();
        int seq = 0;
        void Send(string command, string args)
        {
            var body = Encoding.UTF8.GetBytes($"{{\"seq\":{++seq},\"type\":\"request\",\"command\":\"{command}\",\"arguments\":{args}}}");
            s.Write(Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n"));
            s.Write(body);
        }
        Send("initialize", "{}");
        Send("attach", "{}");
        Send("setBreakpoints", "{\"source\":{\"path\":\"Game/Bench.lua\"},\"breakpoints\":[" + (breakpoint ? $"{{\"line\":{NeverCalledLine}}}" : "") + "]}");
        Send("configurationDone", "{}");
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!_debugger.IsAttached || DateTime.UtcNow < end.AddSeconds(-9.5))
            Thread.Sleep(10);
        // The first Lua instruction takes the settings in.
        _frame!.Call(0.1);
        // Drain what the adapter sent, so that it never blocks on a full socket; the clean-up's
        // closing of the connection ends the read.
        new Thread(() => { var buf = new byte[4096]; try { while (s.Read(buf) > 0) { } } catch (Exception e) when (e is IOException or ObjectDisposedException) { } }) { IsBackground = true }.Start();
    }

    [GlobalSetup(Targets = [nameof(NoDebugger), nameof(CallDenseFrame)])]
    public void SetupNone() => Start(false, false);

    [GlobalSetup(Target = nameof(AttachedNoBreakpoints))]
    public void SetupAttached() => Start(true, false);

    [GlobalSetup(Targets = [nameof(BreakpointInUncalledFunction), nameof(CallDenseFrameWithBreakpoint)])]
    public void SetupBreakpoint() => Start(true, true);

    [GlobalCleanup]
    public void Cleanup()
    {
        _client?.Dispose();
        _debugger?.Dispose();
        _frame?.Dispose();
        _dense?.Dispose();
        _host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void NoDebugger() => _frame!.Call(0.1);

    [Benchmark]
    public void AttachedNoBreakpoints() => _frame!.Call(0.1);

    [Benchmark]
    public void BreakpointInUncalledFunction() => _frame!.Call(0.1);

    [Benchmark]
    public void CallDenseFrame() => _dense!.Call(0.1);

    [Benchmark]
    public void CallDenseFrameWithBreakpoint() => _dense!.Call(0.1);
}
