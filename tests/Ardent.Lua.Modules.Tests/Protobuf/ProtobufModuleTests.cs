/*
 * Drives the protobuf module through Lua scripts and checks what comes back as text. HostWithTypes
 * supplies a state in which the global pb already has the t.* types registered; a test then calls
 * Eval for a value turned into a string, or Run, where null means success and anything else is the
 * Lua error with its traceback. Two theories also load the plain wrapper into the same state and
 * require both forms to agree on bytes, values and errors. The rest cover coercion, raw wire
 * input, altered internal tables, parallel states and closing. Each test that needs a state builds
 * and disposes its own.
 */
using Ardent.Lua.Modules.Protobuf;

namespace Ardent.Lua.Modules.Tests.Protobuf;

public class ProtobufModuleTests
{
    /// <summary>
    /// pb has to be a global, because each later Run or Eval compiles a separate chunk that cannot
    /// see this one's locals. The caller owns the returned host and must dispose it.
    /// </summary>
    private static ProtobufLuaHost HostWithTypes()
    {
        var host = new ProtobufLuaHost();
        // The path is pasted into a quoted Lua literal, where a backslash would start an escape
        // sequence, so Windows separators become forward slashes.
        var dir = ProtobufLuaHost.FixtureDir.Replace("\\", "/");
        Assert.Null(host.Run($"pb = require 'protobuf' pb.register_file('{dir}/types.pb')"));
        return host;
    }

    [Fact]
    public void WrapperSourceIsEmbedded()
    {
        // ProtobufLuaHost loads these same bytes as its plain chunk; looking for the require line
        // shows that they really are the wrapper and not merely some non-empty resource.
        var text = System.Text.Encoding.UTF8.GetString(ProtobufModule.WrapperSource);
        Assert.Contains("require \"protobuf.c\"", text);
    }

    // Values a script may hand an integer field, and what comes back after a round trip.
    [Theory]
    [InlineData("i32", "3.7", "3")]
    [InlineData("i32", "-0.5", "0")]
    [InlineData("i32", "'0x10'", "16")]
    [InlineData("i32", "'abc'", "0")]
    [InlineData("i32", "true", "0")]
    [InlineData("i32", "4294967301", "5")]
    [InlineData("i64", "'9007199254740993'", "9007199254740993")]
    [InlineData("i64", "0/0", "-9223372036854775808")]
    [InlineData("i64", "-1/0", "-9223372036854775808")]
    [InlineData("i64", "2^63", "-9223372036854775808")]
    [InlineData("u32", "-1", "4294967295")]
    [InlineData("u64", "-1", "-1")]
    [InlineData("s32", "-2147483648", "-2147483648")]
    [InlineData("f32", "4294967295", "-1")]
    [InlineData("b", "0", "true")]
    [InlineData("b", "false", "false")]
    public void IntegerCoercion(string field, string value, string expected)
    {
        using var host = HostWithTypes();
        // Doubled braces come out as literal Lua braces. Some cases worked through: 4294967301 is
        // 2^32 + 5 and the i32 field keeps the low 32 bits, so 5 returns; 9007199254740993 is 2^53
        // + 1, which no double can hold, so the string form must be read as an integer to survive;
        // -1 in u64 prints as -1 because a Lua integer is signed and 64 bits wide.
        var got = host.Eval($"pb.decode('t.All', pb.encode('t.All', {{ req = 0, {field} = {value} }})).{field}");
        Assert.Equal(expected, got);
    }

    // What encode gives (the bytes in hex, or the error) for tables the one-call encoder hands back
    // to the wrapper's loop, and for ones it writes itself: the same either way, errors placed at
    // the wrapper's line as the module raised them.
    [Theory]
    [InlineData("{ req = 1, str = 5, db = '2.5', b = {}, ri32 = { 1, 2, nil, 4 }, sub = { s = 'x', next = { a = 3 } } }", null)]
    [InlineData("{ req = 1, rsub = { { a = 1 }, { s = 'y' } }, rcolor = { 'GREEN', 'MINUS' }, pcolor = { 'GREEN' }, pdb = { 0.5 } }", null)]
    [InlineData("{ req = 1, sub = { next = { next = { s = 'deep', next = {} } } } }", null)]
    [InlineData("{ req = 1, color = 'BLUE' }", "protobuf.lua:56: Write string error : BLUE")]
    [InlineData("{ req = 1, sub = { next = { s = {} } } }", "protobuf.lua:56: bad argument #3 to '_wmessage_string' (string expected, got table)")]
    [InlineData("{ req = 1, rsub = { { a = 1 }, 5 } }", "bad argument #1 to 'for iterator' (table expected, got number)")]
    [InlineData("{ req = 1, nope = 1 }", "error: protobuf.lua:108: nope")]
    [InlineData("{ req = 1, [1] = 2 }", "error: 1")]
    [InlineData("{ req = 1, db = true }", "protobuf.lua:54: bad argument #3 to '_wmessage_real' (number expected, got boolean)")]
    [InlineData("setmetatable({}, { __pairs = function() return function(_, k) if not k then return 'req', 7 end end, nil, nil end })", null)]
    [InlineData("{ req = 1, sub = setmetatable({}, { __index = function() return 1 end }) }", null)]
    [InlineData("{ req = 1, ri32 = setmetatable({}, { __index = function(_, i) if i < 3 then return i end end }) }", null)]
    public void EncodeGivesTheSameWithOrWithoutTheOneCallEncoder(string table, string? error)
    {
        // One state and one table for both: the order of a table's fields differs between states.
        using var host = HostWithTypes();
        var dir = ProtobufLuaHost.FixtureDir.Replace("\\", "/");
        // The table text is compiled once into the global t, so the separate chunks that Encode
        // evaluates can both reach it.
        Assert.Null(host.Run($"plain = require '{ProtobufLuaHost.PlainName}' plain.register_file('{dir}/types.pb') t = {table}"));
        // Gives the encoded bytes as hex, or "error: " and the message when pcall catches one. Hex
        // keeps binary output intact on its way into a C# string, and the parentheses around gsub
        // drop its second result, the replacement count.
        string Encode(string module) =>
            host.Eval($"(function() local ok, s = pcall({module}.encode, 't.All', t) " +
                "if not ok then return 'error: ' .. s end return (s:gsub('.', function(c) return string.format('%02x', c:byte()) end)) end)()");
        string direct = Encode("pb"), plain = Encode("plain");
        Assert.Equal(plain, direct);
        // Equality alone would also hold if both encoders failed alike, so the outcome itself is
        // checked too. Hex digits can never spell "error:", which makes its absence proof of
        // success. An expected error is matched at the end only, leaving room for a position in
        // front of it.
        if (error == null) Assert.DoesNotContain("error:", direct);
        else Assert.EndsWith(error, direct);
    }

    // pack and unpack calls (the expression after "return"): what the host's single-call forms give
    // (values, errors with their position, the last error) against the wrapper's own functions.
    [Theory]
    [InlineData("pb.pack('t.All str i32 b i64', 'x', -1, true, 7)")]
    [InlineData("pb.unpack('t.All str i32 b i64', pb.pack('t.All str i32 b i64', 'x', -1, true, 7))")]
    [InlineData("pb.pack('t.All ri32 pi32 rstr rsub', { -1, 2 }, { 3 }, { 'a', '' }, { pb.pack('t.Sub a', 1) })")]
    [InlineData("pb.unpack('t.All ri32 pi32 rstr', '\\146\\1\\3\\1\\2\\3\\152\\1\\5')")]
    [InlineData("pb.pack('t.All i32', '12')")]
    [InlineData("pb.pack('t.All str', 5)")]
    [InlineData("pb.pack('t.All i32', 1.5)")]
    [InlineData("pb.pack('t.All i32')")]
    [InlineData("pb.pack('t.All ri32', 5)")]
    [InlineData("pb.pack('t.All nosuch', 1)")]
    [InlineData("pb.pack(5, 1)")]
    [InlineData("pb.pack()")]
    [InlineData("pb.unpack('t.All i32 str pf32', '\\8')")]
    [InlineData("pb.unpack('t.All i32', {})")]
    [InlineData("pb.unpack('t.All i32')")]
    [InlineData("pb.unpack('t.All i32', 8)")]
    [InlineData("pb.unpack('t.All i32 sub', pb.pack('t.All i32', 5))")]
    [InlineData("(function() local m = pb.unpack('t.All sub', pb.pack('t.All sub', pb.pack('t.Sub a', 3))) return pb.unpack('t.Sub a', m[1], m[2]) end)()")]
    [InlineData("(function() local m = pb.unpack('t.All sub', '') return pb.unpack('t.Sub a', m[1], -1) end)()")]
    [InlineData("(function() local m = pb.unpack('t.All sub', '') return pb.unpack('t.Sub a', m[1], 3) end)()")]
    // The same long pattern text in two string objects, and patterns met in turn.
    [InlineData("(function() local a = table.concat({ 't.All', 'i32', 'str', 'i64', 'u32', 'b', 'db', 'fl', 'color' }, ' ') " +
        "local b = table.concat({ 't.All', 'i32', 'str', 'i64', 'u32', 'b', 'db', 'fl', 'color' }, ' ') " +
        "return pb.pack(a, 1, 'x', 2, 3, true, 0.5, 1.5, 1) == pb.pack(b, 1, 'x', 2, 3, true, 0.5, 1.5, 1), pb.unpack(b, pb.pack(a, 1, 'x', 2, 3, true, 0.5, 1.5, 1)) end)()")]
    [InlineData("(function() local t = {} for i = 1, 40 do t[#t + 1] = pb.pack(i % 2 == 0 and 't.All i32' or 't.All i64', i) end return table.concat(t) end)()")]
    public void PatternsGiveTheSameWithOrWithoutTheSingleCallForms(string call)
    {
        using var host = HostWithTypes();
        var dir = ProtobufLuaHost.FixtureDir.Replace("\\", "/");
        Assert.Null(host.Run($"plain = require '{ProtobufLuaHost.PlainName}' plain.register_file('{dir}/types.pb')"));
        // The local pb shadows the global, so the same call text runs against whichever module is
        // named. Everything becomes one comparable line: pcall's status, the count from table.pack
        // (which keeps trailing nils), the results from index 2 on, then that module's lasterror.
        // Strings turn to hex, tables to their length and second element, and userdata to a fixed
        // word, since its printed address would differ between runs. For example, pb.pack('t.All
        // i32', 5) yields "true 2: 0805 / " followed by the last error.
        string Run(string module) =>
            host.Eval($"(function() local pb = {module} local r = table.pack(pcall(function() return {call} end)) " +
                "for i = 2, r.n do local v = r[i] if type(v) == 'string' then v = v:gsub('.', function(c) return string.format('%02x', c:byte()) end) " +
                "elseif type(v) == 'table' then v = 'table ' .. #v .. ' ' .. tostring(v[2]) elseif type(v) == 'userdata' then v = 'userdata' end r[i] = tostring(v) end " +
                "return tostring(r[1]) .. ' ' .. r.n .. ': ' .. table.concat(r, ', ', 2, r.n) .. ' / ' .. pb.lasterror() end)()");
        string direct = Run("pb"), plain = Run("plain");
        Assert.Equal(plain, direct);
    }

    // Raw input, and the field's value after decoding (or "false" when decoding fails).
    [Theory]
    [InlineData("0a03616263", "i32", "0")]                 // length-delimited on a numeric field: skipped
    [InlineData("7005", "str", "false")]                   // varint on a string field: failure
    [InlineData("9201030102 03", "ri32", "3")]              // packed form on an unpacked field: all elements
    [InlineData("980105", "pi32", "1")]                    // unpacked element on a packed field
    [InlineData("61" + "0100000000000000", "db", "4.9406564584125e-324")]  // fixed64 bits reinterpreted
    [InlineData("7aff ffffff0f61", "by", "false")]         // a length near 2^32
    [InlineData("80b0b4f808 05", "big", "5")]              // field number 300000000
    [InlineData("0801 0802", "i32", "2")]                  // last one wins
    public void DecodeWireCases(string hex, string field, string expected)
    {
        using var host = HostWithTypes();
        // Spaces in the case data only group the bytes for the reader; Convert.FromHexString would
        // throw on them.
        var bytes = Convert.FromHexString(hex.Replace(" ", ""));
        // Each byte becomes a decimal Lua escape, so "0801 0802" turns into \8\1\8\2. The next
        // backslash ends the previous number, so short escapes cannot run together.
        var lua = string.Concat(bytes.Select(b => $"\\{b}"));
        // A repeated field is reported by its element count. In 92 01 03 01 02 03 the first two
        // bytes are the tag 146, that is field 18 with wire type 2; then come the length 3 and
        // three one-byte elements, so the answer is 3. A failed decode returns false before any
        // field is touched.
        var got = host.Eval($"(function() local t = pb.decode('t.All', \"{lua}\") " +
            $"if not t then return false end local v = t.{field} if type(v) == 'table' then return #v end return v end)()");
        Assert.Equal(expected, got);
    }

    // A sub-message not yet read is a slice (string, offset, length) of its parent's bytes in a
    // script-visible table: a slice changed by a script fails cleanly, never reads outside the string.
    [Theory]
    [InlineData("o", "n", "ok 5")]          // as decoded (o, n): sub = { a = 5 }
    [InlineData("-1", "n", "message slice out of range")]
    [InlineData("o", "-1", "message slice out of range")]
    [InlineData("o", "#s - o + 1", "message slice out of range")]
    [InlineData("#s", "0", "ok 0")]         // an empty message at the very end
    [InlineData("2^40", "1", "message slice out of range")]
    [InlineData("o + 0.5", "n", "number has no integer representation")]
    [InlineData("'x'", "n", "number expected")]
    public void ChangedSubMessageSlicesFailCleanly(string offset, string length, string expected)
    {
        using var host = HostWithTypes();
        // With two dollar signs, double braces insert C# values and single braces stay Lua. rawget
        // and rawset reach the slice without going through metamethods, and the assert stops the
        // test if the layout at indexes 2 to 4 changes. Reading p.a is what makes the altered
        // slice get parsed, so only that sits inside pcall. Offsets count from zero: #s - o bytes
        // remain after o, so one more runs past the end, while offset #s with length 0 is still
        // valid.
        var got = host.Eval($$"""
            (function()
              local s = pb.encode("t.All", { req = 1, sub = { a = 5 } })
              local d = pb.decode("t.All", s)
              local p = rawget(d, "sub")
              local o, n = rawget(p, 3), rawget(p, 4)
              assert(rawget(p, 2) == s and math.type(o) == "integer" and n == 2, "the slice is not where expected")
              rawset(p, 3, {{offset}})
              rawset(p, 4, {{length}})
              local ok, e = pcall(function() return p.a end)
              return ok and "ok " .. tostring(e) or e
            end)()
            """);
        // Contains is used because an error message may carry a position or other detail around
        // the expected words. A wrongly accepted slice would give "ok ..." and not match.
        Assert.Contains(expected, got);
    }

    // Decoded names come from a table of the state's, which scripts reach through the debug library.
    [Fact]
    public void DecodeNamesSurviveTheirTableBeingTamperedWith()
    {
        using var host = HostWithTypes();
        // check(1) runs first so that the name table exists and is filled. The scan recognises it
        // by an integer key holding "req", then overwrites every value with an empty table; Lua
        // allows assigning to existing keys during pairs. Requiring found == 1 keeps the test from
        // passing without having damaged anything. The two later checks cover the first decode
        // after the damage and another one following it.
        Assert.Null(host.Run("""
            local function check(n)
              local d = pb.decode("t.All", pb.encode("t.All", { req = n, str = "s" .. n, color = "GREEN", rsub = { { a = n } } }))
              assert(d.req == n and d.str == "s" .. n and d.color == "GREEN" and d.rsub[1].a == n)
            end
            check(1)
            local found = 0
            for _, t in pairs(debug.getregistry()) do
              if type(t) == "table" then
                local names = false
                for k, v in pairs(t) do if math.type(k) == "integer" and v == "req" then names = true end end
                if names then
                  found = found + 1
                  for k in pairs(t) do t[k] = {} end
                end
              end
            end
            assert(found == 1, found)
            check(2)
            check(3)
            """));
    }

    [Fact]
    public void StatesOnSeveralThreadsDoNotShareHandles()
    {
        // Errors are gathered from the workers and asserted after the loop, so one report can show
        // what several of them hit.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 4, i =>
        {
            // The host is created inside the body because a Lua state must not be used by two
            // threads at once; only the module's static data could be common to the workers.
            using var host = HostWithTypes();
            // Adding the worker's index makes the expected values differ between states: at n = 5,
            // worker 0 must read 5 and worker 3 must read 8. A handle resolved in the wrong state
            // would thus tend to show up as a failed assert.
            var err = host.Run($$"""
                for n = 1, 2000 do
                  local s = pb.encode("t.All", { req = 0, i32 = n + {{i}}, rsub = { { a = n }, { s = "x" } } })
                  local d = pb.decode("t.All", s)
                  assert(d.i32 == n + {{i}} and d.rsub[1].a == n and d.rsub[2].s == "x")
                end
                """);
            if (err != null)
                failures.Add(err);
        });
        Assert.Empty(failures);
    }

    [Fact]
    public void ClosingTheStateFreesLiveObjects()
    {
        // There is no assert after the close: the test passes if disposing the state neither
        // throws nor brings down the process. Repeating it also opens new states after earlier
        // ones were closed.
        for (int i = 0; i < 3; i++)
        {
            using var host = HostWithTypes();
            // The script deletes nothing it creates, including the environment and write message
            // taken straight from protobuf.c. Whatever the collector has not reached by the end of
            // the chunk is still there when the using declaration closes the state.
            Assert.Null(host.Run("""
                local c = require "protobuf.c"
                local d = pb.decode("t.All", pb.encode("t.All", { req = 1, sub = { a = 1 } }))
                assert(d.sub.a == 1 and d.sub.next.a == 0)
                assert(pb.unpack("t.All i32 sub", pb.pack("t.All i32", 5)) == 5)
                local env = c._env_new()
                local gc = c._gc(env)
                local w = c._wmessage_new(env, "google.protobuf.FileDescriptorSet")
                """));
        }
    }
}
