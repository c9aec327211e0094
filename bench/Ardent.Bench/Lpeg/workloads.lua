-- The lpeg workloads timed side by side: run by the standalone interpreter with the native
-- library, and by the managed module in our host (see LpegNativeComparison.cs).
-- Reports each workload's best of `rounds` runs, in seconds: through report(name, seconds) when
-- the host gives one, else as a "name<TAB>seconds" line. The host's wall clock is used when it
-- has one (bench_wallclock); the standalone interpreter's CPU clock is its wall time here.
local lpeg = require "lpeg"
local re = require "re"
local rounds = tonumber((...)) or 10
local clock = bench_wallclock or os.clock
local report = report or function(name, seconds) io.write(name, "\t", string.format("%.6f", seconds), "\n") end

local P, R, S, C, Ct, Cs, V = lpeg.P, lpeg.R, lpeg.S, lpeg.C, lpeg.Ct, lpeg.Cs, lpeg.V

-- Deterministic text: words, numbers, punctuation and code-like lines.
local seed = 12345
local function rnd(n)
  seed = (seed * 1103515245 + 12345) % 2147483648
  return seed % n
end
local vocabulary = { "local", "function", "return", "end", "if", "then", "else", "while", "do",
  "alpha", "beta", "gamma", "delta", "value", "count", "name", "index", "table", "string" }
local function text(size)
  local parts, n = {}, 0
  while n < size do
    local w
    local k = rnd(10)
    if k < 6 then w = vocabulary[rnd(#vocabulary) + 1]
    elseif k < 8 then w = tostring(rnd(100000))
    elseif k == 8 then w = ({ "(", ")", "=", "+", "-", "*", ",", ".", "==", "~=", "{", "}" })[rnd(12) + 1]
    else w = '"' .. vocabulary[rnd(#vocabulary) + 1] .. " " .. rnd(100) .. '"' end
    local sep = rnd(12) == 0 and "\n" or " "
    parts[#parts + 1] = w .. sep
    n = n + #w + 1
  end
  return table.concat(parts):sub(1, size)
end
local MB = text(1 << 20)
local TEXT100K = MB:sub(1, 100000)

local re_sources = {
  "[a-z]+",
  "{[0-9]+} / {[a-z]+}",
  "'(' ([^()] / %s)* ')'",
  "list <- {| item (',' item)* |}  item <- { [a-z]+ }",
  "exp <- term (('+' / '-') term)*  term <- factor (('*' / '/') factor)*  factor <- [0-9]+ / '(' exp ')'",
  "{~ ([aeiou] -> '*' / .)* ~}",
  "'\"' { [^\"]* } '\"'",
  "%s* {%w+} %s* '=' %s* {%d+}",
}

-- An INI-like configuration grammar with expressions: sections, keys, quoted strings, numbers.
local function build()
  local ws = S" \t"^0
  local nl = P"\r"^-1 * "\n"
  local name = (R("az", "AZ") + "_") * (R("az", "AZ", "09") + S"_.-")^0
  local num = P"-"^-1 * R"09"^1 * ("." * R"09"^1)^-1 * (S"eE" * S"+-"^-1 * R"09"^1)^-1
  local quoted = '"' * ((P"\\" * 1) + (1 - S'"\\\n'))^0 * '"'
  return P{ "File",
    File = (V"Line" * nl)^0 * V"Line"^-1 * -1,
    Line = ws * (V"Section" + V"Pair" + V"Comment" + P(true)) * ws,
    Section = "[" * ws * name * ws * "]",
    Pair = name * ws * "=" * ws * V"Exp",
    Comment = S";#" * (1 - nl)^0,
    Exp = V"Term" * (ws * S"+-" * ws * V"Term")^0,
    Term = V"Atom" * (ws * S"*/" * ws * V"Atom")^0,
    Atom = num + quoted + name + "(" * ws * V"Exp" * ws * ")",
  }
end

local INI = "[a]\nk = 1 + 2 * (3 - x)\n; note\nname = \"v\"\n"
assert(lpeg.match(build(), INI) == #INI + 1, "the configuration grammar matches its sample")

local ident = C((R("az", "AZ") + "_") * (R("az", "AZ", "09") + "_")^0)
local number = C(R"09"^1 * ("." * R"09"^1)^-1)
local str = C('"' * (1 - S'"\n')^0 * '"')
local op = C(P"==" + "~=" + S"()=+-*,.{}")
local space = S" \t\r\n"^1
local tokens = Ct((space + ident + number + str + op + C(1))^0)

local short_word = C(R"az"^1)
local short_kv = C(R"az"^1) * "=" * C(R"09"^1)
local short_subjects = { "hello", "key=12345", "x", "alpha beta", "count=7" }

local workloads = {
  { "re.compile x1000", function()
    for i = 1, 1000 do re.compile(re_sources[(i % #re_sources) + 1]) end
  end },
  { "re.gsub", function()
    for _ = 1, 5 do
      re.gsub(TEXT100K, "[aeiou]", "")
      re.gsub(TEXT100K, "{%d+}", "#")
      re.gsub(TEXT100K, "'local'", "LOCAL")
    end
  end },
  { "build+compile x1000", function()
    for _ = 1, 1000 do lpeg.match(build(), INI) end
  end },
  { "200,000 short matches", function()
    local m = lpeg.match
    for i = 1, 200000 do
      local s = short_subjects[(i % 5) + 1]
      if i % 2 == 0 then m(short_word, s) else m(short_kv, s) end
    end
  end },
  { "tokenise 1 MB", function()
    return #lpeg.match(tokens, MB)
  end },
}

for _, w in ipairs(workloads) do
  local best = math.huge
  for _ = 1, rounds do
    collectgarbage()
    local t0 = clock()
    w[2]()
    local t = clock() - t0
    if t < best then best = t end
  end
  report(w[1], best)
end
