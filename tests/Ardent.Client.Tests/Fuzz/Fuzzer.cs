using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ardent.Engine;
using Ardent.Engine.Audio;

namespace Ardent.Client.Tests.Fuzz;

/// <summary>One input that ended other than with the decoder's own error: the target, the input's number and what happened.</summary>
public sealed record FuzzFault(string Target, long Input, string What);

/// <summary>What a run tried and found.</summary>
public sealed record FuzzReport(int Seed, TimeSpan Elapsed, IReadOnlyDictionary<string, long> Inputs, IReadOnlyList<FuzzFault> Faults)
{
    public long Total => Inputs.Values.Sum();

    public override string ToString() =>
        $"seed {Seed}, {Elapsed.TotalSeconds:0.0} s, {Total} inputs ({string.Join(", ", Inputs.Select(p => p.Key + " " + p.Value))}), " +
        $"{Faults.Count} faults" + string.Concat(Faults.Take(20).Select(f => $"\n  {f.Target} #{f.Input}: {f.What}"));
}

/// <summary>
/// Seeded, reproducible fuzzing of what arrives from outside: object text, bundles, the media decoders,
/// the connection's frame stream, what peers send the development game server and how they come and go,
/// models, shader text, XML and rich text. Input n of a target is made from (seed, target, n) alone, so a
/// fault is replayed by its number. Only the decoder's own error is an accepted outcome; anything else,
/// or an input that takes longer than <see cref="SlowInput"/>, is a fault.
/// </summary>
public sealed partial class Fuzzer
{
    public static readonly TimeSpan SlowInput = TimeSpan.FromSeconds(2);

    private readonly int _seed;

    public Fuzzer(int seed) => _seed = seed;

    public static readonly string[] Targets = ["objecttext", "bundle", "wav", "png", "frames", "serverframes", "serverconnections", "gltf", "shader", "xml", "richtext"];

    private static readonly string[] ParserTargets = ["gltf", "shader", "xml", "richtext"];

    /// <summary>Runs every target in turn, a slice of time each, until the time is up.</summary>
    public FuzzReport Run(TimeSpan duration, IReadOnlyCollection<string>? only = null)
    {
        var targets = Targets.Where(t => only is null || only.Count == 0 || only.Contains(t)).ToArray();
        var inputs = targets.ToDictionary(t => t, _ => 0L);
        var faults = new List<FuzzFault>();
        var clock = Stopwatch.StartNew();
        var folder = Path.Combine(Path.GetTempPath(), "ardent-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var runtime = new EngineRuntime(new RuntimeOptions
            {
                Clock = new SteppedClock(),
                DataFolder = folder,
                PersistentFolder = folder,
                Shell = new RecordingShell(),
            });
            // The rich-text target's label keeps its callbacks among the client's services.
            ClientComposition.Compose(runtime);
            var slice = TimeSpan.FromMilliseconds(Math.Clamp(duration.TotalMilliseconds / (targets.Length * 4), 100, 5000));
            while (clock.Elapsed < duration && faults.Count < 100)
            {
                foreach (var target in targets)
                {
                    var until = clock.Elapsed + slice;
                    while (clock.Elapsed < until && clock.Elapsed < duration)
                    {
                        long n = inputs[target]++;
                        var one = Stopwatch.StartNew();
                        string? fault = One(target, n, runtime);
                        if (fault is null && one.Elapsed > SlowInput)
                        {
                            // A pause of the collector or a busy machine is not the input's doing: slow
                            // only counts when the same input is slow again.
                            var first = one.Elapsed;
                            one.Restart();
                            fault = One(target, n, runtime);
                            if (fault is null && one.Elapsed > SlowInput)
                                fault = $"took {first.TotalSeconds:0.0} s, then {one.Elapsed.TotalSeconds:0.0} s";
                        }
                        if (fault is not null)
                            faults.Add(new FuzzFault(target, n, fault));
                    }
                }
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        return new FuzzReport(_seed, clock.Elapsed, inputs, faults);
    }

    /// <summary>One numbered input of any target; null when it ended well.</summary>
    public string? One(string target, long n, EngineRuntime runtime) => target switch
    {
        "frames" => Frames(n),
        "serverframes" or "serverconnections" => Server(target, n),
        _ => Decode(target, n, runtime),
    };

    // Deterministic in (seed, target, n) across processes (HashCode and string hashes are not).
    private Random Rng(string target, long n)
    {
        ulong z = (ulong)(uint)_seed * 0x9E3779B97F4A7C15UL + (ulong)Array.IndexOf(Targets, target) * 0xBF58476D1CE4E5B9UL + (ulong)n * 0x94D049BB133111EBUL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return new Random((int)(z ^ (z >> 31)));
    }

    /// <summary>One input of a decoding target: null when it ended well (decoded, or refused with the decoder's error).</summary>
    public string? Decode(string target, long n, EngineRuntime runtime)
    {
        var rng = Rng(target, n);
        if (ParserTargets.Contains(target))
            return DecodeParser(target, rng, runtime);
        try
        {
            switch (target)
            {
                case "objecttext":
                    {
                        var text = Mutate(rng, Encoding.UTF8.GetBytes(ObjectText(rng)), textual: true);
                        var template = ObjectTemplate.Parse("fuzz", Encoding.UTF8.GetString(text), "fuzz.template", null);
                        EngineObject.DestroyImmediate(template.Instantiate());
                        break;
                    }
                case "bundle":
                    {
                        var bundle = AssetBundle.LoadFromMemory(Mutate(rng, SampleBundle(rng), textual: false));
                        try { bundle.LoadAllAssets(); }
                        finally { bundle.Unload(true); }
                        break;
                    }
                case "wav":
                    {
                        var wave = PcmWave.Write16(Enumerable.Range(0, rng.Next(1, 200)).Select(i => MathF.Sin(i * 0.3f)).ToArray(), rng.Next(1, 3), 8000 * rng.Next(1, 7));
                        AudioClip.Decode("fuzz", Mutate(rng, wave, textual: false));
                        break;
                    }
                case "png":
                    AssetCodec.Decode(AssetKind.Texture, "fuzz", PngInput(rng), "fuzz.png");
                    break;
                default:
                    throw new ArgumentException("unknown target " + target);
            }
            return null;
        }
        catch (ContentException)
        {
            return null;
        }
        catch (Exception ex)
        {
            return ex.GetType().Name + ": " + ex.Message;
        }
    }

    /// <summary>The first bytes of a decoding target's input, in hexadecimal, for a report.</summary>
    public string Describe(string target, long n)
    {
        var rng = Rng(target, n);
        byte[] input = target switch
        {
            "png" => PngInput(rng),
            _ => [],
        };
        return input.Length + " bytes: " + Convert.ToHexString(input.AsSpan(0, Math.Min(64, input.Length)));
    }

    private static byte[] PngInput(Random rng)
    {
        int w = rng.Next(1, 9), h = rng.Next(1, 9);
        var pixels = new byte[w * h * 4];
        rng.NextBytes(pixels);
        return Mutate(rng, PngWriter.Encode(w, h, pixels), textual: false);
    }

    // ---- inputs ----

    private static readonly string[] Words = ["object", "component", "layer", "tag", "active", "position", "rotation", "scale", "rect", "asset", "ref", "curve", "key", "true", "false", "null", "Ardent.Engine.UI.Image", "Ardent.Engine.UI.Text", "Color", "Value", "FontSize", "AnchorMin"];

    // Mostly well-formed text with the format's own shapes, so that mutations reach past the first token.
    private static string ObjectText(Random rng)
    {
        var sb = new StringBuilder();
        if (rng.Next(3) == 0) sb.Append("template \"fuzz\"\n");
        int depth = rng.Next(12) == 0 ? rng.Next(200, 400) : rng.Next(1, 5);
        for (int d = 0; d < depth; d++)
        {
            sb.Append("object \"o").Append(d).Append("\" {\n");
            if (rng.Next(2) == 0) sb.Append(" position (").Append(rng.Next(-9, 9)).Append(", 1.5, 0)\n");
            if (rng.Next(3) == 0) sb.Append(" active ").Append(rng.Next(2) == 0 ? "true" : "false").Append('\n');
            if (rng.Next(2) == 0)
                sb.Append(" component Ardent.Engine.UI.Text { Value = \"t\\u4e2d\" FontSize = ").Append(rng.Next(-5, 80)).Append(" Color = #ff8800 }\n");
            if (rng.Next(4) == 0)
                sb.Append(" rect { AnchorMin = (0, 0) SizeDelta = (").Append(rng.Next(0, 500)).Append(", 10) }\n");
            if (rng.Next(5) == 0)
                sb.Append(" component Ardent.Engine.UI.Image { Color = (1, 0.5, 0) }\n");
        }
        for (int d = 0; d < depth; d++) sb.Append("}\n");
        return sb.ToString();
    }

    private static byte[] SampleBundle(Random rng)
    {
        var w = new BundleWriter("fuzz/b" + rng.Next(100));
        if (rng.Next(2) == 0) w.Dependencies.Add("fuzz/dep");
        w.Add("readme", AssetKind.Text, Encoding.UTF8.GetBytes(new string('x', rng.Next(0, 300))), compress: rng.Next(2) == 0);
        w.Add("icon", AssetKind.Texture, PngWriter.Encode(2, 2, new byte[16]), compress: false);
        w.Add("button", AssetKind.ObjectTemplate, "object \"B\" { component Ardent.Engine.UI.Image { Color = #ffffff } }"u8.ToArray(), compress: rng.Next(2) == 0);
        w.Add("sheet", AssetKind.SpriteAtlas, "texture \"icon\"\nsprite \"a\" 0 0 2 2\n"u8.ToArray());
        return w.ToArray();
    }

    // A few changes of the kinds that break decoders: flipped bytes, extreme little-endian numbers,
    // cut or repeated runs, nesting brackets, and for text, keywords in odd places.
    private static byte[] Mutate(Random rng, byte[] input, bool textual)
    {
        var bytes = new List<byte>(input);
        int changes = rng.Next(0, 6);
        for (int c = 0; c < changes && bytes.Count > 0; c++)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(textual ? 7 : 6))
            {
                case 0: bytes[at] = (byte)rng.Next(256); break;
                case 1:
                    {
                        var number = BitConverter.GetBytes(rng.Next(4) switch { 0 => int.MaxValue, 1 => -1, 2 => 0, _ => rng.Next() });
                        for (int i = 0; i < 4 && at + i < bytes.Count; i++) bytes[at + i] = number[i];
                        break;
                    }
                case 2: bytes.RemoveRange(at, Math.Min(bytes.Count - at, rng.Next(1, 64))); break;
                case 3:
                    {
                        int len = Math.Min(bytes.Count - at, rng.Next(1, 32));
                        bytes.InsertRange(at, bytes.GetRange(at, len));
                        break;
                    }
                case 4: bytes.RemoveRange(at, bytes.Count - at); break;
                case 5: bytes.InsertRange(at, Enumerable.Repeat((byte)"[({\""[rng.Next(4)], rng.Next(1, rng.Next(10) == 0 ? 100_000 : 50))); break;
                default: bytes.InsertRange(at, Encoding.UTF8.GetBytes(" " + Words[rng.Next(Words.Length)] + " ")); break;
            }
        }
        return bytes.ToArray();
    }

    // ---- the connection ----

    /// <summary>
    /// One stream of server bytes: frames with random lengths and contents, some truncated, sent to the
    /// client socket over loopback. The client must deliver what is whole, break the connection on what
    /// is not, and keep its queue within the cap; null when it did.
    /// </summary>
    public string? Frames(long n)
    {
        // The connection lives in a runtime of its own, on a thread of its own (one runtime per thread).
        string? outcome = null;
        var thread = new Thread(() => outcome = FramesOnThisThread(n));
        thread.Start();
        thread.Join();
        return outcome;
    }

    private string? FramesOnThisThread(long n)
    {
        // The connection belongs to a runtime: each input gets a fresh one.
        using var client = new ClientTestRuntime();
        // Small limits, so that floods and oversized frames are reached quickly.
        NetSettings.Current = NetSettings.Current with { MaxFrameSize = 4096, MaxQueuedMessages = 16 };
        var rng = Rng("frames", n);
        var stream = new MemoryStream();
        int whole = 0;
        int frames = rng.Next(1, 40);
        int maxFrame = NetSettings.Current.MaxFrameSize;
        var head = new byte[4];
        for (int i = 0; i < frames; i++)
        {
            int kind = rng.Next(10);
            uint length = kind switch
            {
                0 => (uint)rng.Next(0, 10),
                1 => (uint)maxFrame + (uint)rng.Next(1, 1000),
                2 => uint.MaxValue - (uint)rng.Next(100),
                _ => (uint)rng.Next(10, 200),
            };
            BinaryPrimitives.WriteUInt32BigEndian(head, length);
            stream.Write(head);
            if (kind <= 2)
                break;
            var body = new byte[length];
            rng.NextBytes(body);
            bool cut = rng.Next(15) == 0;
            stream.Write(body, 0, cut ? rng.Next(0, (int)length) : (int)length);
            if (cut)
                break;
            whole++;
        }
        var bytes = stream.ToArray();

        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var serve = Task.Run(async () =>
        {
            using var peer = await listener.AcceptTcpClientAsync();
            var s = peer.GetStream();
            for (int at = 0; at < bytes.Length;)
            {
                int piece = Math.Min(bytes.Length - at, rng.Next(1, 400));
                await s.WriteAsync(bytes.AsMemory(at, piece));
                at += piece;
            }
            await s.FlushAsync();
            peer.Client.Shutdown(SocketShutdown.Send);
            await Task.Delay(20);
        });

        var socket = ClientSocket.GetInstance();
        int delivered = 0;
        var events = new List<int>();
        socket.LuaDispatchEvent((_, _, _) => delivered++, events.Add);
        ServerConfig.Ip = "127.0.0.1";
        ServerConfig.Port = port;
        try
        {
            socket.Connect();
            var deadline = DateTime.UtcNow + SlowInput;
            while (!events.Contains(2) || socket.ReceiveQueueCount > 0)
            {
                if (DateTime.UtcNow > deadline)
                    return $"no end of the stream seen ({delivered} of {whole} frames, events {string.Join(",", events)})";
                if (socket.ReceiveQueueCount > NetSettings.Current.MaxQueuedMessages)
                    return "the receive queue passed its cap";
                socket.Run();
                Thread.Sleep(1);
            }
            if (delivered > whole)
                return $"{delivered} frames delivered of {whole} sent whole";
            serve.Wait(SlowInput);
            return null;
        }
        catch (Exception ex)
        {
            return ex.GetType().Name + ": " + ex.Message;
        }
        finally
        {
            socket.OnDestroy();
        }
    }
}
