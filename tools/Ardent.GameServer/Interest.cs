using System.Diagnostics;
using System.Numerics;

namespace Ardent.GameServer;

/// <summary>
/// What each player is told about the others, once a tick: the players within the view radius of
/// it, nearest first up to the cap. A player coming into view is sent whole (<see cref="WorldProto.Seen"/>),
/// one going out of view by its id (<see cref="WorldProto.Unseen"/>), and the rest as deltas of what
/// changed since this client was last told (<see cref="WorldProto.Tick"/>), so a client's share of a
/// tick is bounded by the cap however many players the world holds. Positions travel in centimetres
/// and the yaw in degrees. Clients of version 1 get a full <see cref="WorldProto.PlayerState"/> instead.
/// </summary>
internal sealed class Interest
{
    /// <summary>What a client was last told about one player (quantised as on the wire).</summary>
    internal struct Sent
    {
        public int X, Y, Z, Yaw, Gait, Swings;
        public int Step;
    }

    private readonly World _world;
    private readonly GameServerOptions _options;
    private readonly long _started = Stopwatch.GetTimestamp();
    private readonly Dictionary<long, List<Player>> _cells = new();
    private readonly Stack<List<Player>> _spareLists = new();
    private readonly WorldWire.Writer _tick = new(), _seen = new(), _entry = new(), _unseen = new();
    private readonly List<int> _gone = new();
    private float[] _distances = new float[64];
    private Player[] _near = new Player[64];
    private Thread? _thread;
    private volatile bool _stopping;
    private int _step;

    public Interest(World world, GameServerOptions options)
    {
        _world = world;
        _options = options;
    }

    public int TickMilliseconds => (int)Math.Round(1000.0 / _options.TickRate);

    /// <summary>Milliseconds since the server started, as the messages carry it.</summary>
    public uint Now => (uint)((Stopwatch.GetTimestamp() - _started) * 1000 / Stopwatch.Frequency);

    /// <summary>Ticks run so far.</summary>
    public int Steps => Volatile.Read(ref _step);

    /// <summary>Longest tick so far, in milliseconds (the work, not the wait).</summary>
    public double LongestStepMs { get; private set; }

    public void Start()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "GameServer.Interest" };
        _thread.Start();
    }

    public void Stop()
    {
        _stopping = true;
        _thread?.Join();
    }

    private void Run()
    {
        long period = Stopwatch.Frequency / Math.Max(1, _options.TickRate);
        long next = Stopwatch.GetTimestamp() + period;
        while (!_stopping)
        {
            long wait = next - Stopwatch.GetTimestamp();
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            if (_stopping)
                return;
            long began = Stopwatch.GetTimestamp();
            Step();
            LongestStepMs = Math.Max(LongestStepMs, (Stopwatch.GetTimestamp() - began) * 1000.0 / Stopwatch.Frequency);
            next += period;
            // A tick that ran long is not caught up with a burst of ticks.
            if (Stopwatch.GetTimestamp() > next + period)
                next = Stopwatch.GetTimestamp() + period;
        }
    }

    private long CellKey(int cx, int cz) => ((long)cx << 32) ^ (uint)cz;

    /// <summary>One tick for everyone in the world.</summary>
    public void Step()
    {
        int step = Interlocked.Increment(ref _step);
        var everyone = _world.Everyone;
        float radius = _options.ViewRadius, r2 = radius * radius;
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _spareLists.Push(list);
        }
        _cells.Clear();
        foreach (var p in everyone)
        {
            p.WatchersNext.Clear();
            if (p.Place is not { } place)
                continue;
            long key = CellKey((int)MathF.Floor(place.X / radius), (int)MathF.Floor(place.Z / radius));
            if (!_cells.TryGetValue(key, out var list))
                _cells[key] = list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Player>();
            list.Add(p);
        }
        uint now = Now;
        foreach (var viewer in everyone)
        {
            var centre = viewer.Centre;
            int cx = (int)MathF.Floor(centre.X / radius), cz = (int)MathF.Floor(centre.Y / radius);
            int n = 0;
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!_cells.TryGetValue(CellKey(cx + dx, cz + dz), out var list))
                        continue;
                    foreach (var other in list)
                    {
                        if (other == viewer || other.Place is not { } op)
                            continue;
                        float d2 = Vector2.DistanceSquared(op.Ground, centre);
                        if (d2 > r2)
                            continue;
                        if (n == _near.Length)
                        {
                            Array.Resize(ref _near, n * 2);
                            Array.Resize(ref _distances, n * 2);
                        }
                        _near[n] = other;
                        _distances[n++] = d2;
                    }
                }
            Array.Sort(_distances, _near, 0, n);
            int shown = Math.Min(n, _options.ViewCap);
            for (int i = 0; i < shown; i++)
                _near[i].WatchersNext.Add(viewer);
            Tell(viewer, shown, step, now);
            Array.Clear(_near, 0, n);
        }
        foreach (var p in everyone)
            p.Watchers = [.. p.WatchersNext];
    }

    private void Tell(Player viewer, int shown, int step, uint now)
    {
        bool current = viewer.Version >= 2;
        _seen.Clear().Int(1, now);
        _tick.Clear().Int(1, now);
        int seen = 0, changed = 0;
        for (int i = 0; i < shown; i++)
        {
            var other = _near[i];
            var place = other.Place!;
            var q = new Sent
            {
                X = Cm(place.X), Y = Cm(place.Y), Z = Cm(place.Z), Yaw = Degrees(place.Yaw),
                Gait = place.Gait, Swings = place.Swings, Step = step,
            };
            ref var told = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(viewer.Told, other.Id, out bool known);
            if (!known)
            {
                told = q;
                if (current)
                {
                    _entry.Clear().Int(PlayerDelta.Id, other.Id).SInt(PlayerDelta.X, q.X).SInt(PlayerDelta.Y, q.Y).SInt(PlayerDelta.Z, q.Z)
                        .SInt(PlayerDelta.Yaw, q.Yaw).Int(PlayerDelta.Gait, q.Gait).Int(PlayerDelta.Swings, q.Swings).Text(PlayerDelta.Name, other.Name);
                    _seen.Message(2, _entry);
                    seen++;
                }
                else
                    Legacy(viewer, other, place);
                continue;
            }
            bool any = q.X != told.X || q.Y != told.Y || q.Z != told.Z || q.Yaw != told.Yaw || q.Gait != told.Gait || q.Swings != told.Swings;
            if (any)
            {
                if (current)
                {
                    _entry.Clear().Int(PlayerDelta.Id, other.Id);
                    if (q.X != told.X) _entry.SInt(PlayerDelta.X, q.X);
                    if (q.Y != told.Y) _entry.SInt(PlayerDelta.Y, q.Y);
                    if (q.Z != told.Z) _entry.SInt(PlayerDelta.Z, q.Z);
                    if (q.Yaw != told.Yaw) _entry.SInt(PlayerDelta.Yaw, q.Yaw);
                    if (q.Gait != told.Gait) _entry.Int(PlayerDelta.Gait, q.Gait);
                    if (q.Swings != told.Swings) _entry.Int(PlayerDelta.Swings, q.Swings);
                    _tick.Message(2, _entry);
                    changed++;
                }
                else
                    Legacy(viewer, other, place);
            }
            told = q;
        }
        // Who was told of before and is not in view now.
        _gone.Clear();
        foreach (var (id, sent) in viewer.Told)
            if (sent.Step != step)
                _gone.Add(id);
        foreach (var id in _gone)
            viewer.Told.Remove(id);
        if (!current)
            return;
        if (_gone.Count > 0)
            _world.Deliver(viewer.Connection, WorldProto.Unseen, _unseen.Clear().Packed(1, _gone).ToArray());
        if (seen > 0)
            _world.Deliver(viewer.Connection, WorldProto.Seen, _seen.ToArray());
        if (changed > 0)
            _world.Deliver(viewer.Connection, WorldProto.Tick, _tick.ToArray());
    }

    private void Legacy(Player viewer, Player other, PlayerPlace place) =>
        _world.Deliver(viewer.Connection, WorldProto.PlayerState, new WorldWire.Writer().Int(1, other.Id).Text(2, other.Name)
            .Float(3, place.X).Float(4, place.Y).Float(5, place.Z).Float(6, place.Yaw).Bool(7, place.Gait != 0).ToArray());

    private static int Cm(float metres) => (int)MathF.Round(metres * 100);

    private static int Degrees(float yaw)
    {
        int d = (int)MathF.Round(yaw) % 360;
        return d < 0 ? d + 360 : d;
    }
}
