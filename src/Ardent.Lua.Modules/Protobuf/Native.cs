using System.Runtime.CompilerServices;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Ardent.Lua.Modules.Protobuf;

/// <summary>The few Lua C API entry points used to read and push bytes without copies.</summary>
internal static unsafe partial class LuaNative
{
    private const string Lib = "lua54";

    [LibraryImport(Lib)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial byte* lua_tolstring(IntPtr l, int idx, out nuint len);

    [LibraryImport(Lib)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial byte* lua_pushlstring(IntPtr l, byte* s, nuint len);

    [LibraryImport(Lib)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    public static partial IntPtr lua_touserdata(IntPtr l, int idx);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PushBytes(KeraLua.Lua lua, ReadOnlySpan<byte> bytes) => PushBytes(lua.Handle, bytes);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void PushBytes(IntPtr l, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            // A non-null pointer even for empty spans.
            byte dummy = 0;
            lua_pushlstring(l, p == null ? &dummy : p, (nuint)bytes.Length);
        }
    }

    /// <summary>The bytes of a string (or number, converted in place) at <paramref name="idx"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static ReadOnlySpan<byte> StringSpan(KeraLua.Lua lua, int idx)
    {
        // A string is read without the GC transition; a number is converted (and allocates).
        IntPtr l = lua.Handle;
        nuint len;
        byte* p;
        if (Ardent.Lua.LuaNative.lua_type(l, idx) == Ardent.Lua.LuaNative.TString)
            p = Ardent.Lua.LuaNative.lua_tolstring(l, idx, &len);
        else
            p = lua_tolstring(l, idx, out len);
        return p == null ? default : new ReadOnlySpan<byte>(p, checked((int)len));
    }
}

/// <summary>
/// Live handles handed to Lua as light userdata. Each handle is the address of a small block
/// of native memory owned by its object, so addresses are unique while the object lives; the
/// table makes stale or forged pointers fail a lookup instead of being dereferenced.
/// </summary>
internal static unsafe class Handles
{
    private static readonly ConcurrentDictionary<IntPtr, object> _live = new();

    public static IntPtr Allocate() => (IntPtr)NativeMemory.Alloc(1);

    public static void Free(IntPtr p)
    {
        if (p != IntPtr.Zero)
            NativeMemory.Free((void*)p);
    }

    public static void Add(IntPtr h, object target) => _live[h] = target;

    public static void Remove(IntPtr h) => _live.TryRemove(h, out _);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static object? Get(IntPtr h) => h == IntPtr.Zero ? null : _live.GetValueOrDefault(h);
}
