using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// Finds the bytes a JSON string cannot hold as they are (quote, backslash, control bytes).
/// Written out rather than through the library's byte searchers: those are generic code that
/// runs unoptimised for the first many calls of a process, which is what a game's load meets.
/// </summary>
internal static unsafe class JsonScan
{
    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    public static int IndexOfSpecial(byte* p, int n)
    {
        int i = 0;
        if (Vector128.IsHardwareAccelerated)
        {
            var quote = Vector128.Create((byte)'"');
            var backslash = Vector128.Create((byte)'\\');
            var space = Vector128.Create((byte)0x20);
            for (; i + 16 <= n; i += 16)
            {
                var v = Vector128.Load(p + i);
                var hit = Vector128.Equals(v, quote) | Vector128.Equals(v, backslash) | Vector128.LessThan(v, space);
                if (hit != Vector128<byte>.Zero)
                    return i + BitOperations.TrailingZeroCount(hit.ExtractMostSignificantBits());
            }
        }
        for (; i < n; i++)
        {
            byte c = p[i];
            if (c == '"' || c == '\\' || c < 0x20) return i;
        }
        return -1;
    }
}
