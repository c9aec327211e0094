/*
 * Drives the client's ClientSocket against an in-process game server, both held by a NetHarness,
 * and checks framing, queueing, event delivery, acknowledgement and reconnection. Network work
 * goes on in the background, while callbacks reach the harness's Messages and Events lists only as
 * the test pumps Run, directly or through RunFrames and RunUntil. Tests therefore first wait for a
 * queue count or a server counter, then pump frames and compare the lists. NetSettings.Current,
 * ServerConfig, AssetDataPath.OS and IPv6Utils.Override are static state that a test changes after
 * creating its harness and before it connects.
 */
using System.Buffers.Binary;
using Ardent.Engine;
using Ardent.GameServer;
using Server = Ardent.GameServer.GameServer;

namespace Ardent.Client.Tests.Net;

/// <summary>
/// Event codes in these tests: 0 is a completed connection, 2 a lost one, and 1 a failed attempt
/// once an earlier connection had succeeded. SendMsgIndex is the position in the send queue of the
/// next message to send, so kept messages before it have gone out and await ProtoClean.
/// </summary>
public class ClientSocketTests
{
    /// <summary>
    /// With echo, acknowledgement and hello switched off, the client receives only what a test
    /// pushes, so exact message counts and lists can be asserted.
    /// </summary>
    private static readonly GameServerOptions Quiet = new() { Echo = false, Ack = false, Hello = false };

    /// <summary>
    /// Big-endian, to match the ReadInt32BigEndian calls that read the number back from received
    /// frames.
    /// </summary>
    private static byte[] Payload(int i)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, i);
        return bytes;
    }

    /// <summary>
    /// The harness already owns the one instance, so another constructor call must throw, and
    /// GetInstance must go on returning the harness's socket.
    /// </summary>
    [Fact]
    public void SecondConstructionFails()
    {
        using var net = new NetHarness(startServer: false);

        var error = Assert.Throws<InvalidOperationException>(() => new ClientSocket());

        Assert.Equal("单件实例错误", error.Message);
        Assert.Same(net.Socket, ClientSocket.GetInstance());
    }

    [Fact]
    public void FramesArrivingInPieces_AreDeliveredOnceAndWhole()
    {
        // Hello is left at its default, which is on: the first message expected below is the
        // server's greeting, whose eight zero bytes are the last serial of a server that has
        // accepted nothing yet.
        using var net = new NetHarness(new GameServerOptions { Echo = false, Ack = false });
        net.Server.SplitWrites = true;
        net.ConnectAndWait();
        net.RunUntil(() => net.Messages.Count == 1, "the split hello");

        byte[] payload = Enumerable.Range(1, 20).Select(i => (byte)i).ToArray();
        net.Server.Push(77, 4321, payload);
        net.RunUntil(() => net.Messages.Count == 2, "the split frame");
        // Extra frames give a wrongly repeated delivery the chance to show up before the count is
        // checked.
        net.RunFrames(10);

        Assert.Equal(2, net.Messages.Count);
        Assert.Equal((0L, Server.HelloProtoId), (net.Messages[0].Serial, net.Messages[0].ProtoId));
        Assert.Equal(new byte[8], net.Messages[0].Payload);
        Assert.Equal((77L, 4321), (net.Messages[1].Serial, net.Messages[1].ProtoId));
        Assert.Equal(payload, net.Messages[1].Payload);
    }

    /// <summary>
    /// One Run hands over at most 50 messages, so 120 queued messages take three frames and the
    /// fourth delivers nothing.
    /// </summary>
    [Fact]
    public void ABurstOf120_IsDeliveredAs50_50_20InOrder()
    {
        using var net = new NetHarness(Quiet);
        net.ConnectAndWait();

        net.Server.Burst(120, 300);
        // The whole burst must be queued before the first Run; otherwise the counts per frame
        // would depend on how fast the bytes arrive.
        Assert.True(SpinWait.SpinUntil(() => net.Socket.ReceiveQueueCount == 120, 10000), "the burst was not queued");
        var perFrame = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            int before = net.Messages.Count;
            net.Socket.Run();
            perFrame.Add(net.Messages.Count - before);
        }

        Assert.Equal(new[] { 50, 50, 20, 0 }, perFrame);
        // Burst numbers its payloads from 0 but its serials from 1.
        Assert.Equal(Enumerable.Range(0, 120), net.Messages.Select(m => BinaryPrimitives.ReadInt32BigEndian(m.Payload)));
        Assert.Equal(Enumerable.Range(1, 120).Select(i => (long)i), net.Messages.Select(m => m.Serial));
    }

    [Theory]
    [InlineData(70_000)]    // each frame larger than one read of the receive buffer
    [InlineData(65_530)]    // frames that end a few bytes into the next read
    public void FramesLargerThanOneRead_ArriveWholeAndInOrder(int payloadSize)
    {
        using var net = new NetHarness(Quiet);
        // The limit has to exceed the largest frame here: 1 << 20 is 1,048,576 bytes, against
        // payloads of 70,000.
        NetSettings.Current = NetSettings.Current with { MaxFrameSize = 1 << 20 };
        net.ConnectAndWait();
        net.RunFrames(5);
        net.Messages.Clear();

        net.Server.Burst(5, 12, payloadSize);
        net.Server.Burst(3, 13);
        net.RunUntil(() => net.Messages.Count == 8, "the frames");

        Assert.Equal(new[] { 12, 12, 12, 12, 12, 13, 13, 13 }, net.Messages.Select(m => m.ProtoId));
        Assert.All(net.Messages.Take(5), m => Assert.Equal(payloadSize, m.Payload.Length));
        // Numbering restarts at 0 with the second burst. Those small frames show that the reader
        // is still aligned on frame boundaries after the large ones.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0, 1, 2 }, net.Messages.Select(m => BinaryPrimitives.ReadInt32BigEndian(m.Payload)));
    }

    /// <summary>
    /// Codes are delivered on frames 3, 6 and 9. Adding 2, 1, 2 yields 2, 1, because a code that is
    /// already pending is not added again and the first position counts. Of the 15 codes from 100
    /// to 114, frame 6 delivers 100 to 109 and frame 9 the other five.
    /// </summary>
    [Fact]
    public void Events_AreDeduplicatedAndDeliveredEveryThirdFrameTenAtATime()
    {
        using var net = new NetHarness(startServer: false);
        net.Socket.AddEvent(2);
        net.Socket.AddEvent(1);
        net.Socket.AddEvent(2);

        net.RunFrames(2);
        Assert.Empty(net.Events);
        net.RunFrames(1);
        Assert.Equal(new[] { 2, 1 }, net.Events);

        net.Events.Clear();
        for (int code = 100; code < 115; code++)
            net.Socket.AddEvent(code);
        net.RunFrames(3);
        Assert.Equal(Enumerable.Range(100, 10), net.Events);
        net.RunFrames(2);
        Assert.Equal(10, net.Events.Count);
        net.RunFrames(1);
        Assert.Equal(Enumerable.Range(100, 15), net.Events);
    }

    /// <summary>
    /// No frame runs until both connections are complete, so the first event 0 is still pending
    /// when the second would be added, and the two merge into one.
    /// </summary>
    [Fact]
    public void TwoConnectionsCompletedBeforeDelivery_ReportEventZeroOnce()
    {
        using var net = new NetHarness(Quiet);
        net.Socket.Connect();
        net.WaitForServer(s => s.Connections == 1, "first connection");
        Assert.True(SpinWait.SpinUntil(() => net.Socket.PendingEventCount == 1, 5000));
        net.Socket.Connect();
        net.WaitForServer(s => s.Connections == 2, "second connection");
        Assert.True(SpinWait.SpinUntil(() => net.Socket.IsConnected, 5000));
        // Leaves time for a second event 0 to be queued, if there were one; nine frames then cover
        // three delivery rounds.
        Thread.Sleep(50);

        net.RunFrames(9);

        Assert.Equal(new[] { 0 }, net.Events);
    }

    /// <summary>
    /// Serial 0 marks a message that needs no acknowledgement and leaves the queue once sent.
    /// Serials 7 and 8 stay for a possible resend until ProtoClean names them, and the send
    /// position drops with each one removed: 2, 1, 0.
    /// </summary>
    [Fact]
    public void SerialZeroLeavesTheQueue_NonZeroStaysUntilCleaned()
    {
        using var net = new NetHarness(Quiet);
        net.ConnectAndWait();

        net.Socket.Send(0, 10, [1]);
        net.Socket.Send(7, 11, [2]);
        net.Socket.Send(8, 12, [3]);
        net.Socket.Send(0, 13, [4]);
        // The condition itself calls Run, so that queued messages keep going out while the test
        // waits for the server's counter.
        net.WaitForServer(s => { net.Socket.Run(); return s.FramesReceived == 4; }, "four frames");
        net.RunFrames(5);

        Assert.Equal(new[] { 10, 11, 12, 13 }, net.Server.Frames.Select(f => f.ProtoId));
        Assert.Equal(new long[] { 7, 8 }, net.Socket.SendQueueSerials());
        Assert.Equal(2, net.Socket.SendMsgIndex);

        net.Socket.ProtoClean(7);
        Assert.Equal(new long[] { 8 }, net.Socket.SendQueueSerials());
        Assert.Equal(1, net.Socket.SendMsgIndex);
        net.Socket.ProtoClean(8);
        Assert.Empty(net.Socket.SendQueueSerials());
        Assert.Equal(0, net.Socket.SendMsgIndex);
        Assert.Equal(4, net.Server.FramesReceived);
    }

    /// <summary>
    /// FramesReceived counts beyond the record limit: of four frames the first two are kept in
    /// Frames and the other two only raise NotRecorded.
    /// </summary>
    [Fact]
    public void TheServerRecordsOnlyWhenAsked_AndOnlyUpToItsLimits()
    {
        Assert.False(new GameServerOptions().Record);
        using var net = new NetHarness(new GameServerOptions { Echo = false, Ack = false, Hello = false, RecordLimit = 2 });
        net.ConnectAndWait();
        for (int i = 0; i < 4; i++)
            net.Socket.Send(0, 20 + i, [1, 2, 3]);
        net.WaitForServer(s => { net.Socket.Run(); return s.FramesReceived == 4; }, "four frames");

        Assert.Equal(new[] { 20, 21 }, net.Server.Frames.Select(f => f.ProtoId));
        Assert.Equal(2, net.Server.NotRecorded);
        Assert.Contains("recorded=2 not-recorded=2", net.Server.Execute("status"));
    }

    /// <summary>
    /// Serial 0 is a special argument that clears the queue, whereas 5 matches no queued message
    /// and must leave both in place. No connection is needed for this.
    /// </summary>
    [Fact]
    public void ProtoClean_ZeroEmptiesTheQueue_UnknownSerialChangesNothing()
    {
        using var net = new NetHarness(startServer: false);
        net.Socket.Send(1, 1, []);
        net.Socket.Send(2, 1, []);

        net.Socket.ProtoClean(5);
        Assert.Equal(new long[] { 1, 2 }, net.Socket.SendQueueSerials());
        net.Socket.ProtoClean(0);
        Assert.Empty(net.Socket.SendQueueSerials());
        Assert.Equal(0, net.Socket.SendMsgIndex);
    }

    /// <summary>
    /// ProtoClean(2) removes the named message and those before it. Neither had been sent, so the
    /// position is still 0 and must not be lowered by the two removals; a negative position would
    /// spoil the later send of serial 3.
    /// </summary>
    [Fact]
    public void ProtoClean_OfMessagesNotSentYet_KeepsTheSendPositionAtZeroAndSendsTheRest()
    {
        using var net = new NetHarness(Quiet);
        net.Socket.Send(1, 1, []);
        net.Socket.Send(2, 2, []);
        net.Socket.Send(3, 3, []);

        net.Socket.ProtoClean(2);
        Assert.Equal(0, net.Socket.SendMsgIndex);
        Assert.Equal(new long[] { 3 }, net.Socket.SendQueueSerials());

        net.ConnectAndWait();
        net.WaitForServer(s => { net.Socket.Run(); return s.FramesReceived == 1; }, "the remaining message");
        Assert.Equal(3L, net.Server.Frames.Single().Serial);
        Assert.Equal(1, net.Socket.SendMsgIndex);
    }

    /// <summary>
    /// Suspension stops the regular queue whatever the serial. Priority messages pass, and they
    /// leave their queue once sent even with a nonzero serial such as 5, without moving
    /// SendMsgIndex.
    /// </summary>
    [Fact]
    public void Suspension_HoldsRegularMessagesButNotPriorityOnes()
    {
        using var net = new NetHarness(Quiet);
        net.ConnectAndWait();
        net.Socket.IsSuspendSend(true);

        net.Socket.Send(1, 100, [1]);
        net.Socket.Send(0, 101, [2]);
        net.Socket.SendPriority(0, 200, [3]);
        net.Socket.SendPriority(5, 201, [4]);
        net.WaitForServer(s => { net.Socket.Run(); return s.FramesReceived == 2; }, "the priority messages");
        // Gives a regular message that slipped through time to reach the server before the list is
        // checked.
        net.RunFrames(20);
        Thread.Sleep(50);

        Assert.Equal(new[] { 200, 201 }, net.Server.Frames.Select(f => f.ProtoId));
        Assert.Equal(0, net.Socket.PriorityQueueCount);
        Assert.Equal(0, net.Socket.SendMsgIndex);

        net.Socket.IsSuspendSend(false);
        net.WaitForServer(s => { net.Socket.Run(); return s.FramesReceived == 4; }, "the regular messages");
        Assert.Equal(new[] { 200, 201, 100, 101 }, net.Server.Frames.Select(f => f.ProtoId));
    }

    /// <summary>
    /// Revising after server serial 10 drops serial 0, serial 9, which the server already has, and
    /// serial 12, which was named beforehand through ReconnectionReviseProto. What remains, 11 and
    /// 15, is numbered on from 10 as 11 and 12. The result is the last serial given out, from which
    /// a caller continues numbering.
    /// </summary>
    [Fact]
    public void ReconnectionRevise_RenumbersAfterTheServersSerialAndResendsFromTheStart()
    {
        using var net = new NetHarness(Quiet);
        // Protocol id and payload carry the old serial, so the frames that arrive show which
        // message got which new number: old 15 travels as serial 12 with id 1015.
        foreach (long serial in new long[] { 0, 9, 11, 12, 15 })
            net.Socket.Send(serial, (int)serial + 1000, Payload((int)serial));
        net.Socket.ReconnectionReviseProto([12]);

        long last = net.Socket.ReconnectionRevise(10);

        Assert.Equal(12, last);
        Assert.Equal(new long[] { 11, 12 }, net.Socket.SendQueueSerials());
        Assert.Equal(0, net.Socket.SendMsgIndex);

        net.ConnectAndWait();
        net.WaitForServer(s => { net.Socket.Run(); return s.FramesReceived == 2; }, "the renumbered messages");
        var frames = net.Server.Frames;
        Assert.Equal(new long[] { 11, 12 }, frames.Select(f => f.Serial));
        Assert.Equal(new[] { 1011, 1015 }, frames.Select(f => f.ProtoId));
        Assert.Equal(new[] { 11, 15 }, frames.Select(f => BinaryPrimitives.ReadInt32BigEndian(f.Payload)));
    }

    /// <summary>
    /// Serial 3 is not above 40 and serial 0 is not kept, so no message is renumbered and the next
    /// new one would follow 40.
    /// </summary>
    [Fact]
    public void ReconnectionRevise_WithNothingKept_ReturnsTheArgument()
    {
        using var net = new NetHarness(startServer: false);
        net.Socket.Send(0, 1, []);
        net.Socket.Send(3, 1, []);

        Assert.Equal(40, net.Socket.ReconnectionRevise(40));
        Assert.Empty(net.Socket.SendQueueSerials());
    }

    /// <summary>
    /// ProtoCount moves the position back without removing anything. ProtoCount(1) puts it just
    /// behind serial 1, so 2 and 3 go out again and the server counts two duplicates. The unknown
    /// serial 99 only produces a log line and leaves the position at 3.
    /// </summary>
    [Fact]
    public void ProtoCount_MovesTheSendPositionBehindAKnownSerialOnly()
    {
        using var net = new NetHarness(Quiet);
        net.ConnectAndWait();
        for (int serial = 1; serial <= 3; serial++)
            net.Socket.Send(serial, 1, Payload(serial));
        net.WaitForServer(s => { net.Socket.Run(); return s.FramesReceived == 3; }, "three messages");

        net.Socket.ProtoCount(99);
        Assert.Equal(3, net.Socket.SendMsgIndex);
        Assert.Equal(1, net.Log.Count("ProtoCount 99"));

        net.Socket.ProtoCount(1);
        Assert.Equal(1, net.Socket.SendMsgIndex);
        net.WaitForServer(s => { net.Socket.Run(); return s.FramesReceived == 5; }, "the resent messages");
        Assert.Equal(new long[] { 1, 2, 3, 2, 3 }, net.Server.Frames.Select(f => f.Serial));
        Assert.Equal(2, net.Server.Duplicates);
    }

    /// <summary>
    /// The exception thrown for serial 2 must not escape Run or hold back serial 3; it ends as one
    /// Exception entry in the log.
    /// </summary>
    [Fact]
    public void AFailingMessageCallback_IsLoggedAndDeliveryContinues()
    {
        using var net = new NetHarness(Quiet);
        net.OnMessage = (sn, _, _) =>
        {
            if (sn == 2)
                throw new InvalidOperationException("script failure");
        };
        net.ConnectAndWait();

        net.Server.Burst(3, 9);
        net.RunUntil(() => net.Messages.Count == 3, "three messages");

        Assert.Equal(new long[] { 1, 2, 3 }, net.Messages.Select(m => m.Serial));
        Assert.Contains(net.Log.Lines, l => l.Kind == LogKind.Exception && l.Message.Contains("script failure"));
    }

    /// <summary>
    /// With a limit of 1024, 9 is too short and 1025 is one too long. uint.MaxValue would turn into
    /// -1 if it were read as a signed number, so it checks that the comparison holds for lengths
    /// with the top bit set.
    /// </summary>
    [Theory]
    [InlineData(9u)]
    [InlineData(0u)]
    [InlineData(1025u)]
    [InlineData(uint.MaxValue)]
    public void AFrameLengthOutsideTheLimits_BreaksTheConnection(uint length)
    {
        using var net = new NetHarness(Quiet);
        NetSettings.Current = NetSettings.Current with { MaxFrameSize = 1024 };
        net.ConnectAndWait();

        net.Server.SendBadLength(length);
        net.RunUntil(() => net.Events.Contains(2), "event 2");

        Assert.Equal(1, net.Log.Count("ClientSocket.ReceiveSorket: invalid frame length " + length));
        // The connection is already broken, so this message must not reach the server.
        net.Socket.Send(0, 5, [1]);
        net.RunFrames(10);
        Thread.Sleep(50);
        Assert.Equal(0, net.Server.FramesReceived);
        Assert.Empty(net.Messages);
    }

    /// <summary>
    /// The cap counts messages waiting for Run. Going past 100 ends the connection, but the 100
    /// already queued are still delivered afterwards.
    /// </summary>
    [Fact]
    public void AFloodPastTheReceiveQueueCap_BreaksTheConnectionAndKeepsWhatWasQueued()
    {
        using var net = new NetHarness(Quiet);
        NetSettings.Current = NetSettings.Current with { MaxQueuedMessages = 100 };
        net.ConnectAndWait();
        // No event may be left pending after these frames, because the wait below takes any
        // pending event as the sign that the connection broke.
        net.RunFrames(5);
        net.Messages.Clear();

        net.Server.Burst(500, 7);
        // Nothing drains the queue until the flood has passed the cap and broken the connection.
        Assert.True(SpinWait.SpinUntil(() => net.Socket.PendingEventCount > 0, 20000), "the flood never passed the cap");
        net.RunUntil(() => net.Events.Contains(2), "event 2");
        net.RunUntil(() => net.Messages.Count == 100, "the queued messages");

        Assert.Equal(1, net.Log.Count("ClientSocket.ReceiveSorket: the receive queue is full (100 messages waiting)"));
        net.RunFrames(10);
        Assert.Equal(100, net.Messages.Count);
        Assert.Equal(0, net.Socket.ReceiveQueueCount);
    }

    /// <summary>
    /// The cap comes from the environment variable or the default, and 0 is refused with a
    /// FormatException.
    /// </summary>
    [Fact]
    public void TheQueueCapIsASetting()
    {
        var env = new Dictionary<string, string?> { ["ARDENT_NET_MAX_QUEUED_MESSAGES"] = "77" };
        Assert.Equal(77, NetSettings.Load(k => env.GetValueOrDefault(k)).MaxQueuedMessages);
        Assert.Equal(NetSettings.DefaultMaxQueuedMessages, NetSettings.Defaults.MaxQueuedMessages);
        // This JSON has no entry for the queue cap; settings written that way must still load and
        // get the default.
        var old = NetSettings.Parse("{\"codes\":\"" + Convert.ToHexString(new byte[255]) + "\",\"maxFrameSize\":100,\"gameServerIp\":\"h\",\"gameServerPort\":1}", "old file");
        Assert.Equal(NetSettings.DefaultMaxQueuedMessages, old.MaxQueuedMessages);
        Assert.Throws<FormatException>(() => NetSettings.Load(k => k == "ARDENT_NET_MAX_QUEUED_MESSAGES" ? "0" : null));
    }

    /// <summary>
    /// The limit is inclusive and covers more than the payload: 1014 payload bytes leave 10 of the
    /// 1024 for the rest of the frame.
    /// </summary>
    [Fact]
    public void AFrameAtTheLimit_IsAccepted()
    {
        using var net = new NetHarness(Quiet);
        NetSettings.Current = NetSettings.Current with { MaxFrameSize = 1024 };
        net.ConnectAndWait();

        net.Server.Push(1, 2, new byte[1014]);
        net.RunUntil(() => net.Messages.Count == 1, "the frame");

        Assert.Equal(1014, net.Messages[0].Payload.Length);
    }

    [Fact]
    public void AnOrderlyCloseByTheServer_IsEventTwoOnceAndEndsTheReceiveLoop()
    {
        using var net = new NetHarness(Quiet);
        net.ConnectAndWait();

        net.Server.CloseNow();
        net.RunUntil(() => net.Events.Contains(2), "event 2");
        // A receive loop that kept running after the close would log again or raise another event
        // 2 within this time.
        Thread.Sleep(100);
        net.RunFrames(9);

        Assert.Equal(new[] { 0, 2 }, net.Events);
        Assert.Equal(1, net.Log.Count("ClientSocket.ReceiveSorket:"));
    }

    /// <summary>
    /// Acknowledgements are off, so the queue still holds serials 1 to 5 although the server took 1
    /// to 3.
    /// </summary>
    [Fact]
    public void CloseAfterNFrames_KeepsUnacknowledgedMessagesForTheNextConnection()
    {
        using var net = new NetHarness(Quiet);
        net.ConnectAndWait();
        net.Server.CloseAfter(3);

        for (int serial = 1; serial <= 5; serial++)
            net.Socket.Send(serial, 1, Payload(serial));
        net.RunUntil(() => net.Events.Contains(2), "event 2");

        Assert.Equal(3, net.Server.LastSerial);
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, net.Socket.SendQueueSerials());

        // Reconnection order: close the old connection, clean up to the server's last serial,
        // revise the rest, then connect. Here 4 and 5 keep their numbers and are sent from
        // position 0, so the server sees neither a gap nor a duplicate.
        net.Socket.Closed();
        net.Socket.ProtoClean(net.Server.LastSerial);
        net.Socket.ReconnectionRevise(net.Server.LastSerial);
        net.ConnectAndWait();
        net.WaitForServer(s => { net.Socket.Run(); return s.LastSerial == 5; }, "the rest");
        Assert.Equal(new long[] { 1, 2, 3, 4, 5 }, net.Server.Accepted.Select(f => f.Serial));
        Assert.Equal(0, net.Server.Duplicates);
    }

    /// <summary>
    /// Once the client has closed the connection itself, the server's close must not be reported as
    /// a loss, so event 0 remains the only one.
    /// </summary>
    [Fact]
    public void AClosedConnection_ReportsNoEventWhenTheServerGoesAway()
    {
        using var net = new NetHarness(Quiet);
        net.ConnectAndWait();

        net.Socket.Closed();
        net.Server.CloseNow();
        Thread.Sleep(100);
        net.RunFrames(9);

        Assert.Equal(new[] { 0 }, net.Events);
        Assert.False(net.Socket.IsConnected);
    }

    [Fact]
    public void MessagesSentDuringAStall_AllArriveAfterIt()
    {
        using var net = new NetHarness(new GameServerOptions { Ack = false, Hello = false });
        net.ConnectAndWait();
        net.Server.Stall(TimeSpan.FromMilliseconds(300));
        // Lets the stall take hold before sending. The check for no messages then comes a little
        // over 120 ms into the 300 ms stall.
        Thread.Sleep(20);

        for (int i = 1; i <= 10; i++)
            net.Socket.Send(i, 1, Payload(i));
        net.RunFrames(3);
        Thread.Sleep(100);
        net.RunFrames(3);
        Assert.Empty(net.Messages);

        net.RunUntil(() => net.Messages.Count == 10, "the echoes");
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i), net.Messages.Select(m => m.Serial));
    }

    /// <summary>
    /// A first attempt that fails only leaves a log line. After a connection has succeeded and been
    /// lost, the same failure also raises event 1, which gives the sequence 0, 2, 1.
    /// </summary>
    [Fact]
    public void FailedConnections_AreOnlyLoggedUntilAConnectionWasFlagged()
    {
        using var net = new NetHarness(Quiet);
        // Kept so that the real server can be reached again after the attempt on an unused port.
        int serverPort = ServerConfig.Port;
        ServerConfig.Port = NetHarness.UnusedPort();

        net.Socket.Connect();
        Assert.True(SpinWait.SpinUntil(() => net.Log.Count("ConnectCallback:") == 1, 10000));
        net.RunFrames(9);
        Assert.Empty(net.Events);

        ServerConfig.Port = serverPort;
        net.ConnectAndWait();
        net.Server.CloseNow();
        net.RunUntil(() => net.Events.Contains(2), "event 2");

        ServerConfig.Port = NetHarness.UnusedPort();
        net.Socket.Connect();
        net.RunUntil(() => net.Events.Contains(1), "event 1");
        Assert.Equal(new[] { 0, 2, 1 }, net.Events);
        Assert.Equal(2, net.Log.Count("ConnectCallback:"));
    }

    /// <summary>
    /// 70000 lies above 65535, the highest port number. Both failures must give one Warning entry,
    /// with neither a line break nor the " at " of a stack trace.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_connection_or_a_bad_port_is_one_warning_line_without_a_stack(bool badPort)
    {
        using var net = new NetHarness(startServer: false);
        ServerConfig.Port = badPort ? 70000 : NetHarness.UnusedPort();

        net.Socket.Connect();
        Assert.True(SpinWait.SpinUntil(() => net.Log.Count("ConnectCallback:") == 1, 10000));

        var line = net.Log.Lines.Single(l => l.Message.Contains("ConnectCallback:", StringComparison.Ordinal));
        Assert.Equal(LogKind.Warning, line.Kind);
        Assert.DoesNotContain("\n", line.Message);
        Assert.DoesNotContain(" at ", line.Message);
    }

    [Fact]
    public void AnInvalidPort_IsReportedLikeAFailedAttempt()
    {
        using var net = new NetHarness(startServer: false);
        ServerConfig.Port = 70000;

        // The log is checked right after six frames, without a wait, so a port out of range must
        // have been reported by then; six frames also cover two event rounds.
        net.Socket.Connect();
        net.RunFrames(6);

        Assert.Equal(1, net.Log.Count("ConnectCallback:"));
        Assert.Empty(net.Events);
    }

    public static TheoryData<OperatingSystem, string?, int> AddressFamilyCases => new()
    {
        // platform, hook answer ("throw" throws, null keeps the built-in answer), expected hook calls
        { OperatingSystem.Editor, "10.9.9.9&&ipv6", 0 },
        { OperatingSystem.ANDROID, "10.9.9.9&&ipv6", 0 },
        { OperatingSystem.IOS, null, 1 },
        { OperatingSystem.IOS, "10.9.9.9&&ipv4", 1 },
        { OperatingSystem.IOS, "10.9.9.9", 1 },
        { OperatingSystem.IOS, "throw", 1 },
    };

    [Theory]
    [MemberData(nameof(AddressFamilyCases))]
    public void TheAddressFamilyHook_IsAskedOnlyOnIosAndAnIpv4AnswerKeepsTheConfiguredHost(
        OperatingSystem os, string? answer, int expectedCalls)
    {
        using var net = new NetHarness(Quiet);
        AssetDataPath.OS = os;
        int calls = 0;
        string? seen = null;
        if (answer != null)
        {
            IPv6Utils.Override = (host, port) =>
            {
                calls++;
                seen = host + ":" + port;
                return answer == "throw" ? throw new InvalidOperationException("hook failed") : answer;
            };
        }

        net.ConnectAndWait();

        if (answer != null)
        {
            Assert.Equal(expectedCalls, calls);
            if (calls > 0)
                Assert.Equal("127.0.0.1:" + net.Server.Port, seen);
        }
        Assert.Equal(answer == "throw" ? 1 : 0, net.Log.Count("hook failed"));
        Assert.Equal(1, net.Server.Connections);
    }

    [Fact]
    public void TheBuiltInHook_AnswersIpv4()
    {
        using var rt = new ClientTestRuntime();
        Assert.Equal("h&&ipv4", IPv6Utils.GetIPv6("h", "1"));
    }

    [Fact]
    public void XorCipheredEchoes_UseTheCodeTableSharedWithTheServer()
    {
        var options = new GameServerOptions { Ack = false, Hello = false, XorKey = 42 };
        options.LoadSettings(Path.Combine(AppContext.BaseDirectory, NetSettings.FileName));
        using var net = new NetHarness(options);
        net.ConnectAndWait();

        byte[] original = [10, 20, 30, 40];
        // Send gets a copy, so the expected bytes stay as they are whatever happens to the array
        // passed in.
        net.Socket.Send(0, 1, (byte[])original.Clone());
        net.RunUntil(() => net.Messages.Count == 1, "the echo");

        // The client hands over the payload still ciphered; a caller has to decipher it with the
        // server's key, here 42, and the same code table.
        Assert.NotEqual(original, net.Messages[0].Payload);
        Assert.Equal(original, SocketEncryption.DecryptXor(net.Messages[0].Payload, 42));
    }

    /// <summary>
    /// The values 1, 23, 255 and 0 run together as 1232550, logged as an Error entry.
    /// </summary>
    [Fact]
    public void LogBytes_WritesTheDecimalValuesWithoutSeparators()
    {
        using var log = new LogCapture();

        ClientSocket.LogBytes([1, 23, 255, 0]);

        Assert.Contains(log.Lines, l => l.Kind == LogKind.Error && l.Message == "123255" + "0");
    }

    [Fact]
    public void OnDestroy_EmptiesTheQueuesAndForgetsTheCallbacks()
    {
        using var net = new NetHarness(Quiet);
        net.ConnectAndWait();
        // Suspended sending and no call to Run keep the send, priority and receive queues filled
        // until OnDestroy, so emptying them can be observed.
        net.Socket.IsSuspendSend(true);
        net.Socket.Send(1, 1, []);
        net.Socket.SendPriority(1, 1, []);
        net.Server.Burst(2, 1);
        Assert.True(SpinWait.SpinUntil(() => net.Socket.ReceiveQueueCount == 2, 5000));

        net.Socket.OnDestroy();
        // With the callbacks gone, neither this event nor the two received messages may surface in
        // the following frames; event 0 dates from connecting.
        net.Socket.AddEvent(2);
        net.RunFrames(6);

        Assert.Empty(net.Socket.SendQueueSerials());
        Assert.Equal(0, net.Socket.PriorityQueueCount);
        Assert.Equal(0, net.Socket.ReceiveQueueCount);
        Assert.Empty(net.Messages);
        Assert.Equal(new[] { 0 }, net.Events);
    }
}
