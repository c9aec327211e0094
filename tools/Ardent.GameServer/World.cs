using System.Diagnostics;
using System.Net;
using System.Text;
using Ardent.Net.Protocol;

namespace Ardent.GameServer;

/// <summary>Protocol ids of the shared world's messages (payloads are protobuf messages, see WorldWire).</summary>
public static class WorldProto
{
    /// <summary>Client: token (1). Answered by <see cref="Welcome"/> or <see cref="Refused"/>.</summary>
    public const int Join = 2001;

    /// <summary>Server: id (1), name (2); then a <see cref="PlayerState"/> for every player already there.</summary>
    public const int Welcome = 2002;

    /// <summary>Client: x (1), y (2), z (3), yaw (4), moving (5).</summary>
    public const int Move = 2003;

    /// <summary>Server, to the other players: id (1), name (2), x (3), y (4), z (5), yaw (6), moving (7).</summary>
    public const int PlayerState = 2004;

    /// <summary>Client: text (1).</summary>
    public const int Say = 2005;

    /// <summary>Server, to every player including the sender: id (1), name (2), text (3).</summary>
    public const int ChatLine = 2006;

    /// <summary>Server, to the other players: id (1), name (2).</summary>
    public const int Left = 2007;

    /// <summary>Server: reason (1), a sentence for the player.</summary>
    public const int Refused = 2008;

    public static bool IsWorld(int protoId) => protoId is >= 2001 and <= 2099;
}

/// <summary>A player in the world: who joined on a connection, under which login.</summary>
internal sealed class Player(int id, string name, string token, Connection connection)
{
    public int Id { get; } = id;

    public string Name { get; } = name;

    public string Token { get; } = token;

    public Connection Connection { get; } = connection;

    /// <summary>The last position the player reported, told to players who join later.</summary>
    public byte[]? State;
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
    }

    public int Players => _everyone.Length;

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
                var state = new WorldWire.Writer().Int(1, player.Id).Text(2, player.Name)
                    .Float(3, x).Float(4, y).Float(5, z).Float(6, yaw).Bool(7, Int(fields, 5) != 0).ToArray();
                player.State = state;
                Broadcast(WorldProto.PlayerState, state, except: player);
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
                Broadcast(WorldProto.ChatLine, new WorldWire.Writer().Int(1, player.Id).Text(2, player.Name).Text(3, PlainText.Escape(text)).ToArray(), except: null);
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
        Player player;
        Player[] others;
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
            player = new Player(++_nextPlayerId, name, token, connection);
            connection.Player = player;
            _players.Add(player);
            _byToken[token] = player;
            _byName[name] = player;
            others = _everyone;
            _everyone = [.. _players];
        }
        Send(connection, WorldProto.Welcome, new WorldWire.Writer().Int(1, player.Id).Text(2, name).ToArray());
        foreach (var other in others)
            if (other.State is { } state)
                Send(connection, WorldProto.PlayerState, state);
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
