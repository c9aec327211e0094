using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using EngineLog = Ardent.Engine.Log;
using Ardent.Client.Common;
using Ardent.Client.Web;
using Ardent.Net.Protocol;
using OperatingSystem = Ardent.Client.Common.OperatingSystem;

namespace Ardent.Client.Net;

/// <summary>
/// The single TCP connection to the game server. The scripts own the protocol; this class moves frames between the
/// network threads and the main thread and keeps messages with a serial until the scripts report them acknowledged.
/// </summary>
public sealed class ClientSocket : IDisposable
{
    private const int SocketTimeoutMs = 480000;
    private const int MaxMessagesPerFrame = 50;
    private const int ReceiveBufferSize = 64 * 1024;
    private const int MaxEventsPerPass = 10;
    private const int EventFrameInterval = 3;

    private EventUtils.SocketDispatchEvent? _luaDispatchEvent;
    private EventUtils.EventWithInt? _luaSocketEvent;

    // Readable by scripts, never replaced: a lock swapped while held would let two threads in at once.
    public static object RecLocker { get; } = new();
    public static object SendLocker { get; } = new();
    public static object EventLocker { get; } = new();

    private readonly List<ReceiveProtoMsg> _recMsgList = new();
    private List<SendProtoMsg> _sendMsgList = new();
    private readonly List<SendProtoMsg> _sendPriorityMsgList = new();
    private List<long> _reconnectionReviseProto = new();
    private int _sendMsgIndex;
    private readonly List<int> _eventList = new();
    // Read by network threads without a lock, only to tell whether an error belongs to the current connection.
    private volatile Socket? _socket;
    private volatile bool _isConnect;
    private volatile int _maxFrameSize;
    private volatile int _maxQueued = int.MaxValue;
    private volatile bool _isLog;
    private bool _isSuspendSend;
    private readonly List<int> _lsEventList = new();
    private int _lsEventFrame;
    private readonly List<ReceiveProtoMsg> _lsRecMsgList = new();

    // Send operations are reused so that a steady stream of messages does not allocate per frame.
    private readonly ConcurrentQueue<SendOperation> _sendPool = new();

    public ClientSocket()
    {
        ClientServices.AddSingle(this);
    }

    public static ClientSocket GetInstance() => ClientServices.Find<ClientSocket>() ?? new ClientSocket();

    // The connection ends with its runtime.
    void IDisposable.Dispose()
    {
        OnDestroy();
        lock (EventLocker)
            _eventList.Clear();
    }

    /// <summary>Registers the message callback and the connection event callback, replacing earlier ones.</summary>
    public void LuaDispatchEvent(EventUtils.SocketDispatchEvent dispatch, EventUtils.EventWithInt evt)
    {
        _luaDispatchEvent = dispatch;
        _luaSocketEvent = evt;
    }

    /// <summary>Replaces the serials that <see cref="ReconnectionRevise"/> drops instead of renumbering.</summary>
    public void ReconnectionReviseProto(List<long> list)
    {
        lock (SendLocker)
            _reconnectionReviseProto = list ?? new List<long>();
    }

    /// <summary>Opens a new connection to <see cref="ServerConfig.Ip"/>:<see cref="ServerConfig.Port"/>; the outcome arrives as event 0 or 1.</summary>
    public void Connect()
    {
        string host = ServerConfig.Ip;
        int port = ServerConfig.Port;
        var family = AddressFamily.InterNetwork;
        if (AssetDataPath.OS == OperatingSystem.IOS)
        {
            try
            {
                string[] pieces = IPv6Utils.GetIPv6(host, port.ToString(CultureInfo.InvariantCulture)).Split("&&");
                if (pieces.Length >= 2 && pieces[1] == "ipv6")
                {
                    family = AddressFamily.InterNetworkV6;
                    host = pieces[0];
                }
            }
            catch (Exception e)
            {
                L.LogError(e.Message);
            }
        }

        var socket = new Socket(family, SocketType.Stream, ProtocolType.Tcp);
        socket.SendTimeout = SocketTimeoutMs;
        socket.ReceiveTimeout = SocketTimeoutMs;
        socket.NoDelay = true;
        // Read here: the receive thread has no runtime of its own to ask.
        _maxFrameSize = NetSettings.Current.MaxFrameSize;
        _maxQueued = NetSettings.Current.MaxQueuedMessages;
        _isLog = AssetDataPath.IsLog;
        _socket = socket;
        try
        {
            socket.BeginConnect(host, port, ConnectCallback, socket);
        }
        catch (Exception e)
        {
            // A bad address or port fails before any network thread runs; report it like a failed attempt.
            ConnectFailed(socket, e);
        }
    }

    /// <summary>Ends the current connection; the queues are kept for the next one.</summary>
    public void Closed()
    {
        _isConnect = false;
        _socket?.Close();
    }

    public void OnDestroy()
    {
        _isConnect = false;
        _socket?.Close();
        _luaDispatchEvent = null;
        _luaSocketEvent = null;
        lock (RecLocker)
            _recMsgList.Clear();
        lock (SendLocker)
        {
            _sendMsgList.Clear();
            _sendMsgIndex = 0;
            _sendPriorityMsgList.Clear();
        }
    }

    public void IsSuspendSend(bool isSuspend)
    {
        lock (SendLocker)
            _isSuspendSend = isSuspend;
    }

    public void Send(long ul, int protoId, byte[] bytes) => AddSendProtoMsg(new SendProtoMsg(ul, protoId, bytes));

    public void SendPriority(long ul, int protoId, byte[] bytes) => AddSendPriorityProtoMsg(new SendProtoMsg(ul, protoId, bytes));

    /// <summary>The server's last received serial: sending resumes just behind that message.</summary>
    public void ProtoCount(int count)
    {
        L.LogError("ProtoCount " + count.ToString(CultureInfo.InvariantCulture));
        lock (SendLocker)
        {
            int i = IndexOfSerial(count);
            if (i >= 0)
                _sendMsgIndex = i + 1;
        }
    }

    /// <summary>Drops acknowledged messages up to and including serial <paramref name="count"/>; 0 empties the queue.</summary>
    public void ProtoClean(long count)
    {
        lock (SendLocker)
        {
            if (count == 0)
            {
                _sendMsgList.Clear();
                _sendMsgIndex = 0;
                return;
            }
            int i = IndexOfSerial(count);
            if (i < 0)
                return;
            _sendMsgList.RemoveRange(0, i + 1);
            // An acknowledgement of a message not sent yet must not leave the position in front of the queue.
            _sendMsgIndex = Math.Max(0, _sendMsgIndex - (i + 1));
        }
    }

    /// <summary>
    /// Renumbers the unacknowledged messages to follow the server's last serial <paramref name="ul"/> and sends them
    /// again from the start; returns the last serial assigned.
    /// </summary>
    public long ReconnectionRevise(long ul)
    {
        lock (SendLocker)
        {
            var kept = new List<SendProtoMsg>(_sendMsgList.Count);
            foreach (var msg in _sendMsgList)
            {
                if (msg.UlSn == 0 || msg.UlSn <= ul || _reconnectionReviseProto.Contains(msg.UlSn))
                    continue;
                ul++;
                var renumbered = msg;
                renumbered.UlSn = ul;
                kept.Add(renumbered);
            }
            _sendMsgList = kept;
            _sendMsgIndex = 0;
            return ul;
        }
    }

    /// <summary>The per-frame pass: events, then messages, then sending.</summary>
    public void Run()
    {
        RunEvent();
        RunReceiveMsg();
        RunSendMsg();
    }

    /// <summary>Logs the decimal values of all bytes, one after another.</summary>
    public static void LogBytes(byte[] bytes)
    {
        var text = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
            text.Append(b.ToString(CultureInfo.InvariantCulture));
        L.LogError(text.ToString());
    }

    private int IndexOfSerial(long serial)
    {
        for (int i = 0; i < _sendMsgList.Count; i++)
        {
            if (_sendMsgList[i].UlSn == serial)
                return i;
        }
        return -1;
    }

    private void ConnectCallback(IAsyncResult ar)
    {
        var socket = (Socket)ar.AsyncState!;
        if (socket != _socket)
            return;
        try
        {
            socket.EndConnect(ar);
        }
        catch (Exception e)
        {
            ConnectFailed(socket, e);
            return;
        }
        _isConnect = true;
        AddEvent(0);
        var thread = new Thread(() => ReceiveSorket(socket))
        {
            IsBackground = true,
            Name = "ClientSocket.ReceiveSorket",
        };
        thread.Start();
    }

    private void ConnectFailed(Socket socket, Exception e)
    {
        // A server that refuses, cannot be reached or is given a bad port is a failure the player is
        // told about, not a fault of the client: one line without the stack.
        if (e is SocketException or ArgumentOutOfRangeException)
            EngineLog.Warning("ConnectCallback:" + e.Message);
        else
            L.LogError("ConnectCallback:" + e);
        if (_isConnect && socket == _socket)
            AddEvent(1);
    }

    /// <summary>The receive thread of one connection: cuts the stream into frames until the connection ends.</summary>
    /// <remarks>
    /// It reads whatever has arrived into one buffer and hands every whole frame of that read to the
    /// main thread under a single lock: a burst costs one read and one hand-off, not two reads and a
    /// lock per frame.
    /// </remarks>
    private void ReceiveSorket(Socket socket)
    {
        var buffer = new byte[ReceiveBufferSize];
        int start = 0, filled = 0;
        var frames = new List<ReceiveProtoMsg>();
        try
        {
            while (socket.Connected)
            {
                // A partial frame waits at the front of the buffer for the rest of its bytes.
                if (start > 0 && (filled == buffer.Length || start == filled))
                {
                    Buffer.BlockCopy(buffer, start, buffer, 0, filled - start);
                    filled -= start;
                    start = 0;
                }
                if (filled == buffer.Length)
                {
                    // Only a frame larger than the buffer fills it without completing.
                    var bigger = new byte[Math.Min(buffer.Length * 2, _maxFrameSize + 4)];
                    Buffer.BlockCopy(buffer, 0, bigger, 0, filled);
                    buffer = bigger;
                }
                bool partial = filled > start;
                int n = socket.Receive(buffer, filled, buffer.Length - filled, SocketFlags.None);
                if (n == 0)
                {
                    ConnectionLost(socket, partial ? "the server closed the connection inside a frame" : "the server closed the connection");
                    return;
                }
                filled += n;

                int maxFrame = _maxFrameSize;
                while (true)
                {
                    var cut = Frame.TryCut(buffer.AsSpan(start, filled - start), maxFrame, out _, out int size);
                    if (cut == CutResult.BadLength)
                    {
                        ConnectionLost(socket, $"invalid frame length {Frame.ReadLength(buffer.AsSpan(start))} (accepted {Frame.BodyHeaderSize} to {maxFrame})");
                        return;
                    }
                    if (cut == CutResult.Partial)
                    {
                        if (size > buffer.Length)
                        {
                            var bigger = new byte[size];
                            Buffer.BlockCopy(buffer, start, bigger, 0, filled - start);
                            filled -= start;
                            start = 0;
                            buffer = bigger;
                        }
                        break;
                    }
                    frames.Add(new ReceiveProtoMsg(buffer.AsSpan(start + 4, size - 4)));
                    start += size;
                }
                if (frames.Count > 0)
                {
                    if (!AddReceiveMsgs(frames))
                    {
                        ConnectionLost(socket, $"the receive queue is full ({_maxQueued} messages waiting)");
                        return;
                    }
                    frames.Clear();
                }
            }
        }
        catch (Exception e)
        {
            // A connection this side closed (Closed, OnDestroy at quit, a newer Connect) ends its read with
            // an exception that is no fault.
            if (_isConnect && socket == _socket)
            {
                L.LogError("ClientSocket.ReceiveSorket: " + e.Message);
                AddEvent(2);
            }
            else if (_isLog)
                Ardent.Engine.Log.Info("ClientSocket.ReceiveSorket: the closed connection's read ended (" + e.Message + ")");
        }
    }

    /// <summary>The end of a connection noticed by the receive thread: logged, reported like a receive error, closed.</summary>
    private void ConnectionLost(Socket socket, string reason)
    {
        L.LogError("ClientSocket.ReceiveSorket: " + reason);
        if (_isConnect && socket == _socket)
            AddEvent(2);
        socket.Close();
    }

    internal void AddEvent(int code)
    {
        lock (EventLocker)
        {
            if (!_eventList.Contains(code))
                _eventList.Add(code);
        }
    }

    // Queues what fits under the cap; false when some did not: the scripts fall behind a flooding server.
    private bool AddReceiveMsgs(List<ReceiveProtoMsg> msgs)
    {
        lock (RecLocker)
        {
            int room = _maxQueued - _recMsgList.Count;
            bool fits = room >= msgs.Count;
            if (fits)
                _recMsgList.AddRange(msgs);
            else
                for (int i = 0; i < room; i++)
                    _recMsgList.Add(msgs[i]);
            return fits;
        }
    }

    private void AddSendProtoMsg(SendProtoMsg msg)
    {
        lock (SendLocker)
            _sendMsgList.Add(msg);
    }

    private void AddSendPriorityProtoMsg(SendProtoMsg msg)
    {
        lock (SendLocker)
            _sendPriorityMsgList.Add(msg);
    }

    private void RunEvent()
    {
        _lsEventFrame++;
        if (_lsEventFrame < EventFrameInterval)
            return;
        _lsEventFrame = 0;
        lock (EventLocker)
        {
            int n = Math.Min(_eventList.Count, MaxEventsPerPass);
            for (int i = 0; i < n; i++)
                _lsEventList.Add(_eventList[i]);
            _eventList.RemoveRange(0, n);
        }
        if (_lsEventList.Count == 0)
            return;
        try
        {
            var callback = _luaSocketEvent;
            foreach (int code in _lsEventList)
            {
                try
                {
                    callback?.Invoke(code);
                }
                catch (Exception e)
                {
                    EngineLog.Exception("ClientSocket.RunEvent:", e);
                }
            }
        }
        finally
        {
            _lsEventList.Clear();
        }
    }

    private void RunReceiveMsg()
    {
        _lsRecMsgList.Clear();
        lock (RecLocker)
        {
            int n = Math.Min(_recMsgList.Count, MaxMessagesPerFrame);
            for (int i = 0; i < n; i++)
                _lsRecMsgList.Add(_recMsgList[i]);
            _recMsgList.RemoveRange(0, n);
        }
        if (_lsRecMsgList.Count == 0)
            return;
        var callback = _luaDispatchEvent;
        foreach (var msg in _lsRecMsgList)
        {
            try
            {
                callback?.Invoke(msg.DlSn, msg.ProtoId, msg.Bytes);
            }
            catch (Exception e)
            {
                EngineLog.Exception("ClientSocket.RunReceiveMsg:", e);
            }
        }
        // Staged messages hold payloads only until they are delivered.
        _lsRecMsgList.Clear();
    }

    private void RunSendMsg()
    {
        if (!_isConnect)
            return;
        lock (SendLocker)
        {
            Socket? socket = _socket;
            if (_sendPriorityMsgList.Count > 0 && socket != null)
            {
                foreach (var msg in _sendPriorityMsgList)
                {
                    if (!socket.Connected)
                        break;
                    SendOne(socket, msg);
                }
                _sendPriorityMsgList.Clear();
            }

            if (_isSuspendSend)
                return;
            int attempts = Math.Min(_sendMsgList.Count, MaxMessagesPerFrame);
            for (int k = 0; k < attempts; k++)
            {
                if (socket == null || !socket.Connected || _sendMsgIndex >= _sendMsgList.Count)
                    break;
                var msg = _sendMsgList[_sendMsgIndex];
                SendOne(socket, msg);
                if (msg.UlSn != 0)
                    _sendMsgIndex++;
                else
                    _sendMsgList.RemoveAt(_sendMsgIndex);
            }
        }
    }

    private void SendOne(Socket socket, SendProtoMsg msg)
    {
        if (!_sendPool.TryDequeue(out var op))
            op = new SendOperation(this);
        try
        {
            op.Prepare(socket, msg);
            if (!socket.SendAsync(op))
                OnSendCompletedSynchronously(op);
        }
        catch (Exception e)
        {
            EngineLog.Exception("ClientSocket.RunSendMsg:", e);
            Recycle(op);
        }
    }

    private void OnSendCompletedSynchronously(SendOperation op)
    {
        if (op.SocketError == SocketError.Success)
        {
            Recycle(op);
            return;
        }
        // The send pass holds SendLocker; the failure is reported from a pool thread, which takes EventLocker.
        // The caller's context goes along, so the report is logged where the send was made.
        ThreadPool.QueueUserWorkItem(static o => o.Owner.SendCallback(o), op, preferLocal: false);
    }

    private void SendCallback(SendOperation op)
    {
        Socket? socket = op.Target;
        if (op.SocketError != SocketError.Success)
        {
            L.LogError("ClientSocket.SendCallback: " + new SocketException((int)op.SocketError));
            if (_isConnect && socket == _socket)
                AddEvent(2);
        }
        Recycle(op);
    }

    private void Recycle(SendOperation op)
    {
        op.Release();
        _sendPool.Enqueue(op);
    }

    /// <summary>One reusable asynchronous send: the frame buffer and the socket it was sent on.</summary>
    private sealed class SendOperation : SocketAsyncEventArgs
    {
        // Larger frames use a one-off buffer so the pool does not keep big arrays alive.
        private const int RetainedLimit = 64 * 1024;

        private byte[] _retained = new byte[256];

        public SendOperation(ClientSocket owner) => Owner = owner;

        public ClientSocket Owner { get; }

        public Socket? Target { get; private set; }

        public void Prepare(Socket socket, SendProtoMsg msg)
        {
            Target = socket;
            int size = msg.FrameSize;
            byte[] buffer;
            if (size <= _retained.Length)
                buffer = _retained;
            else if (size <= RetainedLimit)
                buffer = _retained = new byte[Math.Max(size, _retained.Length * 2)];
            else
                buffer = new byte[size];
            msg.WriteFrame(buffer.AsSpan(0, size));
            SetBuffer(buffer, 0, size);
        }

        public void Release()
        {
            Target = null;
            if (Buffer != _retained)
                SetBuffer(_retained, 0, 0);
        }

        protected override void OnCompleted(SocketAsyncEventArgs e) => Owner.SendCallback(this);
    }

    // Inspection and reset for tests.
    internal int SendMsgIndex
    {
        get { lock (SendLocker) return _sendMsgIndex; }
    }

    internal long[] SendQueueSerials()
    {
        lock (SendLocker)
            return _sendMsgList.Select(m => m.UlSn).ToArray();
    }

    internal int PriorityQueueCount
    {
        get { lock (SendLocker) return _sendPriorityMsgList.Count; }
    }

    internal int PendingEventCount
    {
        get { lock (EventLocker) return _eventList.Count; }
    }

    internal int ReceiveQueueCount
    {
        get { lock (RecLocker) return _recMsgList.Count; }
    }

    internal bool IsConnected => _isConnect;
}
