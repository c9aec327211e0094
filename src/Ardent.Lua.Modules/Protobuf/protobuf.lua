-- Protocol-buffer messages for scripts, on top of the "protobuf.c" module.
-- Decoded sub-messages stay as lazy proxies until first read; absent fields read as defaults.

local c = require "protobuf.c"
-- Helpers the host hands this chunk when it opens it (see ProtobufModule.OpenWrapper); none when
-- loaded any other way.
local direct = select(2, ...)
local encode_direct, decode_direct = type(direct) == "table" and direct.encode or nil, type(direct) == "table" and direct.decode or nil

local setmetatable, getmetatable = setmetatable, getmetatable
local rawget, rawset = rawget, rawset
local type, pairs, ipairs, next = type, pairs, ipairs, next
local assert, error, pcall = assert, error, pcall
local concat = table.concat

local M = {}

-- A host may share one registry between modules by storing its handle in the registry.
local env
do
	local getregistry = debug and debug.getregistry
	local registry = getregistry and getregistry()
	env = registry and registry.PROTOBUF_ENV
end
if env then
	M.GC = c._gc()
else
	env = c._env_new()
	M.GC = c._gc(env)
end
local GC = M.GC

function M.lasterror()
	return c._last_error(env)
end

function M.register(buffer)
	c._env_register(env, buffer)
end

function M.register_file(filename)
	local f = assert(io.open(filename, "rb"))
	local buffer = f:read "a"
	f:close()
	c._env_register(env, buffer)
end

------------------------------------------------------------------ encode

local writers = {}    -- [typename][key] = writer
local encode_message

local function write_int(w, k, v) c._wmessage_int(w, k, v) end
local function write_real(w, k, v) c._wmessage_real(w, k, v) end
local function write_bool(w, k, v) c._wmessage_int(w, k, v and 1 or 0) end
local function write_string(w, k, v) c._wmessage_string(w, k, v) end

local scalar_writers = {
	[1] = write_int, [7] = write_int, [8] = write_int, [10] = write_int, [11] = write_int,
	[2] = write_real,
	[3] = write_bool,
	[4] = write_string, [5] = write_string, [9] = write_string,
}

local function make_writer(typename, key)
	local code, sub = c._env_type(env, typename, key)
	if code == 0 then
		return nil
	end
	local scalar = scalar_writers[code]
	if scalar then
		return scalar
	end
	if code == 6 then
		return function(w, k, v)
			encode_message(c._wmessage_message(w, k), sub, v)
		end
	end
	if code == 134 then
		return function(w, k, v)
			for _, e in ipairs(v) do
				encode_message(c._wmessage_message(w, k), sub, e)
			end
		end
	end
	local element = scalar_writers[code - 128]
	if element then
		return function(w, k, v)
			for _, e in ipairs(v) do
				element(w, k, e)
			end
		end
	end
	return nil
end

function encode_message(w, typename, tbl)
	local cache = writers[typename]
	if cache == nil then
		cache = {}
		writers[typename] = cache
	end
	for k, v in pairs(tbl) do
		local fn = cache[k]
		if fn == nil then
			fn = make_writer(typename, k)
			-- Unknown keys stay uncached, so fields registered later are found.
			assert(fn, k)
			cache[k] = fn
		end
		fn(w, k, v)
	end
end

function M.encode(message, t, func, ...)
	local w = c._wmessage_new(env, message)
	assert(w, message)
	-- The whole table in one call; anything it does not take is done again by the loop below.
	if not (encode_direct and encode_direct(w, t)) then
		if encode_direct then
			c._wmessage_delete(w)
			w = c._wmessage_new(env, message)
		end
		local ok, err = pcall(encode_message, w, message, t)
		if not ok then
			c._wmessage_delete(w)
			error(err, 0)
		end
	end
	if func then
		local ptr, len = c._wmessage_buffer(w)
		local fok, ret = pcall(func, ptr, len, ...)
		c._wmessage_delete(w)
		if not fok then
			error(ret, 0)
		end
		return ret
	end
	local s = c._wmessage_buffer_string(w)
	c._wmessage_delete(w)
	return s
end

------------------------------------------------------------------ defaults

local default_instances = {}
local default_metatables = {}
local default_instance, default_metatable

local readers = {
	[1] = function(r, k) return c._rmessage_int(r, k, 0) end,
	[2] = function(r, k) return c._rmessage_real(r, k, 0) end,
	[3] = function(r, k) return c._rmessage_int(r, k, 0) ~= 0 end,
	[4] = function(r, k) return c._rmessage_string(r, k, 0) end,
}
readers[7], readers[8], readers[10], readers[11] = readers[1], readers[1], readers[1], readers[1]
readers[5], readers[9] = readers[4], readers[4]

function default_instance(typename)
	local d = default_instances[typename]
	if d then
		return d
	end
	local r = c._rmessage_new(env, typename, "")
	if r then
		c._add_rmessage(GC, r)
	end
	d = setmetatable({}, {
		__index = function(tbl, key)
			local code, sub = c._env_type(env, typename, key)
			assert(code ~= 0, key)
			local v
			if code > 128 then
				v = {}
			elseif code == 6 then
				v = default_instance(sub)
			else
				v = readers[code](r, key)
			end
			rawset(tbl, key, v)
			return v
		end,
	})
	default_instances[typename] = d
	return d
end

function default_metatable(typename)
	local mt = default_metatables[typename]
	if mt then
		return mt
	end
	local def = default_instance(typename)
	mt = {
		__index = function(tbl, key)
			local v = def[key]
			if type(v) ~= "table" then
				return v
			end
			-- Each decoded table gets its own sub-tables, never the shared defaults.
			local code, sub = c._env_type(env, typename, key)
			if code == 6 then
				v = setmetatable({}, default_metatable(sub))
			else
				v = {}
			end
			rawset(tbl, key, v)
			return v
		end,
	}
	default_metatables[typename] = mt
	return mt
end

------------------------------------------------------------------ decode

local proxy_mt, decode_into = {}, decode_direct or c._decode
local decode_callback

-- Each level of a lazy chain may copy the bytes below it, so deep nesting can cost quadratic time:
-- expansion stops at this depth. Proxies below the top level remember their depth here.
local MAX_DEPTH = 100
local proxy_depth = setmetatable({}, { __mode = "k" })
local expanding = 0

local function expand(p)
	-- The host's decoder names a sub-message as its enclosing string, an offset and a length.
	local typename, buffer, offset, length = rawget(p, 1), rawget(p, 2), rawget(p, 3), rawget(p, 4)
	local depth = proxy_depth[p] or 1
	if depth > MAX_DEPTH then
		error(string.format("%s: messages nested deeper than %d", tostring(typename), MAX_DEPTH), 0)
	end
	rawset(p, 1, nil)
	rawset(p, 2, nil)
	rawset(p, 3, nil)
	rawset(p, 4, nil)
	setmetatable(p, nil)
	local outer = expanding
	expanding = depth
	local ok = decode_into(env, decode_callback, p, typename, buffer, length, offset, proxy_mt, proxy_depth, depth)
	expanding = outer
	assert(ok, typename)
	return setmetatable(p, default_metatable(typename))
end

proxy_mt.__index = function(p, key)
	expand(p)
	return p[key]
end

proxy_mt.__pairs = function(p)
	expand(p)
	return next, p, nil
end

-- The host's decoder makes these proxies itself from the last three arguments it is given.
function decode_callback(typename, buffer, offset, length)
	local p = setmetatable({ typename, buffer, offset, length }, proxy_mt)
	if expanding > 0 then
		proxy_depth[p] = expanding + 1
	end
	return p
end

function M.decode(typename, buffer, length)
	expanding = 0
	local ret = not decode_direct and {} or nil   -- else made by decode_direct at its size
	local ok = decode_into(env, decode_callback, ret, typename, buffer, length, nil, proxy_mt, proxy_depth, 0)
	if ok then
		return setmetatable(ret or ok, default_metatable(typename))
	end
	return false, c._last_error(env)
end

local function extract(tbl)
	if getmetatable(tbl) == proxy_mt then
		expand(tbl)
	end
	for _, v in pairs(tbl) do
		if type(v) == "table" then
			extract(v)
		end
	end
end
M.extract = extract

function M.default(typename, tbl)
	assert(c._env_type(env, typename))
	setmetatable(tbl, default_metatable(typename))
	for k, v in next, tbl do
		if type(v) == "table" and type(k) == "string" then
			local code, sub = c._env_type(env, typename, k)
			if code == 6 then
				M.default(sub, v)
			elseif code == 134 then
				for _, e in ipairs(v) do
					M.default(sub, e)
				end
			end
		end
	end
	return tbl
end

------------------------------------------------------------------ patterns

local pattern_kinds = {
	[1] = { "%d", "i" }, [4] = { "%d", "i" }, [8] = { "%d", "i" },
	[2] = { "%F", "r" },
	[3] = { "%d", "b" },
	[5] = { "%s", "s" }, [9] = { "%s", "s" },
	[6] = { "%s", "m" },
	[7] = { "%D", "d" }, [10] = { "%D", "d" }, [11] = { "%D", "d" },
	[129] = { "%a", "I" }, [132] = { "%a", "I" }, [136] = { "%a", "I" },
	[130] = { "%a", "R" },
	[131] = { "%a", "B" },
	[133] = { "%a", "S" }, [137] = { "%a", "S" },
	[134] = { "%a", "M" },
	[135] = { "%a", "D" }, [138] = { "%a", "D" }, [139] = { "%a", "D" },
}

local patterns = {}

local function compile_pattern(pattern)
	local p = patterns[pattern]
	if p then
		return p
	end
	local typename
	local format, letters = {}, {}
	for word in pattern:gmatch "[^ ]+" do
		if typename == nil then
			typename = word
		else
			local kind = pattern_kinds[c._env_type(env, typename, word)]
			assert(kind, 0)
			format[#format + 1] = word .. " " .. kind[1]
			letters[#letters + 1] = kind[2]
		end
	end
	local cobj = c._pattern_new(env, typename or "", "@" .. concat(format, " "))
	c._add_pattern(GC, cobj)
	local l = concat(letters)
	p = { cobj, l, c._pattern_size(l) }
	patterns[pattern] = p
	return p
end

function M.pack(pattern, ...)
	local p = compile_pattern(pattern)
	return c._pattern_pack(p[1], p[2], p[3], ...)
end

function M.unpack(pattern, buffer, length)
	local p = compile_pattern(pattern)
	return c._pattern_unpack(p[1], p[2], p[3], buffer, length)
end

-- The host's single-call forms of the two, which hand anything unusual back to the ones above.
if type(direct) == "table" and direct.patterns then
	M.pack, M.unpack = direct.patterns(compile_pattern, M.pack, M.unpack)
end

------------------------------------------------------------------ the rest

function M.check(typename, field)
	if field == nil then
		return c._env_type(env, typename)
	end
	return c._env_type(env, typename, field) ~= 0
end

function M.enum_id(enum_type, enum_name)
	return c._env_enum_id(env, enum_type, enum_name)
end

return M
