-- Document: construction, pointers, get/set, parse, stringify, save, closing.
local rapidjson = require "rapidjson"
local Document = rapidjson.Document

local function eq(actual, expected, what)
  if actual ~= expected then
    error(string.format("%s: expected %q, got %q", what or "value", tostring(expected), tostring(actual)), 2)
  end
end

local function raises(expected, f, ...)
  local ok, err = pcall(f, ...)
  assert(not ok, "expected an error: " .. expected)
  eq(err, expected, "error")
end

eq(Document():stringify(), "null")
eq(Document("[1,"):stringify(), "null")
eq(Document('{"a":[1,2.0,-0.0,"x",null]}'):stringify(), '{"a":[1,2.0,-0.0,"x",null]}')
eq(Document({ a = 1.0, b = 2.5, c = 2 ^ 63 }):get("/a"), 1)
eq(math.type(Document({ a = 1.0 }):get("/a")), "integer")
eq(Document({ c = 2 ^ 63 }):stringify(), '{"c":-9223372036854775808}')
eq(Document({}):stringify(), "{}")
eq(Document({ 1, nil, 3 }):stringify(), "[1,null,3]")
eq(Document('9223372036854775808'):stringify(), "9223372036854775808")
raises("bad argument #1 to 'Document' (none, string or table expected, got nil)", Document, nil)
raises("bad argument #1 to 'Document' (none, string or table expected, got number)", Document, 1)
raises("value type function is not a valid json value", Document, { print })

local function nest(n)
  local root = {}
  local cur = root
  for _ = 2, n do local nxt = {}; cur[1] = nxt; cur = nxt end
  return root
end
Document(nest(1024))
raises("nested too depth", Document, nest(1025))

-- NaN and infinity are kept, and stop the text where they stand
local d = Document({ a = 0 / 0 })
eq(d:stringify(), '{"a":')
eq(Document({ 1, math.huge, 3 }):stringify(), "[1,")

-- tostring and the metatable
local doc = Document('{"a":{"b":[10,20]},"":5,"x/y":1,"m~n":2,"e f%":3}')
assert(tostring(doc):match("^rapidjson%.Document %(0x%x+%)$"), tostring(doc))
eq(getmetatable(doc).__name, "rapidjson.Document")

-- pointers
eq(doc:get("/a/b/1"), 20)
eq(doc:get("/"), 5)
eq(doc:get("/x~1y"), 1)
eq(doc:get("/m~0n"), 2)
eq(doc:get("#/e%20f%25"), 3)
eq(doc:get("#/a/b/0"), 10)
eq(doc:get("/a/b/01"), nil)
eq(doc:get("/a/b/-"), nil)
eq(doc:get("/a/b/2"), nil)
eq(doc:get("/nope", "dflt"), "dflt")
eq(select("#", doc:get("/nope", nil)), 1)
eq(doc:get("/a/b\0/0")[2], 20)
local whole = doc:get("")
eq(getmetatable(whole).__jsontype, "object")
eq(whole.a.b[2], 20)
eq(doc:get("a").a.b[1], 10)          -- no leading slash: the root
eq(doc:get("/m~2n").a.b[1], 10)      -- bad escape: the root
eq(doc:get("#/e f").a.b[1], 10)      -- unencoded character in a fragment: the root
eq(doc:get("#/e%2").a.b[1], 10)      -- bad percent escape: the root
assert(Document("[null]"):get("/0") == rapidjson.null)
local od = Document('{"0":"zero"}')
eq(od:get("/0"), "zero")

-- set
local s = Document()
eq(select("#", s:set("/a/b", 1)), 0)
eq(s:stringify(), '{"a":{"b":1}}')
s:set("/a/c/2", "x")
eq(s:stringify(), '{"a":{"b":1,"c":[null,null,"x"]}}')
s:set("/a/c/-", true)
eq(s:stringify(), '{"a":{"b":1,"c":[null,null,"x",true]}}')
s:set("/a/c/x", 1)
eq(s:stringify(), '{"a":{"b":1,"c":{"x":1}}}')
s:set("/a/b", nil)
eq(s:stringify(), '{"a":{"b":null,"c":{"x":1}}}')
s:set("/a/0", 5)
eq(s:get("/a/0"), 5)
s:set("bad", { 1 })
eq(s:stringify(), "[1]")
raises("value type no value is not a valid json value", s.set, s, "/x")
local arr = Document("[1,2]")
arr:set("/x", 1)
eq(arr:stringify(), '{"x":1}')

-- parse keeps the old content on failure
local p = Document("[1]")
eq(p:parse('{"a":2}'), true)
eq(p:get("/a"), 2)
local r, msg = p:parse("[1,]")
eq(r, nil)
eq(msg, "Invalid value. (at Offset 3)")
eq(p:get("/a"), 2)
eq(p:parse(12), true)
eq(p:get(""), 12)

-- stringify options
local pretty = Document('{"a":[1,{}],"b":[]}')
eq(pretty:stringify({ pretty = true }), '{\n    "a": [\n        1,\n        {}\n    ],\n    "b": []\n}')
eq(pretty:stringify({ sort_keys = true }), '{"a":[1,{}],"b":[]}')
raises("bad argument #1 to 'stringify' (table expected, got nil)", pretty.stringify, pretty, nil)

-- files
local path = os.tmpname()
eq(select("#", pretty:save(path)), 0)
local f = assert(io.open(path, "rb"))
eq(f:read("a"), '{"a":[1,{}],"b":[]}')
f:close()
local back = Document()
eq(back:parseFile(path), true)
eq(back:get("/a/0"), 1)
os.remove(path)
r, msg = back:parseFile(path)
eq(msg, "The document is empty. (at Offset 0)")
raises("error while open file: /nonexistent-dir/x.json", pretty.save, pretty, "/nonexistent-dir/x.json")

-- wrong self and closed documents
raises("bad argument #1 to 'get' (rapidjson.Document expected, got table)", doc.get, {}, "/")
raises("bad argument #1 to 'parse' (rapidjson.Document expected, got number)", doc.parse, 1, "[]")
raises("bad argument #1 to 'stringify' (rapidjson.Document expected, got FILE*)", doc.stringify, io.stdout)
local closing = Document("[1]")
closing:__gc()
eq(tostring(closing), "rapidjson.Document (closed)")
raises("rapidjson.Document already closed", closing.get, closing, "/0")
raises("rapidjson.Document already closed", closing.parse, closing, "[]")
closing:__gc()
