-- Constructors, operators and match: anchoring, results and start positions.
local lpeg = require "lpeg"
local P, S, R, B, V, C = lpeg.P, lpeg.S, lpeg.R, lpeg.B, lpeg.V, lpeg.C
local m = lpeg.match

-- module shape
local names = {}
for k in pairs(lpeg) do names[#names + 1] = k end
table.sort(names)
assert(table.concat(names, " ") ==
  "B C Carg Cb Cc Cf Cg Cmt Cp Cs Ct P R S V locale match pcode ptree setmaxstack type utfR version",
  table.concat(names, " "))
assert(lpeg.version == "LPeg 1.1.0")
assert(lpeg.type(P"a") == "pattern" and lpeg.type("a") == nil and select("#", lpeg.type()) == 1)
assert(P"a" == P"a" or true)
local p = P"x"
assert(P(p) == p)
assert(tostring(p):find("^lpeg%-pattern: "))
assert(getmetatable(p).__name == "lpeg-pattern")
assert(getmetatable(p).__index == lpeg)

-- literals
assert(m(P"abc", "abcd") == 4)
assert(m(P"abc", "abd") == nil)
assert(m(P"", "") == 1 and m(P"", "x") == 1)
assert(m(P"a\0b", "a\0bc") == 4)
assert(m("ab", "abc") == 3)           -- strings convert
assert(select("#", m(P"x", "y")) == 1)

-- numbers
assert(m(P(3), "abcd") == 4 and m(P(3), "ab") == nil)
assert(m(P(0), "") == 1)
assert(m(P(-1), "") == 1 and m(P(-1), "a") == nil)
assert(m(P(-2), "a") == 1 and m(P(-2), "ab") == nil)
assert(m(P(1.5), "") == 1)            -- non-integral floats become 0
assert(m(P(2.0), "ab") == 3)

-- booleans
assert(m(P(true), "x") == 1 and m(P(false), "x") == nil)

-- sets and ranges
assert(m(S"abc", "b") == 2 and m(S"abc", "d") == nil)
assert(m(S"", "a") == nil)
assert(m(S(12), "2") == 2)
assert(m(R("az", "AZ"), "Q") == 2 and m(R("az"), "Q") == nil)
assert(m(R(), "a") == nil)
assert(m(R("za"), "m") == nil)
assert(m(R(12), "1") == 2 and m(R(12), "3") == nil)
assert(m(R"\0\255", "\200") == 2)

-- every byte value as a subject
for c = 0, 255 do
  local ch = string.char(c)
  assert(m(P(ch), ch) == 2)
  assert(m(R(ch .. ch), ch) == 2)
  assert(m(S(ch), ch) == 2)
  assert(m(P(1), ch) == 2)
  assert(m(-S(ch) * 1, ch) == nil)
end

-- operators
assert(m(P"a" * "b", "ab") == 3 and m("a" * P"b", "ab") == 3)
assert(m(P"a" + "b", "b") == 2)
assert(m(P"ab" + "a", "ac") == 2)
assert(m((P"a" + "ab") * "c", "abc") == nil)   -- ordered choice: no backtracking into it
assert(m(P(1) - "x", "x") == nil and m(P(1) - "x", "y") == 2)
assert(m(R"az" - S"aeiou", "b") == 2 and m(R"az" - S"aeiou", "e") == nil)
assert(m(-P"a", "b") == 1 and m(-P"a", "a") == nil)
assert(m(#P"a", "a") == 1 and m(#P"a", "b") == nil)
assert(m(P"a"^0, "aaab") == 4 and m(P"a"^0, "") == 1)
assert(m(P"a"^2, "a") == nil and m(P"a"^2, "aaa") == 4)
assert(m(P"a"^-2, "aaa") == 3 and m(P"a"^-2, "") == 1)
assert(m(P"a"^"2", "aa") == 3)
assert(m(P"a"^-1 * "a", "a") == nil)            -- possessive
assert(m((P"ab" + "a")^0, string.rep("ab", 10000) .. "a") == 20002)
assert(m((P"ab")^1 * -1, "abab") == 5)
assert(m(P(-1), "") == 1)
assert(m((1 - P"x")^0 * "x", "abcx") == 5)
assert(m(P"a"^-3 * P"b", "aaab") == 5)
assert(m(P(lpeg.P"a"^-1)^-3, "aaaa") == 4)

-- method calls through __index
assert(P"a":match("a") == 2)
assert(("a" * P"b"):C():match("ab") == "ab")

-- init
local s = "abcde"
local any = C(P(1)^0)
assert(m(any, s, 1) == "abcde")
assert(m(any, s, 3) == "cde")
assert(m(any, s, 0) == "")
assert(m(any, s, -1) == "e")
assert(m(any, s, -5) == "abcde")
assert(m(any, s, -6) == "abcde")
assert(m(any, s, 6) == "")
assert(m(any, s, 10) == "")
assert(m(any, s, "2") == "bcde")
assert(m(any, s, 2.0) == "bcde")
assert(not pcall(m, any, s, 2.5))
assert(m(P"c", s, 3) == 4)              -- anchored at init
assert(m(P"c", s) == nil)
assert(m(P(true), s, 0) == 6)
assert(m(P(1), 123) == 2)                -- numbers as subjects

-- long subjects
local big = string.rep("abc", 400000)
assert(m((P"abc")^0 * -1, big) == #big + 1)
assert(m(S"abc"^0, big) == #big + 1)
assert(m((1 - P"z")^0, big) == #big + 1)

-- look-behind
assert(m(P"a" * B"a", "a") == 2)
assert(m(B"a", "a") == nil)
assert(m(P(2) * B(P"ab" + "cd"), "cd") == 3)
assert(m(P(3) * B(P(2)), "abc") == 4)
assert(m(P(1) * B(P(2)), "a") == nil)
assert(m(P(255) * B(P(255)), string.rep("x", 255)) == 256)
assert(m(P(1) * B(S"ab" * lpeg.utfR(0x80, 0xFF)), "x") == nil)

-- utfR
local u = lpeg.utfR(0x80, 0x10FFFF)
assert(m(u, "\xC3\xA9") == 3)
assert(m(u, "\xF0\x9F\x98\x80") == 5)
assert(m(u, "\xED\xA0\x80") == 4)        -- surrogates accepted
assert(m(u, "\xC0\x80") == nil)           -- overlong
assert(m(u, "\xE0\x80\x80") == nil)
assert(m(u, "\xF4\x90\x80\x80") == nil)   -- above the range
assert(m(u, "\x80") == nil)               -- continuation in lead position
assert(m(u, "\xC3") == nil and m(u, "\xC3(") == nil)
assert(m(lpeg.utfR(0, 0x10FFFF), "a") == 2)
assert(m(lpeg.utfR(0x41, 0x5A), "Q") == 2)
assert(m(lpeg.utfR(0x61, 0x3B1), "b") == 2 and m(lpeg.utfR(0x61, 0x3B1), "\xCE\xB1") == 3)
assert(m(lpeg.utfR(0x3B1, 0x3B2), "\xCE\xB3") == nil)
assert(m(P(1) * B(lpeg.utfR(0x80, 0x7FF)), "\xC3\xA9") == nil)
assert(m(P(2) * B(lpeg.utfR(0x80, 0x7FF)), "\xC3\xA9") == 3)

-- locale
local l = lpeg.locale()
local function count(p) local n = 0 for c = 0, 255 do if m(p, string.char(c)) then n = n + 1 end end return n end
local expected = { alnum = 62, alpha = 52, cntrl = 33, digit = 10, graph = 94, lower = 26, print = 95,
  punct = 32, space = 6, upper = 26, xdigit = 22 }
for k, n in pairs(expected) do assert(count(l[k]) == n, k) end
local t = {}
assert(lpeg.locale(t) == t and t.digit)
for c = 128, 255 do assert(not m(l.graph + l.space + l.cntrl, string.char(c))) end

-- setmaxstack returns no value
assert(lpeg.setmaxstack(400) == nil)
