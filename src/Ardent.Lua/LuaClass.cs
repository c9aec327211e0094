using KeraLua;

namespace Ardent.Lua;

/// <summary>
/// Registration of one class's members, used by the generated binding. Instance methods are
/// called with the method syntax (<c>obj:M(...)</c>); getters and setters are raw functions
/// called by the metatable's <c>__index</c>/<c>__newindex</c> (self, then the value); static
/// members live on the global class table.
/// </summary>
public sealed class LuaClass
{
    private readonly LuaObjects _objects;
    private int _staticWriteOnly, _staticReadOnly, _staticSetters, _staticGetters, _table;

    internal LuaClass(LuaObjects objects, Type type, string name, int meta, int methods, int getters, int setters,
        int readOnly, int writeOnly, int indexer)
    {
        _objects = objects;
        Type = type;
        Name = name;
        MetaRef = meta;
        MethodsRef = methods;
        GettersRef = getters;
        SettersRef = setters;
        ReadOnlyRef = readOnly;
        WriteOnlyRef = writeOnly;
        IndexerRef = indexer;
    }

    public Type Type { get; }
    public string Name { get; }
    internal int MetaRef { get; }
    internal int MethodsRef { get; }
    internal int GettersRef { get; }
    internal int SettersRef { get; }
    internal int ReadOnlyRef { get; }
    internal int WriteOnlyRef { get; }
    internal int IndexerRef { get; }

    // With the shim: the tables the C metamethods read (name: method or getter handle; name: setter handle).
    internal int FastGetRef { get; set; }
    internal int FastSetRef { get; set; }

    internal void SetStatics(int writeOnly, int readOnly, int setters, int getters, int table)
    {
        _staticWriteOnly = writeOnly;
        _staticReadOnly = readOnly;
        _staticSetters = setters;
        _staticGetters = getters;
        _table = table;
    }

    internal int TableRef => _table;

    private KeraLua.Lua State => _objects.Host.State;

    private void Set(int tableRef, string name, LuaManagedFunction fn, bool raw, int nparams, int nresults, int fastRef = 0, bool handle = false)
    {
        if (tableRef == 0)
            throw new InvalidOperationException($"'{Name}' has no such member table");
        var l = State;
        LuaNative.PushRef(l.Handle, tableRef, LuaNative.TTable);
        l.PushString(name);
        if (raw) LuaBridge.PushMemberFunction(l, fn);
        else LuaBridge.PushFunction(l, fn, nparams, nresults);
        if (fastRef != 0)
        {
            // The C metamethods' copy: the method itself, or the handle the dispatcher takes.
            LuaNative.PushRef(l.Handle, fastRef, LuaNative.TTable);
            bool methodOwnsName = false;
            if (handle)
            {
                l.PushString(name);
                methodOwnsName = l.RawGet(-2) == LuaType.Function;
                l.Pop(1);
            }
            if (!methodOwnsName)
            {
                l.PushString(name);
                l.PushCopy(-3);
                if (handle) LuaBridge.ToHandle(l);
                l.RawSet(-3);
            }
            l.Pop(1);
        }
        l.RawSet(-3);
        l.Pop(1);
    }

    private void Flag(int tableRef, string name)
    {
        var l = State;
        LuaNative.PushRef(l.Handle, tableRef, LuaNative.TTable);
        l.PushString(name);
        l.PushBoolean(true);
        l.RawSet(-3);
        l.Pop(1);
    }

    /// <summary>An instance method; <paramref name="nparams"/> counts self (-1: any number, for overloads by count).</summary>
    public LuaClass Method(string name, LuaManagedFunction fn, int nparams = -1, int nresults = -1) =>
        Chain(() => Set(MethodsRef, name, fn, false, nparams, nresults, FastGetRef));

    /// <summary>A static method on the class table.</summary>
    public LuaClass Static(string name, LuaManagedFunction fn, int nparams = -1, int nresults = -1) =>
        Chain(() => Set(_table, name, fn, false, nparams, nresults));

    /// <summary>An instance property or field read: the function gets self at 1 and pushes one value.</summary>
    public LuaClass Getter(string name, LuaManagedFunction fn) => Chain(() =>
    {
        Set(GettersRef, name, fn, true, 0, 0, FastGetRef, handle: true);
        // The member index says "property" with false, unless a method already owns the name.
        var l = State;
        LuaNative.PushRef(l.Handle, MethodsRef, LuaNative.TTable);
        l.PushString(name);
        if (l.RawGet(-2) != LuaType.Function)
        {
            l.PushString(name);
            l.PushBoolean(false);
            l.RawSet(-4);
        }
        l.Pop(2);
    });

    /// <summary>An instance property or field write: self at 1, the value at 2.</summary>
    public LuaClass Setter(string name, LuaManagedFunction fn) => Chain(() => Set(SettersRef, name, fn, true, 0, 0, FastSetRef, handle: true));

    /// <summary>Marks a member with no setter, so that a write says it is read-only.</summary>
    public LuaClass ReadOnly(string name) => Chain(() => Flag(ReadOnlyRef, name));

    /// <summary>Marks a member with no getter, so that a read says it is write-only.</summary>
    public LuaClass WriteOnly(string name) => Chain(() => Flag(WriteOnlyRef, name));

    public LuaClass StaticGetter(string name, LuaManagedFunction fn) => Chain(() => Set(_staticGetters, name, fn, true, 0, 0));

    /// <summary>A static write: the value is at 2 (1 is nil).</summary>
    public LuaClass StaticSetter(string name, LuaManagedFunction fn) => Chain(() => Set(_staticSetters, name, fn, true, 0, 0));

    public LuaClass StaticReadOnly(string name) => Chain(() => Flag(_staticReadOnly, name));

    public LuaClass StaticWriteOnly(string name) => Chain(() => Flag(_staticWriteOnly, name));

    /// <summary>
    /// Indexer read (self, key) and write (self, key, value): non-string keys, and string keys
    /// that are not members when the indexer takes strings (<paramref name="stringKeys"/>).
    /// </summary>
    public LuaClass Indexer(LuaManagedFunction? get, LuaManagedFunction? set, bool stringKeys = false)
    {
        var l = State;
        LuaNative.PushRef(l.Handle, IndexerRef, LuaNative.TTable);
        l.PushBoolean(stringKeys);
        l.RawSetInteger(-2, 3);
        if (get != null) { LuaBridge.PushMemberFunction(l, get); l.RawSetInteger(-2, 1); }
        if (set != null) { LuaBridge.PushMemberFunction(l, set); l.RawSetInteger(-2, 2); }
        l.Pop(1);
        return this;
    }

    /// <summary>A constant on the class table (enumeration values, which scripts cannot reassign).</summary>
    public LuaClass Constant(string name, long value)
    {
        var l = State;
        LuaNative.PushRef(l.Handle, Type.IsEnum ? _staticReadOnly : _table, LuaNative.TTable);
        l.PushString(name);
        l.PushInteger(value);
        l.RawSet(-3);
        l.Pop(1);
        return this;
    }

    private LuaClass Chain(Action a)
    {
        a();
        return this;
    }
}
