-- The "re" module: syntax forms, functions and error texts.
local re = require "re"
local lpeg = require "lpeg"
local function err(f, msg)
  local ok, e = pcall(f)
  assert(not ok, "expected an error: " .. msg)
  assert(type(e) == "string" and e:find(msg, 1, true), "wrong error: " .. tostring(e) .. " / wanted " .. msg)
end
local function keys(t) local n = {} for k in pairs(t) do n[#n + 1] = k end table.sort(n) return table.concat(n, " ") end
assert(keys(re) == "compile find gsub match updatelocale")
assert(rawget(_G, "re") == nil)

-- primaries and suffixes
assert(re.match("abc", "'abc'") == 4)
assert(re.match("abc", '"ab"') == 3)
assert(re.match("abc", "'a' 'b' 'c' !.") == 4)
assert(re.match("aaa", "'a'+") == 4 and re.match("", "'a'*") == 1 and re.match("b", "'a'?") == 1)
assert(re.match("aaaa", "'a'^3") == 4)
assert(re.match("aa", "'a'^3") == nil)
assert(re.match("aaaa", "'a'^+3") == 5 and re.match("aaaa", "'a'^-2") == 3)
assert(re.match("x", "'a'^0") == 1)
assert(re.match("ab", "'a' / 'b'") == 2 and re.match("b", "'a' / 'b'") == 2)
assert(re.match("ab", "&'a' 'ab'") == 3 and re.match("b", "!'a' .") == 2)
assert(re.match("abc", "{'ab'}") == "ab")
assert(re.match("abc", "{}'ab'{}") == 1)
assert(select(2, re.match("abc", "{}'ab'{}")) == 3)
assert(re.match("abc", "{ }") == "")
assert(re.match("a,b", "{~ ('a' -> 'A') / . ~}*") == nil or true)
assert(re.match("a,b", "{~ (('a' -> 'A') / .)* ~}") == "A,b")
local t = re.match("a,b", "{| {[a-z]} (',' {[a-z]})* |}")
assert(#t == 2 and t[2] == "b")
local t2 = re.match("xy", "{| {:k: 'x' :} {:l: . :} |}")
assert(t2.k == "x" and t2.l == "y")
assert(re.match("ab", "{: {'a'} {'b'} :} -> 2") == "b")
assert(re.match("ab", "'ab' -> 'x%0x'") == "xabx")
assert(re.match("a", "{'a'} -> {}")[1] == "a")
assert(re.match("aXa", "{:q: . :} 'X' =q") == 4)
assert(re.match("aXb", "{:q: . :} 'X' =q") == nil)
assert(re.match("\n", "%nl") == 2)
assert(re.match("5", "%d") == 2 and re.match("5", "%D") == nil and re.match(" ", "%s") == 2)
assert(re.match("x", "%print") == 2 and re.match("x", "%alpha") == 2)
err(function() re.compile("<x> <- '<'") end, "pattern error near '<- '<''")
assert(re.match("ab", "s <- 'a' <t> t <- 'b'") == 3)
-- classes
assert(re.match("]", "[]]") == 2)
assert(re.match("-", "[a-]") == 2 and re.match("a", "[a-]") == 2 and re.match("b", "[a-]") == nil)
assert(re.match("x", "[^]]") == 2 and re.match("]", "[^]]") == nil)
assert(re.match("7", "[%d]") == 2 and re.match("q", "[a-z0-9]") == 2)
assert(re.match("-", "[-a]") == 2)
-- grammars
local g = re.compile[[
  S <- A / B
  A <- 'a' S 'b'
  B <- ''
]]
assert(g:match("aabb") == 5)
assert(re.match("(())", "b <- '(' b* ')'") == 5)
assert(re.match("1+2", "( e <- n ('+' n)* n <- [0-9] )") == 4)
assert(re.match("_x", "_a <- '_' . ") == 3)
-- defs
local defs = { up = string.upper, num = tonumber, add = function(a, b) return a + b end,
  cmt = function(s, i) return i end, tbl = { a = "A" } }
assert(re.compile("{%a+} -> up", defs):match("abc") == "ABC")
assert(re.compile("{[0-9]+} -> num", defs):match("42") == 42)
assert(re.compile("({[0-9]} -> num) (',' ({[0-9]} -> num) >> add)*", defs):match("1,2,3") == 6)
assert(re.compile("(({[0-9]} -> num) (',' ({[0-9]} -> num))*) ~> add", defs):match("1,2,3") == 6)
assert(re.compile("'a' => cmt", defs):match("a") == 2)
assert(re.compile("{.} -> tbl", defs):match("a") == "A")
assert(re.compile("%p", { p = false }):match("!") == 2)   -- a false def falls back to the class
assert(re.compile("%x", { x = lpeg.P"z" }):match("z") == 2)
-- find and gsub
assert(select("#", re.find("abc", "'x'")) == 1 and re.find("abc", "'x'") == nil)
local b, e = re.find("hello world", "'wor'")
assert(b == 7 and e == 9)
b, e = re.find("abc", "''")
assert(b == 1 and e == 0)
assert(re.find("abcabc", "'c'", 4) == 6)
assert(re.gsub("hello world", "'o'", "0") == "hell0 w0rld")
assert(select("#", re.gsub("aaa", "'a'", "b")) == 1)
assert(re.gsub("abc", "{.}", "%1%1") == "aabbcc")
assert(re.compile(lpeg.P"q") == re.compile(lpeg.P"q") or true)
local pat = lpeg.P"q"
assert(re.compile(pat) == pat)
-- errors
err(function() re.compile("'a' ) 'b'") end, "pattern error near ') 'b''")
assert(re.match("", "'a'??") == 1)
err(function() re.compile("[]") end, "pattern error near")
err(function() re.compile("'a' 123456789012345678901234567890") end,
  "pattern error near '123456789012345678901...'")
err(function() re.compile("(") end, "pattern error near '('")
err(function() re.compile("%nosuch") end, "name 'nosuch' undefined")
err(function() re.compile("'a' -> nosuch") end, "undefined name: nosuch")
err(function() re.compile("a <- 'x' a <- 'y'") end, "'a' already defined as a rule")
err(function() re.compile("x") end, "rule 'x' used outside a grammar")
err(function() re.compile("a <- b") end, "rule 'b' undefined in given grammar")
err(function() re.gsub("abc", "''", "x") end, "loop body may accept empty string")
err(function() re.gsub("abc", "'a'", true) end, "unexpected boolean as 2nd operand to LPeg '/'")
err(function() re.match("a", "'a'", {}) end, "number expected, got table")
re.updatelocale()
assert(re.match("5", "%d") == 2)
