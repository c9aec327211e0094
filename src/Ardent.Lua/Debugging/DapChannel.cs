/*
 * Carries debug adapter messages between one local client and the rest of the debugger. The
 * constructor binds the port and Start launches the single background thread, which accepts a
 * client, reads its messages until the connection ends, raises Disconnected and then waits for the
 * next client. Respond and Event build messages and pass them to Send, which writes them under a
 * lock shared with the code that publishes and clears the current stream. Dispose ends the cycle
 * by stopping the listener and closing the client.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Ardent.Lua.Debugging;

/// <summary>
/// The debug adapter's socket: one client at a time on loopback, messages framed by a
/// <c>Content-Length</c> header as the protocol's base layer says. Requests are read on a thread of
/// their own and handed to <see cref="Received"/>; anything may be sent from any thread.
/// </summary>
internal sealed class DapChannel : IDisposable
{
    private readonly TcpListener _listener;
    private readonly Thread _acceptThread;
    /// <summary>
    /// Guards _stream, _client and _seq, and is held for a whole message so that the header and
    /// body of two senders cannot interleave.
    /// </summary>
    private readonly object _sendGate = new();
    private Stream? _stream;
    private TcpClient? _client;
    /// <summary>
    /// Advanced only in Send under the gate. It keeps counting across clients.
    /// </summary>
    private int _seq;
    /// <summary>
    /// Set by Dispose and read by the accept thread, so it is volatile.
    /// </summary>
    private volatile bool _closed;

    public DapChannel(int port)
    {
        // Loopback only: the protocol can run any code in the game, so it is never offered to the network.
        _listener = new TcpListener(IPAddress.Loopback, port);
        // The listener must be started before the port is read: with port 0 the system picks one,
        // and only the bound endpoint knows which.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "Lua debug adapter" };
    }

    public int Port { get; }

    /// <summary>
    /// A snapshot taken outside the gate. Send checks the stream again under the lock.
    /// </summary>
    public bool Connected => _stream is not null;

    /// <summary>A request from the client (on the reader thread).</summary>
    public event Action<JsonObject>? Received;

    /// <summary>The client went away (on the reader thread).</summary>
    public event Action? Disconnected;

    public void Start() => _acceptThread.Start();

    private void AcceptLoop()
    {
        while (!_closed)
        {
            TcpClient client;
            // Stopping the listener makes the blocked accept throw, which is how this thread ends.
            try { client = _listener.AcceptTcpClient(); }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            // Small messages go out at once instead of waiting to be batched.
            client.NoDelay = true;
            var stream = client.GetStream();
            lock (_sendGate)
            {
                _client = client;
                _stream = stream;
            }
            // A broken connection or malformed message ends this client only; the loop goes on to
            // accept another.
            try { ReadLoop(stream); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or SocketException or System.Text.Json.JsonException or FormatException) { }
            // The fields are cleared before the client is disposed, so no sender picks up a dead
            // stream, and Connected is already false when Disconnected is raised.
            lock (_sendGate)
            {
                _stream = null;
                _client = null;
            }
            client.Dispose();
            if (!_closed)
                Disconnected?.Invoke();
        }
    }

    private void ReadLoop(Stream stream)
    {
        var header = new StringBuilder();
        while (!_closed)
        {
            header.Clear();
            // Stays -1 if no Content-Length header arrives, which the check below rejects.
            int length = -1;
            // Header lines up to an empty line.
            while (true)
            {
                var line = ReadLine(stream, header);
                if (line is null)
                    return;
                if (line.Length == 0)
                    break;
                int colon = line.IndexOf(':');
                if (colon > 0 && line[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                    length = int.Parse(line[(colon + 1)..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
            }
            // The upper bound is 64 * 1,048,576 = 67,108,864 bytes, tested before the buffer is
            // allocated.
            if (length < 0 || length > 64 << 20)
                throw new FormatException("a message without a usable Content-Length");
            var body = new byte[length];
            // A stream that ends inside the body throws EndOfStreamException, an IOException,
            // which AcceptLoop handles as a lost client.
            stream.ReadExactly(body);
            if (JsonNode.Parse(body) is JsonObject message && (string?)message["type"] == "request")
                Received?.Invoke(message);
        }
    }

    private static string? ReadLine(Stream stream, StringBuilder sb)
    {
        sb.Clear();
        while (true)
        {
            // Reading byte by byte keeps the reader from consuming any of the body that follows
            // the header. End of stream gives null, even after a partial line.
            int b = stream.ReadByte();
            if (b < 0)
                return null;
            if (b == '\n')
                return sb.ToString().TrimEnd('\r');
            // Bounds the buffer when a line feed never comes.
            if (sb.Length > 1024)
                throw new FormatException("header line too long");
            sb.Append((char)b);
        }
    }

    public void Respond(JsonObject request, JsonObject? body = null, string? error = null)
    {
        // Success depends on error alone; a body may accompany either outcome. The body becomes a
        // child of this message, so it must not already belong to another JSON node.
        var m = new JsonObject
        {
            ["type"] = "response",
            ["request_seq"] = (int?)request["seq"] ?? 0,
            ["success"] = error is null,
            ["command"] = (string?)request["command"] ?? "",
        };
        if (error is not null)
            m["message"] = error;
        if (body is not null)
            m["body"] = body;
        Send(m);
    }

    public void Event(string name, JsonObject? body = null)
    {
        var m = new JsonObject { ["type"] = "event", ["event"] = name };
        if (body is not null)
            m["body"] = body;
        Send(m);
    }

    private void Send(JsonObject message)
    {
        lock (_sendGate)
        {
            // With no client the message is dropped silently and uses no sequence number.
            if (_stream is null)
                return;
            // Numbering inside the lock makes the sequence match the order on the wire.
            message["seq"] = ++_seq;
            var body = Encoding.UTF8.GetBytes(message.ToJsonString());
            // The header counts encoded bytes, not characters, so the body is encoded first.
            var head = Encoding.ASCII.GetBytes($"Content-Length: {body.Length}\r\n\r\n");
            try
            {
                _stream.Write(head);
                _stream.Write(body);
                _stream.Flush();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or SocketException) { }
        }
    }

    /// <summary>Drops the current client (the listener stays).</summary>
    public void DropClient()
    {
        // Closing the socket makes the pending read fail; the accept thread then clears the fields
        // and raises Disconnected.
        lock (_sendGate)
            _client?.Close();
    }

    public void Dispose()
    {
        // Set first, so that the accept thread, once woken, neither raises Disconnected nor loops
        // again.
        _closed = true;
        _listener.Stop();
        DropClient();
    }
}
