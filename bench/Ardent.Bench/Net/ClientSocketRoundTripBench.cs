/*
 * Measures 1,000 small messages echoed over loopback, once through ClientSocket and once through a
 * bare blocking Socket. Setup starts one echo server for each path, composes the client inside an
 * EngineRuntime, and connects both sides before anything is timed. Both benchmarks send a window
 * of 50 and then collect its 50 echoes before sending more. The plain loop counts frames as it
 * reads them, while the client path counts them in a callback that increments _received as Run is
 * pumped.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Ardent.Engine;
using Ardent.GameServer;
using BenchmarkDotNet.Attributes;
using Ardent.Client.Net;
using Ardent.Client.Web;

namespace Ardent.Bench.Net;

/// <summary>
/// Round trips through the connection against an echoing development server on loopback, with at most 50 frames
/// in flight (one frame's worth of sending), compared with a plain blocking socket loop moving the same frames.
/// One operation is one message sent and its echo received.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ClientSocketRoundTripBench
{
    /// <summary>
    /// Must stay a multiple of Window: both loops send whole windows, so 1,000 gives 20 windows,
    /// and any remainder would send more messages than OperationsPerInvoke divides by.
    /// </summary>
    private const int Messages = 1000;
    private const int Window = 50;
    private const int PayloadSize = 32;

    private readonly byte[] _payload = new byte[PayloadSize];
    private GameServer.GameServer? _socketServer;
    private GameServer.GameServer? _plainServer;
    private ClientSocket? _clientSocket;
    private int _received;
    private Socket? _plain;
    private byte[] _frame = [];
    private EngineRuntime? _runtime;
    private string _folder = "";
    /// <summary>
    /// Holds the 4-byte length and up to 42 bytes after it; a longer echoed frame would make AsSpan
    /// throw.
    /// </summary>
    private readonly byte[] _receiveBuffer = new byte[4 + 10 + PayloadSize];

    [GlobalSetup]
    public void Setup()
    {
        var options = new GameServerOptions { Echo = true, Ack = false, Hello = false, Record = false };
        _socketServer = new GameServer.GameServer(options);
        _socketServer.Start();
        _plainServer = new GameServer.GameServer(options);
        _plainServer.Start();

        // The client's connection lives in a runtime.
        _folder = Path.Combine(Path.GetTempPath(), "ardent-bench-socket-" + Environment.ProcessId);
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), Shell = new RecordingShell(), PersistentFolder = _folder, DataFolder = _folder });
        Ardent.Client.Boot.ClientComposition.Compose(_runtime);
        // The address has to be in place before Connect, and the port is known only once the
        // server has started.
        ServerConfig.Ip = "127.0.0.1";
        ServerConfig.Port = _socketServer.Port;
        _clientSocket = ClientSocket.GetInstance();
        _clientSocket.LuaDispatchEvent((_, _, _) => _received++, _ => { });
        _clientSocket.Connect();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!_clientSocket.IsConnected)
        {
            if (DateTime.UtcNow > deadline)
                throw new InvalidOperationException("The connection did not come up");
            Thread.Sleep(1);
        }

        _plain = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        _plain.Connect(IPAddress.Loopback, _plainServer.Port);
        // Built from the same arguments that ClientSocketRoundTrip passes to Send, so that both
        // paths carry the same message.
        _frame = new SendProtoMsg(0, 1, _payload).SendStream.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime?.Dispose();
        // The runtime is disposed first because the folder was its data folder; a failed delete is
        // ignored so that the sockets and servers are still disposed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
        _plain?.Dispose();
        _socketServer?.Dispose();
        _plainServer?.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public int PlainSocketLoop()
    {
        var socket = _plain!;
        int received = 0;
        for (int sent = 0; sent < Messages; sent += Window)
        {
            for (int i = 0; i < Window; i++)
                socket.Send(_frame);
            for (int i = 0; i < Window; i++)
            {
                ReadExactly(socket, _receiveBuffer.AsSpan(0, 4));
                int length = (int)BinaryPrimitives.ReadUInt32BigEndian(_receiveBuffer);
                ReadExactly(socket, _receiveBuffer.AsSpan(4, length));
                received++;
            }
        }
        return received;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int ClientSocketRoundTrip()
    {
        var socket = _clientSocket!;
        _received = 0;
        for (int sent = 0; sent < Messages; sent += Window)
        {
            for (int i = 0; i < Window; i++)
                socket.Send(0, 1, _payload);
            // The count is cumulative: in the third window sent is 100, so pumping goes on until
            // _received reaches 150.
            int target = sent + Window;
            while (_received < target)
                socket.Run();
        }
        return _received;
    }

    private static void ReadExactly(Socket socket, Span<byte> target)
    {
        int read = 0;
        while (read < target.Length)
        {
            int n = socket.Receive(target[read..]);
            // Receive may return fewer bytes than asked, hence the loop, but zero means the peer
            // has closed and would otherwise repeat forever.
            if (n == 0)
                throw new InvalidOperationException("The server closed the connection");
            read += n;
        }
    }
}
