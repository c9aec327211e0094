using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ardent.Lua.Debugging;

/// <summary>Lua 5.4's activation record (<c>lua_Debug</c>), field for field.</summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct LuaActivation
{
    public int Event;
    public byte* Name;
    public byte* NameWhat;
    public byte* What;
    public byte* Source;
    public nuint SourceLength;
    public int CurrentLine;
    public int LineDefined;
    public int LastLineDefined;
    public byte UpValues;
    public byte Parameters;
    public byte IsVararg;
    public byte IsTailCall;
    public ushort FirstTransferred;
    public ushort Transferred;
    public fixed byte ShortSource[60];
    public IntPtr CallInfo;

    public readonly bool IsC => What != null && What[0] == (byte)'C';
    public readonly bool IsMain => What != null && What[0] == (byte)'m';

    public readonly string? NameText => Name == null ? null : Marshal.PtrToStringUTF8((IntPtr)Name);

    public readonly string SourceText =>
        Source == null ? "?" : Marshal.PtrToStringUTF8((IntPtr)Source, (int)SourceLength) ?? "?";
}

/// <summary>
/// The debug interface of the Lua library, for hooks and the stopped state's inspection. The calls
/// a hook makes on every function call skip the GC transition under the rule of <see cref="LuaNative"/>:
/// reading a stack level, its information (never with the "L" option, which makes a table) and the
/// hook mask, and setting the hook, run no collector step and no Lua code, and never raise.
/// </summary>
internal static unsafe class LuaDebugNative
{
    private const string Lib = "lua54";

    public const int HookCall = 0, HookReturn = 1, HookLine = 2, HookCount = 3, HookTailCall = 4;
    public const int MaskCall = 1, MaskReturn = 2, MaskLine = 4, MaskCount = 8;

    /// <summary>Safe to call from any thread (the interpreter's own interrupt uses it from a signal handler).</summary>
    [DllImport(Lib), SuppressGCTransition] public static extern void lua_sethook(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, LuaActivation*, void> hook, int mask, int count);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_gethookmask(IntPtr l);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getstack(IntPtr l, int level, LuaActivation* ar);
    [DllImport(Lib), SuppressGCTransition] public static extern int lua_getinfo(IntPtr l, byte* what, LuaActivation* ar);
    [DllImport(Lib)] public static extern byte* lua_getlocal(IntPtr l, LuaActivation* ar, int n);
    [DllImport(Lib)] public static extern byte* lua_setlocal(IntPtr l, LuaActivation* ar, int n);
    [DllImport(Lib)] public static extern byte* lua_getupvalue(IntPtr l, int funcIndex, int n);
    [DllImport(Lib)] public static extern byte* lua_setupvalue(IntPtr l, int funcIndex, int n);
    [DllImport(Lib)] public static extern int lua_status(IntPtr l);
    [DllImport(Lib)] public static extern IntPtr lua_tothread(IntPtr l, int idx);
    [DllImport(Lib)] public static extern int lua_pushthread(IntPtr l);
    [DllImport(Lib)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    public static string? Text(byte* s) => s == null ? null : Marshal.PtrToStringUTF8((IntPtr)s);

    // "what" strings as NUL-terminated bytes, so that the hot path never marshals.
    public static readonly IntPtr WhatSource = Marshal.StringToHGlobalAnsi("S");
    public static readonly IntPtr WhatSourceLine = Marshal.StringToHGlobalAnsi("Sl");
    public static readonly IntPtr WhatAll = Marshal.StringToHGlobalAnsi("nSlu");
    public static readonly IntPtr WhatName = Marshal.StringToHGlobalAnsi("nS");
    public static readonly IntPtr WhatFunction = Marshal.StringToHGlobalAnsi("f");
    public static readonly IntPtr WhatFunctionInfo = Marshal.StringToHGlobalAnsi(">S");

    public static int GetInfo(IntPtr l, IntPtr what, LuaActivation* ar) => lua_getinfo(l, (byte*)what, ar);
}
