using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ardent.Net.Protocol;

namespace Ardent.GameServer;

/// <summary>
/// One client connection: a thread that reads its frames, and a bounded queue of frames to send
/// that drains on the thread pool. Nothing ever waits on a slow reader: a queue past its bound
/// drops the connection instead.
/// </summary>
internal sealed class Connection
{
    // Frames sent together in one write, so a busy reader costs one system call per batch.
    private const int BatchBytes = 64 * 1024;

    private readonly GameServer _server;
    private readonly Socket _socket;
    private readonly object _sendGate = new();
    private readonly Queue<byte[]> _queue = new();
    private readonly long _queueLimit;
    private long _queuedBytes;
    private bool _sending;
    private byte[]? _batch;
    private volatile bool _aborted;

    public Connection(GameServer server, Socket socket, long queueLimit)
    {
        _server = server;
        _socket = socket;
        _queueLimit = queueLimit;
        Address = (socket.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        OpenedAt = Stopwatch.GetTimestamp();
        Thread = new Thread(ReadLoop) { IsBackground = true, Name = "GameServer.Connection" };
    }

    public Thread Thread { get; }

    public IPAddress Address { get; }

    /// <summary>When the connection was taken (<see cref="Stopwatch"/> ticks).</summary>
    public long OpenedAt { get; }

    public bool Aborted => _aborted;

    /// <summary>Why the connection was closed by this side, when it was.</summary>
    public string? DropReason { get; private set; }

    /// <summary>The last serial taken from this client (shared world only).</summary>
    public long LastSerial;

    /// <summary>The player this connection joined as; null before it has joined.</summary>
    public Player? Player;

    public void Abort(string? reason = null)
    {
        if (_aborted)
            return;
        DropReason ??= reason;
        _aborted = true;
        try { _socket.Shutdown(SocketShutdown.Both); } catch (Exception) { /* already gone */ }
        _socket.Close();
    }

    /// <summary>Queues a copy of <paramref name="bytes"/>.</summary>
    public bool Write(ReadOnlySpan<byte> bytes) => Enqueue(bytes.ToArray());

    /// <summary>
    /// Queues a frame that is not changed afterwards (one array may go to many connections). False when
    /// the connection is gone or was dropped because its reader fell behind the bound.
    /// </summary>
    public bool Enqueue(byte[] frame)
    {
        bool start = false, drop = false;
        lock (_sendGate)
        {
            if (_aborted)
                return false;
            // A frame larger than the bound still goes to a reader that has caught up.
            if (_queuedBytes > 0 && _queuedBytes + frame.Length > _queueLimit)
            {
                DropReason ??= $"its reader fell behind ({_queuedBytes} bytes waiting)";
                drop = true;
            }
            else
            {
                _queue.Enqueue(frame);
                _queuedBytes += frame.Length;
                start = !_sending;
                _sending = true;
            }
        }
        if (drop)
        {
            _server.CountDropped();
            Abort();
            return false;
        }
        if (start)
            _ = Task.Run(PumpAsync);
        return true;
    }

    /// <summary>Bytes queued and not yet handed to the socket.</summary>
    public long QueuedBytes { get { lock (_sendGate) return _queuedBytes; } }

    private async Task PumpAsync()
    {
        try
        {
            while (true)
            {
                int used = 0;
                byte[]? single = null;
                lock (_sendGate)
                {
                    if (_queue.Count == 0 || _aborted)
                    {
                        _sending = false;
                        return;
                    }
                    if (_queue.Peek().Length >= BatchBytes || _server.SplitWrites)
                    {
                        single = _queue.Dequeue();
                        _queuedBytes -= single.Length;
                    }
                    else
                    {
                        _batch ??= new byte[BatchBytes];
                        while (_queue.Count > 0 && used + _queue.Peek().Length <= BatchBytes)
                        {
                            var frame = _queue.Dequeue();
                            _queuedBytes -= frame.Length;
                            frame.CopyTo(_batch, used);
                            used += frame.Length;
                        }
                    }
                }
                if (single is not null && _server.SplitWrites)
                    SendSplit(single);
                else
                    await SendAllAsync(single ?? _batch!, single?.Length ?? used).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            lock (_sendGate)
                _sending = false;
            Abort();
        }
    }

    private async Task SendAllAsync(byte[] bytes, int count)
    {
        for (int sent = 0; sent < count;)
        {
            int n = await _socket.SendAsync(bytes.AsMemory(sent, count - sent), SocketFlags.None).ConfigureAwait(false);
            if (n <= 0)
                throw new SocketException((int)SocketError.ConnectionReset);
            sent += n;
        }
    }

    // Development only: one byte a write, so the client sees frames arrive in pieces.
    private void SendSplit(byte[] bytes)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            _socket.Send(bytes, i, 1, SocketFlags.None);
            if (_server.SplitPauseMs > 0)
                Thread.Sleep(_server.SplitPauseMs);
        }
    }

    private void ReadLoop()
    {
        var buffer = new byte[4096];
        try
        {
            while (!_aborted)
            {
                if (!_server.WaitWhileStalled() || !ReadExactly(buffer.AsSpan(0, 4)))
                    return;
                var cut = Frame.TryCut(buffer.AsSpan(0, 4), _server.MaxFrameSize, out _, out int frameSize);
                if (cut == CutResult.BadLength)
                {
                    Abort($"a frame length of {Frame.ReadLength(buffer)}");
                    return;
                }
                if (frameSize > buffer.Length)
                {
                    var bigger = new byte[Math.Max(frameSize, buffer.Length * 2)];
                    buffer.AsSpan(0, 4).CopyTo(bigger);
                    buffer = bigger;
                }
                if (!ReadExactly(buffer.AsSpan(4, frameSize - 4)))
                    return;
                // A stall that began while this read was waiting holds the frame too.
                if (!_server.WaitWhileStalled())
                    return;
                Frame.TryCut(buffer.AsSpan(0, frameSize), _server.MaxFrameSize, out var header, out _);
                _server.Handle(this, header, buffer.AsSpan(0, frameSize));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            // closed by either side
        }
        finally
        {
            Abort();
            _server.Ended(this);
        }
    }

    private bool ReadExactly(Span<byte> target)
    {
        int read = 0;
        while (read < target.Length)
        {
            int n = _socket.Receive(target[read..], SocketFlags.None);
            if (n == 0)
                return false;
            read += n;
        }
        return true;
    }
}
