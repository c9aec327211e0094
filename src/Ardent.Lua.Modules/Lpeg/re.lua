-- re: regex-like syntax for lpeg patterns.
local lpeg = require "lpeg"
local P, R, S, V, C, Cc, Cg, Cb, Cmt, Cs, Ct, Cf, Cp, Carg =
  lpeg.P, lpeg.R, lpeg.S, lpeg.V, lpeg.C, lpeg.Cc, lpeg.Cg, lpeg.Cb, lpeg.Cmt, lpeg.Cs, lpeg.Ct, lpeg.Cf, lpeg.Cp, lpeg.Carg
local setmetatable, tonumber, type, error, tostring = setmetatable, tonumber, type, error, tostring

local mt = getmetatable(P(true))
local any = P(1)

-- Predefined classes, rebuilt by updatelocale.
local Predef = { nl = P"\n" }
local short = { a = "alpha", c = "cntrl", d = "digit", g = "graph", l = "lower",
                p = "punct", s = "space", u = "upper", w = "alnum", x = "xdigit" }

local mem, fmem, gmem
local Spacing

local function updatelocale()
  lpeg.locale(Predef)
  for k, full in pairs(short) do
    Predef[k] = Predef[full]
    Predef[k:upper()] = any - Predef[full]
  end
  mem = setmetatable({}, { __mode = "v" })
  fmem = setmetatable({}, { __mode = "v" })
  gmem = setmetatable({}, { __mode = "k" })
end
updatelocale()

Spacing = (Predef.space + "--" * (any - Predef.nl)^0)^0

local function patt_error(s, i)
  local rest = s:sub(i)
  if #rest > 20 then rest = s:sub(i, i + 20) .. "..." end
  error("pattern error near '" .. rest .. "'", 2)
end

local function getdef(id, defs)
  local c = defs and defs[id]
  if not c then error("undefined name: " .. id) end
  return c
end

local function defined(id, defs)
  local c = defs and defs[id] or Predef[id]
  if not c then error("name '" .. id .. "' undefined") end
  return c
end

local function equalcap(s, i, c)
  if type(c) ~= "string" then return nil end
  local e = #c + i
  if s:sub(i, e - 1) == c then return e end
  return nil
end

local function mult(p, n)
  local np = P(true)
  for _ = 1, n do np = np * p end
  return np
end

local function nonterminal(n, ingrammar)
  if not ingrammar then error("rule '" .. n .. "' used outside a grammar") end
  return V(n)
end

local function firstdef(n, r) return { n, [n] = r } end
local function adddef(t, n, r)
  if t[n] then error("'" .. n .. "' already defined as a rule") end
  t[n] = r
  return t
end

local Sp = Spacing
local namestart = R("AZ", "az") + "_"
local Name = C(namestart * (namestart + R"09")^0)
local Arrow = Sp * "<-"
local SeqFollow = P"/" + ")" + "}" + ":}" + "~}" + "|}" + (Name * Arrow) + -1
local Num = C(R"09"^1) * Sp / tonumber
local String = "'" * C((any - "'")^0) * "'" + '"' * C((any - '"')^0) * '"'
local Def = Name * Carg(1)
local Defined = "%" * Def / defined

local Range = C(any) * "-" * C(any - "]") / function(a, b) return R(a .. b) end
local Item = Defined + Range + C(any) / P
local Class = "[" * C(P"^"^-1) * Cf(Item * (Item - "]")^0, mt.__add)
  / function(c, p) if c == "^" then return any - p end return p end * "]"

local function apply(a, b, f) return f(a, b) end

local exp = P{ "Exp",
  Exp = Sp * (V"Grammar" + Cf(V"Seq" * ("/" * Sp * V"Seq")^0, mt.__add)),
  Seq = Cf(Cc(P"") * V"Prefix"^0, mt.__mul) * (#SeqFollow + patt_error),
  Prefix = "&" * Sp * V"Prefix" / mt.__len
         + "!" * Sp * V"Prefix" / mt.__unm
         + V"Suffix",
  Suffix = Cf(V"Primary" * Sp * (
      ( P"+" * Cc(1, mt.__pow)
      + P"*" * Cc(0, mt.__pow)
      + P"?" * Cc(-1, mt.__pow)
      + "^" * ( Cg(Num * Cc(mult))
              + Cg(C(S"+-" * R"09"^1) / tonumber * Cc(mt.__pow)) )
      + "->" * Sp * ( Cg((String + Num) * Cc(mt.__div))
                    + P"{}" * Cc(nil, Ct)
                    + Cg(Def / getdef * Cc(mt.__div)) )
      + "=>" * Sp * Cg(Def / getdef * Cc(Cmt))
      + ">>" * Sp * Cg(Def / getdef * Cc(mt.__mod))
      + "~>" * Sp * Cg(Def / getdef * Cc(Cf))
      ) * Sp)^0, apply),
  Primary = "(" * V"Exp" * ")"
          + String / P
          + Class
          + Defined
          + "{:" * (Name * ":" + Cc(nil)) * V"Exp" * ":}" / function(n, p) return Cg(p, n) end
          + "=" * Name / function(n) return Cmt(Cb(n), equalcap) end
          + P"{}" / Cp
          + "{~" * V"Exp" * "~}" / Cs
          + "{|" * V"Exp" * "|}" / Ct
          + "{" * V"Exp" * "}" / C
          + P"." * Cc(any)
          + (Name * -Arrow + "<" * Name * ">") * Cb("G") / nonterminal,
  Definition = Name * Arrow * V"Exp",
  Grammar = Cg(Cc(true), "G") * Cf(V"Definition" / firstdef * Cg(V"Definition")^0, adddef) / P,
}

local pattern = Sp * Cg(Cc(false), "G") * exp / P * (-any + patt_error)

local function compile(p, defs)
  if lpeg.type(p) == "pattern" then return p end
  local cp = pattern:match(p, 1, defs)
  if not cp then error("incorrect pattern", 3) end
  return cp
end

local function match(s, p, i)
  local cp = mem[p]
  if not cp then
    cp = compile(p)
    mem[p] = cp
  end
  return cp:match(s, i or 1)
end

local function find(s, p, i)
  local cp = fmem[p]
  if not cp then
    cp = compile(p) / 0
    cp = P{ Cp() * cp * Cp() + 1 * V(1) }
    fmem[p] = cp
  end
  local b, e = cp:match(s, i or 1)
  if b then return b, e - 1 end
  return nil
end

local function gsub(s, p, rep)
  local g = gmem[p] or {}
  gmem[p] = g
  local cp = g[rep]
  if not cp then
    cp = compile(p)
    cp = Cs((cp / rep + 1)^0)
    g[rep] = cp
  end
  return (cp:match(s))
end

return {
  compile = compile,
  match = match,
  find = find,
  gsub = gsub,
  updatelocale = updatelocale,
}
