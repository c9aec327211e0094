-- SchemaDocument and SchemaValidator: construction, keywords, reported keyword and pointer.
local rapidjson = require "rapidjson"
local Document, SchemaDocument, SchemaValidator = rapidjson.Document, rapidjson.SchemaDocument, rapidjson.SchemaValidator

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

local function check(schema, json, expected)
  local v = SchemaValidator(schema == nil and SchemaDocument() or SchemaDocument(schema))
  local ok, msg = v:validate(Document(json))
  if expected == nil then
    eq(ok, true, "valid " .. json .. " (" .. tostring(msg) .. ")")
  else
    eq(ok, false, "invalid " .. json)
    eq(msg, expected, "message for " .. json)
  end
end

local function bad(keyword, pointer)
  return 'invalid "' .. keyword .. '" in document at pointer "' .. pointer .. '"'
end

-- construction
assert(tostring(SchemaDocument()):match("^rapidjson%.SchemaDocument: "))
assert(tostring(SchemaValidator(SchemaDocument())):match("^rapidjson%.SchemaValidator: "))
check(nil, "[1]", nil)
check("{not json", '"x"', nil)
eq(SchemaValidator(SchemaDocument({ type = "string" })):validate(Document("1")), false)
eq(SchemaValidator(SchemaDocument(Document('{"type":"string"}'))):validate(Document('"s"')), true)
raises("bad argument #1 to 'SchemaDocument' (rapidjson.Document expected, got FILE*)", SchemaDocument, io.stdout)
raises("bad argument #1 to 'SchemaDocument' (none, string, table or rapidjson.Document expected, got nil)", SchemaDocument, nil)
raises("bad argument #1 to 'SchemaDocument' (none, string, table or rapidjson.Document expected, got number)", SchemaDocument, 3)
raises("bad argument #1 to 'SchemaValidator' (rapidjson.SchemaDocument expected, got no value)", SchemaValidator)
raises("bad argument #1 to 'SchemaValidator' (rapidjson.SchemaDocument expected, got rapidjson.Document)", SchemaValidator, Document())
local v = SchemaValidator(SchemaDocument())
raises("bad argument #1 to 'validate' (rapidjson.Document expected, got table)", v.validate, v, {})

-- types
check('{"type":"integer"}', "1", nil)
check('{"type":"integer"}', "1.0", bad("type", "#"))
eq(SchemaValidator(SchemaDocument('{"type":"integer"}')):validate(Document({ 1.0 })), false)
eq(SchemaValidator(SchemaDocument('{"items":{"type":"integer"}}')):validate(Document({ 1.0 })), true)
check('{"type":"number"}', "1", nil)
check('{"type":["string","null"]}', "null", nil)
check('{"type":["string","null"]}', "true", bad("type", "#"))

-- nested failures report the inner keyword and where it happened
local schema = [[{
  "type":"object",
  "properties":{"a":{"type":"string"},"list":{"type":"array","items":{"type":"integer","minimum":0}}},
  "required":["a","b"]
}]]
check(schema, '{"a":1}', bad("type", "#/a"))
check(schema, '{"a":"x","list":[1,-2]}', bad("minimum", "#/list/1"))
check(schema, '{"a":"x"}', bad("required", "#"))
check('{"properties":{"e f%":{"type":"string"},"é":{"type":"string"},"a/b~":{"type":"string"}}}', '{"e f%":1}', bad("type", "#/e%20f%25"))
check('{"properties":{"é":{"type":"string"}}}', '{"é":1}', bad("type", "#/%C3%A9"))
check('{"properties":{"a/b~":{"type":"string"}}}', '{"a/b~":1}', bad("type", "#/a~1b~0"))

-- objects
check('{"additionalProperties":false,"properties":{"a":{}}}', '{"a":1,"b":2}', bad("additionalProperties", "#"))
check('{"additionalProperties":{"type":"string"}}', '{"b":2}', bad("type", "#/b"))
check('{"patternProperties":{"^x":{"type":"string"}}}', '{"xa":2}', bad("patternProperties", "#/xa"))
check('{"patternProperties":{"^x":{"type":"string"}}}', '{"ya":2}', nil)
check('{"minProperties":2}', '{"a":1}', bad("minProperties", "#"))
check('{"maxProperties":1}', '{"a":1,"b":2}', bad("maxProperties", "#"))
check('{"dependencies":{"a":["b"]}}', '{"a":1}', bad("dependencies", "#"))
check('{"dependencies":{"a":{"required":["c"]}}}', '{"a":1}', bad("dependencies", "#"))
check('{"dependencies":{"a":["b"]}}', '{"c":1}', nil)

-- arrays
check('{"items":[{"type":"string"}],"additionalItems":false}', '["a",1]', bad("items", "#"))
check('{"items":[{"type":"string"}]}', '["a",1]', nil)
check('{"items":[{"type":"string"}],"additionalItems":{"type":"string"}}', '["a",1]', bad("type", "#/1"))
check('{"minItems":2}', "[1]", bad("minItems", "#"))
check('{"maxItems":1}', "[1,2]", bad("maxItems", "#"))
check('{"uniqueItems":true}', "[1,2,1.0]", bad("uniqueItems", "#"))
check('{"uniqueItems":true}', '[{"a":1},{"a":2}]', nil)

-- strings
check('{"minLength":2}', '"é"', bad("minLength", "#"))
check('{"maxLength":2}', '"éé"', nil)
check('{"pattern":"^a+b?$"}', '"aab"', nil)
check('{"pattern":"^a+b?$"}', '"aabb"', bad("pattern", "#"))
check('{"pattern":"b{2,3}"}', '"abbc"', nil)
check('{"pattern":"[^0-9]"}', '"123"', bad("pattern", "#"))
check('{"pattern":"^(cat|dog)\\\\.$"}', '"dog."', nil)
check('{"pattern":"\\\\d+"}', '"abc"', nil) -- outside the subset: ignored
check('{"pattern":"(?=a)"}', '"b"', nil)

-- numbers
check('{"minimum":1,"exclusiveMinimum":true}', "1", bad("minimum", "#"))
check('{"maximum":1,"exclusiveMaximum":true}', "1", bad("maximum", "#"))
check('{"maximum":1}', "1", nil)
check('{"multipleOf":0.1}', "0.3", bad("multipleOf", "#"))
check('{"multipleOf":3}', "9", nil)
check('{"multipleOf":3}', "10", bad("multipleOf", "#"))

-- combinations, enum, refs
check('{"enum":[1,"a",null]}', "1.0", nil)
check('{"enum":[1,"a",null]}', '"b"', bad("enum", "#"))
check('{"allOf":[{"type":"integer"},{"minimum":5}]}', "3", bad("allOf", "#"))
check('{"anyOf":[{"type":"string"},{"minimum":5}]}', "3", bad("anyOf", "#"))
check('{"oneOf":[{"type":"integer"},{"minimum":0}]}', "3", bad("oneOf", "#"))
check('{"not":{"type":"integer"}}', "3", bad("not", "#"))
check('{"properties":{"a":{"allOf":[{"type":"string"}]}}}', '{"a":1}', bad("allOf", "#/a"))
check('{"definitions":{"pos":{"type":"integer","minimum":0}},"properties":{"n":{"$ref":"#/definitions/pos"}}}', '{"n":-1}', bad("minimum", "#/n"))
check('{"definitions":{"node":{"type":"object","properties":{"next":{"$ref":"#/definitions/node"}}}},"$ref":"#/definitions/node"}',
  '{"next":{"next":{"next":1}}}', bad("type", "#/next/next/next"))
check('{"$ref":"http://example.invalid/x.json"}', "1", nil)
check('{"format":"email","const":2}', '"no"', nil)
check('[1]', '"anything"', nil)

-- a validator is reusable
local reuse = SchemaValidator(SchemaDocument('{"type":"integer"}'))
eq(reuse:validate(Document('"x"')), false)
eq(reuse:validate(Document("1")), true)
