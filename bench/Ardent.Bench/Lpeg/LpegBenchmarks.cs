/*
 * Times LPeg patterns run by the managed LpegModule inside a Lua state, with a C# loop as the
 * baseline. GlobalSetup registers the module, generates the inputs from fixed seeds, hands them to
 * Lua as globals and runs a script that compiles the patterns and defines one run_ function for
 * each. Every Lua benchmark then goes through Call, which runs one of those functions and reads
 * back an integer. ThroughputColumn turns the mean times into MB/s, which relies on all inputs
 * being about 1 MiB.
 */
using System.Text;
using Ardent.Lua;
using Ardent.Lua.Modules.Lpeg;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using KeraLua;

namespace Ardent.Bench.Lpeg;

/// <summary>
/// Matching speed over 1 MB inputs: words, numbers and CSV over text, a JSON grammar over a
/// document, and a Cs substitution, beside a hand-written managed matcher of the words pattern.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class LpegBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.ShortRun);
            AddColumn(new ThroughputColumn());
        }
    }

    private KeraLua.Lua _lua = null!;
    private byte[] _text = [];

    /// <summary>
    /// The patterns are compiled once, when this script runs, so the run_ functions time matching
    /// alone. Patterns of the form (x + 1)^0 step over any byte that x does not match and so always
    /// reach the end of the input. The CSV and JSON patterns end in -1, which matches only at the
    /// end of the input, so a record or value they cannot parse makes the whole match return nil.
    /// run_subst returns the length of the new string, so that it too gives a number.
    /// </summary>
    private const string Setup = """
        local lpeg = require "lpeg"
        local P, R, S, C, Cs, V = lpeg.P, lpeg.R, lpeg.S, lpeg.C, lpeg.Cs, lpeg.V
        local letter = R("az", "AZ")
        local digit = R"09"
        local words = (letter^1 + 1)^0
        local number = digit^1 * ("." * digit^1)^-1
        local numbers = (number + 1)^0
        local field = '"' * ((1 - P'"') + P'""')^0 * '"' + (1 - S',\n"')^0
        local record = field * ("," * field)^0
        local csv = (record * "\n")^0 * record^-1 * -1
        local sp = S" \t\r\n"^0
        local json = P{ "V",
          V = sp * (V"O" + V"A" + V"Str" + V"Num" + P"true" + "false" + "null") * sp,
          O = "{" * sp * (V"Str" * sp * ":" * V"V" * ("," * sp * V"Str" * sp * ":" * V"V")^0)^-1 * "}",
          A = "[" * sp * (V"V" * ("," * V"V")^0)^-1 * "]",
          Str = '"' * (P"\\" * 1 + (1 - S'"\\'))^0 * '"',
          Num = P"-"^-1 * digit^1 * ("." * digit^1)^-1,
        } * -1
        local subst = Cs((P"the" / "THE" + 1)^0)
        local m = lpeg.match
        function run_words() return m(words, TEXT) end
        function run_numbers() return m(numbers, TEXT) end
        function run_csv() return m(csv, CSV) end
        function run_json() return m(json, JSON) end
        function run_subst() return #m(subst, TEXT) end
        """;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _lua = new KeraLua.Lua();
        _lua.OpenLibs();
        // Puts the managed module's opener in package.preload, where require "lpeg" looks first,
        // so no native library is searched for. SetField takes the function off the stack, and the
        // final Pop(2) removes preload and package.
        _lua.GetGlobal("package");
        _lua.GetField(-1, "preload");
        LuaBridge.PushFunction(_lua, LpegModule.Open);
        _lua.SetField(-2, "lpeg");
        _lua.Pop(2);

        _text = MakeText(1 << 20);
        var csv = MakeCsv(1 << 20);
        var json = MakeJson(1 << 20);
        _lua.PushBuffer(_text); _lua.SetGlobal("TEXT");
        _lua.PushBuffer(csv); _lua.SetGlobal("CSV");
        _lua.PushBuffer(json); _lua.SetGlobal("JSON");
        // LoadString only compiles the script and leaves it on the stack as a function; the Call
        // after it runs it, which defines the run_ functions.
        if (_lua.LoadString(Setup, "=bench") != LuaStatus.OK) throw new InvalidOperationException(_lua.ToString(-1, false));
        LuaBridge.Call(_lua, 0, 0);
        // Runs each workload once before measuring. A failed match returns nil, which Call turns
        // into -1, so a pattern that stops early cannot pass for a fast one.
        foreach (var f in new[] { "run_words", "run_numbers", "run_csv", "run_json", "run_subst" })
            if (Call(f) <= 0) throw new InvalidOperationException(f + " did not match");
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    /// <summary>
    /// Calls a global Lua function with no arguments and one result. The Pop keeps the stack level,
    /// since the same state serves a great many calls.
    /// </summary>
    private long Call(string fn)
    {
        _lua.GetGlobal(fn);
        LuaBridge.Call(_lua, 0, 1);
        long r = _lua.ToIntegerX(-1) ?? -1;
        _lua.Pop(1);
        return r;
    }

    [Benchmark(Baseline = true)] public long WordsManaged() => ManagedWords(_text);
    [Benchmark] public long Words() => Call("run_words");
    [Benchmark] public long Numbers() => Call("run_numbers");
    [Benchmark] public long Csv() => Call("run_csv");
    [Benchmark] public long Json() => Call("run_json");
    [Benchmark] public long Substitution() => Call("run_subst");

    /// <summary>The words pattern written by hand: (letter^1 + 1)^0.</summary>
    private static long ManagedWords(byte[] s)
    {
        int i = 0;
        while (i < s.Length)
        {
            if (IsLetter(s[i]))
                while (i < s.Length && IsLetter(s[i])) i++;
            else
                i++;
        }
        // Gives the same result as lpeg.match: the 1-based position after the last byte matched,
        // here 1,048,577 for 1,048,576 bytes.
        return i + 1;
    }

    /// <summary>
    /// Setting bit 0x20 folds upper case onto lower case, and the unsigned comparison tests both
    /// ends of the range at once. 'A' (65) becomes 97 and gives 0, a letter; '[' (91) becomes 123
    /// and gives 26, not a letter; '@' (64) becomes 96 and gives -1, which wraps to a huge value.
    /// </summary>
    private static bool IsLetter(byte c) => (uint)((c | 0x20) - 'a') < 26;

    /// <summary>
    /// "the" stands in the list twice, so about one word in seven is a hit for the substitution
    /// pattern.
    /// </summary>
    private static readonly string[] Vocabulary =
        ["the", "quick", "brown", "fox", "jumps", "over", "lazy", "dog", "alpha", "beta", "gamma", "delta", "the", "of"];

    private static byte[] MakeText(int size)
    {
        var sb = new StringBuilder(size + 64);
        var rng = new Random(42);
        while (sb.Length < size)
        {
            sb.Append(Vocabulary[rng.Next(Vocabulary.Length)]);
            // Half of the draws (4 to 7) give a plain space; the others give a comma, an integer,
            // a decimal number or the end of a sentence, so the number pattern has something to
            // find.
            sb.Append(rng.Next(8) switch { 0 => ", ", 1 => $" {rng.Next(100000)} ", 2 => $" {rng.Next(1000)}.{rng.Next(100)} ", 3 => ".\n", _ => " " });
        }
        // Cuts the text to exactly size characters, even inside a word, which the text patterns
        // accept. As all of it is ASCII, characters and bytes are equal in number.
        return Encoding.ASCII.GetBytes(sb.ToString(0, size));
    }

    private static byte[] MakeCsv(int size)
    {
        var sb = new StringBuilder(size + 256);
        var rng = new Random(7);
        // Only whole records are added, as a cut inside a quoted field would make the CSV match
        // fail. The second field holds a comma and doubled quotes, such as "fox, ""quoted""", to
        // exercise the quoted branch of the pattern.
        while (sb.Length < size)
            sb.Append($"{rng.Next(100000)},\"{Vocabulary[rng.Next(Vocabulary.Length)]}, \"\"quoted\"\"\",{Vocabulary[rng.Next(Vocabulary.Length)]},{rng.NextDouble():F4}\n");
        return Encoding.ASCII.GetBytes(sb.ToString());
    }

    private static byte[] MakeJson(int size)
    {
        var sb = new StringBuilder(size + 256);
        var rng = new Random(9);
        sb.Append('[');
        bool first = true;
        while (sb.Length < size)
        {
            if (!first) sb.Append(",\n");
            first = false;
            // Each object covers the branches of the grammar: escaped quotes in a string, a
            // fraction, a negative number, literals, an array and a nested object. The doubled
            // braces are single braces in the output.
            sb.Append($"{{\"id\": {rng.Next(1000000)}, \"name\": \"{Vocabulary[rng.Next(Vocabulary.Length)]} \\\"x\\\"\", \"score\": {rng.NextDouble():F3}, \"tags\": [\"a\", \"b\", true, null], \"nested\": {{\"k\": -{rng.Next(100)}}}}}");
        }
        sb.Append(']');
        return Encoding.ASCII.GetBytes(sb.ToString());
    }
}

/// <summary>Megabytes per second from the mean time of a benchmark and its input size.</summary>
internal sealed class ThroughputColumn : IColumn
{
    public string Id => "MBps";
    public string ColumnName => "MB/s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Input megabytes (10^6 bytes) matched per second";
    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var report = summary[benchmarkCase];
        if (report?.ResultStatistics is not { } stats) return "-";
        // Every input is built to 1 MiB (the CSV and JSON ones end on a whole record, a few bytes more).
        const int bytes = 1 << 20;
        // Mean is in nanoseconds. A mean of 5,000,000 ns is 0.005 s, so 1,048,576 bytes give 209.7
        // MB/s.
        return (bytes / (stats.Mean * 1e-9) / 1e6).ToString("F1");
    }
}
