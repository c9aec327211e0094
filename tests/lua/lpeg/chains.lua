-- Sequences and choices built one operand at a time, from either side: chains longer than the
-- nesting limit build, compile and match, and their captures come out in order.
local lpeg = require "lpeg"
local P, C, Cc, Ct = lpeg.P, lpeg.C, lpeg.Cc, lpeg.Ct

local function eq(a, b, what)
  if a ~= b then error(string.format("%s: expected %s, got %s", what, tostring(b), tostring(a)), 2) end
end

-- Past the 10,000 levels a nested pattern may have.
local long = 10200
local left = P"a"
for _ = 2, long do left = left * "a" end
eq(lpeg.match(left, string.rep("a", long) .. "b"), long + 1, "sequence built leftwards")
eq(lpeg.match(left, string.rep("a", long - 1)), nil, "one byte short")

local n = 3000
local right = P"a"
for _ = 2, n do right = "a" * right end
eq(lpeg.match(right, string.rep("a", n)), n + 1, "sequence built rightwards")

-- Chains joined to chains, with captures at both ends and in the middle.
local words = Ct(C"a" * (P"b" * C"c" * "d") * (C"e" * P"f" * C"g"))
local t = lpeg.match(words, "abcdefg")
eq(table.concat(t, ","), "a,c,e,g", "captures across joined chains")

local choice = P"x0;"
for i = 1, n do choice = choice + ("x" .. i .. ";") end
eq(lpeg.match(choice, "x" .. n .. ";"), #tostring(n) + 3, "last alternative")
eq(lpeg.match(C(choice) * -1, "x7;"), "x7;", "an early alternative")
eq(lpeg.match(choice, "x" .. (n + 1) .. ";"), nil, "no alternative")
local prefixed = "y;" + choice
eq(lpeg.match(prefixed, "x12;"), 5, "a chain as second operand")

local vals = {}
for i = 1, 10000 do vals[i] = i end
local many = Cc(table.unpack(vals))
eq(select("#", lpeg.match(many, "")), 10000, "constants")
eq(select(10000, lpeg.match(many, "")), 10000, "last constant")
eq(lpeg.match(many * "z" + Cc"other", "q"), "other", "a constant chain inside a choice")
