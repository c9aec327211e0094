/*
 * Times three ways of turning the same generated assets into engine objects, and returns an asset
 * count from each so the work has a visible result. Setup writes every asset twice, as a loose
 * file listed in _sources and as an entry in one of the bundles listed in _bundleFiles, then
 * creates the runtime. The direct path walks _sources, while the two bundle paths walk
 * _bundleFiles. Only the path over frames steps the runtime itself. The benchmarks destroy or
 * unload what they load, so an iteration starts without assets left from the one before.
 */
using System.Numerics;
using Ardent.Engine;
using BenchmarkDotNet.Attributes;

namespace Ardent.Bench.Content;

/// <summary>
/// Loads a 50 MB set of bundles (pictures, meshes, texts) synchronously and over frames, against
/// reading the same source files from disk and decoding them directly.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ContentLoadBenchmarks
{
    private const int Bundles = 5;
    private string _folder = "";
    private readonly List<(string Path, AssetKind Kind)> _sources = new();
    private readonly List<string> _bundleFiles = new();
    private EngineRuntime? _runtime;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes that run at the same time out of each other's
        // files.
        _folder = Path.Combine(Path.GetTempPath(), "ardent-bench-content-" + Environment.ProcessId);
        Directory.CreateDirectory(_folder);
        // The fixed seed gives the same content in each process, so figures from separate runs
        // compare.
        var rng = new Random(12345);
        var writers = Enumerable.Range(0, Bundles).Select(i => new BundleWriter($"bench/set{i}")).ToArray();
        long total = 0;
        int n = 0;
        // The total counts source bytes before bundle compression. The loop stops after the file
        // that reaches 50 MiB, so the set ends slightly above it.
        while (total < 50L * 1024 * 1024)
        {
            // Bundles rotate by 5 and kinds by 3. As these share no factor, a bundle gets a
            // different kind at each turn: set0 takes files 0, 5 and 10, which are a texture, a
            // text and a mesh.
            var w = writers[n % Bundles];
            string name;
            byte[] bytes;
            AssetKind kind;
            switch (n % 3)
            {
                case 0:
                    kind = AssetKind.Texture;
                    name = $"tex{n}.png";
                    bytes = Picture(rng, 1024, 1024);
                    break;
                case 1:
                    kind = AssetKind.MeshAsset;
                    name = $"mesh{n}.mesh";
                    bytes = MeshAsset(rng, 60000);
                    break;
                default:
                    kind = AssetKind.Text;
                    name = $"text{n}.txt";
                    bytes = Text(rng, 1 << 20);
                    break;
            }
            var path = Path.Combine(_folder, name);
            File.WriteAllBytes(path, bytes);
            _sources.Add((path, kind));
            // The picture bytes are already PNG-compressed, so packing them again would cost time
            // for little gain.
            w.Add(name, kind, bytes, compress: kind != AssetKind.Texture);
            total += bytes.Length;
            n++;
        }
        for (int i = 0; i < Bundles; i++)
        {
            var file = Path.Combine(_folder, $"set{i}.bundle");
            File.WriteAllBytes(file, writers[i].ToArray());
            _bundleFiles.Add(file);
        }
        _runtime = new EngineRuntime(new RuntimeOptions { Clock = new SteppedClock(), PersistentFolder = Path.Combine(_folder, "persistent") });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime goes first because its persistent folder lies inside the folder deleted
        // next.
        _runtime?.Dispose();
        Directory.Delete(_folder, true);
    }

    private static byte[] Picture(Random rng, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // x / 4 reaches 255 at the right edge, so the noise can pass the byte range and
                // wrap: 255 + 15 = 270 is stored as 14.
                px[i] = (byte)(x / 4 + rng.Next(16));
                px[i + 1] = (byte)(y / 4 + rng.Next(16));
                px[i + 2] = (byte)((x + y) / 8);
                px[i + 3] = 255;
            }
        return PngWriter.Encode(w, h, px);
    }

    private static byte[] MeshAsset(Random rng, int vertices)
    {
        var m = new Ardent.Engine.MeshAsset("m") { IndexFormat = IndexFormat.UInt32 };
        m.Vertices = Enumerable.Range(0, vertices).Select(_ => new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle())).ToArray();
        m.Normals = Enumerable.Range(0, vertices).Select(_ => Vector3.UnitY).ToArray();
        // The vertices fill a grid 256 wide, using integer division for the row: vertex 59999 is
        // column 95, row 234, giving (0.371, 0.914).
        m.Uv = Enumerable.Range(0, vertices).Select(i => new Vector2(i % 256 / 256f, i / 256 / 256f)).ToArray();
        // Doubles the vertex count and rounds down to whole triangles: 60000 gives 120000 indices,
        // while 100 would give 198.
        m.Triangles = Enumerable.Range(0, vertices * 2 / 3 * 3).Select(_ => rng.Next(vertices)).ToArray();
        m.RecalculateBounds();
        return m.Serialize();
    }

    private static byte[] Text(Random rng, int length)
    {
        string[] words = ["quest", "sword", "dragon", "inn", "gold", "return", "local", "function", "end", "{", "}", "=", "1", "\n"];
        // The last word can overshoot by at most 8 characters, so the 16 spare ones avoid
        // regrowth. The cut below restores the exact length, and as the words are ASCII it is also
        // the byte count.
        var sb = new System.Text.StringBuilder(length + 16);
        while (sb.Length < length) sb.Append(words[rng.Next(words.Length)]).Append(' ');
        return System.Text.Encoding.UTF8.GetBytes(sb.ToString(0, length));
    }

    [Benchmark(Baseline = true, Description = "read files + decode directly")]
    public int DirectReadAndDecode()
    {
        int count = 0;
        foreach (var (path, kind) in _sources)
        {
            var bytes = File.ReadAllBytes(path);
            var name = Path.GetFileName(path);
            Asset asset = kind switch
            {
                AssetKind.Texture => TextureAsset.Decode(name, bytes),
                AssetKind.MeshAsset => Ardent.Engine.MeshAsset.Deserialize(name, bytes),
                _ => new TextAsset(name, bytes),
            };
            // Destroying at once keeps one decoded asset alive at a time, whereas the bundle paths
            // hold at least a whole bundle's assets until Unload.
            EngineObject.DestroyImmediate(asset);
            count++;
        }
        return count;
    }

    [Benchmark(Description = "bundles, synchronous")]
    public int BundlesSynchronous()
    {
        int count = 0;
        foreach (var file in _bundleFiles)
        {
            var b = AssetBundle.LoadFromFile(file);
            count += b.LoadAllAssets().Length;
            b.Unload(true);
        }
        return count;
    }

    [Benchmark(Description = "bundles, over frames")]
    public int BundlesOverFrames()
    {
        // ToList starts every open once, before the first frame. Left lazy, the query would start
        // new opens each time the wait loop enumerated it.
        var opens = _bundleFiles.Select(f => AssetBundle.LoadFromFileAsync(f)).ToList();
        while (opens.Any(o => !o.IsDone)) _runtime!.StepFrames(1, 1.0 / 60);
        // Loads start only when all bundles are open, since Bundle is read here. All the bundles
        // stay in memory together until the unloading at the end.
        var loads = opens.Select(o => o.Bundle!.LoadAllAssetsAsync()).ToList();
        while (loads.Any(l => !l.IsDone)) _runtime!.StepFrames(1, 1.0 / 60);
        int count = loads.Sum(l => l.AllAssets.Length);
        foreach (var o in opens) o.Bundle!.Unload(true);
        return count;
    }
}
