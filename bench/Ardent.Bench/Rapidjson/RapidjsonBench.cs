/*
 * Setup registers the rapidjson module in a fresh Lua state, generates the document there and
 * shares its encoded bytes with the System.Text.Json side. Each Lua workload is compiled once and
 * kept as a registry reference, so a benchmark only pushes the function and calls it. The
 * benchmarks are paired by category, with the System.Text.Json method as the baseline of its pair.
 * ThroughputColumn then turns mean times into MB/s from the document size that Setup leaves in a
 * static field.
 */
using System.Buffers;
using System.Text.Json;
using Ardent.Lua;
using Ardent.Lua.Modules.Rapidjson;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using KeraLua;

namespace Ardent.Bench.Rapidjson;

/// <summary>
/// Encodes and decodes a 1 MB document of mixed objects, arrays, strings and numbers 20 times
/// through the Lua module, beside System.Text.Json reading and writing the same bytes.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[Config(typeof(ThroughputConfig))]
public class RapidjsonBench
{
    /// <summary>
    /// Goes into the Lua chunks, the managed loops and the MB/s formula alike, so both sides of a
    /// pair do the same number of rounds.
    /// </summary>
    public const int Rounds = 20;
    /// <summary>
    /// Static because ThroughputColumn reads it without a benchmark instance; 0 means Setup hasn't
    /// run in this process.
    /// </summary>
    internal static long DocumentBytes;

    private KeraLua.Lua _lua = null!;
    public const int SmallObjects = 100_000;

    /// <summary>
    /// Registry references to compiled chunks, valid only while _lua is open.
    /// </summary>
    private int _encodeRef, _decodeRef, _documentRef, _sortedRef, _prettySortedRef, _smallRef, _smallAloneRef;
    private byte[] _text = [];
    private JsonDocument _stjDoc = null!;
    /// <summary>
    /// Reused by every managed writer, so buffer growth stays out of most rounds. The start size, 2
    /// &lt;&lt; 20 = 2,097,152 bytes, is about twice the compact document.
    /// </summary>
    private readonly ArrayBufferWriter<byte> _out = new(2 << 20);

    /// <summary>
    /// The random numbers come from a fixed seed, so every process builds a document of the same
    /// size. The first step turns 42 into 1250496027; rnd(10) is then 7 and the first word is
    /// words[8], "theta". The size is tested only at every 50th item, because each test encodes the
    /// whole list, so the items end at or a little above 1,000,000 bytes.
    /// </summary>
    private const string Generator = """
        local rapidjson = require "rapidjson"
        local seed = 42
        local function rnd(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
        local words = { "alpha", "beta", "gamma", "delta", "epsilon", "zeta", "eta", "theta", "iota", "kappa" }
        local function word() return words[rnd(#words) + 1] end
        local items = {}
        local size = 0
        local i = 0
        while true do
          i = i + 1
          local item = {
            id = i,
            name = word() .. " " .. word() .. " " .. rnd(100000),
            price = rnd(1000000) / 100,
            ratio = rnd(1000000007) / 1000000007,
            active = rnd(2) == 0,
            note = rnd(5) == 0 and rapidjson.null or ("line one\nline \"two\" " .. word()),
            tags = { word(), word(), word() },
            scores = { rnd(1000), rnd(100000) - 50000, rnd(7) / 8, 1e-3 * rnd(1000) },
            pos = { x = rnd(10000) / 10, y = rnd(10000) / 10, z = -rnd(10000) / 10 },
          }
          items[i] = item
          if i % 50 == 0 and #rapidjson.encode(items) >= 1000000 then break end
        end
        return { version = 3, generated = "bench", items = items }
        """;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new KeraLua.Lua();
        _lua.OpenLibs();
        // With the opener in package.preload, require finds the module without searching for a
        // file. The stack holds package and preload; SetField takes the function off, and Pop(2)
        // removes the two tables.
        _lua.GetGlobal("package");
        _lua.GetField(-1, "preload");
        LuaBridge.PushFunction(_lua, RapidjsonModule.Open);
        _lua.SetField(-2, "rapidjson");
        _lua.Pop(2);

        Load(Generator);
        LuaBridge.Call(_lua, 0, 1);
        _lua.SetGlobal("doc");
        // The chunk also stores the text as a Lua global, so the decode and Document chunks read
        // the same bytes that _text holds for the managed side.
        Load("local s = require('rapidjson').encode(doc) text = s return s");
        LuaBridge.Call(_lua, 0, 1);
        _text = _lua.ToBuffer(-1, false)!;
        _lua.Pop(1);
        DocumentBytes = _text.Length;

        // The right-hand doc is still the global, as a Lua local comes into scope only after its
        // statement. The loop then uses locals and pays for no global lookups. The chunks below
        // follow the same pattern.
        Load($"local enc, doc = require('rapidjson').encode, doc for i = 1, {Rounds} do enc(doc) end");
        // Ref pops the compiled function and keeps it in the registry, which also protects it from
        // Lua's garbage collector.
        _encodeRef = _lua.Ref(LuaRegistry.Index);
        Load($"local dec, text = require('rapidjson').decode, text for i = 1, {Rounds} do dec(text) end");
        _decodeRef = _lua.Ref(LuaRegistry.Index);
        Load($"local Document, text = require('rapidjson').Document, text for i = 1, {Rounds} do Document(text):stringify() end");
        _documentRef = _lua.Ref(LuaRegistry.Index);
        // The options table is made once outside the loop, so its cost doesn't count in each
        // round. Doubled braces are literal ones in this interpolated string.
        Load($"local enc, doc = require('rapidjson').encode, doc local o = {{ sort_keys = true }} for i = 1, {Rounds} do enc(doc, o) end");
        _sortedRef = _lua.Ref(LuaRegistry.Index);
        Load($"local enc, doc = require('rapidjson').encode, doc local o = {{ sort_keys = true, pretty = true }} for i = 1, {Rounds} do enc(doc, o) end");
        _prettySortedRef = _lua.Ref(LuaRegistry.Index);
        // With two dollar signs, only doubled braces interpolate, so the Lua table braces can stay
        // single.
        Load($$"""
            local rapidjson = require('rapidjson')
            local enc, dec = rapidjson.encode, rapidjson.decode
            for i = 1, {{SmallObjects}} do dec(enc({ id = i, name = "item", ok = true, score = i / 4 })) end
            """);
        _smallRef = _lua.Ref(LuaRegistry.Index);
        // The Lua side of that loop without the module: the same table built, its four fields
        // read, and a table of the four values made, as decode makes one.
        Load($$"""
            for i = 1, {{SmallObjects}} do
              local t = { id = i, name = "item", ok = true, score = i / 4 }
              local u = { id = t.id, name = t.name, ok = t.ok, score = t.score }
            end
            """);
        _smallAloneRef = _lua.Ref(LuaRegistry.Index);

        // The parsed document keeps reading from _text instead of copying it, so the array must
        // not change while _stjDoc is in use.
        _stjDoc = JsonDocument.Parse(_text);
    }

    /// <summary>
    /// Compiles a chunk without running it and leaves the function on top of the stack for the
    /// caller to call or Ref. On failure Lua leaves the message there instead, which becomes the
    /// exception's text. The "=" makes Lua show the chunk name as plain "bench" in errors.
    /// </summary>
    private void Load(string chunk)
    {
        if (_lua.LoadString(chunk, "=bench") != LuaStatus.OK)
            throw new InvalidOperationException(_lua.ToString(-1, false));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stjDoc.Dispose();
        _lua.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("encode")]
    public long SystemTextJsonWrite()
    {
        long total = 0;
        for (int i = 0; i < Rounds; i++)
        {
            // Rewinds the count but keeps the buffer, so each round overwrites the last one's
            // output.
            _out.ResetWrittenCount();
            using var w = new Utf8JsonWriter(_out);
            _stjDoc.WriteTo(w);
            // The writer hands its last bytes to _out only on Flush; WrittenCount read earlier
            // would come out short.
            w.Flush();
            total += _out.WrittenCount;
        }
        return total;
    }

    [Benchmark, BenchmarkCategory("encode")]
    public void LuaEncode()
    {
        // Pushes the stored function, and the call takes it off again, so the stack is level after
        // every invocation.
        _lua.RawGetInteger(LuaRegistry.Index, _encodeRef);
        LuaBridge.Call(_lua, 0, 0);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("document")]
    public long SystemTextJsonDocument()
    {
        // Parse into a tree, then write the tree out: what Document(text):stringify() does.
        long total = 0;
        for (int i = 0; i < Rounds; i++)
        {
            using var doc = JsonDocument.Parse(_text);
            _out.ResetWrittenCount();
            using var w = new Utf8JsonWriter(_out);
            doc.WriteTo(w);
            w.Flush();
            total += _out.WrittenCount;
        }
        return total;
    }

    [Benchmark, BenchmarkCategory("document")]
    public void LuaDocument()
    {
        _lua.RawGetInteger(LuaRegistry.Index, _documentRef);
        LuaBridge.Call(_lua, 0, 0);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("sorted")]
    public long SystemTextJsonWriteSorted() => WriteSorted(indented: false);

    [Benchmark, BenchmarkCategory("sorted")]
    public void LuaEncodeSorted() => RunRef(_sortedRef);

    [Benchmark(Baseline = true), BenchmarkCategory("pretty-sorted")]
    public long SystemTextJsonWritePrettySorted() => WriteSorted(indented: true);

    [Benchmark, BenchmarkCategory("pretty-sorted")]
    public void LuaEncodePrettySorted() => RunRef(_prettySortedRef);

    // Objects written with their keys in ordinal order, from the parsed tree.
    private long WriteSorted(bool indented)
    {
        long total = 0;
        for (int i = 0; i < Rounds; i++)
        {
            _out.ResetWrittenCount();
            // Validation is off because the recursion below writes each start with its matching
            // end and each name with its value.
            using var w = new Utf8JsonWriter(_out, new JsonWriterOptions { Indented = indented, SkipValidation = true });
            WriteSortedValue(w, _stjDoc.RootElement);
            w.Flush();
            total += _out.WrittenCount;
        }
        return total;
    }

    /// <summary>
    /// Recurses through the tree and reorders only object members; arrays keep their order and
    /// scalars are copied as they are. The root's version, generated, items come out as generated,
    /// items, version.
    /// </summary>
    private static void WriteSortedValue(Utf8JsonWriter w, JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                // An element can't be sorted in place, so each object collects its members in a
                // list of its own, and that allocation is part of the measured cost.
                var props = new List<JsonProperty>();
                foreach (var p in e.EnumerateObject()) props.Add(p);
                // Ordinal order compares UTF-16 code units, independent of culture: "pos" comes
                // before "price".
                props.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
                w.WriteStartObject();
                foreach (var p in props)
                {
                    w.WritePropertyName(p.Name);
                    WriteSortedValue(w, p.Value);
                }
                w.WriteEndObject();
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var x in e.EnumerateArray()) WriteSortedValue(w, x);
                w.WriteEndArray();
                break;
            default:
                e.WriteTo(w);
                break;
        }
    }

    [Benchmark(Baseline = true), BenchmarkCategory("small")]
    public long SystemTextJsonSmallObjects()
    {
        // Write each object, then read it back into a dictionary of values: what encode + decode do with a table.
        long total = 0;
        for (int i = 1; i <= SmallObjects; i++)
        {
            _out.ResetWrittenCount();
            // The block ends before the read because disposing the writer flushes it; WrittenSpan
            // then holds the whole object, for i = 1
            // {"id":1,"name":"item","ok":true,"score":0.25}.
            using (var w = new Utf8JsonWriter(_out))
            {
                w.WriteStartObject();
                w.WriteNumber("id", i);
                w.WriteString("name", "item");
                w.WriteBoolean("ok", true);
                w.WriteNumber("score", i / 4.0);
                w.WriteEndObject();
            }
            var r = new Utf8JsonReader(_out.WrittenSpan);
            var d = new Dictionary<string, object?>(4);
            // The reader delivers a name before its value, so key always holds the name the next
            // value belongs to.
            string key = "";
            while (r.Read())
            {
                // Only the token kinds that these objects contain as names or values are handled;
                // the braces fall through unused.
                switch (r.TokenType)
                {
                    case JsonTokenType.PropertyName: key = r.GetString()!; break;
                    case JsonTokenType.Number: d[key] = r.TryGetInt64(out var n) ? n : r.GetDouble(); break;
                    case JsonTokenType.String: d[key] = r.GetString(); break;
                    case JsonTokenType.True: d[key] = true; break;
                }
            }
            // Each object adds its four entries, so the method returns 400,000, and the result
            // keeps the reads from being optimised away.
            total += d.Count;
        }
        return total;
    }

    [Benchmark, BenchmarkCategory("small")]
    public void LuaSmallObjects() => RunRef(_smallRef);

    /// <summary>The floor under <see cref="LuaSmallObjects"/>: what Lua itself does there.</summary>
    public void LuaSmallObjectsAlone() => RunRef(_smallAloneRef);

    private void RunRef(int reference)
    {
        _lua.RawGetInteger(LuaRegistry.Index, reference);
        LuaBridge.Call(_lua, 0, 0);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public double SystemTextJsonRead()
    {
        // Every token read, every number and string materialised: the managed floor.
        double sum = 0;
        for (int i = 0; i < Rounds; i++)
        {
            var r = new Utf8JsonReader(_text);
            while (r.Read())
            {
                // Adding numbers and string lengths into one sum forces each to be converted;
                // true, false and null are read but add nothing.
                switch (r.TokenType)
                {
                    case JsonTokenType.Number: sum += r.GetDouble(); break;
                    case JsonTokenType.String:
                    case JsonTokenType.PropertyName: sum += r.GetString()!.Length; break;
                }
            }
        }
        return sum;
    }

    [Benchmark, BenchmarkCategory("decode")]
    public void LuaDecode()
    {
        _lua.RawGetInteger(LuaRegistry.Index, _decodeRef);
        LuaBridge.Call(_lua, 0, 0);
    }
}

/// <summary>Adds the document throughput (MB/s over all rounds) to the summary.</summary>
public sealed class ThroughputConfig : ManualConfig
{
    public ThroughputConfig() => AddColumn(new ThroughputColumn());

    private sealed class ThroughputColumn : IColumn
    {
        public string Id => "MBps";
        public string ColumnName => "MB/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Document megabytes (10^6 bytes) processed per second, all rounds";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            // A benchmark without results, such as a failed one, has no statistics and shows a
            // dash.
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats is null) return "-";
            if (RapidjsonBench.DocumentBytes == 0)
            {
                // The runs happen in child processes: build the same document here to know its size.
                var b = new RapidjsonBench();
                // The size lands in the static field and outlives Cleanup, so only the first cell
                // that needs it pays for this build.
                b.Setup();
                b.Cleanup();
            }
            // Mean is in nanoseconds. A document of 1,000,000 bytes over 20 rounds is 20 MB, so a
            // mean of 100 ms gives 200.0.
            double seconds = stats.Mean / 1e9;
            return (RapidjsonBench.DocumentBytes * (double)RapidjsonBench.Rounds / 1e6 / seconds).ToString("F1");
        }

        /// <summary>
        /// The style is ignored, so the cell always shows the fixed one-decimal text.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
    }
}
