-- The lpeg workloads timed side by side: run by the standalone interpreter with the native
-- library and by the managed module in our host, both through ../LuaModules/driver.lua.
-- Returns the list of { name, function }.
local lpeg = require "lpeg"
local re = require "re"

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

-- CSV: quoted fields with doubled quotes, 1 MB of records.
local csv_field = '"' * Cs(((P(1) - '"') + P'""' / '"')^0) * '"' + C((1 - S',\n"')^0)
local csv_record = Ct(csv_field * (',' * csv_field)^0) * '\n'
local csv_file = Ct(csv_record^0) * -1
local CSV
do
  local rows, n = {}, 0
  while n < (1 << 20) do
    local row = ('%d,"%s, ""quoted""",%s,%d.%d,plain text'):format(rnd(100000), vocabulary[rnd(#vocabulary) + 1], vocabulary[rnd(#vocabulary) + 1], rnd(1000), rnd(100))
    rows[#rows + 1] = row
    n = n + #row + 1
  end
  CSV = table.concat(rows, "\n") .. "\n"
end
assert(#lpeg.match(csv_file, CSV) > 1000, "the CSV grammar reads its sample")

-- A fold over 100,000 numbers.
local digits = R"09"^1 / tonumber
local fold = lpeg.Cf(digits * ("," * digits)^0, function(a, b) return a + b end)
local NUMBERS
do
  local t = {}
  for i = 1, 100000 do t[i] = tostring(rnd(1000)) end
  NUMBERS = table.concat(t, ",")
end

local workloads = {
  { "CSV 1 MB", function()
    return #lpeg.match(csv_file, CSV)
  end },
  { "fold capture", function()
    return lpeg.match(fold, NUMBERS)
  end },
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

return workloads
