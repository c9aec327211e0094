/*
 * Runs a chat-and-movement server in this process and loads it over loopback TCP with simulated
 * peers, then reports how it coped. Run starts the server, gives each peer a task, waits out the
 * planned time, cancels the shared token and turns what the tasks left behind into a SoakReport.
 * Players stamp their chat lines with a Stopwatch time, so a reader gets the delay by subtracting.
 * Results reach Run through interlocked counters and a bag of latency arrays. An instance serves
 * one Run, since its token stays cancelled and its counters are not reset.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ardent.GameServer;
using Ardent.Net.Protocol;

namespace Ardent.Client.Tests.Net;

/// <summary>How many of each kind of peer a soak runs, and for how long.</summary>
public sealed record SoakPlan(int Players, int IdleSockets, int StoppedReaders, TimeSpan Duration, double MovesPerSecond = 2, double SecondsBetweenLines = 5, long SendQueueLimit = 1024 * 1024, int SocketSendBuffer = 64 * 1024);

/// <summary>What a soak measured.</summary>
public sealed record SoakReport(
    SoakPlan Plan, int Joined, long LinesDelivered, double P50Ms, double P99Ms, double MaxMs,
    int Probes, int ProbesFailed, double ProbeMaxMs, int IdleClosed, int StoppedDropped, long FramesRead, TimeSpan Elapsed)
{
    /// <summary>
    /// LinesDelivered counts receptions, not lines said: one line read by ten players adds ten.
    /// </summary>
    public override string ToString() =>
        $"{Plan.Players} players ({Joined} joined), {Plan.IdleSockets} idle sockets, {Plan.StoppedReaders} stopped readers, {Elapsed.TotalSeconds:0.0} s: " +
        $"{LinesDelivered} chat lines delivered, latency p50 {P50Ms:0.0} ms, p99 {P99Ms:0.0} ms, max {MaxMs:0.0} ms; " +
        $"{FramesRead} frames read by players; {Probes} honest joins ({ProbesFailed} failed), slowest {ProbeMaxMs:0} ms; " +
        $"{IdleClosed} idle sockets closed by the server, {StoppedDropped} stopped readers dropped";
}

/// <summary>
/// Many simulated peers against one shared world in this process: players that join, move and chat
/// and read everything, idle sockets that reconnect whenever they are closed, players that stop
/// reading (and come back when dropped), and an honest newcomer joining again and again. Each
/// player's chat line carries the time it was said, so every reader measures its delivery.
/// </summary>
public sealed class GameServerSoak
{
    private readonly SoakPlan _plan;
    private readonly LoginTokens _tokens = LoginTokens.CreateRandom();
    /// <summary>
    /// Each player collects its latencies privately and adds one array when it ends, so the bag is
    /// not touched while the load runs.
    /// </summary>
    private readonly ConcurrentBag<long[]> _latencies = new();
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Peers on many pool threads change these, hence the Interlocked calls; Run reads them after
    /// waiting for the tasks.
    /// </summary>
    private int _joined, _idleClosed, _probes, _probesFailed;
    /// <summary>
    /// The slowest answered probe in Stopwatch ticks, turned into milliseconds only for the report,
    /// and the frames read by players.
    /// </summary>
    private long _probeMaxTicks, _framesRead;

    public GameServerSoak(SoakPlan plan) => _plan = plan;

    public SoakReport Run()
    {
        // The server shares _tokens, so it can check the tokens the peers present. The 50 places
        // above the planned players leave room for the probe, which joins as well: 60 players and
        // 4 stopped readers give a limit of 114.
        using var server = new GameServer.GameServer(new GameServerOptions
        {
            World = true, Tokens = _tokens, MaxPlayers = _plan.Players + _plan.StoppedReaders + 50, MaxWaiting = 256,
            SendQueueLimit = _plan.SendQueueLimit, SocketSendBuffer = _plan.SocketSendBuffer,
        });
        server.Start();
        int port = server.Port;
        ThreadPool.GetMinThreads(out int workers, out int io);
        // Below its minimum the pool adds threads at once; above it, new ones come with a delay
        // that would show up as latency of the server. The setting holds for the whole process.
        ThreadPool.SetMinThreads(Math.Max(workers, 64), io);
        var clock = Stopwatch.StartNew();
        var tasks = new List<Task>();
        for (int i = 0; i < _plan.Players; i++)
        {
            // A for loop has one variable for all its rounds, so the lambda needs a copy;
            // otherwise a task starting late would see a later number and share another peer's
            // address and name.
            int n = i;
            tasks.Add(Task.Run(() => Player(port, n)));
        }
        for (int i = 0; i < _plan.IdleSockets; i++)
        {
            int n = i;
            tasks.Add(Task.Run(() => Idle(port, n)));
        }
        for (int i = 0; i < _plan.StoppedReaders; i++)
        {
            int n = i;
            tasks.Add(Task.Run(() => StoppedReader(port, n)));
        }
        tasks.Add(Task.Run(() => Probe(port)));
        Thread.Sleep(_plan.Duration);
        // A loaded machine moves less traffic in the same time: past its duration the run goes on
        // until every stopped reader was found (a minute more at most), rather than ending short of it.
        SpinWait.SpinUntil(() => server.DroppedSlowReaders >= _plan.StoppedReaders, TimeSpan.FromMinutes(1));
        _stop.Cancel();
        // The tasks end by themselves once the token is cancelled. When all have ended, an
        // exception that a peer did not catch is thrown here and fails the run.
        Task.WaitAll(tasks.ToArray(), TimeSpan.FromSeconds(30));
        var all = _latencies.SelectMany(a => a).Order().ToArray();
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        // Picks a rank from the sorted ticks without interpolating: with 250 samples the median is
        // index 125 and p99 is index 247. The Min keeps the index inside the array, and no samples
        // give 0.
        double At(double q) => all.Length == 0 ? 0 : Ms(all[Math.Min(all.Length - 1, (int)(q * all.Length))]);
        return new SoakReport(_plan, _joined, all.Length, At(0.5), At(0.99), all.Length == 0 ? 0 : Ms(all[^1]),
            _probes, _probesFailed, Ms(Interlocked.Read(ref _probeMaxTicks)), _idleClosed, server.DroppedSlowReaders,
            Interlocked.Read(ref _framesRead), clock.Elapsed);
    }

    // Each kind of peer has addresses of its own (127.k.x.y), so the per-address cap sees many machines.
    private static IPEndPoint From(int kind, int n) => new(new IPAddress([127, (byte)kind, (byte)(n / 250), (byte)(n % 250 + 1)]), 0);

    private static async Task<Socket> Connect(int port, IPEndPoint from, int? receiveBuffer = null)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        // Has to be set before connecting, because the TCP window is negotiated from it.
        if (receiveBuffer is int size)
            socket.ReceiveBufferSize = size;
        // Binding first fixes the source address the server sees; port 0 leaves the port to the
        // system. Player 300 of kind 10 comes from 127.10.1.51.
        socket.Bind(from);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        return socket;
    }

    private static Task Send(Socket socket, int protoId, byte[] payload, CancellationToken token) =>
        socket.SendAsync(Frame.Build(0, protoId, payload), SocketFlags.None, token).AsTask();

    private string Token(string name) => _tokens.Issue(name, TimeSpan.FromHours(1));

    /// <summary>Reads frames until <paramref name="until"/> says stop; the frame's protocol id and payload go to it.</summary>
    private static async Task ReadFrames(Socket socket, Func<int, ReadOnlyMemory<byte>, bool> until, CancellationToken token)
    {
        var buffer = new byte[64 * 1024];
        // The bytes from start to filled are received but not yet cut into frames.
        int start = 0, filled = 0;
        while (true)
        {
            // Moves an incomplete frame to the front so the next receive has the room behind it:
            // with start 80 and filled 100, 20 bytes move and filled becomes 20. BlockCopy copes
            // with overlapping ranges.
            if (start > 0)
            {
                Buffer.BlockCopy(buffer, start, buffer, 0, filled - start);
                filled -= start;
                start = 0;
            }
            int n = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, token);
            // Zero bytes mean the other side closed in an orderly way. This is a normal return,
            // which Idle relies on to count closings.
            if (n == 0)
                return;
            filled += n;
            // One receive may bring several frames or only part of one, so cutting goes on until
            // no whole frame is left.
            while (Frame.TryCut(buffer.AsSpan(start, filled - start), 1 << 20, out var header, out int size) == CutResult.Whole)
            {
                // The payload is a view into the buffer, which later receives overwrite; a
                // callback must copy what it wants to keep.
                if (!until(header.ProtoId, buffer.AsMemory(start + Frame.HeaderSize, header.PayloadLength)))
                    return;
                start += size;
            }
        }
    }

    /// <summary>
    /// Reading and sending run side by side on one socket: the reader completes joined and fills
    /// latencies while this method walks and talks. Connection errors and time-outs end the player
    /// quietly, and show up as a lower joined count if they come before the welcome.
    /// </summary>
    private async Task Player(int port, int n)
    {
        var token = _stop.Token;
        var latencies = new List<long>();
        long frames = 0;
        try
        {
            using var socket = await Connect(port, From(10, n));
            var joined = new TaskCompletionSource();
            var reading = ReadFrames(socket, (proto, payload) =>
            {
                frames++;
                if (proto == WorldProto.Welcome)
                    joined.TrySetResult();
                else if (proto == WorldProto.ChatLine)
                {
                    // Taken before parsing, so decoding is not part of the latency. Sender and
                    // reader are in one process and share this clock.
                    long now = Stopwatch.GetTimestamp();
                    // For "t=123 hello from 4" the space is at index 5, so 5 - 2 = 3 characters
                    // are parsed, giving 123. The space after the number is required for the slice
                    // to be valid.
                    foreach (var f in WorldWire.Read(payload))
                        if (f.Number == 3 && f.Text.StartsWith("t=", StringComparison.Ordinal)
                            && long.TryParse(f.Text.AsSpan(2, f.Text.IndexOf(' ') - 2), NumberStyles.None, CultureInfo.InvariantCulture, out long said))
                            lock (latencies)
                                latencies.Add(now - said);
                }
                return true;
            }, token);
            await Send(socket, WorldProto.Join, new WorldWire.Writer().Text(1, Token("p" + n)).ToArray(), token);
            // Only Welcome completes this. A refusal or a closed connection is not signalled, so
            // it ends in the time-out and the player is not counted as joined.
            await joined.Task.WaitAsync(TimeSpan.FromSeconds(30), token);
            Interlocked.Increment(ref _joined);
            // Seeding with the player's number repeats the same sequence of random values in each
            // run.
            var rng = new Random(n);
            var moveEvery = TimeSpan.FromSeconds(1 / _plan.MovesPerSecond);
            // The first line falls at a random point within one interval, so that players do not
            // all speak at once.
            var nextLine = Stopwatch.GetTimestamp() + (long)(rng.NextDouble() * _plan.SecondsBetweenLines * Stopwatch.Frequency);
            float x = rng.Next(-50, 50), z = rng.Next(-50, 50);
            while (!token.IsCancellationRequested)
            {
                await Task.Delay(moveEvery, token);
                x += (float)(rng.NextDouble() - 0.5);
                z += (float)(rng.NextDouble() - 0.5);
                await Send(socket, WorldProto.Move, new WorldWire.Writer().Float(1, x).Float(3, z).Float(4, rng.Next(360)).Bool(5, true).ToArray(), token);
                // Checked once per move, so a player says at most one line per move, however short
                // the interval.
                if (Stopwatch.GetTimestamp() >= nextLine)
                {
                    // Advances from the planned time, not from now, so a late line does not push
                    // back the ones after it.
                    nextLine += (long)(_plan.SecondsBetweenLines * Stopwatch.Frequency);
                    await Send(socket, WorldProto.Say, new WorldWire.Writer().Text(1, "t=" + Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture) + " hello from " + n).ToArray(), token);
                }
            }
            _ = reading;
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is SocketException or TimeoutException or ObjectDisposedException) { }
        finally
        {
            // The reader may still be in its last frame.
            lock (latencies)
                _latencies.Add([.. latencies]);
            // The reader counts without a lock and may still be running, hence the volatile read.
            // Adding once at the end spares a shared counter a write per frame.
            Interlocked.Add(ref _framesRead, Volatile.Read(ref frames));
        }
    }

    // Connects, says nothing, and connects again whenever the server lets go.
    private async Task Idle(int port, int n)
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                using var socket = await Connect(port, From(20, n));
                await ReadFrames(socket, (_, _) => true, token);
                // Reached only when the server closes in an orderly way. A cancelled read leaves
                // through the catch below, and a reset connection is retried uncounted.
                Interlocked.Increment(ref _idleClosed);
            }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { await Task.Delay(50, CancellationToken.None); }
        }
    }

    // Joins, then never reads; when dropped, comes back.
    private async Task StoppedReader(int port, int n)
    {
        var token = _stop.Token;
        int round = 0;
        while (!token.IsCancellationRequested)
        {
            try
            {
                // With nobody reading, this small buffer fills quickly, TCP stops taking data, and
                // the rest piles up on the server's side until it drops the peer.
                using var socket = await Connect(port, From(30, n), receiveBuffer: 4096);
                // The round makes each return a new name, s3r0 and then s3r1, so it does not meet
                // its own earlier session.
                await Send(socket, WorldProto.Join, new WorldWire.Writer().Text(1, Token($"s{n}r{round++}")).ToArray(), token);
                // Sending goes on until the server closes the connection.
                while (!token.IsCancellationRequested)
                {
                    await Task.Delay(200, token);
                    // As nothing is read, a failing send is how the drop is noticed; its
                    // SocketException leads to the next round.
                    await Send(socket, WorldProto.Move, new WorldWire.Writer().Float(1, n).ToArray(), token);
                }
            }
            catch (OperationCanceledException) { return; }
            catch (SocketException) { await Task.Delay(20, CancellationToken.None); }
        }
    }

    // An honest newcomer, again and again: connect, join, leave.
    private async Task Probe(int port)
    {
        var token = _stop.Token;
        for (int n = 0; !token.IsCancellationRequested; n++)
        {
            // Started before connecting, so the figure covers connect, join and the server's
            // answer.
            long began = Stopwatch.GetTimestamp();
            try
            {
                using var socket = await Connect(port, From(40, n % 60000));
                var welcome = new TaskCompletionSource<bool>();
                var reading = ReadFrames(socket, (proto, _) =>
                {
                    if (proto is WorldProto.Welcome or WorldProto.Refused)
                    {
                        welcome.TrySetResult(proto == WorldProto.Welcome);
                        return false;
                    }
                    return true;
                }, token);
                await Send(socket, WorldProto.Join, new WorldWire.Writer().Text(1, Token("probe" + n)).ToArray(), token);
                // True for a welcome, false for a refusal. No answer within five seconds throws
                // and is counted below as a failed probe without a time.
                bool ok = await welcome.Task.WaitAsync(TimeSpan.FromSeconds(5), token);
                long took = Stopwatch.GetTimestamp() - began;
                Interlocked.Increment(ref _probes);
                if (!ok)
                    Interlocked.Increment(ref _probesFailed);
                long max;
                // Raises the stored maximum without a lock: if the value changed between the read
                // and the swap, the loop compares again, and it stops once the stored value is at
                // least as large.
                while (took > (max = Interlocked.Read(ref _probeMaxTicks)) && Interlocked.CompareExchange(ref _probeMaxTicks, took, max) != max) { }
            }
            catch (OperationCanceledException) { return; }
            catch (Exception e) when (e is SocketException or TimeoutException)
            {
                Interlocked.Increment(ref _probes);
                Interlocked.Increment(ref _probesFailed);
            }
            try { await Task.Delay(100, token); } catch (OperationCanceledException) { return; }
        }
    }
}
