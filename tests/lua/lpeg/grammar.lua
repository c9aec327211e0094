-- Grammars, their build-time errors, and the limits of the backtrack stack.
local lpeg = require "lpeg"
local P, V, C, R, S = lpeg.P, lpeg.V, lpeg.C, lpeg.R, lpeg.S
local m = lpeg.match
local function err(f, msg)
  local ok, e = pcall(f)
  assert(not ok, "expected an error: " .. msg)
  assert(type(e) == "string" and e:find(msg, 1, true), "wrong error: " .. tostring(e) .. " / wanted " .. msg)
end

-- balanced parentheses, initial rule by name and by position
local bal = P{ "S", S = "(" * V"S"^0 * ")" }
assert(m(bal, "(()())") == 7 and m(bal, "(()") == nil)
local bal2 = P{ "(" * V(1)^0 * ")" }
assert(m(bal2, "(())") == 5)
assert(m({ P"a" }, "a") == 2)                   -- tables convert anywhere
assert(m(P"x" * { P"a" }, "xa") == 3)
local arith = P{ "E",
  E = V"T" * (S"+-" * V"T")^0,
  T = V"F" * (S"*/" * V"F")^0,
  F = R"09"^1 + "(" * V"E" * ")",
}
assert(m(arith * -1, "1+2*(3-4)/5") == 12)
assert(m(arith * -1, "1+") == nil)
-- mutual recursion, rules reached through V(2.0) and numeric keys
local g = P{ [1] = V(2), [2] = "a" * V(2.0) + "b" }
assert(m(g, "aaab") == 5)
-- nested grammars are closed
local inner = P{ "x", x = "i" * V"y", y = P"j" }
local outer = P{ "x", x = "<" * inner * ">", y = P"never" }
assert(m(outer, "<ij>") == 5)
-- shared V objects
local vx = V"x"
assert(m(P{ "x", x = "a" * vx + "" }, "aaa") == 4)
assert(m(P{ "s", s = vx, x = P"q" }, "q") == 2)
-- captures inside rules
local list = P{ "L", L = lpeg.Ct(V"I" * ("," * V"I")^0), I = C(R"az"^1) }
local t = m(list, "ab,cd,e")
assert(#t == 3 and t[1] == "ab" and t[3] == "e")

-- build-time errors
err(function() P{} end, "grammar has no initial rule")
err(function() P{ "s" } end, "grammar has no initial rule")
err(function() P{ "s", s = "a" } end, "initial rule 's' is not a pattern")
err(function() P{ P"a", x = "b" } end, "rule 'x' is not a pattern")
err(function() P{ P"a", [{}] = 1 } end, "rule '(a table)' is not a pattern")
err(function() P{ V"b" } end, "rule 'b' undefined in given grammar")
err(function() P{ P"a", z = V"nope" } end, "rule 'nope' undefined in given grammar")
err(function() P{ V"1" } end, "rule '1' undefined in given grammar")
err(function() P{ "s", s = V"s" * "a" } end, "rule 's' may be left recursive")
err(function() P{ "s", s = P"x"^-1 * V"s" } end, "rule 's' may be left recursive")
err(function() P{ "a", a = V"b", b = #P"x" * V"a" } end, "may be left recursive")
err(function() P{ "s", s = V"e"^0, e = P"x"^-1 } end, "empty loop in rule 's'")
err(function() P{ "s", s = (V"e" * V"e")^1, e = P(true) } end, "empty loop in rule 's'")
assert(pcall(P, { "s", s = P"a", u = V"u" * "x" }))  -- left recursion in an unused rule is not checked
-- rules as strings are rejected
err(function() P{ "s", s = P"a", t = "b" } end, "rule 't' is not a pattern")
-- used outside a grammar: only at the first match
local open = V"q" * "x"
assert(lpeg.type(open) == "pattern")
err(function() m(open, "x") end, "rule 'q' used outside a grammar")
err(function() m(V(), "x") end, "rule '(a userdata)' used outside a grammar")
-- rule counts
local many = { "r1" }
for i = 1, 1000 do many["r" .. i] = P(tostring(i)) end
assert(pcall(P, many))
many.r1001 = P"x"
err(function() P(many) end, "grammar has too many rules")

-- loops on patterns that can match the empty string
for _, p in ipairs{ P(true), P"", #P"a", -P"a", lpeg.Cp(), lpeg.Cc(1), P"a"^0, P"a"^-1, P(function() return true end) } do
  err(function() return p^0 end, "loop body may accept empty string")
end
err(function() return (P"a"^-1)^1 end, "loop body may accept empty string")
assert(pcall(function() return (P"a"^-1)^-3 end))
assert(pcall(function() return V"x"^0 end))        -- open references count as non-empty
err(function() return P"a"^1.5 end, "bad argument #2 to 'pow' (number has no integer representation)")
err(function() return P"a"^{} end, "bad argument #2 to 'pow' (number expected, got table)")

-- backtrack stack limits
local function nest(n, a, b) return string.rep(a, n) .. string.rep(b, n) end
local tail = P{ "a" * V(1) + "" }
assert(m(tail, string.rep("a", 100000)) == 100001)
local two = P{ "a" * V(1) * "b" + "" }
assert(m(two, nest(199, "a", "b")) == 399)
err(function() m(two, nest(200, "a", "b")) end, "backtrack stack overflow (current limit is 400)")
local one = P{ "a" * V(1) * "a" + "x" }
assert(m(one, nest(398, "a", "a"):sub(1, 398) .. "x" .. string.rep("a", 398)) == 798)
err(function() m(one, string.rep("a", 399) .. "x" .. string.rep("a", 399)) end, "backtrack stack overflow")
assert(m((P"ab" + "a")^0, string.rep("ab", 100000)) == 200001)
local paren = P{ "(" * V(1) * ")" + "" }
lpeg.setmaxstack(100)
assert(m(paren, nest(199, "(", ")")) == 399)        -- below 400 has no effect
err(function() m(paren, nest(200, "(", ")")) end, "current limit is 100")
lpeg.setmaxstack(1000)
assert(m(paren, nest(499, "(", ")")) == 999)
err(function() m(paren, nest(500, "(", ")")) end, "current limit is 1000")
lpeg.setmaxstack(400)
err(function() lpeg.setmaxstack(0) end, "bad argument #1 to 'setmaxstack' (out of range)")
err(function() lpeg.setmaxstack(21474837) end, "out of range")
assert(pcall(lpeg.setmaxstack, 21474836)); lpeg.setmaxstack(400)
err(function() lpeg.setmaxstack(1.5) end, "number has no integer representation")
-- the stack is restored after an error: the next match works
assert(m(two, nest(10, "a", "b")) == 21)

-- a JSON-like grammar
local sp = S" \t\r\n"^0
local json = P{ "V",
  V = sp * (V"O" + V"A" + V"Str" + V"Num" + P"true" + "false" + "null") * sp,
  O = "{" * sp * (V"Str" * sp * ":" * V"V" * ("," * sp * V"Str" * sp * ":" * V"V")^0)^-1 * "}",
  A = "[" * sp * (V"V" * ("," * V"V")^0)^-1 * "]",
  Str = '"' * (P"\\" * 1 + (1 - S'"\\'))^0 * '"',
  Num = P"-"^-1 * R"09"^1 * ("." * R"09"^1)^-1,
}
assert(m(json * -1, ' { "a" : [1, 2.5, "x\\"y", {"b": null}], "c": true } ') ~= nil)
assert(m(json * -1, '{"a" 1}') == nil)
