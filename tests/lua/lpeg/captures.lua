-- Every capture kind, their nesting, back references and match-time captures.
local lpeg = require "lpeg"
local P, S, R, V, C, Cc, Cp, Ct, Cs, Cg, Cb, Cf, Cmt, Carg =
  lpeg.P, lpeg.S, lpeg.R, lpeg.V, lpeg.C, lpeg.Cc, lpeg.Cp, lpeg.Ct, lpeg.Cs, lpeg.Cg, lpeg.Cb, lpeg.Cf, lpeg.Cmt, lpeg.Carg
local m = lpeg.match

local function eq(a, b)
  if type(a) ~= type(b) then return false end
  if type(a) ~= "table" then return a == b end
  for k, v in pairs(a) do if not eq(v, b[k]) then return false end end
  for k in pairs(b) do if a[k] == nil then return false end end
  return true
end
local function pack(...) return { n = select("#", ...), ... } end
local function err(f, msg)
  local ok, e = pcall(f)
  assert(not ok, "expected an error: " .. msg)
  assert(type(e) == "string" and e:find(msg, 1, true), "wrong error: " .. tostring(e) .. " / wanted " .. msg)
end

-- C
assert(m(C"ab", "abc") == "ab")
assert(eq(pack(m(C(C"a" * C"b"), "ab")), { n = 3, "ab", "a", "b" }))
assert(m(C(P"a"^0) * "b", "aab") == "aa")
local deep = P"x"
for _ = 1, 150 do deep = C(deep) end
assert(select("#", m(deep, "x")) == 150)

-- Cc, Cp, Carg
assert(eq(pack(m(Cc(1, nil, 3), "")), { n = 3, 1, nil, 3 }))
assert(m(Cc(), "x") == 1)
assert(m(Cc(nil), "x") == nil and select("#", m(Cc(nil), "x")) == 1)
assert(eq(pack(m(Cp() * "ab" * Cp(), "abc")), { n = 2, 1, 3 }))
assert(eq(pack(m(Carg(1) * Carg(2), "", 1, "x", nil)), { n = 2, "x", nil }))
err(function() m(Carg(3), "", 1, 1) end, "reference to absent extra argument #3")
err(function() Carg(0) end, "bad argument #1 to 'Carg' (invalid argument index)")

-- result shape
assert(m(P"a" / 0, "a") == 2)
assert(m(C"a" / 0 * C"b", "ab") == "b")
assert(m(Cg(C"a", "k"), "a") == 2)

-- Cg
assert(eq(pack(m(Cg(C"a" * C"b"), "ab")), { n = 2, "a", "b" }))
assert(m(Cg(P"ab"), "ab") == "ab")
assert(eq(m(Ct(Cg(C"a" * C"b")), "ab"), { "a", "b" }))

-- Ct
assert(eq(m(Ct(C"a" * C"b" * Cg(C"c", "k")), "abc"), { "a", "b", k = "c" }))
assert(eq(m(Ct(Cg(P"xy", "k")), "xy"), { k = "xy" }))
assert(eq(m(Ct(Cc(nil) * C"a"), "a"), { [2] = "a" }))
assert(eq(m(Ct(C"a" * Cg(Cc"z", 1)), "a"), { "z" }))
assert(eq(m(Ct(Cg(Cc(1), false)), ""), { [false] = 1 }))
assert(eq(m(Ct(Ct(Cg(C"a", "k")) * C"b"), "ab"), { { k = "a" }, "b" }))
assert(eq(m(Ct(P"a"), "a"), {}))
assert(eq(m(Ct(C(1)^0), string.rep("x", 100000))[100000], "x"))

-- Cs
assert(m(Cs((P"a" / "b" + 1)^0), "banana") == "bbnbnb")
assert(m(Cs(P"x" * (C"y" / "Y")), "xyz") == "xY")
assert(m(Cs(C"a" / function() return 5 end), "a") == "5")
assert(m(Cs(Cg(C"a", "k") * "b"), "ab") == "ab")
assert(m(Cs(P"a"), "a") == "a")
assert(m(Cs(P"a" / {}), "a") == "a")   -- a query with no value leaves the text
err(function() m(Cs(C"a" / function() return {} end), "a") end, "invalid replacement value (a table)")
err(function() m(Cs(C"a" % function(a) return a end), "a") end, "invalid context for an accumulator capture")

-- string captures
assert(m(C(C"a" * C"b") / "%1-%2-%3", "ab") == "ab-a-b")
assert(m(P"ab" / "%0%0", "ab") == "abab")
assert(m(C"a" / "%%%1%x", "a") == "%ax")
assert(m(C"a" / "x%", "a") == "x\0")
assert(m((C(1) * C(1) * C(1) * C(1) * C(1) * C(1) * C(1) * C(1) * C(1) * C(1)) / "%9%1", "abcdefghij") == "ia")
assert(m(Cc(12) / "<%1>", "") == "<12>")
err(function() m(P"ab" / "%1", "ab") end, "invalid capture index (1)")
err(function() m(Cg(C"a", "k") / "%1", "a") end, "no values in capture index 1")
err(function() m(Cc(true) / "%1", "") end, "invalid capture value (a boolean)")

-- numbered captures
assert(m((C"a" * C"b") / 2, "ab") == "b")
assert(m(P"ab" / 1, "ab") == "ab")
assert(m(P"ab" / 1.5, "ab") == 3)
err(function() m((C"a" * C"b") / 3, "ab") end, "no capture '3'")

-- query captures
assert(m(C(1) / { a = 1, b = 2 }, "b") == 2)
assert(m(C(1) / { a = 1 }, "z") == 2)
assert(m(C(1) / setmetatable({}, { __index = function(_, k) return k .. "!" end }), "q") == "q!")
assert(m(P"ab" / { ab = "whole" }, "ab") == "whole")
assert(m(Cc(nil) / { }, "") == 1)

-- function captures
assert(eq(pack(m(C"a" * C"b" / function(a, b) return b, a end, "ab")), { n = 2, "b", "a" }))
assert(m(P"ab" / function(s) return s .. "!" end, "ab") == "ab!")
assert(m(C"a" / function() end, "a") == 2)
local called = 0
assert(m((C"a" / function() called = called + 1 end) * "x" + "ab", "ab") == 3)
assert(called == 0)                        -- never called on a failed path
local t = {}
local ok, e = pcall(m, C"a" / function() error(t) end, "a")
assert(not ok and e == t)                  -- error values propagate unchanged

-- accumulator
local function add(a, b) return a + b end
local d = R"09"^1 / tonumber
assert(m(d * ("," * d % add)^0, "1,2,3") == 6)
err(function() m(P"a" % add, "a") end, "no previous value for accumulator capture")
err(function() m(Cg(C"a", "k") * (P"b" % add), "ab") end, "no previous value for accumulator capture")
assert(eq(m(Ct(C"a" % function(t, v) t.got = v return t end), "a"), { got = "a" }))

-- fold
assert(m(Cf(d * ("," * d)^0, add), "10,20,30") == 60)
assert(m(Cf(Cc(1) * Cg(Cc(2) * Cc(3)), function(a, b, c) return a + b * c end), "") == 7)
assert(m(Cf(Cc(5) * P"", function(a) return a * 2 end), "") == 5)
assert(m(Cf(Cc(5) * Cg(C"a", "k"), function(a) return a * 2 end), "a") == 10)
err(function() m(Cf(P"a", add), "a") end, "no initial value for fold capture")
err(function() m(Cf(Cg(C"a", "k") * C"b", add), "ab") end, "no initial value for fold capture")

-- back references
assert(eq(pack(m(Cg(C"a" * C"b", "k") * Cb"k", "ab")), { n = 2, "a", "b" }))
assert(m(Cg(P"ab", "k") * Cb"k", "ab") == "ab")
assert(eq(pack(m(C(Cg(C"a", "k") * Cb"k"), "a")), { n = 2, "a", "a" }))
assert(m(Cg(Cc(1), "k") * Cg(Cc(2), "k") * Cb"k", "") == 2)          -- latest wins
assert(m(Cg(Cc"one", 1) * Cb(1.0), "") == "one")                      -- key equality
err(function() m(Ct(Cg(Cc(1), "k")) * Cb"k", "") end, "back reference 'k' not found")
err(function() m(Ct(Cg(Cb"k", "k")), "") end, "back reference 'k' not found")
err(function() m((Cg(Cc(1), "k") * P"x" + P"") * Cb"k", "") end, "back reference 'k' not found")
err(function() m(Cb({}), "") end, "back reference '(null)' not found")
-- a long-string delimiter, matched by reference
local open = "[" * Cg(P"="^0, "eq") * "["
local close = "]" * C(P"="^0) * "]"
local closeeq = Cmt(close * Cb"eq", function(s, i, a, b) return a == b end)
local long = open * C((1 - closeeq)^0) * closeeq / 1
assert(m(long, "[==[a]]b]=]c]==]") == "a]]b]=]c")

-- match-time captures
local function pos(v) return Cmt(P(1), function() return v end) end
assert(m(pos(true), "ab") == 2)
assert(m(pos(false), "ab") == nil)
assert(m(Cmt(P(1), function() end), "ab") == nil)
assert(m(pos("3"), "abc") == 3)
assert(m(pos(3.0), "abc") == 3)
assert(m(pos(4), "abc") == 4)
err(function() m(pos(2.5), "abc") end, "invalid position returned by match-time capture")
err(function() m(pos({}), "abc") end, "invalid position returned by match-time capture")
err(function() m(pos(5), "abc") end, "invalid position returned by match-time capture")
err(function() m(pos(1), "abc") end, "invalid position returned by match-time capture")
assert(eq(pack(m(Cmt(C"a" * C"b", function(s, i, a, b) return i, b, a end), "ab")), { n = 2, "b", "a" }))
assert(eq(pack(m(Cmt(P"ab", function(s, i, w) return true, s, i, w end), "abc")), { n = 3, "abc", 3, "ab" }))
assert(m(P(function(s, i, x) return x == "" and i end), "ab") == 1)
local calls = 0
local retry = Cmt(C(1), function(_, i, c) calls = calls + 1 return true, c end)
assert(eq(pack(m((retry * "x" + retry * "y"), "ay")), { n = 1, "a" }))
assert(calls == 2)
-- values of a failed alternative are discarded
assert(eq(pack(m(Cmt(P"a", function() return true, "dropped" end) * "x" + C"ab", "ab")), { n = 1, "ab" }))
-- nested match-time captures feed their values to the outer one
local inner = Cmt(C"a", function(_, _, a) return true, a:upper() end)
assert(m(Cmt(inner * "b", function(_, _, v) return true, v .. "!" end), "ab") == "A!")
-- a match-time capture may run a nested match
assert(m(Cmt(C(P(1)^0), function(_, i, s) return lpeg.match(C"x", s) and true, "n" end), "xy") == "n")
-- an evaluation happens only after success
local log = {}
local p = (C"a" / function() log[#log + 1] = "a" end) * Cmt(P"b", function() log[#log + 1] = "cmt" return true end)
m(p, "ab")
assert(table.concat(log, ",") == "cmt,a")
