using System.Runtime.InteropServices;
using KeraLua;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>
/// The managed side of a pattern userdata. The userdata's first user value is its constant
/// table (id -> Lua value); the second, once compiled, the dense constant array of the program.
/// </summary>
internal sealed class Pattern
{
    public const string MetaName = "lpeg-pattern";
    public const int MaxConstants = 65535;

    public Node Tree;
    public int KCount;
    public Program? Code;

    private static long _nextId;

    public Pattern(Node tree, int kcount)
    {
        Tree = tree;
        KCount = kcount;
    }

    public static long NewId() => Interlocked.Increment(ref _nextId);

    /// <summary>The pattern at <paramref name="idx"/>, or null when the value is not a pattern.</summary>
    public static unsafe Pattern? From(KeraLua.Lua lua, int idx)
    {
        var ud = lua.TestUserData(idx, MetaName);
        if (ud == IntPtr.Zero) return null;
        var h = *(IntPtr*)ud;
        return h == IntPtr.Zero ? null : (Pattern?)GCHandle.FromIntPtr(h).Target;
    }

    /// <summary>Pops the constant table (or nil) on top and pushes a new pattern userdata in its place.</summary>
    public static unsafe void PushWithK(KeraLua.Lua lua, Node tree, int kcount)
    {
        if (kcount > MaxConstants)
            throw new LpegError("too many Lua values in pattern");
        var ud = (IntPtr*)lua.NewIndexedUserData(IntPtr.Size, 2);
        *ud = GCHandle.ToIntPtr(GCHandle.Alloc(new Pattern(tree, kcount)));
        lua.GetField((int)LuaRegistry.Index, MetaName);
        lua.SetMetaTable(-2);
        lua.Insert(-2);
        lua.SetIndexedUserValue(-2, 1);
    }

    /// <summary>Pushes a pattern whose constants come from the given patterns plus new values.</summary>
    public static void Push(KeraLua.Lua lua, Node tree, ReadOnlySpan<int> sources, ReadOnlySpan<(long Id, int ValueIdx)> consts = default)
    {
        int count = PushMergedK(lua, sources, consts);
        PushWithK(lua, tree, count);
    }

    /// <summary>Pushes the union of the constant tables of <paramref name="sources"/> plus <paramref name="consts"/>.</summary>
    public static int PushMergedK(KeraLua.Lua lua, ReadOnlySpan<int> sources, ReadOnlySpan<(long Id, int ValueIdx)> consts)
    {
        int withK = 0, only = 0;
        foreach (int s in sources)
        {
            var p = From(lua, s)!;
            if (p.KCount > 0) { withK++; only = s; }
        }
        if (consts.Length == 0 && withK == 0)
        {
            lua.PushNil();
            return 0;
        }
        if (consts.Length == 0 && withK == 1)
        {
            lua.GetIndexedUserValue(only, 1);
            return From(lua, only)!.KCount;
        }
        lua.CreateTable(0, 4);
        int t = lua.GetTop();
        int count = 0;
        foreach (int s in sources)
        {
            if (From(lua, s)!.KCount == 0) continue;
            lua.GetIndexedUserValue(s, 1);
            int src = lua.GetTop();
            lua.PushNil();
            while (lua.Next(src))
            {
                lua.PushCopy(-2);
                lua.Insert(-2);
                lua.RawSet(t);
                count++;
            }
            lua.Pop(1);
        }
        foreach (var (id, v) in consts)
        {
            lua.PushCopy(v);
            lua.RawSetInteger(t, id);
            count++;
        }
        return count;
    }
}
