/*
 * Lets tests play the editor's part against the debug adapter over a local TCP connection. The
 * constructor connects and starts one reader thread, which sorts what arrives: responses complete
 * the waiting request, output events go to a text queue, and other messages go to an event queue.
 * Calling threads write requests and block in Send or Event until the reader delivers. Tests call
 * Configure first, then alternate Stopped with requests that inspect, step or continue. Frame ids
 * and variable references belong to the current stop, so they are fetched again after the next
 * one.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Ardent.Lua.Tests.Debugging;

/// <summary>A client of the debug adapter protocol as an editor would be: requests, their responses, events.</summary>
public sealed class DapTestClient : IDisposable
{
    /// <summary>
    /// Limits each single wait for a response or an event, so a silent adapter fails the test with
    /// a TimeoutException and does not hang it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly Thread _reader;
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonObject>> _pending = new();
    private readonly BlockingCollection<JsonObject> _events = new();
    private int _seq;

    /// <summary>
    /// The adapter must already be listening on the port, because the TcpClient constructor
    /// connects before it returns. The reader is a background thread, so a blocked read cannot keep
    /// the test process alive.
    /// </summary>
    public DapTestClient(int port)
    {
        _tcp = new TcpClient("127.0.0.1", port);
        _stream = _tcp.GetStream();
        _reader = new Thread(Read) { IsBackground = true };
        _reader.Start();
    }

    /// <summary>The output events' text, in order.</summary>
    public ConcurrentQueue<string> Output { get; } = new();

    private void Read()
    {
        try
        {
            while (true)
            {
                // A message is a block of header lines closed by an empty line, then a JSON body.
                // The length header counts bytes, so the body is read as bytes before it is
                // parsed.
                int length = -1;
                while (true)
                {
                    var line = ReadLine();
                    if (line is null) return;
                    if (line.Length == 0) break;
                    if (line.StartsWith("Content-Length:", StringComparison.Ordinal))
                        length = int.Parse(line["Content-Length:".Length..].Trim());
                }
                var body = new byte[length];
                _stream.ReadExactly(body);
                var m = (JsonObject)JsonNode.Parse(body)!;
                if ((string?)m["type"] == "response")
                {
                    if (_pending.TryRemove((int)m["request_seq"]!, out var tcs))
                        tcs.SetResult(m);
                }
                else if ((string?)m["event"] == "output")
                    Output.Enqueue((string)m["body"]!["output"]!);
                else
                    _events.Add(m);
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
    }

    /// <summary>
    /// Reads one header line byte by byte, so nothing of the body that follows is consumed. Returns
    /// null once the connection has ended, and an empty string for the blank line that closes the
    /// headers.
    /// </summary>
    private string? ReadLine()
    {
        var sb = new StringBuilder();
        while (true)
        {
            int b = _stream.ReadByte();
            if (b < 0) return null;
            if (b == '\n') return sb.ToString().TrimEnd('\r');
            sb.Append((char)b);
        }
    }

    /// <summary>Sends a request and returns its response (whether it succeeded or not).</summary>
    public JsonObject Send(string command, JsonObject? args = null)
    {
        int seq = Interlocked.Increment(ref _seq);
        var tcs = new TaskCompletionSource<JsonObject>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Registered before the request is written, since the reader may receive the response
        // before the write returns.
        _pending[seq] = tcs;
        var m = new JsonObject { ["seq"] = seq, ["type"] = "request", ["command"] = command };
        if (args is not null) m["arguments"] = args;
        var body = Encoding.UTF8.GetBytes(m.ToJsonString());
        // Keeps the header and body of one request together when two threads send at once.
        lock (_stream)
        {
            _stream.Write(Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n"));
            _stream.Write(body);
        }
        if (!tcs.Task.Wait(Patience))
            throw new TimeoutException("no response to " + command);
        return tcs.Task.Result;
    }

    /// <summary>The body of a successful response; fails the test with the adapter's message otherwise.</summary>
    public JsonObject Ok(string command, JsonObject? args = null)
    {
        var r = Send(command, args);
        Assert.True((bool)r["success"]!, $"{command} failed: {r["message"]}");
        return r["body"] as JsonObject ?? [];
    }

    /// <summary>
    /// Takes events in arrival order and discards those with another name, so a test must wait for
    /// events in the order in which they come. The 100 ms limit lets the loop check its deadline
    /// while the queue is empty.
    /// </summary>
    public JsonObject Event(string name)
    {
        var end = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < end)
            if (_events.TryTake(out var e, 100) && (string?)e["event"] == name)
                return (JsonObject)(e["body"] ?? new JsonObject());
        throw new TimeoutException("no " + name + " event");
    }

    /// <summary>Initialises, sets the breakpoints of one file and the error filters, and ends the configuration.</summary>
    public void Configure(string file, JsonArray breakpoints, params string[] exceptionFilters)
    {
        Ok("initialize", new JsonObject { ["adapterID"] = "ardent", ["linesStartAt1"] = true });
        Event("initialized");
        Ok("attach");
        // The array becomes part of the request here, and a JSON node can have only one parent, so
        // each call needs a fresh array.
        var set = Ok("setBreakpoints", new JsonObject { ["source"] = new JsonObject { ["path"] = file }, ["breakpoints"] = breakpoints });
        Assert.All(set["breakpoints"]!.AsArray(), b => Assert.True((bool)b!["verified"]!));
        Ok("setExceptionBreakpoints", new JsonObject { ["filters"] = new JsonArray([.. exceptionFilters.Select(f => (JsonNode)f)]) });
        Ok("configurationDone");
    }

    /// <summary>Waits for a stop and returns (reason, thread, top frame) of it.</summary>
    public (string Reason, int Thread, JsonObject Top, JsonObject Stopped) Stopped()
    {
        var e = Event("stopped");
        int thread = (int)e["threadId"]!;
        var frames = Ok("stackTrace", new JsonObject { ["threadId"] = thread })["stackFrames"]!.AsArray();
        return ((string)e["reason"]!, thread, (JsonObject)frames[0]!, e);
    }

    /// <summary>The variables of a frame's scope ("Locals", "Upvalues", "Globals") by name.</summary>
    public Dictionary<string, JsonObject> Scope(int frameId, string scope)
    {
        var scopes = Ok("scopes", new JsonObject { ["frameId"] = frameId })["scopes"]!.AsArray();
        var s = scopes.Single(x => (string?)x!["name"] == scope)!;
        return Variables((int)s["variablesReference"]!);
    }

    /// <summary>
    /// Fetches one level of children; a nested table needs another call with its own reference. Two
    /// variables of the same name would make ToDictionary throw.
    /// </summary>
    public Dictionary<string, JsonObject> Variables(int reference) =>
        Ok("variables", new JsonObject { ["variablesReference"] = reference })["variables"]!.AsArray()
            .ToDictionary(v => (string)v!["name"]!, v => (JsonObject)v!);

    public string Evaluate(string expression, int? frameId = null, string context = "watch")
    {
        var args = new JsonObject { ["expression"] = expression, ["context"] = context };
        if (frameId is int id) args["frameId"] = id;
        return (string)Ok("evaluate", args)["result"]!;
    }

    public static JsonObject Line(int line, string? condition = null, string? hitCondition = null, string? logMessage = null)
    {
        var b = new JsonObject { ["line"] = line };
        if (condition is not null) b["condition"] = condition;
        if (hitCondition is not null) b["hitCondition"] = hitCondition;
        if (logMessage is not null) b["logMessage"] = logMessage;
        return b;
    }

    /// <summary>
    /// Asks the adapter to disconnect before closing the socket. On a second call the write to the
    /// closed stream throws ObjectDisposedException, which is swallowed, so disposing twice is
    /// allowed.
    /// </summary>
    public void Dispose()
    {
        try { Send("disconnect"); } catch (Exception ex) when (ex is IOException or TimeoutException or ObjectDisposedException) { }
        _tcp.Dispose();
    }
}
