/*
 * Holds a set of byte values as 256 bits in four 64-bit words. Byte c is bit c & 63 of word c >>
 * 6, so the letter A, 65, is bit 1 of W1. The operators return new sets, while Add changes the one
 * it is called on; as this is a struct, a copy does not follow later changes to its source.
 */
using System.Runtime.CompilerServices;
using System.Numerics;

namespace Ardent.Lua.Modules.Lpeg;

/// <summary>A set of bytes, kept by value so that the analysis passes allocate nothing.</summary>
internal struct Charset : IEquatable<Charset>
{
    /// <summary>
    /// Has reads these by offset from W0, so they must stay adjacent and in this order.
    /// </summary>
    public ulong W0, W1, W2, W3;

    public static Charset Full
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => new() { W0 = ~0UL, W1 = ~0UL, W2 = ~0UL, W3 = ~0UL };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Charset Of(byte c)
    {
        var s = new Charset();
        s.Add(c);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Charset Range(int lo, int hi)
    {
        var s = new Charset();
        // An int counter lets the loop end at hi = 255, where a byte would wrap to 0 and run on.
        // With lo above hi the set is empty.
        for (int c = lo; c <= hi; c++)
            s.Add((byte)c);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(byte c)
    {
        ulong bit = 1UL << (c & 63);
        switch (c >> 6)
        {
            case 0: W0 |= bit; break;
            case 1: W1 |= bit; break;
            case 2: W2 |= bit; break;
            default: W3 |= bit; break;
        }
    }

    /// <summary>For a byte value: the matcher's inner test, so one indexed load, inlined.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public readonly bool Has(int c)
    {
        // The mask keeps the index within the four words, so an int outside 0 to 255 is looked up
        // by its low byte.
        ulong w = System.Runtime.CompilerServices.Unsafe.Add(ref System.Runtime.CompilerServices.Unsafe.AsRef(in W0), (c >> 6) & 3);
        return ((w >> (c & 63)) & 1) != 0;
    }

    public readonly int Count =>
        BitOperations.PopCount(W0) + BitOperations.PopCount(W1) + BitOperations.PopCount(W2) + BitOperations.PopCount(W3);

    public readonly bool IsFull => (W0 & W1 & W2 & W3) == ~0UL;
    public readonly bool IsEmpty => (W0 | W1 | W2 | W3) == 0;

    /// <summary>The single member when the set has exactly one, else -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly int Single()
    {
        if (Count != 1)
            return -1;
        // With a count of 1 just one word is nonzero, and 64 is added for each word before it. The
        // letter a, 97, is bit 33 of W1: 64 + 33 = 97.
        if (W0 != 0) return BitOperations.TrailingZeroCount(W0);
        if (W1 != 0) return 64 + BitOperations.TrailingZeroCount(W1);
        if (W2 != 0) return 128 + BitOperations.TrailingZeroCount(W2);
        return 192 + BitOperations.TrailingZeroCount(W3);
    }

    public static Charset operator |(Charset a, Charset b) =>
        new() { W0 = a.W0 | b.W0, W1 = a.W1 | b.W1, W2 = a.W2 | b.W2, W3 = a.W3 | b.W3 };

    public static Charset operator &(Charset a, Charset b) =>
        new() { W0 = a.W0 & b.W0, W1 = a.W1 & b.W1, W2 = a.W2 & b.W2, W3 = a.W3 & b.W3 };

    public static Charset operator ~(Charset a) =>
        new() { W0 = ~a.W0, W1 = ~a.W1, W2 = ~a.W2, W3 = ~a.W3 };

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly bool Disjoint(Charset b) => (this & b).IsEmpty;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public readonly bool Equals(Charset o) => W0 == o.W0 && W1 == o.W1 && W2 == o.W2 && W3 == o.W3;
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override readonly bool Equals(object? obj) => obj is Charset o && Equals(o);
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override readonly int GetHashCode() => HashCode.Combine(W0, W1, W2, W3);
}
