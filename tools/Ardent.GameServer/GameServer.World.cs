/*
 * Runs the shared world, in which many connections are open at once and see each other's moves and
 * chat. The accept loop hands each socket to AcceptIntoWorld, which starts a session thread; that
 * thread passes world messages to HandleWorld and calls SessionEnded when it finishes. A session
 * must join before anything else it sends is relayed. _sessionGate guards the session list and the
 * handing out of player ids, _stateGate guards the counters, and where both are held _sessionGate
 * is taken first.
 */
using System.Net.Sockets;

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

    /// <summary>
    /// The range is wider than the ids defined above, so an unassigned id such as 2050 reaches
    /// HandleWorld and is refused instead of being echoed.
    /// </summary>
    public static bool IsWorld(int protoId) => protoId is >= 2001 and <= 2099;
}

public sealed partial class GameServer
{
    /// <summary>
    /// Changed under _sessionGate and incremented before use, so the first player gets 1 and 0 can
    /// mean "not joined". ResetState leaves it alone.
    /// </summary>
    private int _nextPlayerId;
    /// <summary>
    /// Counts once per recipient: a chat line that reaches three players adds 3. Welcomes and
    /// refusals count too, but greetings and acknowledgements bypass Send and do not.
    /// </summary>
    private int _relayed;

    /// <summary>World messages written to players (shared world).</summary>
    public int Relayed { get { lock (_stateGate) return _relayed; } }

    /// <summary>Players in the shared world now.</summary>
    public int Players
    {
        get
        {
            lock (_sessionGate)
                return _sessions.Count(s => s.PlayerId != 0);
        }
    }

    private void AcceptIntoWorld(Socket socket)
    {
        Session session;
        // With the default MaxPlayers of 64, the 129th simultaneous connection is closed without a
        // frame and is not added to Connections.
        lock (_sessionGate)
        {
            // Connections that never join count too; the cap keeps a flood from holding threads.
            if (_sessions.Count >= _options.MaxPlayers * 2)
            {
                socket.Close();
                return;
            }
            lock (_stateGate)
                _connections++;
            // A player that stops reading is dropped rather than holding up the others.
            socket.SendTimeout = 5000;
            session = new Session(this, socket);
            // Listed before its thread starts, so that SessionEnded, run by that thread, finds it
            // to remove.
            _sessions.Add(session);
        }
        try
        {
            if (_options.Hello)
            {
                // The greeting carries 0 because each session here keeps its own last serial,
                // starting at 0. It is written before the thread starts, so no reply to the client
                // can precede it.
                var hello = BuildFrame(0, HelloProtoId, SerialPayload(0));
                session.Write(hello, hello.Length);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            session.Abort();
        }
        // Started even after an abort: the loop then ends at once and its cleanup takes the
        // session off the list. Dispose also joins this thread, which requires it to have been
        // started.
        session.Thread.Start();
    }

    private void SessionEnded(Session session)
    {
        bool joined;
        lock (_sessionGate)
        {
            _sessions.Remove(session);
            joined = session.PlayerId != 0;
        }
        // Connections that never joined were not announced to anyone, so they leave silently.
        if (joined)
            Broadcast(WorldProto.Left, new WorldWire.Writer().Int(1, session.PlayerId).Text(2, session.Name).ToArray(), except: session);
    }

    private void HandleWorld(Session session, int protoId, byte[] payload)
    {
        List<WorldWire.Field> fields;
        try
        {
            fields = WorldWire.Read(payload);
        }
        catch (FormatException e)
        {
            // A refusal only sends a message; the connection stays open and the client may try
            // again.
            Refuse(session, $"Message {protoId} could not be read: {e.Message}.");
            return;
        }
        // Handled ahead of the membership check because it is the one message a session without a
        // player id may send.
        if (protoId == WorldProto.Join)
        {
            Join(session, Text(fields, 1));
            return;
        }
        if (session.PlayerId == 0)
        {
            Refuse(session, "Join the world before sending to it.");
            return;
        }
        switch (protoId)
        {
            case WorldProto.Move:
                float x = Float(fields, 1), y = Float(fields, 2), z = Float(fields, 3), yaw = Float(fields, 4);
                // Fixed32 bits can encode NaN or infinity. Checking here keeps such values out of
                // both the broadcast and the state replayed to later players. A missing field
                // reads as 0 and passes.
                if (!float.IsFinite(x) || !float.IsFinite(y) || !float.IsFinite(z) || !float.IsFinite(yaw))
                {
                    Refuse(session, "A position must be a finite number.");
                    return;
                }
                // Id and name come from the session, not the message, so the client's fields move
                // up by two: x goes from 1 to 3, yaw from 4 to 6.
                var state = new WorldWire.Writer().Int(1, session.PlayerId).Text(2, session.Name)
                    .Float(3, x).Float(4, y).Float(5, z).Float(6, yaw).Bool(7, Int(fields, 5) != 0).ToArray();
                // Stored before the broadcast picks its targets. A player joining meanwhile is
                // either among the targets or reads this state in Join; the reverse order could
                // miss both.
                session.State = state;
                Broadcast(WorldProto.PlayerState, state, except: session);
                break;
            case WorldProto.Say:
                // The limit applies to the trimmed text, and a blank line is dropped without a
                // refusal.
                string text = Text(fields, 1).Trim();
                if (text.Length == 0)
                    return;
                if (text.Length > _options.ChatLimit)
                {
                    Refuse(session, $"A chat line has at most {_options.ChatLimit} characters.");
                    return;
                }
                Broadcast(WorldProto.ChatLine, new WorldWire.Writer().Int(1, session.PlayerId).Text(2, session.Name).Text(3, text).ToArray(), except: null);
                break;
            default:
                Refuse(session, $"Message {protoId} is not part of the world.");
                break;
        }
    }

    private void Join(Session session, string token)
    {
        if (session.PlayerId != 0)
        {
            Refuse(session, "This connection is in the world already.");
            return;
        }
        // With Tokens set, Verify supplies the name or null. Without it, a null result from
        // CheckName means the token itself is accepted as the name.
        string? name = _options.Tokens is { } tokens ? tokens.Verify(token)
            : LoginTokens.CheckName(token) is null ? token : null;
        if (name is null)
        {
            Refuse(session, "The login was not accepted; log in again.");
            return;
        }
        Session[] others;
        // Counting, taking an id and listing the others share one lock, so two simultaneous joins
        // cannot both take the last place.
        lock (_sessionGate)
        {
            if (_sessions.Count(s => s.PlayerId != 0) >= _options.MaxPlayers)
            {
                Refuse(session, "The world is full; try again later.");
                return;
            }
            session.PlayerId = ++_nextPlayerId;
            session.Name = name;
            others = _sessions.Where(s => s != session && s.PlayerId != 0).ToArray();
        }
        Send(session, WorldProto.Welcome, new WorldWire.Writer().Int(1, session.PlayerId).Text(2, name).ToArray());
        foreach (var other in others)
            if (other.State is { } state)
                Send(session, WorldProto.PlayerState, state);
    }

    private void Refuse(Session session, string reason) =>
        Send(session, WorldProto.Refused, new WorldWire.Writer().Text(1, reason).ToArray());

    private void Broadcast(int protoId, byte[] payload, Session? except)
    {
        // The targets are copied so that the sends run outside this lock; a slow socket then does
        // not block joins and departures.
        Session[] targets;
        lock (_sessionGate)
            targets = _sessions.Where(s => s != except && s.PlayerId != 0).ToArray();
        var frame = BuildFrame(0, protoId, payload);
        foreach (var target in targets)
            Send(target, frame);
    }

    private void Send(Session session, int protoId, byte[] payload) => Send(session, BuildFrame(0, protoId, payload));

    // A player whose connection broke is dropped; the others go on.
    private void Send(Session session, byte[] frame)
    {
        try
        {
            session.Write(frame, frame.Length);
            // Reached only if the write did not throw, so failed sends are not counted.
            lock (_stateGate)
                _relayed++;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // This only closes the socket. The session's own thread then ends, removes it from the
            // list and announces the departure.
            session.Abort();
        }
    }

    /// <summary>
    /// The first field with this number and wire type wins; a missing or differently typed one
    /// gives "", which Say ignores as blank.
    /// </summary>
    private static string Text(List<WorldWire.Field> fields, int number)
    {
        foreach (var f in fields)
            if (f.Number == number && f.WireType == WorldWire.Delimited)
                return f.Text;
        return "";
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
        // The cast keeps all 64 bits, so a varint with every bit set reads as -1; for the moving
        // flag any nonzero value means true.
        foreach (var f in fields)
            if (f.Number == number && f.WireType == WorldWire.Varint)
                return (long)f.Bits;
        return 0;
    }
}
