using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// The table of C# objects referenced from Lua. An object reaches Lua as a full userdata that
/// holds a handle into this table; one metatable per registered class (linked to its base
/// class's members). When Lua collects a userdata its handle is queued and released at the
/// host's tick, so finalizers never touch managed state beyond a list append.
/// </summary>
public sealed unsafe class LuaObjects
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Box
    {
        public ulong Cookie;
        public int Handle;
        public int Reserved;
    }

    private readonly LuaHost _host;
    private readonly ulong _cookie = (ulong)Random.Shared.NextInt64() | 1;
    private object?[] _objects = new object?[64];
    private int[] _liveUserdata = new int[64];
    private readonly Stack<int> _free = new();
    private int _next = 1;
    private readonly Dictionary<object, int> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _collected = [];
    private readonly Dictionary<Type, LuaClass> _classes = [];
    private readonly Dictionary<Type, LuaClass> _resolved = [];
    private int _cacheRef, _supportRef, _gcRef, _typesRef;
    private readonly List<Type> _types = [];
    private LuaClass? _objectClass;

    internal LuaHost Host => _host;

    internal LuaObjects(LuaHost host)
    {
        _host = host;
        Install();
    }

    /// <summary>Number of objects currently referenced from Lua (for tests and diagnostics).</summary>
    public int Count => _handles.Count;

    // Shared Lua support code: class tables with static properties, and object metatables
    // whose __index/__newindex find methods, then getters/setters, then the indexer.
    private const string Support = """
        local marker, err, rawset, rawget, setmetatable, type, tostring, level = ...
        local pairs, next, select, lower = pairs, next, select, string.lower
        local M = {}
        local root = {}
        M.root = root

        -- The member a misspelt name was probably meant to be (same letters, other case).
        local function nearest(k, ...)
          if type(k) ~= "string" then return "" end
          local want = lower(k)
          for i = 1, select("#", ...) do
            local t = select(i, ...)
            if t then for n in pairs(t) do
              if type(n) == "string" and lower(n) == want then return " (did you mean '" .. n .. "'?)" end
            end end
          end
          return ""
        end
        M.nearest = nearest

        -- mode: "value" for the value types that cross as Lua tables (a missing field of a vector
        -- reads nil, as in any table), "enum" for enumerations (values cannot be changed), nil
        -- for classes. A name a class does not have is an error on the class table itself.
        local records = {}
        function M.classtable(name, mode)
          local rec = records[name]
          if rec then return rec[1], rec[2], rec[3], rec[4], rec[5] end
          local c = rawget(_G, name)
          if type(c) ~= "table" then c = {} rawset(_G, name, c) end
          local sget, sset, sro, swo = {}, {}, {}, {}
          -- An enumeration keeps its values in sro, behind the class table, so that none can be reassigned.
          local values = mode == "enum" and sro or nil
          setmetatable(c, {
            __pairs = values and function() return next, values, nil end or nil,
            __index = function(_, k)
              if values then
                local v = values[k]
                if v ~= nil then return v end
              end
              local g = sget[k]
              if g ~= nil then
                local r, e = g()
                if r == marker then err(e, 0) end
                return r
              end
              if swo[k] then err("property '" .. tostring(k) .. "' of '" .. name .. "' is write-only", 2) end
              if mode ~= "value" then
                err("'" .. name .. "' has no member '" .. tostring(k) .. "'" .. nearest(k, c, sget, swo), 2)
              end
            end,
            __newindex = function(t, k, v)
              if mode == "enum" then err("enumeration '" .. name .. "' cannot be changed", 2) end
              local s = sset[k]
              if s ~= nil then
                local r, e = s(nil, v)
                if r == marker then err(e, 0) end
                return
              end
              if sro[k] or sget[k] ~= nil then err("property '" .. tostring(k) .. "' of '" .. name .. "' is read-only", 2) end
              rawset(t, k, v)
            end,
            __call = function(_, ...)
              local new = rawget(c, "New")
              if new == nil then err("'" .. name .. "' cannot be constructed", 2) end
              return new(...)
            end,
          })
          records[name] = { c, sget, sset, sro, swo }
          return c, sget, sset, sro, swo
        end

        -- A class starts with a copy of its base's members (one lookup finds them) and falls
        -- back to the base for members added to it later.
        local function derive(t, base)
          for k, v in pairs(base) do t[k] = v end
          return setmetatable(t, { __index = base })
        end

        -- index[k] is the method for a method name and false for a property with a getter.
        -- With the native shim these two functions are the fallback of C metamethods, one
        -- frame further from the script, hence the error level.
        function M.objectmeta(name, bindex, bgetters, bsetters, bro, bwo)
          local index = derive({}, bindex or root)
          local getters = derive({}, bgetters or {})
          local setters = derive({}, bsetters or {})
          local ro = derive({}, bro or {})
          local wo = derive({}, bwo or {})
          local indexer = {}
          local mt = { __name = name }
          mt.__index = function(self, k)
            local v = index[k]
            if v then return v end
            if v == false then
              local r, e = getters[k](self)
              if r == marker then err(e, 0) end
              return r
            end
            if wo[k] then err("property '" .. tostring(k) .. "' of '" .. name .. "' is write-only", level) end
            local ig = indexer[1]
            if ig ~= nil and (type(k) ~= "string" or indexer[3]) then
              local r, e = ig(self, k)
              if r == marker then err(e, 0) end
              return r
            end
            err("'" .. name .. "' has no member '" .. tostring(k) .. "'" .. nearest(k, index, getters, wo), level)
          end
          mt.__newindex = function(self, k, v)
            local s = setters[k]
            if s ~= nil then
              local r, e = s(self, v)
              if r == marker then err(e, 0) end
              return
            end
            if ro[k] or getters[k] ~= nil then err("property '" .. tostring(k) .. "' of '" .. name .. "' is read-only", level) end
            local is = indexer[2]
            if is ~= nil and (type(k) ~= "string" or indexer[3]) then
              local r, e = is(self, k, v)
              if r == marker then err(e, 0) end
              return
            end
            if index[k] then err("method '" .. tostring(k) .. "' of '" .. name .. "' cannot be assigned", level) end
            err("'" .. name .. "' has no member '" .. tostring(k) .. "'" .. nearest(k, index, setters, ro), level)
          end
          return mt, index, getters, setters, ro, wo, indexer
        end
        return M
        """;

    private void Install()
    {
        var l = _host.State;
        // Weak-valued cache: handle -> userdata, so an object keeps one userdata while Lua holds it.
        l.NewTable();
        l.NewTable();
        l.PushString("__mode");
        l.PushString("v");
        l.RawSet(-3);
        l.SetMetaTable(-2);
        _cacheRef = l.Ref(LuaRegistry.Index);
        l.NewTable();
        _typesRef = l.Ref(LuaRegistry.Index);

        if (l.LoadString(Support, "=objects") != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        LuaBridge.PushMarker(l);
        l.GetGlobal("error");
        l.GetGlobal("rawset");
        l.GetGlobal("rawget");
        l.GetGlobal("setmetatable");
        l.GetGlobal("type");
        l.GetGlobal("tostring");
        l.PushInteger(LuaBridge.UsesShim(l) ? 3 : 2);
        if (l.PCall(8, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        _supportRef = l.Ref(LuaRegistry.Index);

        LuaBridge.PushRawFunction(l, Collected);
        _gcRef = l.Ref(LuaRegistry.Index);

        // Members every object has.
        PushSupport(l, "root");
        LuaBridge.SetFunction(l, -1, "IsNull", IsNullMethod);
        l.Pop(1);
        _objectClass = DefineClass(typeof(object), "object");
    }

    private void PushSupport(KeraLua.Lua l, string field)
    {
        LuaNative.PushRef(l.Handle, _supportRef, LuaNative.TTable);
        l.PushString(field);
        l.RawGet(-2);
        l.Remove(-2);
    }

    internal void PushClassTableFactory(KeraLua.Lua l) => PushSupport(l, "classtable");

    private static int IsNullMethod(KeraLua.Lua l)
    {
        var objects = LuaHost.Of(l).Objects;
        l.PushBoolean(objects.IsNullAt(l, 1));
        return 1;
    }

    /// <summary>True for nil, a released handle or a destroyed object.</summary>
    public bool IsNullAt(KeraLua.Lua l, int idx)
    {
        if (l.Type(idx) == LuaType.Nil || l.Type(idx) == LuaType.None)
            return true;
        var o = TryGet(l.Handle, idx);
        return o is null || IsDestroyed(o);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsDestroyed(object o) =>
        o is Ardent.Engine.EngineObject { IsDestroyed: true } || o is ILuaNullable { IsNull: true };

    // ---- classes defined on first use ----

    private readonly Dictionary<Type, List<Action<LuaHost>>> _deferred = [];
    private readonly Dictionary<string, Type> _deferredNames = new(StringComparer.Ordinal);
    private bool _globalsHooked;

    /// <summary>Runs once, before the first pending class is defined (the runner starts its engine runtime here).</summary>
    public event Action? BeforeFirstClass;

    /// <summary>
    /// Records how to define the class of <paramref name="type"/> (global <paramref name="name"/>);
    /// it runs when a script first reads that global or an object of the type first crosses into
    /// Lua. Several definitions of one type (the engine's list, then the client's) run in order.
    /// A name that is already a global (the value classes) is defined at once.
    /// </summary>
    public void Defer(Type type, string name, Action<LuaHost> define)
    {
        var l = _host.State;
        if (_classes.ContainsKey(type) || l.GetGlobal(name) != LuaType.Nil)
        {
            l.Pop(1);
            if (_deferred.ContainsKey(type)) Ensure(type);
            define(_host);
            return;
        }
        l.Pop(1);
        if (!_deferred.TryGetValue(type, out var list))
            _deferred[type] = list = [];
        list.Add(define);
        _deferredNames[name] = type;
        if (!_globalsHooked)
            HookGlobals(l);
    }

    /// <summary>Runs the pending definitions of <paramref name="type"/> and of its base classes (bases first).</summary>
    public void Ensure(Type type)
    {
        if (_deferred.Count == 0)
            return;

        for (var b = type.BaseType; b != null; b = b.BaseType)
            if (_deferred.ContainsKey(b))
            {
                Ensure(b);
                break;
            }
        if (!_deferred.Remove(type, out var list))
            return;
        if (BeforeFirstClass is { } first)
        {
            BeforeFirstClass = null;
            first();
        }
        foreach (var define in list)
            define(_host);
    }

    /// <summary>Defines every pending class (the reference generator and tests that walk all classes).</summary>
    public void EnsureAll()
    {
        while (_deferred.Count > 0)
            Ensure(_deferred.Keys.First());
    }

    // _G gets an __index that defines a pending class when its name is read and misses otherwise.
    private void HookGlobals(KeraLua.Lua l)
    {
        _globalsHooked = true;
        l.PushGlobalTable();
        if (l.GetMetaTable(-1))
        {
            // Someone set one already: leave it alone and define everything now.
            l.Pop(2);
            EnsureAll();
            return;
        }
        l.NewTable();
        l.PushString("__index");
        LuaBridge.PushFunction(l, GlobalMiss, 2, 1);
        l.RawSet(-3);
        l.SetMetaTable(-2);
        l.Pop(1);
    }

    private int GlobalMiss(KeraLua.Lua l)
    {
        if (l.Type(2) == LuaType.String && _deferredNames.Remove(l.ToString(2, false)!, out var type))
        {
            Ensure(type);
            l.PushCopy(2);
            l.RawGet(1);
            return 1;
        }
        l.PushNil();
        return 1;
    }

    // ---- classes ----

    /// <summary>
    /// Defines the Lua class of <paramref name="type"/>: an object metatable (members found along
    /// the nearest defined base class) and a global class table for static members.
    /// </summary>
    /// <summary>The bound class of an object's type or its nearest bound base (the debugger lists its properties).</summary>
    internal LuaClass? ClassOf(Type type)
    {
        for (Type? t = type; t != null; t = t.BaseType)
            if (_classes.TryGetValue(t, out var c))
                return c;
        return null;
    }

    public LuaClass DefineClass(Type type, string name)
    {
        if (type.IsEnum)
            return DefineValueClass(type, name);
        if (_classes.TryGetValue(type, out var existing))
            return existing;
        var l = _host.State;
        int top = l.GetTop();
        LuaClass? parent = null;
        if (type.BaseType != null)
            Ensure(type.BaseType);
        for (var b = type.BaseType; b != null && parent == null; b = b.BaseType)
            _classes.TryGetValue(b, out parent);

        PushSupport(l, "objectmeta");
        l.PushString(name);
        if (parent != null)
            foreach (var r in new[] { parent.MethodsRef, parent.GettersRef, parent.SettersRef, parent.ReadOnlyRef, parent.WriteOnlyRef })
                l.RawGetInteger(LuaRegistry.Index, r);
        if (l.PCall(parent != null ? 6 : 1, 7, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        int indexer = l.Ref(LuaRegistry.Index);
        int wo = l.Ref(LuaRegistry.Index);
        int ro = l.Ref(LuaRegistry.Index);
        int setters = l.Ref(LuaRegistry.Index);
        int getters = l.Ref(LuaRegistry.Index);
        int methods = l.Ref(LuaRegistry.Index);
        // metatable: add the finalizer and the common metamethods
        l.PushString("__gc");
        l.RawGetInteger(LuaRegistry.Index, _gcRef);
        l.RawSet(-3);
        LuaBridge.SetFunction(l, -1, "__tostring", ToStringMethod);
        LuaBridge.SetFunction(l, -1, "__eq", EqualsMethod);
        // The C metamethods' member tables start as copies of the base class's (or the root's methods).
        l.NewTable();
        if (parent != null) CopyInto(l, parent.FastGetRef);
        else { PushSupport(l, "root"); CopyInto(l, l.Ref(LuaRegistry.Index), release: true); }
        l.NewTable();
        if (parent != null) CopyInto(l, parent.FastSetRef);
        int fastGet = 0, fastSet = 0;
        if (LuaBridge.InstallObjectAccess(l, -3, -2, -1))
        {
            fastSet = l.Ref(LuaRegistry.Index);
            fastGet = l.Ref(LuaRegistry.Index);
        }
        else
            l.Pop(2);
        int meta = l.Ref(LuaRegistry.Index);

        var cls = new LuaClass(this, type, name, meta, methods, getters, setters, ro, wo, indexer)
        {
            FastGetRef = fastGet,
            FastSetRef = fastSet,
        };
        if (type != typeof(object))
        {
            PushClassTableFactory(l);
            l.PushString(name);
            if (l.PCall(1, 5, 0) != LuaStatus.OK)
                throw new InvalidOperationException(l.ToString(-1, false));
            cls.SetStatics(l.Ref(LuaRegistry.Index), l.Ref(LuaRegistry.Index), l.Ref(LuaRegistry.Index),
                l.Ref(LuaRegistry.Index), l.Ref(LuaRegistry.Index));
            RememberType(l, cls);
        }
        l.SetTop(top);
        _classes[type] = cls;
        _resolved.Clear();
        return cls;
    }

    /// <summary>
    /// Defines the class table of a value type that crosses as a Lua table (vectors): its
    /// instance methods live in the class table, which the value metatable uses as __index.
    /// </summary>
    public LuaClass DefineValueClass(Type type, string name)
    {
        if (_classes.TryGetValue(type, out var existing))
            return existing;
        var l = _host.State;
        int top = l.GetTop();
        PushClassTableFactory(l);
        l.PushString(name);
        l.PushString(type.IsEnum ? "enum" : "value");
        if (l.PCall(2, 5, 0) != LuaStatus.OK)
            throw new InvalidOperationException(l.ToString(-1, false));
        int swo = l.Ref(LuaRegistry.Index), sro = l.Ref(LuaRegistry.Index), sset = l.Ref(LuaRegistry.Index),
            sget = l.Ref(LuaRegistry.Index);
        l.PushCopy(-1);
        int table = l.Ref(LuaRegistry.Index);
        int methods = l.Ref(LuaRegistry.Index);
        var cls = new LuaClass(this, type, name, 0, methods, 0, 0, 0, 0, 0);
        cls.SetStatics(swo, sro, sset, sget, table);
        RememberType(l, cls);
        l.SetTop(top);
        _classes[type] = cls;
        return cls;
    }

    // Class table -> index into _types, so that a script can name a type by its class table.
    private void RememberType(KeraLua.Lua l, LuaClass cls)
    {
        LuaNative.PushRef(l.Handle, _typesRef, LuaNative.TTable);
        LuaNative.PushRef(l.Handle, cls.TableRef, LuaNative.TTable);
        l.PushInteger(_types.Count);
        l.RawSet(-3);
        l.Pop(1);
        _types.Add(cls.Type);
    }

    /// <summary>
    /// A type named by a script: its class table (<c>obj:AddComponent(Text)</c>) or its Lua name
    /// as a string; nil reads as null.
    /// </summary>
    public Type? TypeArg(KeraLua.Lua l, int arg, string fn)
    {
        var t = l.Type(arg);
        if (t == LuaType.Nil || t == LuaType.None)
            return null;
        if (t == LuaType.String)
        {
            var name = l.ToString(arg, false);
            if (_deferredNames.TryGetValue(name!, out var pending))
            {
                _deferredNames.Remove(name!);
                Ensure(pending);
                return pending;
            }
            foreach (var c in _classes.Values)
                if (c.Name == name && c.Type != typeof(object))
                    return c.Type;
            throw LuaArgs.ArgError(arg, fn, $"no bound class named '{name}'");
        }
        if (t == LuaType.Table)
        {
            LuaNative.PushRef(l.Handle, _typesRef, LuaNative.TTable);
            l.PushCopy(arg);
            l.RawGet(-2);
            var id = l.ToIntegerX(-1);
            l.Pop(2);
            if (id is long i)
                return _types[(int)i];
        }
        if (t == LuaType.UserData && TryGet(l.Handle, arg) is Type direct)
            return direct;
        throw LuaArgs.TypeError(l, arg, fn, "class");
    }

    // Raw copy of the table in registry slot tableRef into the table on top of the stack (nothing for slot 0).
    private static void CopyInto(KeraLua.Lua l, int tableRef, bool release = false)
    {
        if (tableRef == 0)
            return;
        LuaNative.PushRef(l.Handle, tableRef, LuaNative.TTable);
        l.PushNil();
        while (l.Next(-2))
        {
            if (l.Type(-1) == LuaType.Function || l.Type(-1) == LuaType.UserData)
            {
                l.PushCopy(-2);
                l.Insert(-2);
                l.RawSet(-5);
            }
            else
                l.Pop(1);
        }
        l.Pop(1);
        if (release)
            l.Unref(LuaRegistry.Index, tableRef);
    }

    private LuaClass ClassFor(Type t)
    {
        if (_resolved.TryGetValue(t, out var c))
            return c;
        Ensure(t);
        for (var b = t; b != null; b = b.BaseType)
            if (_classes.TryGetValue(b, out c) && c.MetaRef != 0)
                break;
        c ??= _objectClass!;
        _resolved[t] = c;
        return c;
    }

    private static int ToStringMethod(KeraLua.Lua l)
    {
        var o = LuaHost.Of(l).Objects.TryGet(l.Handle, 1);
        l.PushString(o is null ? "null" : IsDestroyed(o) ? "null (destroyed " + o.GetType().Name + ")" : o.ToString() ?? o.GetType().Name);
        return 1;
    }

    private static int EqualsMethod(KeraLua.Lua l)
    {
        var objects = LuaHost.Of(l).Objects;
        l.PushBoolean(ReferenceEquals(objects.TryGet(l.Handle, 1), objects.TryGet(l.Handle, 2)));
        return 1;
    }

    // ---- pushing and reading objects ----

    /// <summary>Pushes a C# object as its userdata (the same userdata while Lua holds it); nil for null or destroyed.</summary>
    public void Push(KeraLua.Lua l, object? o)
    {
        var h = l.Handle;
        if (o is null || IsDestroyed(o))
        {
            LuaNative.lua_pushnil(h);
            return;
        }
        if (_handles.TryGetValue(o, out int handle))
        {
            LuaNative.PushRef(h, _cacheRef, LuaNative.TTable);
            if (LuaNative.lua_rawgeti(h, -1, handle) == LuaNative.TUserData)
            {
                l.Remove(-2);
                return;
            }
            LuaNative.lua_settop(h, -3);
        }
        else
        {
            handle = Allocate(o);
        }
        var box = (Box*)LuaNative.lua_newuserdatauv(h, (nuint)sizeof(Box), 0);
        box->Cookie = _cookie;
        box->Handle = handle;
        box->Reserved = 0;
        _liveUserdata[handle]++;
        LuaNative.PushRef(h, ClassFor(o.GetType()).MetaRef, LuaNative.TTable);
        LuaNative.lua_setmetatable(h, -2);
        LuaNative.PushRef(h, _cacheRef, LuaNative.TTable);
        l.PushCopy(-2);
        LuaNative.lua_rawseti(h, -2, handle);
        LuaNative.lua_settop(h, -2);
    }

    private int Allocate(object o)
    {
        int handle;
        if (_free.Count > 0)
            handle = _free.Pop();
        else
        {
            handle = _next++;
            if (handle >= _objects.Length)
            {
                Array.Resize(ref _objects, _objects.Length * 2);
                Array.Resize(ref _liveUserdata, _objects.Length);
            }
        }
        _objects[handle] = o;
        _liveUserdata[handle] = 0;
        _handles[o] = handle;
        return handle;
    }

    /// <summary>The object behind our userdata at <paramref name="idx"/>, or null for any other value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public object? TryGet(IntPtr h, int idx)
    {
        // Non-null means a full or light userdata, and a light one has no length: two calls suffice.
        var box = (Box*)LuaNative.lua_touserdata(h, idx);
        if (box == null || LuaNative.lua_rawlen(h, idx) != (ulong)sizeof(Box) || box->Cookie != _cookie)
            return null;
        int handle = box->Handle;
        return (uint)handle < (uint)_objects.Length ? _objects[handle] : null;
    }

    /// <summary>The receiver of an instance member; throws a clear error for a wrong or destroyed receiver.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Self<T>(KeraLua.Lua l, string member) where T : class
    {
        var o = TryGet(l.Handle, 1);
        if (o is T t && !IsDestroyed(o))
            return t;
        throw SelfError(l, o, typeof(T), member);
    }

    private static LuaException SelfError(KeraLua.Lua l, object? o, Type t, string member)
    {
        if (o != null && IsDestroyed(o))
            return new LuaException($"attempt to use a destroyed {o.GetType().Name} (calling '{member}')");
        return new LuaException($"calling '{member}' on bad self ({t.Name} expected, got {(o?.GetType().Name ?? l.TypeName(l.Type(1)))})");
    }

    /// <summary>An argument of class type <typeparamref name="T"/>; nil (or a destroyed object) reads as null.</summary>
    public T? Arg<T>(KeraLua.Lua l, int arg, string fn) where T : class
    {
        var h = l.Handle;
        int type = LuaNative.lua_type(h, arg);
        if (type <= LuaNative.TNil)
            return null;
        if (typeof(T) == typeof(Type) && type != LuaNative.TUserData)
            return (T?)(object?)TypeArg(l, arg, fn);
        var o = type == LuaNative.TUserData ? TryGet(h, arg) : ToObject(l, arg);
        if (o is T t)
            return IsDestroyed(o) ? null : t;
        throw LuaArgs.TypeError(l, arg, fn, typeof(T).Name);
    }

    /// <summary>True when the value at <paramref name="idx"/> can be read as <typeparamref name="T"/> (overload resolution).</summary>
    public bool Is<T>(KeraLua.Lua l, int idx) where T : class
    {
        var h = l.Handle;
        int type = LuaNative.lua_type(h, idx);
        if (type == LuaNative.TNil)
            return true;
        if (type == LuaNative.TUserData)
            return TryGet(h, idx) is T;
        return type == LuaNative.TString ? typeof(T) == typeof(string) || typeof(T) == typeof(object)
            : typeof(T) == typeof(object);
    }

    /// <summary>Any Lua value as a C# object (numbers, strings, vectors, our objects, table and function references).</summary>
    public object? ToObject(KeraLua.Lua l, int idx)
    {
        switch (l.Type(idx))
        {
            case LuaType.Boolean: return l.ToBoolean(idx);
            case LuaType.Number:
                return LuaNative.lua_isinteger(l.Handle, idx) != 0 ? (object)l.ToInteger(idx) : l.ToNumber(idx);
            case LuaType.String: return l.ToString(idx, false);
            case LuaType.UserData:
                var o = TryGet(l.Handle, idx);
                return o is null || IsDestroyed(o) ? null : o;
            case LuaType.Table:
                var v = _host.Values.VectorOf(l, idx);
                if (v != null) return v;
                l.PushCopy(idx);
                return new LuaTableRef(_host, l.Ref(LuaRegistry.Index));
            case LuaType.Function:
                l.PushCopy(idx);
                return new LuaFunctionRef(_host, l.Ref(LuaRegistry.Index));
            default: return null;
        }
    }

    /// <summary>A reference to the function at <paramref name="idx"/> (for callbacks); null for nil.</summary>
    public LuaFunctionRef? FunctionArg(KeraLua.Lua l, int idx, string fn)
    {
        var t = l.Type(idx);
        if (t == LuaType.Nil || t == LuaType.None)
            return null;
        if (t != LuaType.Function)
            throw LuaArgs.TypeError(l, idx, fn, "function");
        l.PushCopy(idx);
        return new LuaFunctionRef(_host, l.Ref(LuaRegistry.Index));
    }

    // ---- collection ----

    private static int Collected(KeraLua.Lua l)
    {
        var host = TryHost(l);
        if (host is null)
            return 0;
        // Scripts can call a metatable's __gc with any value: only our own boxes are touched.
        var h = l.Handle;
        var box = LuaNative.lua_type(h, 1) == LuaNative.TUserData && LuaNative.lua_rawlen(h, 1) == (ulong)sizeof(Box)
            ? (Box*)LuaNative.lua_touserdata(h, 1) : null;
        if (box != null && box->Cookie == host.Objects._cookie && box->Handle > 0 && box->Handle < host.Objects._liveUserdata.Length)
        {
            host.Objects._collected.Add(box->Handle);
            box->Handle = 0;
        }
        return 0;
    }

    private static LuaHost? TryHost(KeraLua.Lua l)
    {
        try { return LuaHost.Of(l); }
        catch (InvalidOperationException) { return null; }
    }

    internal void ReleaseCollected()
    {
        foreach (int handle in _collected)
        {
            if (--_liveUserdata[handle] > 0)
                continue;
            var o = _objects[handle];
            if (o != null)
                _handles.Remove(o);
            _objects[handle] = null;
            _free.Push(handle);
        }
        _collected.Clear();
    }

    internal void Clear()
    {
        _handles.Clear();
        Array.Clear(_objects);
        _collected.Clear();
    }
}
