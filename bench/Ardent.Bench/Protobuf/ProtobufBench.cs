/*
 * Compares a Lua protobuf module with Google.Protobuf on identical records, paired by category
 * with the Google side as baseline. Setup loads a Lua script that builds its own people and
 * defines global functions, then builds the same people as generated C# objects. The Lua
 * benchmarks only call one of those globals through CallGlobal, so the loop over the records runs
 * inside Lua and the crossing from C# happens once per invocation. Decode and unpack read buffers
 * that Setup has already filled on both sides. A custom column turns the mean time into messages
 * per second.
 */
using Ardent.Lua;
using Ardent.Lua.Modules.Protobuf;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using KeraLua;
using Tutorial;

namespace Ardent.Bench.Protobuf;

/// <summary>
/// Encodes and decodes 100,000 address-book people through the Lua "protobuf" wrapper, beside
/// Google.Protobuf with generated classes (Addressbook.cs, from tests/lua/protobuf/addressbook.proto);
/// also pack / unpack of their scalar fields, and an address book of 100 people encoded 100 times.
/// Times are per message (per book for the nested case).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[Config(typeof(Columns))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ProtobufBench
{
    /// <summary>
    /// A constant because attribute arguments require one; per-message figures are therefore right
    /// only when Items equals Count, as it does outside a smoke run.
    /// </summary>
    public const int Count = 100_000;

    // A smoke run builds a thousand.
    private static readonly int Items = Smoke.Active ? 1_000 : Count;

    private KeraLua.Lua _lua = null!;
    private Person[] _people = null!;
    private byte[][] _encoded = null!;

    /// <summary>
    /// Runs once as a chunk whose single argument is the serialized descriptor set, which must be
    /// registered before any encode. The chunk calls encode_all, pack_all and pack_lua_alone
    /// itself, so that the matching read functions have data even if they are benchmarked first.
    /// The line setting N is replaced by exact text in Setup, so the two must be edited together.
    /// </summary>
    private const string Script = """
        local pb = require "protobuf"
        pb.register(...)
        local N = 100000
        local people, encoded = {}, {}
        for i = 1, N do
          people[i] = {
            name = "Person " .. i, id = i, email = "person" .. i .. "@example.com",
            phone = { { number = "555-" .. i, type = "MOBILE" }, { number = "556-" .. i, type = "WORK" } },
          }
        end
        local encode = pb.encode
        local decode = pb.decode
        function encode_all()
          for i = 1, N do encoded[i] = encode("tutorial.Person", people[i]) end
        end
        function decode_all()
          local sum = 0
          for i = 1, N do
            local p = decode("tutorial.Person", encoded[i])
            local phone = p.phone
            sum = sum + p.id + #p.name + #p.email + #phone[1].number + #phone[2].type
          end
          return sum
        end
        encode_all()
        -- pack / unpack: the pattern API over the same records' scalar fields.
        local pack, unpack = pb.pack, pb.unpack
        local packed = {}
        function pack_all()
          for i = 1, N do
            local p = people[i]
            packed[i] = pack("tutorial.Person name id email", p.name, p.id, p.email)
          end
        end
        function unpack_all()
          local sum = 0
          for i = 1, N do
            local name, id, email = unpack("tutorial.Person name id email", packed[i])
            sum = sum + id + #name + #email
          end
          return sum
        end
        pack_all()
        -- Lua's own share of those two loops: the same reads and a string of about the same size
        -- made by string.pack; the same two strings and integer pushed back by string.unpack.
        local spack, sunpack = string.pack, string.unpack
        local plain = {}
        function pack_lua_alone()
          for i = 1, N do
            local p = people[i]
            plain[i] = spack("s1js1", p.name, p.id, p.email)
          end
        end
        function unpack_lua_alone()
          local sum = 0
          for i = 1, N do
            local name, id, email = sunpack("s1js1", plain[i])
            sum = sum + id + #name + #email
          end
          return sum
        end
        pack_lua_alone()
        -- An address book of 100 people, encoded 100 times: nested messages.
        local book = { person = {} }
        for i = 1, 100 do book.person[i] = people[i] end
        function encode_book()
          local n = 0
          for _ = 1, 100 do n = n + #encode("tutorial.AddressBook", book) end
          return n
        end
        """;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new KeraLua.Lua();
        _lua.OpenLibs();
        _lua.GetGlobal("package");
        _lua.GetField(-1, "preload");
        // The stack holds package and then preload, so -1 is the preload table. Functions placed
        // there are what require finds before it searches for files, and the Pop removes both
        // tables again.
        LuaBridge.SetFunction(_lua, -1, "protobuf.c", ProtobufModule.Open);
        LuaBridge.SetFunction(_lua, -1, "protobuf", ProtobufModule.OpenWrapper);
        _lua.Pop(2);

        var set = new FileDescriptorSet();
        set.File.Add(AddressbookReflection.Descriptor.ToProto());
        // Loading leaves the chunk on the stack, the descriptor bytes are pushed above it, and
        // PCall consumes both as function and one argument.
        Check(_lua.LoadString(Script.Replace("local N = 100000", "local N = " + Items, StringComparison.Ordinal), "=bench"));
        _lua.PushBuffer(set.ToByteArray());
        Check(_lua.PCall(1, 0, 0));

        _people = new Person[Items];
        _encoded = new byte[Items][];
        for (int i = 0; i < Items; i++)
        {
            // Lua counts from 1, so n makes element 0 here equal to people[1] there, with the same
            // strings and sizes.
            int n = i + 1;
            _people[i] = new Person
            {
                Name = "Person " + n, Id = n, Email = "person" + n + "@example.com",
                Phone =
                {
                    new Person.Types.PhoneNumber { Number = "555-" + n, Type = Person.Types.PhoneType.Mobile },
                    new Person.Types.PhoneNumber { Number = "556-" + n, Type = Person.Types.PhoneType.Work },
                },
            };
            _encoded[i] = _people[i].ToByteArray();
        }
        _book = new AddressBook();
        // Takes the first 100 people, as the script's book does, so Items must not fall below 100.
        for (int i = 0; i < 100; i++) _book.Person.Add(_people[i]);
        // Messages with only name, id and email, matching the fields named in the script's pack
        // pattern; the phones are left out.
        _packed = new byte[Items][];
        for (int i = 0; i < Items; i++)
            _packed[i] = new Person { Name = _people[i].Name, Id = _people[i].Id, Email = _people[i].Email }.ToByteArray();
    }

    private AddressBook _book = null!;
    private byte[][] _packed = null!;

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    /// <summary>
    /// After a failed load or call Lua leaves the error message on top of the stack, and it becomes
    /// the exception's text.
    /// </summary>
    private void Check(LuaStatus status)
    {
        if (status != LuaStatus.OK)
            throw new InvalidOperationException(_lua.ToString(-1, false));
    }

    /// <summary>
    /// PCall replaces the function with exactly the requested number of results, and popping them
    /// keeps the stack level however often a benchmark repeats. The results must match what the
    /// caller wants left: 1 for functions returning a sum, 0 for the others.
    /// </summary>
    private void CallGlobal(string name, int results)
    {
        _lua.GetGlobal(name);
        Check(_lua.PCall(0, results, 0));
        _lua.Pop(results);
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Encode")]
    public void LuaWrapperEncode() => CallGlobal("encode_all", 0);

    /// <summary>
    /// The total is returned so that the encoding cannot be dropped as unused work.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Encode")]
    public long GoogleProtobufEncode()
    {
        long total = 0;
        foreach (var p in _people)
            total += p.ToByteArray().Length;
        return total;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Decode")]
    public void LuaWrapperDecode() => CallGlobal("decode_all", 1);

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Decode")]
    public long GoogleProtobufDecode()
    {
        long sum = 0;
        foreach (var b in _encoded)
        {
            var p = Person.Parser.ParseFrom(b);
            // Touches the same fields as decode_all: index 1 here is phone[2] in Lua, and the enum
            // is turned into a string because the Lua side reads its type as one.
            sum += p.Id + p.Name.Length + p.Email.Length + p.Phone[0].Number.Length + p.Phone[1].Type.ToString().Length;
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("EncodeDecode")]
    public void LuaWrapperEncodeDecode()
    {
        // Encoding comes first, so the decode reads the strings just written by this invocation.
        CallGlobal("encode_all", 0);
        CallGlobal("decode_all", 1);
    }

    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("EncodeDecode")]
    public long GoogleProtobufEncodeDecode() => GoogleProtobufEncode() + GoogleProtobufDecode();

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Pack")]
    public void LuaPack() => CallGlobal("pack_all", 0);

    /// <summary>The same three scalar fields written as a message of their own.</summary>
    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Pack")]
    public long GooglePack()
    {
        long total = 0;
        // One buffer serves all records. The largest, number 100,000, needs 45 bytes: 15 for the
        // name, 4 for the id and 26 for the email, tags and lengths included.
        var scratch = new byte[256];
        foreach (var p in _people)
        {
            var o = new CodedOutputStream(scratch);
            o.WriteTag(1, WireFormat.WireType.LengthDelimited); o.WriteString(p.Name);
            o.WriteTag(2, WireFormat.WireType.Varint); o.WriteInt32(p.Id);
            o.WriteTag(3, WireFormat.WireType.LengthDelimited); o.WriteString(p.Email);
            o.Flush();
            // The written part is copied to a new array so that each record yields its own result,
            // as pack does by storing a string per record.
            total += scratch.AsSpan(0, (int)o.Position).ToArray().Length;
        }
        return total;
    }

    /// <summary>The pack loop's reads with string.pack making the string: what Lua alone costs there.</summary>
    public void LuaPackAlone() => CallGlobal("pack_lua_alone", 0);

    /// <summary>The unpack loop with string.unpack pushing the same values.</summary>
    public void LuaUnpackAlone() => CallGlobal("unpack_lua_alone", 1);

    [Benchmark(OperationsPerInvoke = Count), BenchmarkCategory("Unpack")]
    public void LuaUnpack() => CallGlobal("unpack_all", 1);

    /// <summary>
    /// Parses the three-field messages from _packed rather than _encoded, so no phone numbers are
    /// read in this comparison.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count, Baseline = true), BenchmarkCategory("Unpack")]
    public long GoogleUnpack()
    {
        long sum = 0;
        foreach (var b in _packed)
        {
            var p = Person.Parser.ParseFrom(b);
            sum += p.Id + p.Name.Length + p.Email.Length;
        }
        return sum;
    }

    /// <summary>
    /// One operation is a whole book of 100 people, so this category's time and rate are per book,
    /// not per person.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 100), BenchmarkCategory("Nested")]
    public void LuaEncodeAddressBook() => CallGlobal("encode_book", 1);

    [Benchmark(OperationsPerInvoke = 100, Baseline = true), BenchmarkCategory("Nested")]
    public long GoogleEncodeAddressBook()
    {
        long n = 0;
        for (int i = 0; i < 100; i++) n += _book.ToByteArray().Length;
        return n;
    }

    /// <summary>
    /// Attached through the Config attribute on the benchmark class; it adds the rate column to the
    /// results table.
    /// </summary>
    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new MessagesPerSecond());
    }

    /// <summary>Messages per second, from the mean time per message.</summary>
    private sealed class MessagesPerSecond : IColumn
    {
        public string Id => nameof(MessagesPerSecond);
        public string ColumnName => "Msg/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Messages per second (1 / mean time per message)";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            // The mean is in nanoseconds per operation, already divided by OperationsPerInvoke:
            // 500 ns gives 2,000,000 a second. A case without results, or with a mean of zero,
            // shows a dash instead of dividing.
            return stats == null || stats.Mean <= 0 ? "-" : (1e9 / stats.Mean).ToString("N0");
        }
    }
}
