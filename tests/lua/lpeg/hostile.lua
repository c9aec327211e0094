-- Hostile patterns and subjects: deep nesting, state machines over long input, match-time
-- captures in every position, too many results, and the position prefix of every error.
local lpeg = require "lpeg"
local re = require "re"
local P, V, C, Cmt = lpeg.P, lpeg.V, lpeg.C, lpeg.Cmt

local function eq(a, b, what)
  if a ~= b then error(string.format("%s: expected %s, got %s", what, tostring(b), tostring(a)), 2) end
end

-- Patterns nested 100,000 deep are refused with a clear error at build time, in linear time.
local deep = "pattern too deep (more than 10000 nested levels)"
local wrappers = {
  C = lpeg.C, Ct = lpeg.Ct, Cs = lpeg.Cs,
  ["not"] = function(p) return -p end,
  ["and"] = function(p) return #p end,
  optional = function(p) return p^-1 end,
  Cmt = function(p) return Cmt(p, function(_, i) return i end) end,
  subst = function(p) return p / "%0" end,
  fn = function(p) return p / print end,
  grammar = function(p) return P{ p } end,
}
for name, wrap in pairs(wrappers) do
  local p = P"a"
  local ok, e = pcall(function() for _ = 1, 100000 do p = wrap(p) end end)
  assert(not ok and e:find(deep, 1, true), name .. ": " .. tostring(e))
end
-- Just under the limit a wrapped chain builds and compiles.
do
  local p = P"a"
  for _ = 1, 9000 do p = Cmt(p, function(_, i) return i end) end
  eq(lpeg.match(p, "a"), 2, "9000 nested Cmt")
  local q = P"a"
  for _ = 1, 9000 do q = q / "%0" end
  eq(lpeg.match(q, "a"), "a", "9000 nested /%0")
end

-- Grammars written as state machines run in constant backtrack stack on any input length.
local machines = {
  { P{ "0" * V(1) + -1 }, string.rep("0", 100000), 100001 },
  { P{ "0" * V(1) + -P(1) }, string.rep("0", 100000), 100001 },
  { P{ lpeg.S"01" * V(1) + -1 }, string.rep("01", 50000), 100001 },
  { P{ "A", A = "a" * V"B" + -1, B = "b" * V"A" + #P"x" }, string.rep("ab", 50000), 100001 },
  { P{ "A", A = "a" * V"A" + #P"b" * V"B", B = "b" * V"B" + -1 }, string.rep("a", 100000) .. "bbb", 100004 },
  { P{ "0" * V(1) + #P"x" }, string.rep("0", 2000) .. "x", 2001 },
}
for i, c in ipairs(machines) do
  eq(lpeg.match(c[1], c[2]), c[3], "state machine " .. i)
end
-- Where the library does need the stack, so do we.
local ok, e = pcall(lpeg.match, P{ "A", A = "a" * V"A" + -P"b" }, string.rep("a", 1000))
assert(not ok and e:find("backtrack stack overflow", 1, true), tostring(e))

-- A match-time capture is tried whenever the matcher reaches it.
local calls = 0
local f = Cmt(P(true), function() calls = calls + 1 return true end)
local g = P(function(_, i) calls = calls + 1 return i end)
local tried = {
  { f * "x", "", nil, 1 },
  { P"x" * f, "x", 2, 1 },
  { f * "x" + "y", "y", 2, 1 },
  { (f * "x")^0, "xxy", 3, 3 },
  { -(f * "x"), "", 1, 1 },
  { #(f * "x"), "y", nil, 1 },
  { f * "a" + f * "b", "c", nil, 2 },
  { g * "x" + "y", "y", 2, 1 },
  { P"ab" * g, "ab", 3, 1 },
  { (P"a" * g)^0 * -1, "aaab", nil, 3 },
  { (f * "k")^-1 * "x", "x", 2, 1 },
  { (P"a" * (f * "b")^-1)^0, "aaa", 4, 3 },
  { P{ "S", S = f * "a" * V"S" + f * "b" }, "aac", nil, 6 },
  { -f, "a", nil, 1 },
}
for i, c in ipairs(tried) do
  calls = 0
  eq(lpeg.match(c[1], c[2]), c[3], "result " .. i)
  eq(calls, c[4], "calls " .. i)
end

-- Too many results: the limit counts what the match holds, its own arguments included.
local function many(n) return Cmt(P(true), function() return true, table.unpack({}, 1, n) end) end
eq(select("#", lpeg.match(many(32758), "a", 1)), 32758, "values at the limit")
ok, e = pcall(lpeg.match, many(32759), "a", 1)
assert(not ok and e == "too many results in match-time capture", tostring(e))
ok, e = pcall(lpeg.match, many(16380) * many(16380), "a", 1)
assert(not ok and e == "too many results in match-time capture", tostring(e))
ok, e = pcall(lpeg.match, many(40000), "a")
assert(not ok and e == "too many results in match-time capture", tostring(e))

-- Errors raised from Lua code carry the caller's position; called by pcall directly, none.
-- The chunk name may carry a path (the lua runner names scripts by path).
local here = "^[^:]*hostile%.lua:%d+: "
local raised = {
  { function() lpeg.match(Cmt(1, function() return 10 end), "ab") end, "invalid position returned by match-time capture" },
  { function() lpeg.match(P{ V"x" }, "ab") end, "rule 'x' undefined in given grammar" },
  { function() lpeg.match(lpeg.Cb"k", "ab") end, "back reference 'k' not found" },
  { function() lpeg.match(C(1) / "%2", "ab") end, "invalid capture index (2)" },
  { function() lpeg.setmaxstack(0) end, "bad argument #1 to 'setmaxstack' (out of range)" },
  { function() lpeg.B(P"a"^1) end, "bad argument #1 to 'B' (pattern may not have fixed length)" },
  { function() return P{ V(1) * "a" } end, "rule '1' may be left recursive" },
  { function() lpeg.match(P(1)^0 * lpeg.Carg(2), "a") end, "reference to absent extra argument #2" },
  { function() lpeg.match(many(40000), "a") end, "too many results in match-time capture" },
  { function() local p = P"a" for _ = 1, 10001 do p = -p end end, deep },
  { function() lpeg.match(P{ "A", A = "a" * V"A" + -P"b" }, string.rep("a", 1000)) end, "backtrack stack overflow (current limit is 400)" },
}
for i, c in ipairs(raised) do
  local ok2, e2 = pcall(c[1])
  assert(not ok2 and type(e2) == "string", "no error " .. i)
  assert(e2:find(here) and e2:find(c[2], 1, true), "case " .. i .. ": " .. e2)
end
ok, e = pcall(lpeg.setmaxstack, 0)
eq(e, "bad argument #1 to 'setmaxstack' (out of range)", "direct pcall has no prefix")
-- Errors of re come from re's own source, with its position.
for _, c in ipairs{ { "%nosuch", "name 'nosuch' undefined" }, { "<undefined>", "rule 'undefined' used outside a grammar" } } do
  local ok3, e3 = pcall(re.compile, c[1])
  assert(not ok3 and e3:find("^re%.lua:%d+: ") and e3:find(c[2], 1, true), tostring(e3))
end

-- Shared subtrees: p^1 nested a thousand times is a small object for a tree of 2^1000 nodes;
-- it is refused while being built, not after emitting code for minutes.
do
  local ok2, e2 = pcall(re.compile, "{:k: %a" .. string.rep("+", 1100) .. " :}")
  assert(not ok2 and e2:find("pattern code too large", 1, true), tostring(e2))
  local p = P"ab"
  ok2, e2 = pcall(function() for _ = 1, 1000 do p = p * p end end)
  assert(not ok2 and e2:find("pattern code too large", 1, true), tostring(e2))
end
-- A literal of 200,000 bytes, plain and inside a capture, builds and matches.
do
  local s = string.rep("{", 200000)
  eq(lpeg.match(P(s), s .. "x"), 200001, "long literal")
  eq(#lpeg.match(C(P"a"^1) * s, "aa" .. s), 2, "capture before a long literal")
  eq(lpeg.match(P(s), string.rep("{", 199999) .. "}"), nil, "long literal failing at its last byte")
end

-- The debug library may move metatables and user values around: a foreign userdata given the
-- pattern metatable is no pattern, and a pattern whose user values were replaced still matches
-- or fails cleanly.
do
  local mt = getmetatable(P"a")
  local file = io.tmpfile()
  local own = debug.getmetatable(file)
  debug.setmetatable(file, mt)
  local ok2, e2 = pcall(function() return file * "a" end)
  assert(not ok2 and e2:find("lpeg-pattern expected", 1, true), tostring(e2))
  eq(lpeg.type(file), nil, "a foreign userdata is no pattern")
  mt.__gc(file)
  debug.setmetatable(file, own)
  file:close()

  local p = C(P"a") * lpeg.Cc(7) / function(a, b) return a .. b end
  eq(p:match("a"), "a7", "before")
  for _, v in ipairs{ 42, {}, P"x", io.stdout } do
    debug.setuservalue(p, v, 2)
    local ok3, r = pcall(p.match, p, "a")
    -- A table in its place is taken as the constants (here: none, so nothing to call).
    assert((ok3 and r == "a7") or (not ok3 and type(v) == "table" and type(r) == "string"), tostring(r))
  end
  local q = P"a" * lpeg.Cc(1)
  debug.setuservalue(q, P"zz", 1)
  local ok4 = pcall(q.match, q, "a")
  assert(type(ok4) == "boolean")
  -- Collected by hand from inside its own match: the running match finishes, later ones are refused.
  local self
  self = P"a" * lpeg.Cmt(P(true), function(_, i) mt.__gc(self) return i end) * "b"
  eq(self:match("ab"), 3, "collected while matching")
  assert(not pcall(lpeg.match, self, "ab"))
end

-- Constant tables reached through the debug library and filled with junk, or replaced before the
-- first match: combining, grammars and compiling fail cleanly or go on, never read junk as tables.
do
  local function cleanly(f, what)
    local ok2, e2 = pcall(f)
    assert(ok2 or type(e2) == "string", what .. ": " .. tostring(e2))
  end
  local big = P"a"
  for i = 1, 40 do big = big * lpeg.Cc(i) end
  local wrapped = big / print
  local kt = debug.getuservalue(wrapped, 1)
  for k in pairs(kt) do if type(k) == "number" and k < 0 then kt[k] = 42 end end
  kt[-7] = "junk"
  cleanly(function() return lpeg.match(wrapped, "a") end, "junk links")
  cleanly(function() return wrapped * lpeg.Cc(0) end, "combining junk links")
  local open = lpeg.V"r"
  debug.setuservalue(open, nil, 1)
  cleanly(function() return P{ "r", r = open * "x" + "y" } end, "a grammar over a replaced table")
  cleanly(function() return open * "x" end, "combining a replaced table")
  local loose = P"a" * lpeg.V"nowhere"
  debug.setuservalue(loose, 42, 1)
  local ok2, e2 = pcall(lpeg.match, loose, "a")
  assert(not ok2 and e2:find("used outside a grammar", 1, true), tostring(e2))
end

-- A compiled program is a user value too: it is no pattern, and moved to another pattern or
-- stripped of its constants it runs or fails cleanly.
do
  local compiled = C(P"a") * "b" / "%1!"
  eq(compiled:match("ab"), "a!", "compiled")
  local code = debug.getuservalue(compiled, 2)
  assert(type(code) == "userdata", "the code is kept")
  local ok2, e2 = pcall(lpeg.match, code, "ab")
  assert(not ok2 and e2:find("lpeg-pattern expected", 1, true), tostring(e2))
  eq(lpeg.type(code), nil, "code is no pattern")
  local other = P"xyz"
  debug.setuservalue(other, code, 2)
  local ok3, r3 = pcall(other.match, other, "ab")
  assert(ok3 or type(r3) == "string", tostring(r3))
  debug.setuservalue(code, 42, 1)
  eq(compiled:match("ab"), "a!", "constants made again")
  debug.setuservalue(code, {}, 1)
  local ok4, r4 = pcall(compiled.match, compiled, "ab")
  assert(ok4 or type(r4) == "string", tostring(r4))
end
