/*
 * Runs the Lua rapidjson module from C# and compares what it returns with exact text or bytes. A
 * test makes its own RapidjsonHost, writes a Lua expression into a string and passes it to Eval,
 * whose result is a string, so a Lua true is compared with "true". Numbers, keys and error
 * messages are checked against literal expectations, while random values and generated documents
 * are checked by encoding, decoding and comparing. Larger inputs go in as Lua globals set through
 * host.Lua before the expression runs.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Ardent.Lua;

namespace Ardent.Lua.Modules.Tests.Rapidjson;

public class RapidjsonTests
{
    /// <summary>
    /// Hands the double to Lua as its 64 bits, so that no decimal conversion on the way in can
    /// change it. The bits are packed as an 8-byte integer and unpacked as a double. The extra
    /// parentheses keep only the first result of string.unpack; without them the next position
    /// would reach encode as its options argument and raise an error.
    /// </summary>
    private static string EncodeDouble(RapidjsonHost host, double v) =>
        host.Eval($"rapidjson.encode((string.unpack('<d', string.pack('<i8', {BitConverter.DoubleToInt64Bits(v)}))))");

    /// <summary>
    /// The rows sit at the points where the printed form changes. Whole values inside the signed
    /// 64-bit range print as integers, so 2.0 gives 2 and -0.0 gives 0. Larger ones are padded with
    /// zeros and end in .0 up to 1e20, and 1e21 takes an exponent. On the small side 0.000001 is
    /// still written out, while 1.5e-7 is not. The rows near 2.2e-308 are the smallest normal
    /// double and the largest subnormal one.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1e21, "1e21")]
    [InlineData(1e20, "100000000000000000000.0")]
    [InlineData(18446744073709551616.0, "18446744073709553000.0")]
    [InlineData(9223372036854775808.0, "-9223372036854775808")]
    [InlineData(-9223372036854775808.0, "-9223372036854775808")]
    [InlineData(-0.0, "0")]
    [InlineData(2.0, "2")]
    [InlineData(-3.0, "-3")]
    [InlineData(4503599627370496.0, "4503599627370496")]
    [InlineData(9223372036854774784.0, "9223372036854774784")]
    [InlineData(5e-324, "5e-324")]
    [InlineData(2.2250738585072014e-308, "2.2250738585072014e-308")]
    [InlineData(2.225073858507201e-308, "2.225073858507201e-308")]
    [InlineData(1.7976931348623157e308, "1.7976931348623157e308")]
    [InlineData(39.506571428571429, "39.506571428571429")]
    [InlineData(123456789.125, "123456789.125")]
    [InlineData(0.000001, "0.000001")]
    [InlineData(0.0000012345, "0.0000012345")]
    [InlineData(1.5e-7, "1.5e-7")]
    [InlineData(1e-100, "1e-100")]
    public void FloatsPrintInTheStoredForm(double value, string expected)
    {
        using var host = new RapidjsonHost();
        Assert.Equal(expected, EncodeDouble(host, value));
    }

    // Keys are written whole or escaped, short and long alike, first in the object or after a comma.
    [Theory]
    [InlineData("{ a = 1 }", """{"a":1}""")]
    [InlineData("""{ ['a"b'] = 1 }""", """{"a\"b":1}""")]
    [InlineData("""{ ['a\\b\n'] = 1 }""", """{"a\\b\n":1}""")]
    [InlineData("""{ ['\0k'] = 1 }""", """{"\u0000k":1}""")]
    [InlineData("{ [string.rep('k', 64)] = 1 }", "{\"" + "kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk" + "\":1}")]
    [InlineData("{ [string.rep('k', 65)] = 1 }", "{\"" + "kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk" + "\":1}")]
    [InlineData("""{ [string.rep('k', 70) .. '"'] = 1 }""", "{\"" + "kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk" + "\\\"\":1}")]
    [InlineData("{ [''] = 1 }", """{"":1}""")]
    public void KeysAreWrittenEscaped(string table, string expected)
    {
        using var host = new RapidjsonHost();
        // The table text is pasted into Lua source, so escapes in the raw C# literals are read by
        // Lua. The key written 'a\\b\n' is a, one backslash, b and a newline, and JSON then has to
        // escape the backslash and the newline again.
        Assert.Equal(expected, host.Eval($"rapidjson.encode({table})"));
        // With a second key one of the two follows a comma; both read back.
        Assert.Equal("true", host.Eval(
            $"(function() local t = {table} t.z = 2 local s = rapidjson.encode(t) local d = rapidjson.decode(s) " +
            "for k, v in pairs(t) do if d[k] ~= v then return false end end return s:find(',', 1, true) ~= nil end)()"));
    }

    [Fact]
    public void PrintedFloatsAreCloseToShortestAndReadBackExactly()
    {
        using var host = new RapidjsonHost();
        // The fixed seed repeats the same values on a given runtime, so that a failure can be
        // reproduced.
        var rng = new Random(7);
        int longer = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Every third value is a random bit pattern, which reaches the whole exponent range
            // but is never negative, since NextInt64 is not. The others have either sign and
            // magnitudes scaled by 10^-30 to 10^29.
            double v = i % 3 == 0
                ? BitConverter.Int64BitsToDouble(rng.NextInt64())
                : (rng.NextDouble() - 0.5) * Math.Pow(10, rng.Next(-30, 30));
            // Bit patterns can be infinite or NaN, which have no JSON number. Whole values are
            // left out because they print in integer or zero-padded form, where counting digits
            // says little.
            if (!double.IsFinite(v) || Math.Truncate(v) == v) continue;
            string text = EncodeDouble(host, v);
            Assert.Equal(v, double.Parse(text, CultureInfo.InvariantCulture));
            // The digits are never shorter than the shortest form and at most one longer.
            int digits = Digits(text);
            // The "R" format gives the shortest digits that read back to the same double, which
            // makes it the yardstick for the encoder's digit count.
            int shortest = Digits(v.ToString("R", CultureInfo.InvariantCulture));
            Assert.InRange(digits, shortest, shortest + 1);
            if (digits > shortest) longer++;
            // The module's own decoder must also return the identical double, not just .NET's
            // parser. The comparison uses only the first result of string.unpack.
            Assert.Equal("true", host.Eval($"rapidjson.decode('{text}') == string.unpack('<d', string.pack('<i8', {BitConverter.DoubleToInt64Bits(v)}))"));
        }
        // One digit too many is tolerated for a single value, but only in fewer than 30 of the at
        // most 3000 values tried, about one in a hundred.
        Assert.True(longer < 30, $"{longer} values printed longer than shortest");
    }

    /// <summary>
    /// Counts significant digits whatever the notation: the exponent, sign, point and outer zeros
    /// are dropped. "-1.50e-7" becomes "150", then "15", and gives 2; "0.000001" gives 1. Zeros
    /// between other digits still count.
    /// </summary>
    private static int Digits(string s)
    {
        int e = s.IndexOfAny(['e', 'E']);
        if (e >= 0) s = s[..e];
        s = s.TrimStart('-').Replace(".", "").TrimStart('0');
        return s.TrimEnd('0').Length;
    }

    [Theory]
    [InlineData("rapidjson.encode", "encode({}, 1)", "bad argument #2 to 'encode' (table expected, got number)")]
    [InlineData("rapidjson.decode", "decode(1)", "bad argument #1 to 'decode' (required string or lightuserdata (points to a memory of a string))")]
    [InlineData("rapidjson.encode", "encode(print)", "unsupported value type : function")]
    [InlineData("rapidjson.load", "load()", "bad argument #1 to 'load' (string expected, got no value)")]
    [InlineData("rapidjson.Document", "Document(false)", "bad argument #1 to 'Document' (none, string or table expected, got boolean)")]
    [InlineData("rapidjson.encode", "encode({ 0/0 })", "error while encode double value.")]
    [InlineData("rapidjson.encode", "encode({ coroutine.create(print) })", "unsupported value type : thread")]
    public void ErrorsReadTheSameDirectlyAndFromLuaCode(string function, string call, string expected)
    {
        using var host = new RapidjsonHost();
        // Takes the text between the first parenthesis and the closing one, so "encode({}, 1)"
        // gives "{}, 1" and "load()" gives an empty string. In the empty case no comma is added
        // after the function, since pcall(f, ) would not compile.
        string args = call[(call.IndexOf('(') + 1)..^1];
        string direct = host.Eval($"select(2, pcall({function}{(args.Length > 0 ? ", " + args : "")}))");
        string wrapped = host.Eval($"select(2, pcall(function() local {call[..call.IndexOf('(')]} = {function} return {call} end))");
        // Called by pcall there is no Lua caller to name; from Lua code the caller's line leads.
        Assert.Equal(expected, direct);
        // The wrapped call binds the function to a local with the bare name, so that the call text
        // compiles as written. The chunk name and line are then the only difference between the
        // two messages.
        Assert.Equal("eval:1: " + expected, wrapped);
    }

    [Theory]
    [InlineData("rapidjson.Document('{}'):stringify(1)", "eval:1: bad argument #1 to 'stringify' (table expected, got number)")]
    [InlineData("rapidjson.encode({}, setmetatable({}, { __index = function() error('mine', 0) end }))", "mine")]
    [InlineData("rapidjson.encode(setmetatable({}, setmetatable({}, { __index = function() error('mine', 0) end })))", "mine")]
    public void MethodErrorsArePlacedAndScriptErrorsPassUnchanged(string call, string expected)
    {
        using var host = new RapidjsonHost();
        // Both script errors are raised with level 0, which adds no position, so "mine" must
        // arrive exactly as it is. In the last row the raising __index belongs to the metatable's
        // own metatable, and runs when encode reads a metatable field without raw access.
        Assert.Equal(expected, host.Eval($"select(2, pcall(function() return {call} end))"));
    }

    [Fact]
    public void NullIsOneValueAcrossStates()
    {
        using var a = new RapidjsonHost();
        using var b = new RapidjsonHost();
        // Values from two states can't be compared inside Lua, so their text is compared here. The
        // next check uses Lua's == within one state.
        Assert.Equal(a.Eval("rapidjson.null"), b.Eval("rapidjson.null"));
        Assert.Equal("true", a.Eval("rapidjson.decode('[null]')[1] == rapidjson.null"));
    }

    [Fact]
    public void DecodesFromLightUserdataAndLength()
    {
        using var host = new RapidjsonHost();
        var bytes = "[1,2,3]xx"u8.ToArray();
        // Lua gets a bare address that the garbage collector knows nothing about. Pinning stops it
        // from moving the array while decode reads it.
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            host.Lua.PushLightUserData(handle.AddrOfPinnedObject());
            host.Lua.SetGlobal("mem");
            // Length 7 ends just after the closing bracket, so the trailing xx is not read. Length
            // 9 includes it and is reported at offset 7, counted from zero. Parse failures come
            // back as a second result, while bad arguments are raised and need pcall.
            Assert.Equal("3", host.Eval("#rapidjson.decode(mem, 7)"));
            Assert.Equal("The document root must not be followed by other values. (7)", host.Eval("select(2, rapidjson.decode(mem, 9))"));
            Assert.Equal("The document is empty. (0)", host.Eval("select(2, rapidjson.decode(mem, 0))"));
            Assert.Equal("bad argument #2 to 'decode' (number expected, got no value)", host.Eval("select(2, pcall(rapidjson.decode, mem))"));
            Assert.Equal("bad argument #2 to 'decode' (number has no integer representation)", host.Eval("select(2, pcall(rapidjson.decode, mem, 1.5))"));
        }
        finally
        {
            // Must run even when an assertion fails, or the array would stay pinned.
            handle.Free();
        }
    }

    [Fact]
    public void EncodingOutputIsByteExact()
    {
        using var host = new RapidjsonHost();
        // Invalid UTF-8 and every high byte pass through both ways unchanged.
        var all = host.EvalBytes("(function() local t = {} for i = 128, 255 do t[#t+1] = string.char(i) end local s = table.concat(t) return rapidjson.decode(rapidjson.encode(s)) == s and rapidjson.encode(s) or 'mismatch' end)()");
        // The 128 high bytes plus two quotes make 130, and the i + 1 below steps over the opening
        // quote. A failed round trip returns 'mismatch', 8 bytes, and is caught here. EvalBytes is
        // used because these bytes are not valid UTF-8 text.
        Assert.Equal(130, all.Length);
        for (int i = 0; i < 128; i++) Assert.Equal((byte)(128 + i), all[i + 1]);
    }

    [Fact]
    public void ScriptErrorsInsideOptionLookupsArePassedOn()
    {
        using var host = new RapidjsonHost();
        Assert.Equal("from index", host.Eval(
            "select(2, pcall(rapidjson.encode, {}, setmetatable({}, { __index = function() error('from index', 0) end })))"));
        // Options are also found through __index: the function answers true for one name and false
        // for the others, and the empty table then encodes as [] instead of an object.
        Assert.Equal("[]", host.Eval(
            "rapidjson.encode({}, setmetatable({}, { __index = function(_, k) return k == 'empty_table_as_array' end }))"));
    }

    [Fact]
    public void GeneratedDocumentsRoundTrip()
    {
        using var host = new RapidjsonHost();
        // The generator's arithmetic stays within 64-bit integers, so the documents are the same
        // on each run. Past depth 4 only kinds 0 to 4, the scalars, can be drawn, which ends the
        // nesting. Keys are sorted because Lua's table order is not fixed and the texts are
        // compared literally. A failing assert carries the JSON that broke.
        host.Run("""
            local rapidjson = require 'rapidjson'
            local seed = 99
            local function rnd(n) seed = (seed * 1103515245 + 12345) % 2147483648 return seed % n end
            local function gen(depth)
              local k = rnd(depth > 4 and 5 or 8)
              if k == 0 then return rnd(2) == 0
              elseif k == 1 then return rapidjson.null
              elseif k == 2 then return rnd(1000000) - 500000
              elseif k == 3 then return (rnd(1000000007) - 500000000) / (rnd(1000) + 1) * 10.0 ^ (rnd(40) - 20)
              elseif k == 4 then local b = {} for i = 1, rnd(12) do b[i] = string.char(rnd(256)) end return table.concat(b)
              elseif k == 5 then local a = rapidjson.array() for i = 1, rnd(6) do a[i] = gen(depth + 1) end return a
              else local o = rapidjson.object() for i = 1, rnd(6) do o["k" .. rnd(100)] = gen(depth + 1) end return o end
            end
            for round = 1, 300 do
              local v = gen(0)
              for _, opts in ipairs({ { sort_keys = true }, { sort_keys = true, pretty = true } }) do
                local text = rapidjson.encode(v, opts)
                local back = rapidjson.decode(text)
                assert(rapidjson.encode(back, opts) == text, text)
                local doc = rapidjson.Document(text)
                assert(rapidjson.encode(doc:get(''), opts) == text, 'document ' .. text)
              end
            end
            """);
    }

    // Sizes around the point where a decoded container stops being gathered and is built in place,
    // and nesting past the levels that are gathered at all.
    public static TheoryData<string, string> ContainerShapes()
    {
        static string Obj(int n) => "{" + string.Join(",", Enumerable.Range(1, n).Select(i => $"\"k{i}\":{i}")) + "}";
        static string Arr(int n) => "[" + string.Join(",", Enumerable.Range(1, n)) + "]";
        var data = new TheoryData<string, string>();
        // The check is Lua source over v, pairs and kind, which the test below defines. Its "n ==
        // 0 or" part skips the last-member lookup when the container is empty.
        foreach (int n in new[] { 0, 1, 15, 16, 17, 40 })
            data.Add(Obj(n), $"pairs(v) == {n} and kind(v) == 'object' and ({n} == 0 or v.k{n} == {n})");
        foreach (int n in new[] { 0, 31, 32, 33, 100 })
            data.Add(Arr(n), $"#v == {n} and pairs(v) == {n} and kind(v) == 'array' and ({n} == 0 or v[{n}] == {n})");
        // A repeated key keeps its last value, whether both copies are gathered or not.
        data.Add("{\"a\":1,\"b\":2,\"a\":3}", "v.a == 3 and pairs(v) == 2");
        // Members 3 and 25 of 30 share the key a, leaving 29 distinct keys, and the later value 25
        // must win.
        var dup = string.Join(",", Enumerable.Range(1, 30).Select(i => i == 3 || i == 25 ? $"\"a\":{i}" : $"\"k{i}\":{i}"));
        data.Add("{" + dup + "}", "v.a == 25 and pairs(v) == 29");
        // 80 levels, each with members before and after the nested one.
        string deep = "{\"end\":true}";
        // Builds from the inside out, so level 80 is wrapped first and level 1 ends up outermost,
        // in the order the Lua loop walks down.
        for (int level = 80; level >= 1; level--)
            deep = $"{{\"x\":{level},\"y\":[{level},{level}],\"n\":{deep},\"z\":{{\"w\":{level}}}}}";
        data.Add(deep, """
            (function()
              local t = v
              for level = 1, 80 do
                if t.x ~= level or t.y[2] ~= level or t.z.w ~= level or pairs(t) ~= 4 then return false end
                if kind(t) ~= 'object' or kind(t.y) ~= 'array' or kind(t.z) ~= 'object' then return false end
                t = t.n
              end
              return t["end"] == true
            end)()
            """);
        // Repeats a 20-member object 40 times, so that both the outer array and its elements are
        // past the sizes tested around the switch.
        data.Add("[" + string.Join(",", Enumerable.Range(1, 40).Select(_ => Obj(20))) + "]",
            "#v == 40 and v[40].k20 == 20 and pairs(v[1]) == 20 and kind(v[33]) == 'object'");
        return data;
    }

    [Theory]
    [MemberData(nameof(ContainerShapes))]
    public void DecodedContainersHoldEveryMember(string json, string check)
    {
        using var host = new RapidjsonHost();
        // Passing the JSON as a global avoids quoting it inside Lua source.
        host.Lua.PushString(json);
        host.Lua.SetGlobal("json_text");
        // The local pairs replaces Lua's and returns a member count, taken with next. The doubled
        // dollar sign leaves single braces to Lua, and only {{check}} is filled in.
        Assert.Equal("true", host.Eval($$"""
            (function()
              local v = rapidjson.decode(json_text)
              local function pairs(t) local n = 0 for _ in next, t do n = n + 1 end return n end
              local function kind(t) return getmetatable(t).__jsontype end
              return {{check}}
            end)()
            """));
    }
}
