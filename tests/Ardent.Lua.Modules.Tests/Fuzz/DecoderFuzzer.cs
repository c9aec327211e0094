/*
 * Feeds mutated JSON, re patterns and protobuf messages to the Lua decoders and records inputs
 * that run too long or let a .NET error text reach Lua. The constructor prepares one Lua state
 * with the modules and a driver script; Run then loops, calling Generate for the bytes and Feed to
 * pass them to the driver function of the target. A refusal by a decoder is a normal outcome, so
 * Run judges the returned text rather than its mere presence. The Lua state is shared by all
 * inputs of a run, and its stack must be empty between them.
 */
using System.Diagnostics;
using System.Text;
using Ardent.Lua;
using Ardent.Lua.Modules.Lpeg;
using Ardent.Lua.Modules.Protobuf;
using Ardent.Lua.Modules.Rapidjson;
using Ardent.Lua.Modules.Tests.Protobuf;
using KeraLua;

namespace Ardent.Lua.Modules.Tests.Fuzz;

/// <summary>
/// Generates hostile inputs for the decoders from a seed and feeds them through one Lua state.
/// Input n depends only on (seed, n): mutations of valid seeds, token splices and nesting bombs.
/// </summary>
public sealed class DecoderFuzzer : IDisposable
{
    /// <summary>
    /// Run casts n % 3 to this type, so the order and number of values decide which target an input
    /// number belongs to.
    /// </summary>
    public enum Target { Json, Re, Protobuf }

    /// <summary>
    /// With the run's seed, Input and Target are enough to rebuild the full bytes through Generate;
    /// Sample is a short preview.
    /// </summary>
    public sealed record Fault(Target Target, long Input, string What, string Sample);

    public sealed class Report
    {
        public long Inputs;
        /// <summary>
        /// Filled with zeros up front because Run increments entries in place, and reading a
        /// missing key would throw.
        /// </summary>
        public readonly Dictionary<Target, long> PerTarget = new() { [Target.Json] = 0, [Target.Re] = 0, [Target.Protobuf] = 0 };
        public readonly List<Fault> Faults = [];
        public TimeSpan Elapsed;
        public TimeSpan Slowest;
    }

    // Texts only .NET exceptions produce: one of them reaching Lua is a bug, not a refusal of the input.
    private static readonly string[] ManagedMarkers =
    [
        "Object reference not set", "Index was outside", "Arithmetic operation", "out of the range of valid values",
        "Unable to cast", "Value cannot be null", "Insufficient stack", "Exception", "must be non-negative",
        "Destination is too short", "Specified argument", "Nullable object", "Collection was modified",
    ];

    /// <summary>
    /// Each fuzz function returns nil when all went well or the first error as a string. Decoded
    /// values are also encoded again, and patterns are matched against several subjects, so faults
    /// that show up after decoding are reached too. The err helper marks an error that is not a
    /// string with a prefix that Run looks for; change both together.
    /// </summary>
    private const string Driver = """
        local rapidjson, lpeg, re, pb = require "rapidjson", require "lpeg", require "re", require "protobuf"
        pb.register_file(PB_DIR .. "types.pb")
        local subjects = { "", "abc", "a1 b2 (c) = d", string.rep("ab", 64), '{"k": [1, 2.5, "x"]}', "\0\255\128" }
        local function err(e) return type(e) == "string" and e or ("non-string error: " .. type(e)) end
        function fuzz_json(s)
          local ok, v = pcall(rapidjson.decode, s)
          if ok and v ~= nil then
            local ok2, e2 = pcall(rapidjson.encode, v, { sort_keys = true, pretty = true })
            if not ok2 then return err(e2) end
          elseif not ok then return err(v) end
          local ok3, e3 = pcall(function() return rapidjson.Document(s):stringify({ pretty = true }) end)
          if not ok3 then return err(e3) end
          return nil
        end
        function fuzz_re(s)
          local ok, p = pcall(re.compile, s)
          if not ok then return err(p) end
          for _, subject in ipairs(subjects) do
            local ok2, e2 = pcall(lpeg.match, p, subject)
            if not ok2 then return err(e2) end
            local ok3, e3 = pcall(function() return lpeg.match(lpeg.Cs((p / "" + 1)^0), subject) end)
            if not ok3 then return err(e3) end
          end
          return nil
        end
        function fuzz_pb(s)
          local ok, t = pcall(pb.decode, "t.All", s)
          if not ok then return err(t) end
          if not t then return nil end
          local ok2, e2 = pcall(pb.extract, t)
          if not ok2 then return err(e2) end
          local ok3, e3 = pcall(pb.encode, "t.All", t)
          if not ok3 then return err(e3) end
          return nil
        end
        """;

    /// <summary>
    /// Raw strings keep the backslashes, so the escapes reach the decoder as JSON text. The numbers
    /// sit on edges: 9223372036854775807 is the largest signed 64-bit integer and
    /// 18446744073709551616 is one more than the largest unsigned one.
    /// </summary>
    private static readonly string[] JsonSeeds =
    [
        """{"a": [1, -2.5e10, true, false, null, "s\u00e9\n"], "b": {"c": {}}, "d": []}""",
        """[0, -0, 1e308, 5e-324, 9223372036854775807, 18446744073709551616, "\ud83d\ude00"]""",
        """{"deep": [[[[[[{"x": [[]]}]]]]]], "esc": "\\\"\/\b\f\r\t"}""",
    ];

    /// <summary>
    /// Fragments that break the grammar when spliced in: half a keyword, an escape without digits,
    /// a lone surrogate and 1e999, which is beyond the range of a double.
    /// </summary>
    private static readonly string[] JsonTokens =
        ["[", "]", "{", "}", ",", ":", "\"", "\\u", "\\ud800", "1e999", "-", "0.", "true", "nul", "\0", "\u00ff", " ", "1", "\"k\":"];

    private static readonly string[] ReSeeds =
    [
        "[a-z]+", "{[0-9]+} / {[a-z]+}", "'(' ([^()] / %s)* ')'", "list <- {| item (',' item)* |}  item <- { [a-z]+ }",
        "exp <- term (('+' / '-') term)*  term <- [0-9]+ / '(' exp ')'", "{~ ([aeiou] -> '*' / .)* ~}",
        "{:k: %a+ :} '=' =k", "&'a' !'b' . {}", "({} [%w]+ -> upper)*", "%s* {%w+} %s* '=' %s* {%d+}",
    ];

    private static readonly string[] ReTokens =
        ["(", ")", "[", "]", "{", "}", "<", ">", "<-", "->", "~>", "=>", ">>", "%", "'", "\"", "*", "+", "?", "^", "^-3", "!",
         "&", "/", "{|", "|}", "{~", "~}", "{:", ":}", "=", ".", "%a", "%nl", "a", "1", " ", "\n", "--", "[^", "%{"];

    // Two t.All messages (every wire type, packed and unpacked, nested and repeated sub-messages).
    private static readonly byte[][] PbSeeds =
    [
        Convert.FromHexString("5D0000803E619C7500883CE437FE900101900102900103F8010110808080808020720568656C6C6F7A020001680108FBFFFFFFFFFFFFFFFF01CA010161CA010162800101B20108000000000000F83F9A01020405D201020803D201031201798A010912017808011A020802"),
        Convert.FromHexString("F8010080B0B4F80807D80101D80102F20104F9FFFFFF"),
    ];

    /// <summary>
    /// Lives for the whole run, so globals and uncollected objects left by one input are still
    /// there for the next.
    /// </summary>
    private readonly KeraLua.Lua _lua = new();

    /// <summary>
    /// Order matters: the driver script requires the modules and reads PB_DIR as soon as it runs,
    /// so package.preload and PB_DIR must be filled before the final Call.
    /// </summary>
    public DecoderFuzzer()
    {
        _lua.OpenLibs();
        _lua.GetGlobal("package");
        _lua.GetField(-1, "preload");
        LuaBridge.PushFunction(_lua, RapidjsonModule.Open);
        _lua.SetField(-2, "rapidjson");
        LuaBridge.PushFunction(_lua, LpegModule.Open);
        _lua.SetField(-2, "lpeg");
        // LoadBuffer leaves the compiled chunk on the stack, and that chunk itself becomes the
        // preload entry; it runs when the driver requires re.
        Check(_lua.LoadBuffer(ReModule.Source, "=re.lua"));
        _lua.SetField(-2, "re");
        LuaBridge.SetFunction(_lua, -1, "protobuf.c", ProtobufModule.Open);
        LuaBridge.SetFunction(_lua, -1, "protobuf", ProtobufModule.OpenWrapper);
        // Drops preload and package, so the stack is empty again as Run expects.
        _lua.Pop(2);
        // The trailing separator is needed because the driver joins PB_DIR and the file name
        // directly.
        _lua.PushString(ProtobufLuaHost.FixtureDir + Path.DirectorySeparatorChar);
        _lua.SetGlobal("PB_DIR");
        Check(_lua.LoadString(Driver, "=fuzz"));
        LuaBridge.Call(_lua, 0, 0);
    }

    /// <summary>
    /// On failure Lua leaves the message on top of the stack, where it is read for the exception.
    /// </summary>
    private void Check(LuaStatus s)
    {
        if (s != LuaStatus.OK) throw new InvalidOperationException(_lua.ToString(-1, false));
    }

    public void Dispose() => _lua.Dispose();

    /// <summary>Feeds inputs round-robin over the targets until <paramref name="duration"/> has passed.</summary>
    public Report Run(int seed, TimeSpan duration)
    {
        // The duration is tested between inputs, so the last one always finishes, and a zero
        // duration runs none.
        var report = new Report();
        var total = Stopwatch.StartNew();
        for (long n = 0; total.Elapsed < duration; n++)
        {
            var target = (Target)(n % 3);
            var input = Generate(seed, n, target);
            // Times the Lua call alone; generating the input and collecting garbage stay outside.
            var one = Stopwatch.StartNew();
            string? error = Feed(target, input);
            one.Stop();
            report.Inputs++;
            report.PerTarget[target]++;
            if (one.Elapsed > report.Slowest) report.Slowest = one.Elapsed;
            string? fault = null;
            // Generous: a collection or a busy machine can stall one input for seconds; a runaway input takes far longer.
            if (one.Elapsed > TimeSpan.FromSeconds(10)) fault = $"slow: {one.Elapsed.TotalSeconds:F1} s";
            else if (error != null && (error.StartsWith("non-string error") || ManagedMarkers.Any(m => error.Contains(m, StringComparison.Ordinal))))
                fault = error;
            if (fault != null)
                report.Faults.Add(new Fault(target, n, fault, Sample(input)));
            // Feed must leave the stack as it found it. A leftover value would pile up over the
            // run, so this stops the run instead of being listed as a fault.
            if (_lua.GetTop() != 0) throw new InvalidOperationException("unbalanced stack after input " + n);
            // A full collection every 512 inputs, the first included, runs pending finalizers and
            // keeps garbage from building up.
            if (n % 512 == 0) _lua.GarbageCollector(LuaGC.Collect, 0);
        }
        report.Elapsed = total.Elapsed;
        return report;
    }

    /// <summary>
    /// Returns null when the driver reported nothing, otherwise its error text. The function and
    /// its argument are replaced by one result, which is popped after reading, so the stack height
    /// does not change.
    /// </summary>
    private string? Feed(Target target, byte[] input)
    {
        _lua.GetGlobal(target switch { Target.Json => "fuzz_json", Target.Re => "fuzz_re", _ => "fuzz_pb" });
        // The bytes go in as a Lua string with its length, so zero bytes and invalid UTF-8 arrive
        // unchanged.
        _lua.PushBuffer(input);
        LuaBridge.Call(_lua, 1, 1);
        string? e = _lua.IsNil(-1) ? null : _lua.ToString(-1, false);
        _lua.Pop(1);
        return e;
    }

    private static string Sample(byte[] input)
    {
        // At most 80 bytes, which is 160 hex digits, since nesting inputs can be hundreds of
        // kilobytes long.
        var head = input.AsSpan(0, Math.Min(input.Length, 80)).ToArray();
        return $"{input.Length} bytes: {Convert.ToHexString(head)}";
    }

    /// <summary>Input <paramref name="n"/> of the run with <paramref name="seed"/>.</summary>
    public static byte[] Generate(int seed, long n, Target target)
    {
        // Random(int) is the same sequence everywhere; HashCode is seeded per process.
        var rng = new Random(unchecked((int)(seed * 0x9E3779B1L ^ n * 0x85EBCA6BL)));
        // Every draw from rng, here and below, is part of the recipe. Adding, removing or
        // reordering one changes what a recorded input number produces.
        var bytes = target switch
        {
            Target.Json => new List<byte>(Encoding.UTF8.GetBytes(JsonSeeds[rng.Next(JsonSeeds.Length)])),
            Target.Re => new List<byte>(Encoding.UTF8.GetBytes(ReSeeds[rng.Next(ReSeeds.Length)])),
            _ => new List<byte>(PbSeeds[rng.Next(PbSeeds.Length)]),
        };
        // Protobuf also gets the re tokens here but does not use them, since its case 5 nests
        // messages instead.
        string[] tokens = target == Target.Json ? JsonTokens : ReTokens;
        int steps = 1 + rng.Next(6);
        for (int i = 0; i < steps; i++)
        {
            // Ranges from 0 to Count inclusive. Count is a valid place to insert but not to read,
            // so the cases that touch an existing byte clamp it.
            int at = bytes.Count == 0 ? 0 : rng.Next(bytes.Count + 1);
            // Protobuf draws from 0 to 5 and so does not reach the textual nesting bomb.
            switch (rng.Next(target == Target.Protobuf ? 6 : 7))
            {
                case 0: // flip a byte
                    // The shift yields a mask with one bit set, so exactly one bit of the byte
                    // changes.
                    if (bytes.Count > 0) bytes[Math.Min(at, bytes.Count - 1)] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1: // a random byte, often a varint or UTF-8 edge
                    bytes.Insert(at, (byte)(rng.Next(4) == 0 ? (byte)rng.Next(256) : new byte[] { 0x80, 0xFF, 0x00, 0x7F, 0xC0, 0xED }[rng.Next(6)]));
                    break;
                case 2: // delete a run
                    if (bytes.Count > 0)
                    {
                        int from = Math.Min(at, bytes.Count - 1);
                        // Removes 1 to 8 bytes, cut short at the end of the list.
                        bytes.RemoveRange(from, Math.Min(bytes.Count - from, 1 + rng.Next(8)));
                    }
                    break;
                case 3: // duplicate a run, sometimes many times
                    if (bytes.Count > 0)
                    {
                        int from = rng.Next(bytes.Count);
                        var run = bytes.GetRange(from, Math.Min(bytes.Count - from, 1 + rng.Next(16)));
                        // One time in ten the count is 0 to 1999, otherwise 1 to 4. The size test
                        // before each insertion stops growth at 1 MiB, give or take one run of at
                        // most 16 bytes.
                        int times = rng.Next(10) == 0 ? rng.Next(2000) : 1 + rng.Next(4);
                        for (int k = 0; k < times && bytes.Count < 1 << 20; k++) bytes.InsertRange(at, run);
                    }
                    break;
                case 4: // truncate
                    // Keeps the first at bytes. With 10 bytes, at = 4 leaves 4, while at = 10
                    // would remove nothing and is moved back to drop the last byte.
                    if (bytes.Count > 0) bytes.RemoveRange(at == bytes.Count ? bytes.Count - 1 : at, bytes.Count - (at == bytes.Count ? bytes.Count - 1 : at));
                    break;
                case 5:
                    if (target == Target.Protobuf) NestProtobuf(rng, bytes);
                    else bytes.InsertRange(at, Encoding.UTF8.GetBytes(tokens[rng.Next(tokens.Length)]));
                    break;
                default: // a nesting bomb
                {
                    // One bomb in four is 20000 to 119999 levels deep, to test the decoders' depth
                    // limits; the rest stay at 1 to 300, where many inputs should still be
                    // accepted.
                    int depth = rng.Next(4) == 0 ? 20000 + rng.Next(100000) : 1 + rng.Next(300);
                    string open = target == Target.Json ? (rng.Next(2) == 0 ? "[" : "{\"k\":") : new[] { "(", "{", "{|", "&", "!", "[" }[rng.Next(6)];
                    // The re prefixes &amp; and ! have no closing partner, so their closer is
                    // empty.
                    string close = target == Target.Json ? (open == "[" ? "]" : "}") : open switch { "(" => ")", "{" => "}", "{|" => "|}", "[" => "]", _ => "" };
                    var o = Encoding.UTF8.GetBytes(open);
                    var c = Encoding.UTF8.GetBytes(close);
                    var bomb = new List<byte>(depth * (o.Length + c.Length) + 1);
                    for (int k = 0; k < depth; k++) bomb.AddRange(o);
                    bomb.Add((byte)(target == Target.Json ? '1' : 'a'));
                    // Two times in three the levels are closed again. Depth 2 with "[" gives [[1]]
                    // when closed and [[1 when not.
                    if (rng.Next(3) > 0) for (int k = 0; k < depth; k++) bomb.AddRange(c);
                    bytes.InsertRange(at, bomb);
                    break;
                }
            }
        }
        return [.. bytes];
    }

    /// <summary>Wraps the message in sub-message fields (t.All.sub, t.Sub.next) a few or many levels deep.</summary>
    private static void NestProtobuf(Random rng, List<byte> bytes)
    {
        // The nested field is appended after the existing bytes. Protobuf allows fields in any
        // order, so a message that was valid stays well formed.
        int depth = rng.Next(5) == 0 ? 1000 + rng.Next(20000) : 1 + rng.Next(50);
        // Built inside out: each level's head holds the length of everything below it.
        var heads = new List<byte[]>(depth);
        // Starts at 2 for the innermost content: the 0x08 tag and one value byte. The value is
        // drawn below 128 because a larger one would need a second byte and make every length
        // wrong.
        uint below = 2;
        for (int k = 0; k < depth; k++)
        {
            var head = new List<byte> { 0x1A }; // Sub.next
            Varint(head, below);
            heads.Add([.. head]);
            below += (uint)head.Count;
        }
        var inner = new List<byte>((int)below);
        // Heads were collected from the innermost outwards, so they are written in reverse. For
        // depth 2 the lengths are 2 and then 4, giving 1A 04 1A 02 08 xx, six bytes, which equals
        // below.
        for (int k = heads.Count - 1; k >= 0; k--) inner.AddRange(heads[k]);
        inner.Add(0x08);
        inner.Add((byte)rng.Next(128));
        var field = new List<byte> { 0x8A, 0x01 }; // All.sub
        Varint(field, (uint)inner.Count);
        bytes.AddRange(field);
        bytes.AddRange(inner);
    }

    /// <summary>
    /// Writes seven bits at a time, lowest first, with the high bit set on all but the last byte.
    /// 300 becomes AC 02; zero still writes one byte because the test comes after the first pass.
    /// </summary>
    private static void Varint(List<byte> to, uint v)
    {
        do
        {
            byte b = (byte)(v & 0x7F);
            v >>= 7;
            to.Add(v > 0 ? (byte)(b | 0x80) : b);
        } while (v > 0);
    }
}
