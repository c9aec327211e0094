-- Argument errors, operand conversions and capture limits.
local lpeg = require "lpeg"
local P, R, S, C, Ct = lpeg.P, lpeg.R, lpeg.S, lpeg.C, lpeg.Ct
local m = lpeg.match
local function err(f, msg)
  local ok, e = pcall(f)
  assert(not ok, "expected an error: " .. msg)
  assert(type(e) == "string" and e:find(msg, 1, true), "wrong error: " .. tostring(e) .. " / wanted " .. msg)
end

err(function() P() end, "bad argument #1 to 'P' (value expected)")
err(function() P(nil) end, "bad argument #1 to 'P' (lpeg-pattern expected, got nil)")
err(function() P(io.stdout) end, "(lpeg-pattern expected, got FILE*)")
err(function() P(coroutine.create(print)) end, "lpeg-pattern expected, got thread")
err(function() P(2^31) end, "bad argument #1 to 'P'")
err(function() R("abc") end, "bad argument #1 to 'R' (range must have two characters)")
err(function() R("az", "b") end, "bad argument #2 to 'R' (range must have two characters)")
err(function() S({}) end, "bad argument #1 to 'S' (string expected, got table)")
err(function() lpeg.utfR(1.5, 2) end, "number has no integer representation")
err(function() lpeg.utfR(10, 5) end, "bad argument #2 to 'utfR' (empty range)")
err(function() lpeg.utfR(-1, 5) end, "bad argument #2 to 'utfR' (empty range)")
err(function() lpeg.utfR(0x110000, 0x110001) end, "bad argument #1 to 'utfR' (invalid code point)")
err(function() lpeg.utfR(0x80, 0x110000) end, "bad argument #2 to 'utfR' (invalid code point)")
err(function() lpeg.B(P"a"^1) end, "bad argument #1 to 'B' (pattern may not have fixed length)")
err(function() lpeg.B(P"a" + "bc") end, "pattern may not have fixed length")
err(function() lpeg.B(C"a") end, "bad argument #1 to 'B' (pattern have captures)")
err(function() lpeg.B(P(256)) end, "bad argument #1 to 'B' (pattern too long to look behind)")
err(function() lpeg.B(lpeg.V"x") end, "pattern may not have fixed length")
err(function() lpeg.locale(1) end, "bad argument #1 to 'locale' (table expected, got number)")
err(function() m(P"a", {}) end, "bad argument #2 to 'match' (string expected, got table)")
err(function() m(P"a", "a", {}) end, "number expected, got table")
err(function() lpeg.Cf(P"a", 1) end, "bad argument #2 to 'Cf' (function expected, got number)")
err(function() lpeg.Cmt(P"a", {}) end, "bad argument #2 to 'Cmt' (function expected, got table)")
err(function() return P"a" / nil end, "unexpected nil as 2nd operand to LPeg '/'")
err(function() return P"a" / true end, "unexpected boolean as 2nd operand to LPeg '/'")
err(function() return P"a" / 40000 end, "bad argument #1 to 'div' (invalid number)")
err(function() return P"a" / -1 end, "invalid number")
err(function() m(C"x" * (P"a" % 1), "xa") end, "attempt to call a number value")
err(function() return P"a" < P"b" end, "attempt to compare two lpeg-pattern values")
err(function() return P"a" .. "b" end, "attempt to concatenate")
err(function() P"a"() end, "attempt to call a lpeg-pattern value")
err(function() lpeg.version() end, "attempt to call a string value")
err(function() lpeg.pcode(P"a") end, "function only implemented in debug mode")
err(function() lpeg.ptree() end, "bad argument #1 to 'ptree' (value expected)")
-- module errors carry the caller's position, as a C library's do
local ok, e = pcall(function() return (P"a"^0)^0 end)
assert(not ok and e:find("errors%.lua:%d+: loop body may accept empty string"), e)

-- operands: only one side needs to be a pattern
assert(m("a" * P"b", "ab") == 3 and m(P"a" + "b", "b") == 2 and m(1 - P"x", "y") == 2)
assert(m(P"a" * { P"b" }, "ab") == 3)
assert(m(P"a" * true, "a") == 2 and m(P"a" * false, "a") == nil)
assert(m(P"a" * function(s, i) return i end, "a") == 2)

-- capture limits
local deep = P"x"
for _ = 1, 200 do deep = Ct(deep) end
assert(type(m(deep, "x")) == "table")
err(function() m(Ct(deep), "x") end, "subcapture nesting too deep")
local deepc = P"x"
for _ = 1, 200 do deepc = C(deepc) end
assert(select("#", m(deepc, "x")) == 200)
local big = string.rep("a", 1000000)
err(function() m(C(1)^0, big) end, "too many captures")
assert(#m(Ct(C(1)^0), big) == 1000000)
local ks = {}
for i = 1, 70000 do ks[i] = i end
err(function() lpeg.Cc(table.unpack(ks, 1, 70000)) end, "too many Lua values in pattern")
-- empty subjects and subjects of all bytes
local all = {}
for c = 0, 255 do all[#all + 1] = string.char(c) end
all = table.concat(all)
assert(m(C(P(1)^0), all) == all)
assert(m(lpeg.Cs((P"\0" / "<nul>" + 1)^0), "a\0b") == "a<nul>b")
assert(m(C(P(0)), "") == "" and m(P(1), "") == nil and m(lpeg.Cp(), "") == 1)
