using System.Buffers.Text;
using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// Float printing. The digits come from the Grisu2 method with 64-bit cached powers, which is
/// not always the shortest form; stored files and peers already hold text in exactly this form,
/// so the output must match it digit for digit rather than use the runtime's shortest printer.
/// </summary>
internal static class DoubleFormat
{
    /// <summary>
    /// Stands for F × 2^E. Normalize keeps that value while moving the top set bit to bit 63, and
    /// needs a non-zero F.
    /// </summary>
    private readonly struct Fp(ulong f, int e)
    {
        public readonly ulong F = f;
        public readonly int E = e;

        public Fp Normalize()
        {
            int s = BitOperations.LeadingZeroCount(F);
            return new Fp(F << s, E - s);
        }

        public static Fp operator *(Fp a, Fp b)
        {
            ulong hi = Math.BigMul(a.F, b.F, out ulong lo);
            // The product keeps its upper 64 bits, hence the + 64 in the exponent; the top bit of
            // the dropped half rounds to nearest.
            if ((lo & (1UL << 63)) != 0) hi++;
            return new Fp(hi, a.E + b.E + 64);
        }
    }

    /// <summary>
    /// Entries run from 10^-348 to 10^340 in steps of 8; entry 44 is 10^4, stored as 10000 &lt;&lt;
    /// 50 with exponent -50.
    /// </summary>
    private static readonly ulong[] PowF = new ulong[87];
    private static readonly int[] PowE = new int[87];

    private static readonly uint[] Pow10U32 = [1, 10, 100, 1000, 10000, 100000, 1000000, 10000000, 100000000, 1000000000];

    static DoubleFormat()
    {
        // 10^(-348 + 8i), as a 64-bit significand with bit 63 set, rounded to nearest.
        for (int i = 0; i < 87; i++)
        {
            int p = -348 + 8 * i;
            BigInteger f;
            int e;
            if (p >= 0)
            {
                var n = BigInteger.Pow(10, p);
                int bits = (int)n.GetBitLength();
                if (bits <= 64)
                {
                    f = n << (64 - bits);
                    e = bits - 64;
                }
                else
                {
                    int shift = bits - 64;
                    f = (n + (BigInteger.One << (shift - 1))) >> shift;
                    e = shift;
                }
            }
            else
            {
                var d = BigInteger.Pow(10, -p);
                int s = (int)d.GetBitLength() + 63;
                // Computes 2^s / d rounded to nearest, by doubling both sides and adding d. The
                // choice of s puts the quotient between 2^63 and 2^64.
                f = ((BigInteger.One << (s + 1)) + d) / (2 * d);
                e = -s;
            }
            // Rounding up can carry into a 65th bit; halving and raising the exponent keeps the
            // value.
            if (f.GetBitLength() > 64)
            {
                f >>= 1;
                e++;
            }
            PowF[i] = (ulong)f;
            PowE[i] = e;
        }
    }

    /// <summary>
    /// Writes the digits of a positive finite non-zero value into <paramref name="digits"/>
    /// (at least 18 bytes) and returns their count; the value is digits × 10^k.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Grisu2(double value, Span<byte> digits, out int k)
    {
        ulong bits = BitConverter.DoubleToUInt64Bits(value);
        int biased = (int)((bits >> 52) & 0x7FF);
        ulong sig = bits & ((1UL << 52) - 1);
        // Normal numbers get their implicit leading bit back; subnormals have none and share the
        // exponent -1074. For 1.0 this gives 2^52 × 2^-52.
        Fp v = biased != 0 ? new Fp(sig | (1UL << 52), biased - 1075) : new Fp(sig, -1074);

        Fp plus = new Fp((v.F << 1) + 1, v.E - 1).Normalize();
        // plus and minus lie halfway to the neighbouring doubles. At a power of two the lower
        // neighbour is only half as far away, so that midpoint needs two extra bits.
        Fp minus = v.F == 1UL << 52 ? new Fp((v.F << 2) - 1, v.E - 2) : new Fp((v.F << 1) - 1, v.E - 1);
        minus = new Fp(minus.F << (minus.E - plus.E), plus.E);

        // The factor is log10(2). For 1.0, plus.E is -63, so dk is about 347.6, kk becomes 348,
        // index 44 and k -4: the value is scaled by 10^4, which k undoes.
        double dk = (-61 - plus.E) * 0.30102999566398114 + 347;
        int kk = (int)dk;
        if (dk - kk > 0.0) kk++;
        int index = (kk >> 3) + 1;
        k = 348 - 8 * index;
        var c = new Fp(PowF[index], PowE[index]);

        Fp w = v.Normalize() * c;
        Fp wp = plus * c;
        Fp wm = minus * c;
        // Narrowing both edges by one unit covers the rounding error of the multiplications, so
        // the digits produced still read back as the same double.
        wm = new Fp(wm.F + 1, wm.E);
        wp = new Fp(wp.F - 1, wp.E);
        return DigitGen(w, wp, wp.F - wm.F, digits, ref k);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int DigitGen(Fp w, Fp wp, ulong delta, Span<byte> buffer, ref int k)
    {
        int shift = -wp.E;
        ulong one = 1UL << shift;
        ulong wpw = wp.F - w.F;
        uint p1 = (uint)(wp.F >> shift);
        ulong p2 = wp.F & (one - 1);
        int kappa = CountDigits(p1);
        int len = 0;
        while (kappa > 0)
        {
            uint div = Pow10U32[kappa - 1];
            uint d = p1 / div;
            p1 -= d * div;      // one division per digit, not two
            if (d != 0 || len != 0)
                buffer[len++] = (byte)('0' + d);
            kappa--;
            ulong rest = ((ulong)p1 << shift) + p2;
            if (rest <= delta)
            {
                k += kappa;
                Round(buffer, len, delta, rest, (ulong)Pow10U32[kappa] << shift, wpw);
                return len;
            }
        }
        while (true)
        {
            p2 *= 10;
            delta *= 10;
            byte d = (byte)(p2 >> shift);
            if (d != 0 || len != 0)
                buffer[len++] = (byte)('0' + d);
            p2 &= one - 1;
            kappa--;
            if (p2 < delta)
            {
                k += kappa;
                int frac = -kappa;
                Round(buffer, len, delta, p2, one, frac < 9 ? wpw * Pow10U32[frac] : 0);
                return len;
            }
        }
    }

    private static void Round(Span<byte> buffer, int len, ulong delta, ulong rest, ulong ten, ulong dist)
    {
        // Lowers the last digit while the result is still above the target, stays inside the
        // interval and gets nearer. The last subtraction runs only when rest + ten has reached
        // dist, so it cannot wrap below zero.
        while (rest < dist && delta - rest >= ten && (rest + ten < dist || dist - rest > rest + ten - dist))
        {
            buffer[len - 1]--;
            rest += ten;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int CountDigits(uint n)
    {
        // Zero counts as one digit; the limit of 10 also keeps the index inside Pow10U32.
        int c = 1;
        while (c < 10 && n >= Pow10U32[c]) c++;
        return c;
    }

    private static ReadOnlySpan<double> ExactPow10 =>
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    /// <summary>
    /// The digits of a positive normal value whose shortest decimal form is short enough to be
    /// the only one of its length inside the value's rounding interval, and lies well inside it:
    /// then the method above must stop at exactly that form, so it is found directly from one
    /// scaling. Returns 0 (nothing written) for every other value.
    /// </summary>
    /// <remarks>
    /// With the interval [v - ulp/2, v + ulp/2] and j the largest power with ulp·10^j &lt; 1,
    /// numbers with j decimals are more than an interval apart, so at most one of them, m/10^j,
    /// lies in it, and no shorter number does unless it is that one. The residual v·10^j - m is
    /// exact in a fused multiply-add (it is a multiple of ulp·2^j below 2^53 of them), so
    /// "well inside" is decided exactly: within 3/8 of an ulp (3/16 at a power of two, whose
    /// lower half-interval is half as wide), far beyond the method's own 64-bit rounding.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static int ShortDigits(double v, Span<byte> digits, out int k)
    {
        k = 0;
        ulong bits = BitConverter.DoubleToUInt64Bits(v);
        int biased = (int)(bits >> 52) & 0x7FF;
        int e = biased - 1075;                       // ulp = 2^e
        if (biased == 0 || e >= 0 || e < -76) return 0;
        int j = (int)(-e * 0.30102999566398114);      // floor(-e·log10 2): never an integer here
        if (j > 22) return 0;
        double ulp = BitConverter.UInt64BitsToDouble((ulong)(e + 1023) << 52);
        double scaled = ulp * ExactPow10[j];
        if (scaled >= 1) return 0;
        double p10 = ExactPow10[j];
        double m = Math.Round(v * p10);
        double r = Math.FusedMultiplyAdd(v, p10, -m);
        double bound = (bits & ((1UL << 52) - 1)) == 0 ? scaled * 0.1875 : scaled * 0.375;
        if (!(Math.Abs(r) <= bound)) return 0;

        // m lies in [0.1·2^52, 2^53): 15 or 16 digits, made as two groups of 8 without a branch
        // per digit (mispredicted loop ends cost more than the arithmetic here).
        ulong n = (ulong)(long)m;
        int len = n >= 1_000_000_000_000_000UL ? 16 : 15;
        uint hi = (uint)(n / 100_000_000);
        uint lo = (uint)(n - hi * 100_000_000UL);
        ulong dh = EightDigits(hi), dl = EightDigits(lo);
        int zeros = lo == 0 ? 8 + BitOperations.LeadingZeroCount(dh) / 8 : BitOperations.LeadingZeroCount(dl) / 8;
        const ulong Ascii = 0x3030303030303030UL;
        // A 15-digit m has a leading 0 in the high group: shifted out, and the low group written over its last byte.
        MemoryMarshal.Write(digits, (dh + Ascii) >> (8 * (16 - len)));
        MemoryMarshal.Write(digits[(len - 8)..], dl + Ascii);
        k = zeros - j;
        return len - zeros;
    }

    /// <summary>
    /// Whether mant/10^j (mant below 2^53, j at most 22) is, by the argument of
    /// <see cref="ShortDigits"/>, the only decimal of its length well inside the rounding
    /// interval of the positive normal value v: then the digit method prints exactly its digits.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool IsOnlyShortForm(double v, ulong mant, int j)
    {
        ulong bits = BitConverter.DoubleToUInt64Bits(v);
        int biased = (int)(bits >> 52) & 0x7FF;
        int e = biased - 1075;
        if (biased == 0 || e < -1022 || j > 22) return false;
        double scaled = BitConverter.UInt64BitsToDouble((ulong)(e + 1023) << 52) * ExactPow10[j];
        if (scaled >= 1) return false;
        double r = Math.FusedMultiplyAdd(v, ExactPow10[j], -(double)mant);
        double bound = (bits & ((1UL << 52) - 1)) == 0 ? scaled * 0.1875 : scaled * 0.375;
        return Math.Abs(r) <= bound;
    }

    /// <summary>The 8 decimal digits of v (below 10^8), one per byte, the first in the lowest byte.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong EightDigits(uint v)
    {
        // Lanes split in parallel: 2 x 4 digits in 32 bits, 4 x 2 in 16, 8 x 1 in 8; each quotient
        // by a multiply-shift exact over its lane's range (below 10^4, then below 10^2).
        ulong y = (v / 10000) | ((ulong)(v % 10000) << 32);
        ulong q = ((y * 10486) >> 20) & 0x0000007F0000007FUL;
        ulong z = q | ((y - q * 100) << 16);
        ulong t = ((z * 103) >> 10) & 0x000F000F000F000FUL;
        return t | ((z - t * 10) << 8);
    }

    /// <summary>
    /// Writes a finite non-zero value in the digit-and-layout form (at most 32 bytes) and
    /// returns the byte count. <paramref name="dst"/> must hold 48 bytes: digits are copied in
    /// blocks of 16, past the end of the text.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization), SkipLocalsInit]
    public static int Format(double value, Span<byte> dst)
    {
        int pos = 0;
        if (value < 0)
        {
            dst[pos++] = (byte)'-';
            value = -value;
        }
        // Halves, quarters and eighths below 2^40 (prices, scores): their exact decimal, at most
        // three places, is the only form in their interval (far narrower than the 0.005 between
        // such decimals), so it is written directly.
        double eighths = value * 8;
        if (value < 1099511627776.0 && eighths == Math.Floor(eighths) && ((long)eighths & 7) != 0)
        {
            long k8 = (long)eighths;
            Utf8Formatter.TryFormat(k8 >> 3, dst[pos..], out int w);
            pos += w;
            dst[pos++] = (byte)'.';
            ReadOnlySpan<byte> frac = EighthDigits.Slice((int)(k8 & 7) * 3, 3);
            int fn = frac[2] != '0' ? 3 : frac[1] != '0' ? 2 : 1;
            frac[..fn].CopyTo(dst[pos..]);
            return pos + fn;
        }
        Span<byte> digits = stackalloc byte[40];
        int n = ShortDigits(value, digits, out int k);
        if (n == 0) n = Grisu2(value, digits, out k);
        return Layout(digits, n, k, dst, pos);
    }

    // The decimals of 0/8 .. 7/8, three bytes each.
    private static ReadOnlySpan<byte> EighthDigits => "000125250375500625750875"u8;

    /// <summary><see cref="Format"/> through the digit method alone: what the short path must match.</summary>
    [SkipLocalsInit]
    internal static int FormatByDigitMethod(double value, Span<byte> dst)
    {
        int pos = 0;
        if (value < 0)
        {
            dst[pos++] = (byte)'-';
            value = -value;
        }
        Span<byte> digits = stackalloc byte[40];
        int n = Grisu2(value, digits, out int k);
        return Layout(digits, n, k, dst, pos);
    }

    // 16 bytes at once: a fixed-size copy beats a call to the general one, and a loop whose
    // length changes from value to value.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Copy16(Span<byte> digits, int from, Span<byte> dst, int at) =>
        MemoryMarshal.Write(dst[at..], MemoryMarshal.Read<System.Runtime.Intrinsics.Vector128<byte>>(digits[from..]));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Layout(Span<byte> digits, int n, int k, Span<byte> dst, int pos)
    {
        int p = n + k;
        if (k >= 0 && p <= 21)
        {
            digits[..n].CopyTo(dst[pos..]);
            pos += n;
            for (int i = 0; i < k; i++) dst[pos + i] = (byte)'0';
            pos += k;
            dst[pos++] = (byte)'.';
            dst[pos++] = (byte)'0';
        }
        else if (p > 0 && p <= 21)
        {
            // Here p < n <= 17: both parts fit one block.
            Copy16(digits, 0, dst, pos);
            dst[pos + p] = (byte)'.';
            Copy16(digits, p, dst, pos + p + 1);
            pos += n + 1;
        }
        else if (p > -6 && p <= 0)
        {
            dst[pos++] = (byte)'0';
            dst[pos++] = (byte)'.';
            MemoryMarshal.Write(dst[pos..], 0x3030303030303030UL);
            pos += -p;
            Copy16(digits, 0, dst, pos);
            if (n > 16) dst[pos + 16] = digits[16];
            pos += n;
        }
        else
        {
            dst[pos++] = digits[0];
            if (n > 1)
            {
                dst[pos++] = (byte)'.';
                digits[1..n].CopyTo(dst[pos..]);
                pos += n - 1;
            }
            dst[pos++] = (byte)'e';
            int exp = p - 1;
            if (exp < 0)
            {
                dst[pos++] = (byte)'-';
                exp = -exp;
            }
            if (exp >= 100)
            {
                dst[pos++] = (byte)('0' + exp / 100);
                exp %= 100;
                dst[pos++] = (byte)('0' + exp / 10);
                dst[pos++] = (byte)('0' + exp % 10);
            }
            else if (exp >= 10)
            {
                dst[pos++] = (byte)('0' + exp / 10);
                dst[pos++] = (byte)('0' + exp % 10);
            }
            else
            {
                dst[pos++] = (byte)('0' + exp);
            }
        }
        return pos;
    }
}
