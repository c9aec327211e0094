using System.Diagnostics;
using System.Net;
using System.Numerics;
using System.Text;
using Ardent.Net.Protocol;

namespace Ardent.GameServer;

/// <summary>Protocol ids of the shared world's messages (payloads are protobuf messages, see WorldWire).</summary>
public static class WorldProto
{
    /// <summary>
    /// Client: token (1), version (2). Answered by <see cref="Welcome"/> or <see cref="Refused"/>. A client
    /// of version 2 or later is told who it sees by <see cref="Seen"/>, <see cref="Unseen"/> and
    /// <see cref="Tick"/>; an older one gets a <see cref="PlayerState"/> for each player it sees that changed.
    /// </summary>
    public const int Join = 2001;

    /// <summary>Server: id (1), name (2), the spawn point x (3), y (4), z (5), yaw (6), and the tick in milliseconds (7).</summary>
    public const int Welcome = 2002;

    /// <summary>Client: x (1), y (2), z (3), yaw (4), moving (5), swings so far (6), gait (7: 0 stands, 1 walks, 2 runs).</summary>
    public const int Move = 2003;

    /// <summary>Server, to clients of version 1: id (1), name (2), x (3), y (4), z (5), yaw (6), moving (7).</summary>
    public const int PlayerState = 2004;

    /// <summary>Client: text (1).</summary>
    public const int Say = 2005;

    /// <summary>Server, to the sender and those who see it: id (1), name (2), text (3).</summary>
    public const int ChatLine = 2006;

    /// <summary>Server, to every player: id (1), name (2) of a player who left the world.</summary>
    public const int Left = 2007;

    /// <summary>Server: reason (1), a sentence for the player.</summary>
    public const int Refused = 2008;

    /// <summary>
    /// Server: players who came into view, nearest first: time (1), players (2, each a <see cref="PlayerDelta"/>
    /// with every field and the name).
    /// </summary>
    public const int Seen = 2009;

    /// <summary>Server: ids (1, packed) of players who went out of view (or left).</summary>
    public const int Unseen = 2010;

    /// <summary>Server, once a tick: time (1), players (2, each a <see cref="PlayerDelta"/> with the id and only what changed).</summary>
    public const int Tick = 2011;

    public static bool IsWorld(int protoId) => protoId is >= 2001 and <= 2099;
}

/// <summary>
/// Fields of one player's entry in <see cref="WorldProto.Seen"/> and <see cref="WorldProto.Tick"/>: id (1),
/// x (2), y (3), z (4) in centimetres and yaw (5) in degrees (sint32), gait (6), swings (7), name (8).
/// </summary>
public static class PlayerDelta
{
    public const int Id = 1, X = 2, Y = 3, Z = 4, Yaw = 5, Gait = 6, Swings = 7, Name = 8;
}

/// <summary>Where a player is and what it does, as it last reported (replaced whole, never changed).</summary>
internal sealed record PlayerPlace(float X, float Y, float Z, float Yaw, int Gait, int Swings)
{
    public Vector2 Ground => new(X, Z);
}

/// <summary>A player in the world: who joined on a connection, under which login.</summary>
internal sealed class Player(int id, string name, string token, Connection connection, int version, Vector3 spawn)
{
    /// <summary>The protocol version the client joined with (2 and later: interest messages).</summary>
    public int Version { get; } = version;

    public Vector3 Spawn { get; } = spawn;

    /// <summary>The last place the player reported; null until its first move, and meanwhile no one sees it.</summary>
    public volatile PlayerPlace? Place;

    /// <summary>Where the player looks from: its place, or its spawn point before it has moved.</summary>
    public Vector2 Centre => Place is { } p ? p.Ground : new Vector2(Spawn.X, Spawn.Z);

    /// <summary>Who saw the player at the last tick (chat lines go to them).</summary>
    public volatile Player[] Watchers = [];

    // Touched by the interest tick only: what this client was last told about each player it sees.
    internal readonly Dictionary<int, Interest.Sent> Told = new();
    internal readonly List<Player> WatchersNext = new();

    public int Id { get; } = id;

    public string Name { get; } = name;

    public string Token { get; } = token;

    public Connection Connection { get; } = connection;
}

/// <summary>
/// The shared world: which connections are waiting to join, who is in it under which name and
/// login, and what goes to whom. A connection that has not joined in time, a source address with
/// too many connections and a login or name already in the world are turned away here.
/// </summary>
internal sealed class World
{
    private readonly GameServer _server;
    private readonly GameServerOptions _options;
    private readonly Interest _interest;
    private readonly object _gate = new();
    private readonly List<Connection> _waiting = new();
    private readonly Dictionary<IPAddress, int> _perAddress = new();
    private readonly Dictionary<string, Player> _byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Player> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Player> _players = new();
    // Rebuilt on every join and leave, so a broadcast reads it without a lock or a copy.
    private volatile Player[] _everyone = [];
    private int _nextPlayerId;

    public World(GameServer server, GameServerOptions options)
    {
        _server = server;
        _options = options;
        _interest = new Interest(this, options);
    }

    public int Players => _everyone.Length;

    /// <summary>Everyone in the world now (a snapshot that is never changed).</summary>
    internal Player[] Everyone => _everyone;

    internal Interest Interest => _interest;

    internal void Deliver(Connection connection, int protoId, byte[] payload) => Send(connection, protoId, payload);

    public int Waiting { get { lock (_gate) return _waiting.Count; } }

    public IEnumerable<Connection> Connections
    {
        get
        {
            lock (_gate)
                return [.. _waiting, .. _players.Select(p => p.Connection)];
        }
    }

    /// <summary>Takes a new connection, or refuses it (false: the caller closes it).</summary>
    public bool Admit(Connection connection, out string? refusal)
    {
        refusal = null;
        Connection? evicted = null;
        lock (_gate)
        {
            _perAddress.TryGetValue(connection.Address, out int fromHere);
            if (fromHere >= _options.MaxConnectionsPerAddress)
            {
                refusal = "Too many connections from your address.";
                return false;
            }
            if (_players.Count >= _options.MaxPlayers && _waiting.Count >= _options.MaxWaiting)
            {
                refusal = "The world is full; try again later.";
                return false;
            }
            // Connections that have not joined yet take turns: the oldest makes room for the newest.
            if (_waiting.Count >= _options.MaxWaiting)
            {
                evicted = _waiting[0];
                _waiting.RemoveAt(0);
                Release(evicted.Address);
            }
            _perAddress[connection.Address] = fromHere + 1;
            _waiting.Add(connection);
        }
        evicted?.Abort("it had not joined and newer connections were waiting");
        return true;
    }

    /// <summary>Closes the connections that have not joined within the join time.</summary>
    public void Sweep()
    {
        long limit = Stopwatch.GetTimestamp() - (long)(_options.JoinTimeout.TotalSeconds * Stopwatch.Frequency);
        List<Connection>? late = null;
        lock (_gate)
        {
            foreach (var c in _waiting)
                if (c.OpenedAt < limit)
                    (late ??= new()).Add(c);
        }
        if (late is null)
            return;
        foreach (var c in late)
            c.Abort($"it did not join within {_options.JoinTimeout.TotalSeconds:0.#} s");
    }

    public void Ended(Connection connection)
    {
        Player? player = connection.Player;
        lock (_gate)
        {
            if (_waiting.Remove(connection))
                Release(connection.Address);
            else if (player is not null && _players.Remove(player))
            {
                Release(connection.Address);
                _byToken.Remove(player.Token);
                _byName.Remove(player.Name);
                _everyone = [.. _players];
            }
            else
                return;
        }
        if (player is not null)
            Broadcast(WorldProto.Left, new WorldWire.Writer().Int(1, player.Id).Text(2, player.Name).ToArray(), except: player);
    }

    private void Release(IPAddress address)
    {
        if (_perAddress.TryGetValue(address, out int n) && n > 1)
            _perAddress[address] = n - 1;
        else
            _perAddress.Remove(address);
    }

    public void Handle(Connection connection, int protoId, byte[] payload)
    {
        List<WorldWire.Field> fields;
        try
        {
            fields = WorldWire.Read(payload);
        }
        catch (FormatException e)
        {
            Refuse(connection, $"Message {protoId} could not be read: {e.Message}.");
            return;
        }
        if (protoId == WorldProto.Join)
        {
            Join(connection, fields);
            return;
        }
        if (connection.Player is not { } player)
        {
            Refuse(connection, "Join the world before sending to it.");
            return;
        }
        switch (protoId)
        {
            case WorldProto.Move:
                float x = Float(fields, 1), y = Float(fields, 2), z = Float(fields, 3), yaw = Float(fields, 4);
                if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z) || !float.IsFinite(yaw))
                {
                    Refuse(connection, "A position must be a finite number.");
                    return;
                }
                if (MathF.Abs(x) > PlaceLimit || MathF.Abs(y) > PlaceLimit || MathF.Abs(z) > PlaceLimit)
                {
                    Refuse(connection, $"A position must lie within {PlaceLimit:0} m of the centre.");
                    return;
                }
                bool moving = Int(fields, 5) != 0;
                var previous = player.Place;
                int gait = Has(fields, 7) ? (int)Math.Clamp(Int(fields, 7), 0, 2) : moving ? 2 : 0;
                int swings = Has(fields, 6) ? (int)Math.Clamp(Int(fields, 6), 0, int.MaxValue) : previous?.Swings ?? 0;
                // Told at the next tick to those who see the player.
                player.Place = new PlayerPlace(x, y, z, yaw, gait, swings);
                break;
            case WorldProto.Say:
                var raw = Bytes(fields, 1);
                // Checked on the bytes first: a line is never decoded whole only to be refused.
                if (raw.Length > _options.ChatLimit * 4)
                {
                    Refuse(connection, $"A chat line has at most {_options.ChatLimit} characters.");
                    return;
                }
                string text = Encoding.UTF8.GetString(raw.Span).Trim();
                if (text.Length == 0)
                    return;
                if (text.Length > _options.ChatLimit)
                {
                    Refuse(connection, $"A chat line has at most {_options.ChatLimit} characters.");
                    return;
                }
                Chat(player, new WorldWire.Writer().Int(1, player.Id).Text(2, player.Name).Text(3, PlainText.Escape(text)).ToArray());
                break;
            default:
                Refuse(connection, $"Message {protoId} is not part of the world.");
                break;
        }
    }

    private void Join(Connection connection, List<WorldWire.Field> fields)
    {
        if (connection.Player is not null)
        {
            Refuse(connection, "This connection is in the world already.");
            return;
        }
        var raw = Bytes(fields, 1);
        string? token = raw.Length <= LoginTokens.TokenLimit ? Encoding.UTF8.GetString(raw.Span) : null;
        string? name = token is null ? null
            : _options.Tokens is { } tokens ? tokens.Verify(token)
            : LoginTokens.CheckName(token) is null ? token : null;
        if (token is null || name is null)
        {
            Refuse(connection, "The login was not accepted; log in again.");
            return;
        }
        int version = (int)Math.Clamp(Int(fields, 2), 0, 1000);
        Player player;
        lock (_gate)
        {
            string? refusal =
                !_waiting.Contains(connection) ? "" :
                _byToken.ContainsKey(token) ? "This login is in the world already." :
                _byName.ContainsKey(name) ? $"A player named {name} is in the world already." :
                _players.Count >= _options.MaxPlayers ? "The world is full; try again later." : null;
            if (refusal is not null)
            {
                if (refusal.Length > 0)
                    Refuse(connection, refusal);
                return;
            }
            _waiting.Remove(connection);
            player = new Player(++_nextPlayerId, name, token, connection, version, ChooseSpawn());
            connection.Player = player;
            _players.Add(player);
            _byToken[token] = player;
            _byName[name] = player;
            _everyone = [.. _players];
        }
        // The others in view follow at the next tick.
        var s = player.Spawn;
        Send(connection, WorldProto.Welcome, new WorldWire.Writer().Int(1, player.Id).Text(2, name)
            .Float(3, s.X).Float(4, s.Y).Float(5, s.Z).Float(6, 0).Int(7, _interest.TickMilliseconds).ToArray());
    }

    // Positions further out than this are refused: the demo world is a few hundred metres at most.
    private const float PlaceLimit = 100_000f;

    /// <summary>A spawn point apart from every player's place (called under the gate).</summary>
    private Vector3 ChooseSpawn()
    {
        var taken = new List<Vector2>(_players.Count);
        foreach (var p in _players)
            taken.Add(p.Centre);
        if (_options.Walk is { } map)
        {
            var g = map.SpawnPoint(taken);
            return new Vector3(g.X, map.Height(g.X, g.Y), g.Y);
        }
        // Without a map: the origin, then rings around it, the height left to the client's ground.
        for (int ring = 0; ; ring++)
        {
            int around = Math.Max(1, 6 * ring);
            for (int k = 0; k < around; k++)
            {
                float a = MathF.Tau * k / around;
                var p = new Vector2(MathF.Sin(a), MathF.Cos(a)) * 1.5f * ring;
                if (taken.TrueForAll(t => Vector2.DistanceSquared(t, p) >= 1.5f * 1.5f))
                    return new Vector3(p.X, 0, p.Y);
            }
        }
    }

    /// <summary>
    /// A chat line goes to the sender and to those who see it; a sender nobody sees yet (it has not
    /// moved) is heard by everyone within the view radius of its spawn point.
    /// </summary>
    private void Chat(Player sender, byte[] payload)
    {
        var frame = Frame.Build(0, WorldProto.ChatLine, payload);
        if (sender.Connection.Enqueue(frame))
            _server.CountRelayed();
        if (sender.Place is not null)
        {
            foreach (var w in sender.Watchers)
                if (w != sender && w.Connection.Enqueue(frame))
                    _server.CountRelayed();
            return;
        }
        float r2 = _options.ViewRadius * _options.ViewRadius;
        var centre = sender.Centre;
        foreach (var p in _everyone)
            if (p != sender && Vector2.DistanceSquared(p.Centre, centre) <= r2 && p.Connection.Enqueue(frame))
                _server.CountRelayed();
    }

    private void Refuse(Connection connection, string reason) =>
        Send(connection, WorldProto.Refused, new WorldWire.Writer().Text(1, reason).ToArray());

    private void Broadcast(int protoId, byte[] payload, Player? except)
    {
        var frame = Frame.Build(0, protoId, payload);
        foreach (var target in _everyone)
            if (target != except && target.Connection.Enqueue(frame))
                _server.CountRelayed();
    }

    private void Send(Connection connection, int protoId, byte[] payload)
    {
        if (connection.Enqueue(Frame.Build(0, protoId, payload)))
            _server.CountRelayed();
    }

    private static ReadOnlyMemory<byte> Bytes(List<WorldWire.Field> fields, int number)
    {
        foreach (var f in fields)
            if (f.Number == number && f.WireType == WorldWire.Delimited)
                return f.Bytes;
        return ReadOnlyMemory<byte>.Empty;
    }

    private static bool Has(List<WorldWire.Field> fields, int number)
    {
        foreach (var f in fields)
            if (f.Number == number)
                return true;
        return false;
    }

    private static float Float(List<WorldWire.Field> fields, int number)
    {
        foreach (var f in fields)
            if (f.Number == number && f.WireType == WorldWire.Fixed32)
                return f.Float;
        return 0;
    }

    private static long Int(List<WorldWire.Field> fields, int number)
    {
        foreach (var f in fields)
            if (f.Number == number && f.WireType == WorldWire.Varint)
                return (long)f.Bits;
        return 0;
    }
}

/// <summary>Text from players made safe to relay: no markup the receivers would act on, no control characters.</summary>
public static class PlainText
{
    /// <summary>
    /// Angle brackets become their full-width forms (what the demo's chat shows for them) and control
    /// characters become spaces, so a line can neither carry tags nor break the receiver's lines.
    /// </summary>
    public static string Escape(string text)
    {
        if (!text.AsSpan().ContainsAny(Special))
            return text;
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
            sb.Append(c switch { '<' => '＜', '>' => '＞', _ when char.IsControl(c) => ' ', _ => c });
        return sb.ToString();
    }

    private static readonly System.Buffers.SearchValues<char> Special = System.Buffers.SearchValues.Create(
        "<>" + new string(Enumerable.Range(0, 0x20).Concat(Enumerable.Range(0x7F, 0x21)).Select(i => (char)i).ToArray()));
}
