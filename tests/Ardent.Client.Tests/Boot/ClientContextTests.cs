/*
 * Checks that static-looking client members resolve to the current runtime, so values and single
 * instances are separate between runtimes and gone with the runtime that held them. One test holds
 * two runtimes open on two threads, another makes one after the other on the same thread. The rest
 * cover composition: what happens without it, what a second attempt does, and which service places
 * it reserves.
 */
using Ardent.Engine;

namespace Ardent.Client.Tests.Boot;

/// <summary>The client's state lives in its runtime: two runtimes side by side do not meet.</summary>
public class ClientContextTests
{
    [Fact]
    public void TwoRuntimesOnTwoThreadsKeepTheirOwnFlagsAndSingleInstances()
    {
        // The two threads meet twice: once after both have written, so that a shared field would
        // show the other's value, and once after both have read, so that neither runtime is
        // disposed while the other is still checking.
        using var ready = new Barrier(2);
        (int Channel, string Ip, FrameManager Frames, bool SecondRefused) Run(int channel, string ip)
        {
            using var rt = new ClientTestRuntime();
            AssetDataPath.ChannelStatus = channel;
            ServerConfig.Ip = ip;
            var frames = FrameManager.GetInstance();
            ready.SignalAndWait();
            // Both runtimes have written; each still reads its own.
            var seen = (AssetDataPath.ChannelStatus, ServerConfig.Ip, FrameManager.GetInstance());
            // The instance already made by GetInstance causes the constructor to refuse a second
            // one, and the message tells this refusal from other invalid operations.
            bool refused = Assert.Throws<InvalidOperationException>(() => new FrameManager()).Message == "单件实例错误";
            ready.SignalAndWait();
            Assert.Same(frames, seen.Item3);
            return (seen.Item1, seen.Item2, seen.Item3, refused);
        }

        var results = new (int Channel, string Ip, FrameManager Frames, bool SecondRefused)[2];
        var errors = new List<Exception>();
        var threads = new[] { (2, "10.0.0.2"), (14, "10.0.0.14") }.Select((c, i) => new Thread(() =>
        {
            // An exception on a bare thread would end the test process, so it is kept for the main
            // thread. Leaving the barrier lets the other thread pass instead of waiting for a
            // partner that is gone.
            try { results[i] = Run(c.Item1, c.Item2); }
            catch (Exception ex) { lock (errors) errors.Add(ex); ready.RemoveParticipant(); }
        })).ToArray();
        foreach (var t in threads) t.Start();
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(20))));
        // This comes before the results are read, because a failed thread leaves its entry at
        // default values.
        Assert.Empty(errors);
        var (a, b) = (results[0], results[1]);

        Assert.Equal((2, "10.0.0.2"), (a.Channel, a.Ip));
        Assert.Equal((14, "10.0.0.14"), (b.Channel, b.Ip));
        Assert.NotSame(a.Frames, b.Frames);
        Assert.True(a.SecondRefused && b.SecondRefused);
    }

    [Fact]
    public void ANewRuntimeStartsFromTheBuildValuesAndTheConnectionEndsWithItsRuntime()
    {
        ClientSocket socket;
        using (var rt = new ClientTestRuntime())
        {
            AssetDataPath.IsHotFix = false;
            ServerConfig.Resource = "http://127.0.0.1:1";
            LanguageConfig.Dictionary = new() { [1] = "x" };
            socket = ClientSocket.GetInstance();
            // Nothing is connected here, so the message stays queued and gives the old socket
            // state that the next runtime must not inherit.
            socket.SendPriority(0, 7, [1]);
            Assert.Equal(1, socket.PriorityQueueCount);
        }

        using var next = new ClientTestRuntime();
        Assert.True(AssetDataPath.IsHotFix);
        Assert.Equal("", ServerConfig.Resource);
        Assert.Null(LanguageConfig.Dictionary);
        Assert.NotSame(socket, ClientSocket.GetInstance());
        Assert.Equal(0, ClientSocket.GetInstance().PriorityQueueCount);
    }

    [Fact]
    public void WithoutTheCompositionTheCrossingCallsSaySo()
    {
        // A plain TestRuntime has an engine but no composed client, so the call has to fail with a
        // message naming the missing step.
        using var rt = new TestRuntime();
        var ex = Assert.Throws<InvalidOperationException>(() => ClientWiring.Current.LaunchScripts());
        Assert.Contains("ClientComposition.Compose", ex.Message);
    }

    [Fact]
    public void TheClientIsComposedOnceAndWhatItKeepsIsInstalledUpFront()
    {
        using var rt = new ClientTestRuntime();
        // ClientTestRuntime has already composed its runtime, which makes this the second attempt.
        var ex = Assert.Throws<InvalidOperationException>(() => ClientComposition.Compose(rt.Runtime));
        Assert.Contains("already composed", ex.Message);
        // The single instances have their place before any is made, so their disposal order is the composition's.
        Assert.True(rt.Runtime.Services.Has<ClientSocket>());
        // Has reports the reserved place while Find reports the instance, which stays null until
        // GetInstance creates it and puts it there.
        Assert.Null(rt.Runtime.Services.Find<ClientSocket>());
        Assert.Same(ClientSocket.GetInstance(), rt.Runtime.Services.Find<ClientSocket>());
    }
}
