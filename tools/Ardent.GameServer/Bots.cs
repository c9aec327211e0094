/*
 * Runs a swarm of simulated players against a game server on loopback and measures the traffic and
 * delay they see. Call Start once, then Report as often as wanted, then Dispose. Start connects
 * the bots and waits for their welcomes, then a driver thread steps them and sends their moves,
 * while a read task per connected bot counts incoming bytes and frames. A moving bot notes when it
 * sent each position, and a watcher that is told that position looks up the time and adds the
 * difference to the shared samples. Those two sides run on different threads, so the sent
 * positions, the player table and the samples are each locked.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Ardent.Net.Protocol;

namespace Ardent.GameServer;

/// <summary>What a swarm of simulated players measured.</summary>
public sealed record BotReport(int Bots, int Joined, double Seconds, long BytesRead, long FramesRead, double BytesPerClientPerSecond,
    double MaxBytesPerClientPerSecond, int Samples, double P50Ms, double P99Ms, double MaxMs, int Swings, int Lines)
{
    public override string ToString() =>
        $"{Joined}/{Bots} bots joined, {Seconds:0.0} s: {BytesPerClientPerSecond / 1024:0.0} KiB/s a client on average, " +
        $"{MaxBytesPerClientPerSecond / 1024:0.0} KiB/s the busiest; {FramesRead} frames read; state delay to a watcher " +
        $"p50 {P50Ms:0.0} ms, p99 {P99Ms:0.0} ms, max {MaxMs:0.0} ms over {Samples} states; {Swings} swings, {Lines} chat lines";
}

/// <summary>
/// Simulated players for the shared world, each on a socket of its own and speaking the client's
/// protocol (the server cannot tell them from people): they join under their own names, walk or
/// run between walkable points in straight lines, stand a while, swing and say a line now and then.
/// One thread steps them all at the tick rate; each reads what the server sends without parsing it,
/// except the watchers, which match the positions they are told against the time the mover sent
/// them, for the delay of a state reaching a client.
/// </summary>
public sealed class BotSwarm : IDisposable
{
    private static readonly string[] Syllables =
        ["al", "bri", "cor", "da", "el", "fen", "gar", "hal", "is", "jor", "ka", "lin", "mor", "nel", "or", "pel", "quin", "ros", "sel", "tam", "ul", "vek", "wyn", "yar"];

    private static readonly string[] Lines =
        ["Hello, everyone!", "Nice weather in the glade.", "Anyone up for a quest?", "Heading to the lake.", "Watch out for the crates.",
         "Has anyone seen the camp fire?", "Good morning!", "Back in a minute.", "Let's meet by the walls.", "What a crowd today!"];

    private readonly int _port;
    private readonly WalkMap _map;
    private readonly LoginTokens? _tokens;
    private readonly Bot[] _bots;
    private readonly int _watchers;
    /// <summary>
    /// Filled by Start and read by the watchers' read tasks, with the dictionary itself as the
    /// lock.
    /// </summary>
    private readonly Dictionary<int, Bot> _byPlayer = new();
    private readonly object _samplesGate = new();
    private readonly List<float> _samples = new();
    private readonly int _tickRate;
    private Thread? _driver;
    private volatile bool _stopping;
    /// <summary>
    /// Zero point for both Now and the seconds in Report. Start sets it again after the joining
    /// phase, so the rates cover only the time after it.
    /// </summary>
    private long _started;
    /// <summary>
    /// Totals over the whole swarm, raised with Interlocked; a bot's own _swings is a separate
    /// count that goes out in its moves.
    /// </summary>
    private int _swings, _lines;

    /// <param name="firstAddress">Bots take source addresses 127.1.x.y from this index up, so each counts as a machine of its own.</param>
    public BotSwarm(int port, int count, WalkMap map, LoginTokens? tokens = null, int seed = 1, int tickRate = 10, int watchers = 8, int firstAddress = 0, string prefix = "")
    {
        _port = port;
        _map = map;
        _tokens = tokens;
        _tickRate = tickRate;
        _watchers = Math.Min(watchers, count);
        _bots = new Bot[count];
        // One seeded generator hands each bot a seed of its own, so the bots' choices follow from
        // the seed argument and no Random is shared between bots.
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
            _bots[i] = new Bot(this, prefix + Name(i + firstAddress), firstAddress + i, new Random(rng.Next()), i < _watchers);
    }

    /// <summary>A name for the i-th bot: two or three syllables, unique for every index.</summary>
    public static string Name(int i)
    {
        // The second index shifts by one for each full round of first syllables, so pairs do not
        // repeat within k * k indexes. With k = 24, index 0 gives "Alda" (0, 3), 1 gives "Brika"
        // (1, 10) and 24 gives "Alel" (0, 4). From 576 on the pairs start over and a number tells
        // them apart: "Alda1".
        int k = Syllables.Length;
        string name = Syllables[i % k] + Syllables[(7 * (i % k) + i / k + 3) % k];
        if (i >= k * k)
            name += (i / (k * k)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return char.ToUpperInvariant(name[0]) + name[1..];
    }

    public int Count => _bots.Length;

    /// <summary>
    /// Counts bots that were ever welcomed: PlayerId is not cleared when a connection ends later.
    /// </summary>
    public int Joined => _bots.Count(b => b.PlayerId > 0);

    /// <summary>Connects every bot and starts them; returns once all have been welcomed or <paramref name="timeout"/> passed.</summary>
    public bool Start(TimeSpan timeout)
    {
        _started = Stopwatch.GetTimestamp();
        var deadline = DateTime.UtcNow + timeout;
        Parallel.ForEach(_bots, new ParallelOptions { MaxDegreeOfParallelism = 8 }, b => b.Connect());
        // A failed bot will not be welcomed, so it is left out of the wait; otherwise one refused
        // connection would use up the whole timeout.
        while (_bots.Any(b => b.PlayerId == 0 && !b.Failed) && DateTime.UtcNow < deadline)
            Thread.Sleep(10);
        // Ticks name players by the server's id, so watchers need this table to find the mover. A
        // bot welcomed after this point still walks, but yields no delay samples.
        lock (_byPlayer)
            foreach (var b in _bots)
                if (b.PlayerId > 0)
                    _byPlayer[b.PlayerId] = b;
        // Clock and counters restart together, which keeps the joining traffic out of the
        // per-second figures.
        _started = Stopwatch.GetTimestamp();
        foreach (var b in _bots)
            b.ResetCounters();
        _driver = new Thread(Drive) { IsBackground = true, Name = "GameServer.Bots" };
        _driver.Start();
        // False does not stop the swarm: the driver is already running and steps the bots that did
        // join.
        return _bots.All(b => b.PlayerId > 0);
    }

    private void Drive()
    {
        float dt = 1f / _tickRate;
        long period = Stopwatch.Frequency / _tickRate;
        // Deadlines advance by a fixed period rather than from the end of each step, so the time
        // steps take does not add up as drift. At 10 ticks a second, a 30 ms step sleeps 70 ms and
        // a 130 ms step is followed at once by the next. A 250 ms step is 150 ms late, more than a
        // period, so the schedule restarts from now instead of running a burst of steps.
        long next = Stopwatch.GetTimestamp();
        while (!_stopping)
        {
            foreach (var b in _bots)
                b.Step(dt);
            next += period;
            long wait = next - Stopwatch.GetTimestamp();
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            else if (-wait > period)
                next = Stopwatch.GetTimestamp();
        }
    }

    public BotReport Report()
    {
        double seconds = (Stopwatch.GetTimestamp() - _started) / (double)Stopwatch.Frequency;
        long bytes = 0, frames = 0, busiest = 0;
        int joined = 0;
        foreach (var b in _bots)
        {
            long read = Interlocked.Read(ref b.BytesRead);
            bytes += read;
            busiest = Math.Max(busiest, read);
            frames += Interlocked.Read(ref b.FramesRead);
            if (b.PlayerId > 0)
                joined++;
        }
        float[] all;
        lock (_samplesGate)
            all = [.. _samples];
        Array.Sort(all);
        // Takes the sample at rank q in the sorted array, without interpolation: of 5 samples, 0.5
        // gives index 2 and 0.99 gives index 4. The clamp keeps the index inside the array, and no
        // samples give 0.
        double At(double q) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        return new BotReport(_bots.Length, joined, seconds, bytes, frames, joined == 0 ? 0 : bytes / seconds / joined, busiest / seconds,
            all.Length, At(0.5), At(0.99), all.Length == 0 ? 0 : all[^1], Volatile.Read(ref _swings), Volatile.Read(ref _lines));
    }

    public void Dispose()
    {
        // The driver is joined before the sockets close, so no step sends on a closed socket. The
        // join can last as long as the current step and its sleep.
        _stopping = true;
        _driver?.Join();
        foreach (var b in _bots)
            b.Close();
    }

    /// <summary>
    /// Milliseconds since _started; send and arrival times both come from here, so they can be
    /// subtracted.
    /// </summary>
    private double Now => (Stopwatch.GetTimestamp() - _started) * 1000.0 / Stopwatch.Frequency;

    private sealed class Bot
    {
        private readonly BotSwarm _swarm;
        private readonly string _name;
        private readonly int _index;
        private readonly Random _rng;
        private readonly bool _watcher;
        /// <summary>
        /// Also the largest frame a bot can read, length prefix included.
        /// </summary>
        private readonly byte[] _buffer = new byte[64 * 1024];
        /// <summary>
        /// Ring of the last 32 sent positions in centimetres. The driver writes it and the
        /// watchers' read tasks search it, so both lock the array.
        /// </summary>
        private readonly (int X, int Z, double At)[] _sent = new (int, int, double)[32];
        private int _sentNext;
        private Socket? _socket;
        /// <summary>
        /// Points on the ground plane: the vector's Y holds the world's Z.
        /// </summary>
        private Vector2 _at, _to;
        private float _yaw, _speed, _wait, _sendIn;
        private int _gait, _swings;
        // A watcher's running picture of what it was told: id -> (x, z) in centimetres.
        private readonly Dictionary<int, (int X, int Z)> _told = new();

        public Bot(BotSwarm swarm, string name, int index, Random rng, bool watcher)
        {
            _swarm = swarm;
            _name = name;
            _index = index;
            _rng = rng;
            _watcher = watcher;
        }

        /// <summary>
        /// Zero until welcomed. The read task sets it and the driver and Start poll it, hence
        /// volatile.
        /// </summary>
        public volatile int PlayerId;
        public volatile bool Failed;
        /// <summary>
        /// Fields rather than properties, because Interlocked needs a reference to them.
        /// </summary>
        public long BytesRead, FramesRead;

        public void ResetCounters()
        {
            Interlocked.Exchange(ref BytesRead, 0);
            Interlocked.Exchange(ref FramesRead, 0);
        }

        public void Connect()
        {
            try
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                // 127.1.0.0/16 on loopback: one source address a bot.
                var from = new IPAddress(new byte[] { 127, 1, (byte)(_index / 250 % 250), (byte)(1 + _index % 250) });
                try { socket.Bind(new IPEndPoint(from, 0)); } catch (SocketException) { }
                socket.Connect(IPAddress.Loopback, _swarm._port);
                _socket = socket;
                // Without a token issuer the bare name is sent in the token's place.
                string token = _swarm._tokens?.Issue(_name, TimeSpan.FromHours(12)) ?? _name;
                Send(WorldProto.Join, new WorldWire.Writer().Text(1, token).Int(2, 2).ToArray());
                // Not awaited; the loop signals its end by setting Failed.
                _ = ReadAsync();
            }
            catch (SocketException)
            {
                Failed = true;
            }
        }

        public void Close()
        {
            try { _socket?.Shutdown(SocketShutdown.Both); } catch (SocketException) { } catch (ObjectDisposedException) { }
            _socket?.Close();
        }

        private void Send(int protoId, byte[] payload)
        {
            try
            {
                _socket?.Send(Frame.Build(0, protoId, payload));
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                Failed = true;
            }
        }

        /// <summary>One step of the bot's life: walk on, stand, or choose what to do next.</summary>
        public void Step(float dt)
        {
            if (PlayerId == 0 || Failed)
                return;
            // Set only when there is a state to tell, so a bot that stands or chats sends no move.
            bool report = false;
            if (_speed > 0)
            {
                var d = _to - _at;
                float left = d.Length(), step = _speed * dt;
                // Landing exactly on the target avoids overshooting it, and also avoids dividing
                // by a zero distance below. Walking at 1.8 and 10 steps a second covers 0.18 a
                // step, so 0.1 left counts as arrived. The arrival is reported too, with gait 0.
                if (left <= step)
                {
                    _at = _to;
                    _speed = 0;
                    _gait = 0;
                    _wait = 1f + (float)_rng.NextDouble() * 4f;
                }
                else
                    _at += d / left * step;
                report = true;
            }
            else if ((_wait -= dt) <= 0)
            {
                // One roll picks the action: 25% swing, 4% chat, and the remaining 71% try to
                // walk, with a new roll after half a second if no way is clear.
                double roll = _rng.NextDouble();
                if (roll < 0.25)
                {
                    _swings++;
                    Interlocked.Increment(ref _swarm._swings);
                    _wait = 1f;
                    report = true;
                }
                else if (roll < 0.29)
                {
                    Send(WorldProto.Say, new WorldWire.Writer().Text(1, Lines[_rng.Next(Lines.Length)]).ToArray());
                    Interlocked.Increment(ref _swarm._lines);
                    _wait = 1.5f;
                }
                else if (!Wander())
                    _wait = 0.5f;
                else
                    report = true;
            }
            if (report && (_sendIn -= dt) <= 0.001f)
            {
                _sendIn = 0;
                Move();
            }
        }

        private bool Wander()
        {
            // Up to eight random legs of 3 to 15 units are tried, each checked against the map
            // from the current position.
            for (int tries = 0; tries < 8; tries++)
            {
                float a = (float)(_rng.NextDouble() * Math.Tau), dist = 3f + (float)_rng.NextDouble() * 12f;
                var to = _at + new Vector2(MathF.Sin(a), MathF.Cos(a)) * dist;
                if (!_swarm._map.IsClear(_at, to))
                    continue;
                _to = to;
                bool run = _rng.NextDouble() < 0.4;
                _gait = run ? 2 : 1;
                _speed = run ? 4.5f : 1.8f;
                // X comes first in Atan2 to match the sine and cosine above: yaw 0 looks along +Z
                // and 90 along +X.
                _yaw = MathF.Atan2(to.X - _at.X, to.Y - _at.Y) * 180f / MathF.PI;
                return true;
            }
            return false;
        }

        private void Move()
        {
            float y = _swarm._map.Height(_at.X, _at.Y);
            // Noted before sending, so that a watcher told very quickly still finds the entry. The
            // match is on whole centimetres: 12.34 is kept as 1234.
            lock (_sent)
                _sent[_sentNext++ % _sent.Length] = ((int)MathF.Round(_at.X * 100), (int)MathF.Round(_at.Y * 100), _swarm.Now);
            Send(WorldProto.Move, new WorldWire.Writer().Float(1, _at.X).Float(2, y).Float(3, _at.Y).Float(4, _yaw)
                .Bool(5, _gait != 0).Int(6, _swings).Int(7, _gait).ToArray());
        }

        /// <summary>When this bot sent a state with the given position (-1 when it is no longer remembered).</summary>
        public double SentAt(int x, int z)
        {
            // Unused slots hold time 0, and the test on At keeps them from matching a bot at (0,
            // 0).
            lock (_sent)
                for (int i = 0; i < _sent.Length; i++)
                    if (_sent[i].X == x && _sent[i].Z == z && _sent[i].At > 0)
                        return _sent[i].At;
            return -1;
        }

        private async Task ReadAsync()
        {
            var socket = _socket!;
            int have = 0;
            try
            {
                while (true)
                {
                    // Appends after the unfinished frame kept from the last read. There is always
                    // room, since complete frames are consumed and larger ones end the loop, so 0
                    // bytes can only mean the server closed.
                    int n = await socket.ReceiveAsync(_buffer.AsMemory(have), SocketFlags.None).ConfigureAwait(false);
                    if (n == 0)
                        break;
                    Interlocked.Add(ref BytesRead, n);
                    have += n;
                    int used = 0;
                    while (have - used >= 4)
                    {
                        // The big-endian prefix counts the bytes after itself: a prefix of 10
                        // means 14 bytes in all.
                        int size = 4 + (int)BinaryPrimitives.ReadUInt32BigEndian(_buffer.AsSpan(used));
                        if (size > _buffer.Length)
                            throw new IOException("a frame larger than a bot reads");
                        if (have - used < size)
                            break;
                        Interlocked.Increment(ref FramesRead);
                        Take(_buffer.AsSpan(used, size));
                        used += size;
                    }
                    // Moves the incomplete tail to the front for the next read to complete;
                    // Span.CopyTo copes with overlapping ranges.
                    _buffer.AsSpan(used, have - used).CopyTo(_buffer);
                    have -= used;
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
            {
            }
            Failed = true;
        }

        private void Take(ReadOnlySpan<byte> frame)
        {
            var (_, proto) = Frame.ReadBody(frame[4..]);
            if (PlayerId == 0 && proto == WorldProto.Welcome)
            {
                var f = WorldWire.Read(frame[Frame.HeaderSize..].ToArray());
                foreach (var x in f)
                {
                    if (x.Number == 3) _at.X = x.Float;
                    if (x.Number == 5) _at.Y = x.Float;
                }
                _wait = (float)_rng.NextDouble() * 2f;
                Move();
                // Set last, because a nonzero id lets the driver step this bot; until then the
                // position, wait and generator belong to the read task.
                PlayerId = f.First(x => x.Number == 1).Int32;
                return;
            }
            if (!_watcher || (proto != WorldProto.Tick && proto != WorldProto.Seen))
                return;
            // Taken before parsing, so the watcher's own work on this frame is not counted as
            // delay.
            double now = _swarm.Now;
            foreach (var field in WorldWire.Read(frame[Frame.HeaderSize..].ToArray()))
            {
                if (field.Number != 2)
                    continue;
                int id = 0;
                // Null means the axis was not sent, which is different from a sent 0. The last
                // told value then stands: after (1200, 500), an update with only X = 1218 gives
                // (1218, 500).
                int? x = null, z = null;
                foreach (var e in WorldWire.Read(field.Bytes))
                {
                    if (e.Number == PlayerDelta.Id) id = e.Int32;
                    else if (e.Number == PlayerDelta.X) x = e.SInt32;
                    else if (e.Number == PlayerDelta.Z) z = e.SInt32;
                }
                _told.TryGetValue(id, out var was);
                var pos = (X: x ?? was.X, Z: z ?? was.Z);
                _told[id] = pos;
                Bot? mover;
                lock (_swarm._byPlayer)
                    _swarm._byPlayer.TryGetValue(id, out mover);
                // Only a Tick that carries a coordinate gives a sample; Seen just updates the
                // picture. Players outside the swarm have no mover, and a position no longer in
                // the ring returns -1, so both are passed over.
                if (proto == WorldProto.Tick && (x is not null || z is not null) && mover is not null && mover.SentAt(pos.X, pos.Z) is var at && at >= 0)
                    lock (_swarm._samplesGate)
                        _swarm._samples.Add((float)(now - at));
            }
        }
    }
}
