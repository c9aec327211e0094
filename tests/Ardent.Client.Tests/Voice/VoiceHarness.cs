using System.Diagnostics;
using Ardent.Engine;
using Ardent.Engine.Audio;

namespace Ardent.Client.Tests.Voice;

/// <summary>
/// A client runtime with a virtual microphone fed by a spoken phrase, the stand-in speech service,
/// and the recorder's per-frame step run after every frame.
/// </summary>
public sealed class VoiceHarness : IDisposable
{
    private static readonly Lazy<float[]> _phrase = new(Speak);
    private readonly LogReceiver _receiver;
    private readonly List<string> _errors = new();

    public VoiceHarness(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, int channel = 8)
    {
        Client = new ClientTestRuntime(platform);
        AssetDataPath.GetInstance();
        AssetDataPath.ChannelStatus = channel;
        Speech = new FakeSpeechService();
        VoiceSettings.Current = Speech.Settings;
        MicrophoneSystem.Current.Backend = new VirtualCaptureBackend(Client.Clock).AddDevice("mic", Phrase, SoundRecordMgr_Press.Sound_Hz);
        _receiver = TestScope.Filter((m, _, k) =>
        {
            // The game connection's send callbacks run on pool threads that carry no test: another
            // test's socket lines reach every capture. The voice tests use no socket.
            if (k == LogKind.Error && !m.StartsWith("ClientSocket.", StringComparison.Ordinal))
                lock (_errors) _errors.Add(m);
        });
        Log.MessageReceived += _receiver;
    }

    /// <summary>"voice message one two three" from espeak-ng, mono at 22050 Hz.</summary>
    public static float[] Phrase => _phrase.Value;

    public ClientTestRuntime Client { get; }

    public FakeSpeechService Speech { get; }

    public SoundRecordMgr Mgr => SoundRecordMgr.Instance;

    public string[] Errors
    {
        get { lock (_errors) return _errors.ToArray(); }
    }

    /// <summary>Starts a stand-in file server and points the signed requests at it.</summary>
    public FakeFileServer UseFileServer()
    {
        var files = new FakeFileServer();
        ServerConfig.PostWebRequestURL = files.Address;
        return files;
    }

    /// <summary>Runs <paramref name="n"/> frames of <paramref name="delta"/> seconds, each followed by the recorder's step.</summary>
    public void Frames(int n, double delta = 0.1)
    {
        for (int i = 0; i < n; i++)
        {
            Client.Runtime.StepFrames(1, delta);
            Mgr.Update();
        }
    }

    /// <summary>Runs short frames until <paramref name="done"/> holds; loopback answers arrive on other threads.</summary>
    public void Until(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10))
                throw new TimeoutException("Still waiting for " + what);
            Thread.Sleep(2);
            Frames(1, 0.01);
        }
    }

    /// <summary>Lets pending answers in for a while without expecting anything.</summary>
    public void Settle(int frames = 30)
    {
        for (int i = 0; i < frames; i++)
        {
            Thread.Sleep(2);
            Frames(1, 0.01);
        }
    }

    /// <summary>Records <paramref name="seconds"/> (in steps of 0.125 s, exact in binary) and stops.</summary>
    public SoundRecordVO Record(string nam, double seconds, List<int>? states = null)
    {
        SoundRecordVO? vo = null;
        vo = Mgr.Record(nam, () => states?.Add(vo!.State));
        Frames((int)Math.Round(seconds / 0.125), 0.125);
        Mgr.Stop(vo);
        return vo;
    }

    private static float[] Speak()
    {
        var wav = Path.Combine(Path.GetTempPath(), "ardent-voice-phrase-" + Environment.ProcessId + ".wav");
        var psi = new ProcessStartInfo("espeak-ng", ["-w", wav, "voice message one two three"]) { RedirectStandardError = true, RedirectStandardOutput = true };
        using (var p = Process.Start(psi)!)
        {
            p.WaitForExit(20000);
            Assert.True(p.ExitCode == 0 && File.Exists(wav), "espeak-ng could not write the phrase (install the espeak-ng package).");
        }
        var wave = PcmWave.Read(wav);
        File.Delete(wav);
        var mono = wave.Mono();
        if (wave.Frequency == SoundRecordMgr_Press.Sound_Hz)
            return mono;
        var dst = new float[(int)((long)mono.Length * SoundRecordMgr_Press.Sound_Hz / wave.Frequency)];
        for (int i = 0; i < dst.Length; i++)
            dst[i] = mono[Math.Min(mono.Length - 1, (int)((long)i * wave.Frequency / SoundRecordMgr_Press.Sound_Hz))];
        return dst;
    }

    public void Dispose()
    {
        Log.MessageReceived -= _receiver;
        Speech.Dispose();
        Client.Dispose();
    }
}
