-- Round trips through the "protobuf" wrapper: encode, decode, lazy sub-messages, defaults.
local dir = debug.getinfo(1, "S").source:match("^@(.*[/\\])") or "./"
local pb = require "protobuf"
pb.register_file(dir .. "addressbook.pb")

local person = {
	name = "Alice",
	id = 12345,
	email = "alice@example.com",
	phone = {
		{ number = "555-1234", type = "MOBILE" },
		{ number = "555-9876" },
		{ number = "555-0000", type = "WORK" },
	},
}

local bytes = pb.encode("tutorial.Person", person)
assert(type(bytes) == "string" and #bytes > 0)

local p = assert(pb.decode("tutorial.Person", bytes))
assert(p.name == "Alice")
assert(p.id == 12345 and math.type(p.id) == "integer")
assert(p.email == "alice@example.com")
assert(#p.phone == 3)
assert(p.phone[1].number == "555-1234")
assert(p.phone[1].type == "MOBILE")
-- An absent enum reads as its declared default.
assert(p.phone[2].type == "HOME")
assert(p.phone[3].type == "WORK")

-- Before expansion a sub-message is a proxy holding its type name and bytes.
local q = assert(pb.decode("tutorial.Person", bytes))
local proxy = q.phone[1]
assert(rawget(proxy, 1) == "tutorial.Person.PhoneNumber")
assert(type(rawget(proxy, 2)) == "string")
assert(proxy.number == "555-1234")
assert(rawget(proxy, 1) == nil)
assert(not pcall(function() return proxy[1] end))

-- Reading a name that is not a field raises.
assert(not pcall(function() return p.nosuchfield end))

-- Absent fields: defaults, fresh tables per decoded message.
local empty = assert(pb.decode("tutorial.Person", ""))
assert(empty.name == "" and empty.id == 0 and empty.email == "")
assert(type(empty.phone) == "table" and #empty.phone == 0)
local empty2 = assert(pb.decode("tutorial.Person", ""))
assert(empty.phone ~= empty2.phone)

-- pairs sees only the fields present on the wire.
local seen = {}
for k in pairs(assert(pb.decode("tutorial.Person", pb.encode("tutorial.Person", { name = "x", id = 1 })))) do
	seen[#seen + 1] = k
end
table.sort(seen)
assert(#seen == 2 and seen[1] == "id" and seen[2] == "name")

-- Re-encoding a decoded table gives the same message.
local again = assert(pb.decode("tutorial.Person", pb.encode("tutorial.Person", p)))
assert(again.name == "Alice" and #again.phone == 3 and again.phone[3].type == "WORK")

-- Nested repeated messages inside repeated messages.
local book = pb.encode("tutorial.AddressBook", { person = { person, { name = "Bob", id = 2 } } })
local b = assert(pb.decode("tutorial.AddressBook", book))
assert(#b.person == 2 and b.person[2].name == "Bob" and b.person[1].phone[3].number == "555-0000")

-- encode with a function: it gets a pointer and a length, and its first result is returned.
local got = pb.encode("tutorial.Person", { name = "ptr", id = 7 }, function(ptr, len, extra)
	assert(type(ptr) == "userdata" and math.type(len) == "integer" and extra == "x")
	local d = assert(pb.decode("tutorial.Person", ptr, len))
	return d.name .. d.id, "second"
end, "x")
assert(got == "ptr7")

-- An empty table encodes to the empty string.
assert(pb.encode("tutorial.Person", {}) == "")
