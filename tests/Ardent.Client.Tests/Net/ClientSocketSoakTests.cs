using System.Buffers.Binary;
using Ardent.GameServer;
using Server = Ardent.GameServer.GameServer;

namespace Ardent.Client.Tests.Net;

public class ClientSocketSoakTests
{
    private const int MessageCount = 10000;
    private const int DisconnectCount = 1000;

    /// <summary>
    /// The scripts' reliable-delivery protocol under random disconnects, some by the server after a random number of
    /// frames, some by the client after a random number of frames: every message reaches the server once, in order.
    /// </summary>
    [Fact]
    public void EveryMessageArrivesOnceInOrderAcrossRandomDisconnects()
    {
        using var net = new NetHarness(new GameServerOptions { Echo = false, Ack = true, Hello = true });
        var random = new Random(20240611);
        var socket = net.Socket;
        long lastSerial = 0;
        int nextIndex = 0;
        int clientCloses = 0;
        int clientCloseIn = -1;

        // Disconnects that happened; a second event 2 for one lost connection may add a reconnection of its own.
        int Fired() => clientCloses + net.Server.FaultCloses;

        void Reconnect()
        {
            socket.Closed();
            socket.IsSuspendSend(true);
            socket.Connect();
        }

        void ArmNextDisconnect()
        {
            if (clientCloseIn > 0 || net.Server.CloseAfterPending || Fired() >= DisconnectCount)
                return;
            // Once every message is out, only the client can still cut the connection.
            if (random.Next(4) == 0 || nextIndex >= MessageCount)
                clientCloseIn = random.Next(1, 10);
            else
                net.Server.CloseAfter(random.Next(1, 12));
        }

        socket.LuaDispatchEvent(
            (_, protoId, payload) =>
            {
                long serial = BinaryPrimitives.ReadInt64BigEndian(payload);
                if (protoId == Server.HelloProtoId)
                {
                    lastSerial = socket.ReconnectionRevise(serial);
                    socket.IsSuspendSend(false);
                    ArmNextDisconnect();
                }
                else if (protoId == Server.AckProtoId)
                    socket.ProtoClean(serial);
            },
            code =>
            {
                if (code is 1 or 2)
                    Reconnect();
            });

        socket.IsSuspendSend(true);
        socket.Connect();
        var deadline = DateTime.UtcNow.AddSeconds(50);
        while (net.Server.LastSerial < MessageCount || Fired() < DisconnectCount)
        {
            Assert.True(DateTime.UtcNow < deadline,
                $"soak stalled: {net.Server.LastSerial} messages, {Fired()} disconnects, {net.Server.Connections} connections");
            for (int i = 0; i < 3 && nextIndex < MessageCount; i++)
            {
                var payload = new byte[4];
                BinaryPrimitives.WriteInt32BigEndian(payload, nextIndex++);
                socket.Send(++lastSerial, 1, payload);
            }
            // Heartbeats without a serial let a pending server-side close fire once every message is out.
            if (nextIndex >= MessageCount && net.Server.CloseAfterPending)
                socket.Send(0, 2, []);
            if (clientCloseIn > 0 && --clientCloseIn == 0)
            {
                clientCloses++;
                Reconnect();
            }
            socket.Run();
            Thread.Yield();
        }

        var accepted = net.Server.Accepted;
        Assert.Equal(0, net.Server.Duplicates);
        Assert.Equal(0, net.Server.Gaps);
        Assert.Equal(Enumerable.Range(1, MessageCount).Select(i => (long)i), accepted.Select(f => f.Serial));
        Assert.Equal(Enumerable.Range(0, MessageCount), accepted.Select(f => BinaryPrimitives.ReadInt32BigEndian(f.Payload)));
        Assert.Equal(DisconnectCount, Fired());
        Assert.True(net.Server.Connections > DisconnectCount);
    }
}
