using System.Buffers.Binary;
using Ardent.Net.Protocol;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Ardent.GameServer;

/// <summary>One frame as the server sees it.</summary>
public readonly record struct ServerFrame(long Serial, int ProtoId, byte[] Payload);

public sealed class GameServerOptions
{
    /// <summary>Sends every received application frame back unchanged (or XOR-ciphered, see <see cref="XorKey"/>).</summary>
    public bool Echo { get; set; } = true;

    /// <summary>Answers every accepted serial with an acknowledgement frame.</summary>
    public bool Ack { get; set; } = true;

    /// <summary>Tells each new connection the last serial received so far.</summary>
    public bool Hello { get; set; } = true;

    /// <summary>Keeps a copy of received frames for inspection (tests ask for it), up to the limits below.</summary>
    public bool Record { get; set; }

    /// <summary>Most frames kept when recording; later frames are counted, not kept.</summary>
    public int RecordLimit { get; set; } = 10000;

    /// <summary>Most payload bytes kept when recording.</summary>
    public long RecordByteLimit { get; set; } = 64L * 1024 * 1024;

    /// <summary>When set, echoed payloads are XOR-ciphered with this entry of the shared code table.</summary>
    public int? XorKey { get; set; }

    public byte[]? Codes { get; set; }

    public int MaxFrameSize { get; set; } = 16 * 1024 * 1024;

    /// <summary>
    /// A shared world: several clients at once, each with its own serials, and the world's messages
    /// (<see cref="WorldProto"/>) relayed to every player instead of echoed.
    /// </summary>
    public bool World { get; set; }

    /// <summary>Checks the login tokens of joining players; without it a join's token is taken as the player's name.</summary>
    public LoginTokens? Tokens { get; set; }

    /// <summary>Most players in the shared world at once.</summary>
    public int MaxPlayers { get; set; } = 64;

    /// <summary>How far a player sees the others, in metres (shared world).</summary>
    public float ViewRadius { get; set; } = 40f;

    /// <summary>Most players one client is told about, the nearest first.</summary>
    public int ViewCap { get; set; } = 64;

    /// <summary>Ticks a second at which each client is told what changed around it.</summary>
    public int TickRate { get; set; } = 10;

    /// <summary>The walkable ground that spawn points and simulated players keep to (optional).</summary>
    public WalkMap? Walk { get; set; }

    /// <summary>Longest chat line, in characters.</summary>
    public int ChatLimit { get; set; } = 200;

    /// <summary>Connections that have not joined yet, at most; a newer one closes the oldest.</summary>
    public int MaxWaiting { get; set; } = 64;

    /// <summary>A connection that has not joined the world by then is closed.</summary>
    public TimeSpan JoinTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Connections from one source address at once, joined or not (shared world).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 16;

    /// <summary>Bytes waiting to go to one connection before it is dropped as a reader that fell behind.</summary>
    public long SendQueueLimit { get; set; } = 1024 * 1024;

    /// <summary>
    /// The system's send buffer per connection. Fixed rather than grown by the system, so that a reader
    /// that stops is found by <see cref="SendQueueLimit"/> after a bounded number of bytes.
    /// </summary>
    public int SocketSendBuffer { get; set; } = 64 * 1024;

    /// <summary>Loads the code table and frame limit from the same settings document the client reads.</summary>
    public void LoadSettings(string path)
    {
        byte[] codes;
        int maxFrame;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            codes = Convert.FromHexString(doc.RootElement.GetProperty("codes").GetString() ?? "");
            maxFrame = doc.RootElement.GetProperty("maxFrameSize").GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException($"{path}: not connection settings ({e.Message})", e);
        }
        if (codes.Length != 255)
            throw new FormatException($"{path}: expected 255 code bytes, found {codes.Length}");
        Codes = codes;
        MaxFrameSize = maxFrame;
    }
}

/// <summary>
/// Development game server on 127.0.0.1: speaks the length-prefixed frame protocol, echoes frames, acknowledges
/// serials, tells a reconnecting client its last received serial, pushes bursts and injects faults on command.
/// One client session at a time: a new connection ends the previous session before it is greeted, so the serial
/// it is told covers everything the server will ever take from the old connection. With
/// <see cref="GameServerOptions.World"/> many connections run at once and share a <see cref="World"/>.
/// Every connection (<see cref="Connection"/>) has its own send queue, so no client waits on another.
/// </summary>
public sealed partial class GameServer : IDisposable
{
    /// <summary>Sent to each new connection: payload = last received serial, 8 bytes big-endian.</summary>
    public const int HelloProtoId = 0xFF00;

    /// <summary>Sent for each accepted serial: payload = that serial, 8 bytes big-endian.</summary>
    public const int AckProtoId = 0xFF01;

    public const int FrameHeaderSize = Frame.HeaderSize;

    private readonly GameServerOptions _options;
    private readonly object _stateGate = new();
    private readonly object _sessionGate = new();
    private readonly List<ServerFrame> _frames = new();
    private readonly List<ServerFrame> _accepted = new();
    private TcpListener? _listener;
    private Thread? _acceptThread;
    private Connection? _session;
    private readonly World? _world;
    private Timer? _sweep;
    private volatile bool _stopping;
    private int _relayed;
    private int _dropped;

    private long _lastSerial;
    private int _duplicates;
    private int _gaps;
    private int _framesReceived;
    private long _recordedBytes;
    private int _notRecorded;
    private int _connections;
    private int _closeAfter = -1;
    private int _faultCloses;
    private long _stallUntilTicks;
    private volatile bool _splitWrites;
    private volatile int _splitPauseMs = 1;

    public GameServer(GameServerOptions? options = null)
    {
        _options = options ?? new GameServerOptions();
        if (_options.World)
            _world = new World(this, _options);
    }

    internal int MaxFrameSize => _options.MaxFrameSize;

    /// <summary>World messages queued to players (shared world).</summary>
    public int Relayed => Volatile.Read(ref _relayed);

    /// <summary>Connections dropped because their reader fell behind its send queue's bound.</summary>
    public int DroppedSlowReaders => Volatile.Read(ref _dropped);

    /// <summary>Players in the shared world now.</summary>
    public int Players => _world?.Players ?? 0;

    /// <summary>Connections in the shared world that have not joined yet.</summary>
    public int Waiting => _world?.Waiting ?? 0;

    internal void CountRelayed() => Interlocked.Increment(ref _relayed);

    internal void CountDropped() => Interlocked.Increment(ref _dropped);

    public int Port { get; private set; }

    public long LastSerial { get { lock (_stateGate) return _lastSerial; } }

    /// <summary>Frames whose serial was not above the last one received.</summary>
    public int Duplicates { get { lock (_stateGate) return _duplicates; } }

    /// <summary>Frames whose serial skipped at least one number.</summary>
    public int Gaps { get { lock (_stateGate) return _gaps; } }

    public int FramesReceived { get { lock (_stateGate) return _framesReceived; } }

    /// <summary>Frames received while recording but past the recording limits.</summary>
    public int NotRecorded { get { lock (_stateGate) return _notRecorded; } }

    public int Connections { get { lock (_stateGate) return _connections; } }

    /// <summary>Sessions ended by <see cref="CloseAfter"/>.</summary>
    public int FaultCloses { get { lock (_stateGate) return _faultCloses; } }

    /// <summary>True while a <see cref="CloseAfter"/> has not fired yet.</summary>
    public bool CloseAfterPending { get { lock (_stateGate) return _closeAfter > 0; } }

    /// <summary>Every application frame received, in arrival order (when recording).</summary>
    public ServerFrame[] Frames { get { lock (_stateGate) return _frames.ToArray(); } }

    /// <summary>Frames with a serial taken as new, in order (when recording).</summary>
    public ServerFrame[] Accepted { get { lock (_stateGate) return _accepted.ToArray(); } }

    public bool SplitWrites
    {
        get => _splitWrites;
        set => _splitWrites = value;
    }

    /// <summary>Pause between the 1-byte pieces of a split write, so that the pieces arrive as separate reads.</summary>
    public int SplitPauseMs
    {
        get => _splitPauseMs;
        set => _splitPauseMs = Math.Max(0, value);
    }

    public void Start(int port = 0)
    {
        if (_listener != null)
            throw new InvalidOperationException("The server is already running");
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptThread = new Thread(AcceptLoop) { IsBackground = true, Name = "GameServer.Accept" };
        _acceptThread.Start();
        if (_world is { } world)
        {
            _sweep = new Timer(_ => world.Sweep(), null, 100, 100);
            world.Interest.Start();
        }
    }

    /// <summary>Interest ticks run so far, and the longest one's work in milliseconds (shared world).</summary>
    public (int Steps, double LongestMs) InterestTicks => _world is { } w ? (w.Interest.Steps, w.Interest.LongestStepMs) : (0, 0);

    public void Dispose()
    {
        _stopping = true;
        _listener?.Stop();
        _acceptThread?.Join();
        _sweep?.Dispose();
        _world?.Interest.Stop();
        Connection[] all;
        lock (_sessionGate)
        {
            all = _session is null ? [.. _world?.Connections ?? []] : [_session];
            _session = null;
        }
        foreach (var s in all)
            s.Abort();
        foreach (var s in all)
            s.Thread.Join();
    }

    /// <summary>Forgets all serials and records, as if the server had just started.</summary>
    public void ResetState()
    {
        lock (_stateGate)
        {
            _lastSerial = 0;
            _duplicates = _gaps = _framesReceived = _faultCloses = _notRecorded = 0;
            _recordedBytes = 0;
            _frames.Clear();
            _accepted.Clear();
            _closeAfter = -1;
        }
    }

    /// <summary>Closes the session after it has taken <paramref name="frames"/> more frames (0 closes now).</summary>
    public void CloseAfter(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (frames == 0)
        {
            CloseNow();
            return;
        }
        lock (_stateGate)
            _closeAfter = frames;
    }

    public void CloseNow()
    {
        foreach (var s in LiveSessions())
            s.Abort();
    }

    private Connection[] LiveSessions()
    {
        if (_world is { } world)
            return [.. world.Connections];
        lock (_sessionGate)
            return _session is null ? [] : [_session];
    }

    /// <summary>Stops reading and writing for the given time.</summary>
    public void Stall(TimeSpan duration) =>
        Interlocked.Exchange(ref _stallUntilTicks, DateTime.UtcNow.Ticks + duration.Ticks);

    /// <summary>Sends a length field of <paramref name="length"/> followed by a few bytes: a broken frame.</summary>
    public void SendBadLength(uint length)
    {
        var bytes = new byte[4 + Frame.BodyHeaderSize];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, length);
        Write(bytes);
    }

    public void Push(long serial, int protoId, byte[] payload)
    {
        Write(BuildFrame(serial, protoId, payload));
    }

    /// <summary>Pushes <paramref name="count"/> frames in a single write; frame i has serial i + 1 and a payload of 4 bytes holding i.</summary>
    public void Burst(int count, int protoId, int payloadSize = 4)
    {
        payloadSize = Math.Max(4, payloadSize);
        var all = new byte[count * (FrameHeaderSize + payloadSize)];
        for (int i = 0; i < count; i++)
        {
            var payload = new byte[payloadSize];
            BinaryPrimitives.WriteInt32BigEndian(payload, i);
            BuildFrame(i + 1, protoId, payload).CopyTo(all, i * (FrameHeaderSize + payloadSize));
        }
        Write(all);
    }

    /// <summary>Polls <paramref name="condition"/> until it holds or the time is up.</summary>
    public bool WaitUntil(Func<GameServer, bool> condition, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!condition(this))
        {
            if (DateTime.UtcNow > deadline)
                return false;
            Thread.Sleep(1);
        }
        return true;
    }

    public static byte[] BuildFrame(long serial, int protoId, ReadOnlySpan<byte> payload) => Frame.Build(serial, protoId, payload);

    public static byte[] SerialPayload(long serial)
    {
        var payload = new byte[8];
        BinaryPrimitives.WriteInt64BigEndian(payload, serial);
        return payload;
    }

    public const string Usage =
        """
        Commands (one a line on standard input, or through Execute):
          status                      counters and the last serial received
          close                       close the current session now
          close-after N               close the session after N more received frames
          split on|off [PAUSE_MS]     write every frame in 1-byte pieces (pause between pieces, default 1 ms)
          stall MS                    stop reading and writing for MS milliseconds
          bad-length N                send a frame whose length field is N
          burst COUNT PROTO [SIZE]    push COUNT frames (serials 1..COUNT) in one write
          push SERIAL PROTO TEXT      push one frame with a UTF-8 payload
          reset                       forget serials and records
        """;

    /// <summary>Runs one text command; returns the answer to print.</summary>
    public string Execute(string line)
    {
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (words.Length == 0)
            return "";
        try
        {
            switch (words[0].ToLowerInvariant())
            {
                case "status":
                    string world = "";
                    if (_world is not null)
                    {
                        using var self = System.Diagnostics.Process.GetCurrentProcess();
                        world = $" players={Players} ticks={InterestTicks.Steps} longest-tick-ms={InterestTicks.LongestMs:0.0} " +
                            $"cpu-s={self.TotalProcessorTime.TotalSeconds:0.0} rss-mib={self.WorkingSet64 / (1024 * 1024)}";
                    }
                    return $"connections={Connections} frames={FramesReceived} last-serial={LastSerial} duplicates={Duplicates} gaps={Gaps} recorded={Frames.Length} not-recorded={NotRecorded}" + world;
                case "close":
                    CloseNow();
                    return "closed";
                case "close-after":
                    CloseAfter(Int(words, 1));
                    return "ok";
                case "split":
                    SplitWrites = Word(words, 1) == "on";
                    if (words.Length > 2)
                        SplitPauseMs = Int(words, 2);
                    return SplitWrites ? "split on" : "split off";
                case "stall":
                    Stall(TimeSpan.FromMilliseconds(Int(words, 1)));
                    return "ok";
                case "bad-length":
                    SendBadLength(uint.Parse(Word(words, 1), CultureInfo.InvariantCulture));
                    return "sent";
                case "burst":
                    Burst(Int(words, 1), Int(words, 2), words.Length > 3 ? Int(words, 3) : 4);
                    return "sent";
                case "push":
                    Push(long.Parse(Word(words, 1), CultureInfo.InvariantCulture), Int(words, 2),
                        Encoding.UTF8.GetBytes(string.Join(' ', words.Skip(3))));
                    return "sent";
                case "reset":
                    ResetState();
                    return "ok";
                default:
                    return "unknown command: " + words[0] + "\n" + Usage;
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException or ArgumentException or InvalidOperationException)
        {
            return "error: " + e.Message;
        }
    }

    private static string Word(string[] words, int i) =>
        i < words.Length ? words[i] : throw new FormatException("missing argument " + i);

    private static int Int(string[] words, int i) => int.Parse(Word(words, i), CultureInfo.InvariantCulture);

    private void Write(byte[] bytes)
    {
        var sessions = LiveSessions();
        if (sessions.Length == 0)
            throw new InvalidOperationException("No client is connected");
        foreach (var session in sessions)
            session.Enqueue(bytes);
    }

    private void AcceptLoop()
    {
        while (!_stopping)
        {
            Socket socket;
            try
            {
                socket = _listener!.AcceptSocket();
            }
            catch (Exception) when (_stopping)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            socket.NoDelay = true;
            socket.SendBufferSize = _options.SocketSendBuffer;
            if (_world is { } world)
            {
                AcceptIntoWorld(world, socket);
                continue;
            }
            lock (_sessionGate)
            {
                // The previous session finishes what it has read before the new one learns the last serial.
                _session?.Abort();
                _session?.Thread.Join();
                lock (_stateGate)
                    _connections++;
                _session = new Connection(this, socket, _options.SendQueueLimit);
                if (_options.Hello)
                    _session.Enqueue(BuildFrame(0, HelloProtoId, SerialPayload(LastSerial)));
                _session.Thread.Start();
            }
        }
    }

    private void AcceptIntoWorld(World world, Socket socket)
    {
        var connection = new Connection(this, socket, _options.SendQueueLimit);
        if (!world.Admit(connection, out var refusal))
        {
            // Told why on a socket whose buffer is empty, so the write cannot block the accept loop.
            try
            {
                socket.Blocking = false;
                socket.Send(BuildFrame(0, WorldProto.Refused, new WorldWire.Writer().Text(1, refusal ?? "").ToArray()));
            }
            catch (SocketException) { }
            socket.Close();
            return;
        }
        lock (_stateGate)
            _connections++;
        if (_options.Hello)
            connection.Enqueue(BuildFrame(0, HelloProtoId, SerialPayload(0)));
        connection.Thread.Start();
    }

    internal void Ended(Connection connection) => _world?.Ended(connection);

    internal bool WaitWhileStalled()
    {
        while (DateTime.UtcNow.Ticks < Interlocked.Read(ref _stallUntilTicks))
        {
            if (_stopping)
                return false;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>One frame read from a connection (<paramref name="frame"/> includes the length field).</summary>
    internal void Handle(Connection connection, FrameHeader header, ReadOnlySpan<byte> frame)
    {
        var options = _options;
        long serial = header.Serial;
        int protoId = header.ProtoId;
        var payload = frame[FrameHeaderSize..];
        bool accepted = false;
        bool close = false;
        lock (_stateGate)
        {
            _framesReceived++;
            // In a shared world every client numbers its own messages.
            ref long last = ref options.World ? ref connection.LastSerial : ref _lastSerial;
            if (serial != 0)
            {
                if (serial <= last)
                    _duplicates++;
                else
                {
                    if (serial != last + 1)
                        _gaps++;
                    last = serial;
                    accepted = true;
                }
            }
            if (options.Record)
            {
                if (_frames.Count < options.RecordLimit && _recordedBytes + payload.Length <= options.RecordByteLimit)
                {
                    var recorded = new ServerFrame(serial, protoId, payload.ToArray());
                    _recordedBytes += payload.Length;
                    _frames.Add(recorded);
                    if (accepted)
                        _accepted.Add(recorded);
                }
                else
                    _notRecorded++;
            }
            if (_closeAfter > 0 && --_closeAfter == 0)
            {
                _closeAfter = -1;
                _faultCloses++;
                close = true;
            }
        }

        if (close)
        {
            connection.Abort();
            return;
        }
        if (_world is { } world && WorldProto.IsWorld(protoId))
            world.Handle(connection, protoId, payload.ToArray());
        else if (options.Echo)
        {
            var echo = frame.ToArray();
            if (options.XorKey is int key && options.Codes != null)
            {
                byte code = options.Codes[key];
                for (int i = FrameHeaderSize; i < echo.Length; i++)
                    echo[i] ^= code;
            }
            connection.Enqueue(echo);
        }
        if (options.Ack && accepted)
            connection.Enqueue(BuildFrame(0, AckProtoId, SerialPayload(serial)));
    }
}
