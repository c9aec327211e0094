-- Hostile values and schemas: metatable chains changing a table under encode, sparse tables,
-- output past the size limit, deep pretty output, exponential schemas, oversized patterns.
local rapidjson = require "rapidjson"

local function eq(a, b, what)
  if a ~= b then error(string.format("%s: expected %s, got %s", what, tostring(b), tostring(a)), 2) end
end

-- A value whose metatable has a metatable: reading __jsontype runs Lua code, here code that
-- empties the table being written and refills it, so the walk's current key is gone.
local function meddler(victim, refill)
  return setmetatable({}, setmetatable({}, { __index = function()
    for k in pairs(victim) do victim[k] = nil end
    if refill then for i = 1, 100 do victim["k" .. i] = i end end
    collectgarbage()
    return nil
  end }))
end
local walks = {
  { "refilled", {}, true, {} },
  { "refilled, sorted", {}, true, { sort_keys = true } },
  { "emptied, sorted", {}, false, { sort_keys = true } },
  { "emptied, pretty", {}, false, { pretty = true } },
}
for _, w in ipairs(walks) do
  local t = w[2]
  for i = 1, 50 do t[string.rep("key", 8) .. i] = meddler(t, w[3]) end
  local ok, out = pcall(rapidjson.encode, t, w[4])
  if ok then
    -- Whatever was written is well formed, with each key once.
    local back = assert(rapidjson.decode(out), w[1])
    assert(type(back) == "table", w[1])
  else
    eq(out, "invalid key to 'next'", w[1])
  end
end
-- The same walk building a Document.
do
  local t = {}
  for i = 1, 50 do t["k" .. i] = meddler(t, true) end
  local ok, e = pcall(rapidjson.Document, t)
  assert(ok or e == "invalid key to 'next'", tostring(e))
end

-- Sorted keys stay readable when the table is emptied and collected under the walk.
do
  local t = {}
  for i = 1, 40 do t[string.format("name-%03d-%s", i, string.rep("x", 30))] = meddler(t, false) end
  local out = rapidjson.encode(t, { sort_keys = true })
  local seen, last = {}, ""
  for k in out:gmatch('"(name%-%d+%-x+)"') do
    assert(not seen[k] and k > last, "keys in order, once each: " .. k)
    seen[k], last = true, k
  end
end

-- A sparse table with a border of 2^40 is refused at once; so is output past the size limit.
do
  local t = {}
  for k = 40, 0, -1 do t[1 << k] = 1 end
  eq(#t, 1 << 40, "border")
  local ok, e = pcall(rapidjson.encode, t)
  eq(ok, false, "sparse encode fails")
  eq(e, "not enough memory", "sparse encode error")
  local d = rapidjson.Document(string.rep("[", 30000) .. string.rep("]", 30000))
  ok, e = pcall(d.stringify, d, { pretty = true })
  eq(e, "not enough memory", "pretty 30,000 deep")
  eq(#d:stringify(), 60000, "compact 30,000 deep")
end

-- anyOf over references, doubling per level: validation stays polynomial.
do
  local defs = {}
  for i = 1, 40 do
    local ref = { ["$ref"] = "#/definitions/d" .. (i + 1) }
    defs["d" .. i] = { anyOf = { ref, { ["$ref"] = ref["$ref"], minimum = 0 } } }
  end
  defs.d41 = { type = "string" }
  local v = rapidjson.SchemaValidator(rapidjson.SchemaDocument({ definitions = defs, ["$ref"] = "#/definitions/d1" }))
  local ok, msg = v:validate(rapidjson.Document("1"))
  eq(ok, false, "anyOf chain rejects")
  eq(msg, 'invalid "anyOf" in document at pointer "#"', "anyOf chain message")
  eq(v:validate(rapidjson.Document('"x"')), true, "anyOf chain accepts")
  local all = { definitions = {} }
  for i = 1, 40 do all.definitions["d" .. i] = { allOf = { { ["$ref"] = "#/definitions/d" .. (i + 1) }, { ["$ref"] = "#/definitions/d" .. (i + 1) } } } end
  all.definitions.d41 = { type = "string" }
  all["$ref"] = "#/definitions/d1"
  eq(rapidjson.SchemaValidator(rapidjson.SchemaDocument(all)):validate(rapidjson.Document("[1]")), false, "allOf chain")
end

-- Patterns too deep or too large for the engine are unsupported, so ignored: they pass everything.
local patterns = {
  string.rep("(", 50000) .. "a" .. string.rep(")", 50000),
  "(a{1000}){1000}",
  "((a{100}){100}){100}",
  string.rep("[a-z]{1000}", 50),
  string.rep("(", 300) .. "b" .. string.rep(")", 300),
}
for i, pat in ipairs(patterns) do
  local schema = rapidjson.encode({ type = "string", pattern = pat, patternProperties = { [pat] = { type = "null" } } })
  local v = rapidjson.SchemaValidator(rapidjson.SchemaDocument(schema))
  eq(v:validate(rapidjson.Document('"zzz"')), true, "pattern " .. i)
end
-- A pattern within the limits still works.
local nested = rapidjson.SchemaValidator(rapidjson.SchemaDocument({ type = "string", pattern = "^" .. string.rep("(", 100) .. "a" .. string.rep(")", 100) .. "$" }))
eq(nested:validate(rapidjson.Document('"a"')), true, "nested pattern matches")
eq(nested:validate(rapidjson.Document('"b"')), false, "nested pattern rejects")

-- Deep schemas and deep instances under a recursive schema: a clear error, not a .NET one.
do
  local deep_schema = string.rep('{"not":', 100000) .. "{}" .. string.rep("}", 100000)
  local ok, e = pcall(rapidjson.SchemaDocument, deep_schema)
  eq(ok, false, "deep schema text")
  eq(e, "schema nested too deep (more than 1000 levels)", "deep schema text error")
  ok, e = pcall(rapidjson.SchemaDocument, rapidjson.Document(deep_schema))
  eq(e, "schema nested too deep (more than 1000 levels)", "deep schema document error")
  local v = rapidjson.SchemaValidator(rapidjson.SchemaDocument('{"items": {"$ref": "#"}}'))
  local deep = rapidjson.Document(string.rep("[", 100000) .. string.rep("]", 100000))
  ok, e = pcall(v.validate, v, deep)
  eq(e, "document nested too deep (more than 1000 levels)", "deep instance error")
  -- The validator is still usable afterwards.
  eq(v:validate(rapidjson.Document("[[[]]]")), true, "validator reusable")
  eq(rapidjson.SchemaValidator(rapidjson.SchemaDocument(string.rep('{"items":', 900) .. "{}" .. string.rep("}", 900)))
    :validate(rapidjson.Document("[1]")), true, "900 levels of schema")
end
