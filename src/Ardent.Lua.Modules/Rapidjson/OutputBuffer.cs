using System.Runtime.CompilerServices;
using System.Buffers;
using System.Buffers.Text;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// The growable output of the writers. Instances are reused per thread (see <see cref="Rent"/>)
/// so that steady-state encoding allocates nothing on the managed heap.
/// </summary>
internal sealed unsafe class OutputBuffer
{
    private const int KeepLimit = 16 << 20;

    /// <summary>The longest text written: past it a write fails as an allocation would.</summary>
    public const int SizeLimit = 512 << 20;

    [ThreadStatic] private static OutputBuffer? _cached;

    public byte[] Data = new byte[4096];
    public int Length;

    public static OutputBuffer Rent()
    {
        var b = _cached;
        if (b is null) return new OutputBuffer();
        _cached = null;
        b.Length = 0;
        return b;
    }

    public static void Return(OutputBuffer b)
    {
        if (b.Data.Length > KeepLimit) b.Data = new byte[4096];
        _cached = b;
    }

    public ReadOnlySpan<byte> Written => Data.AsSpan(0, Length);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Span<byte> Reserve(int n)
    {
        if (Data.Length - Length < n) Grow(n);
        return Data.AsSpan(Length);
    }

    private void Grow(int n)
    {
        long need = (long)Length + n;
        if (need > SizeLimit) throw OutOfMemory();
        // Doubling up to the limit: growing by just what is needed copies quadratically.
        long want = Math.Min(Math.Max((long)Data.Length * 2, need), SizeLimit);
        Array.Resize(ref Data, (int)want);
    }

    /// <summary>Lua's own text for a failed allocation.</summary>
    public static InvalidOperationException OutOfMemory() => new("not enough memory");

    /// <summary>Refuses at once a write known to need at least <paramref name="bytes"/> more.</summary>
    public void Expect(long bytes)
    {
        if (bytes > SizeLimit - (long)Length) throw OutOfMemory();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Byte(byte b)
    {
        if (Length == Data.Length) Grow(1);
        Data[Length++] = b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Bytes(ReadOnlySpan<byte> s)
    {
        s.CopyTo(Reserve(s.Length));
        Length += s.Length;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void NewlineIndent(int level)
    {
        int n = level * 4;
        var span = Reserve(1 + n);
        span[0] = (byte)'\n';
        Spaces(span.Slice(1, n));
        Length += 1 + n;
    }

    // A plain loop: the library's generic fill was seen running unoptimised in the first rounds.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Spaces(Span<byte> s)
    {
        int i = 0;
        for (; i + 8 <= s.Length; i += 8)
            System.Runtime.InteropServices.MemoryMarshal.Write(s[i..], 0x2020202020202020UL);
        for (; i < s.Length; i++) s[i] = (byte)' ';
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Integer(long v)
    {
        Utf8Formatter.TryFormat(v, Reserve(20), out int n);
        Length += n;
    }

    public void UInteger(ulong v)
    {
        Utf8Formatter.TryFormat(v, Reserve(20), out int n);
        Length += n;
    }

    /// <summary>A float in digit-and-layout form; zero gets the fixed "0.0" form.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Float(double v)
    {
        if (v == 0)
        {
            Bytes(double.IsNegative(v) ? "-0.0"u8 : "0.0"u8);
            return;
        }
        Length += DoubleFormat.Format(v, Reserve(48));
    }

    /// <summary>A JSON string known to hold nothing that needs an escape.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CleanString(byte* p, int n)
    {
        var dst = Reserve(n + 2);
        dst[0] = (byte)'"';
        new ReadOnlySpan<byte>(p, n).CopyTo(dst[1..]);
        dst[n + 1] = (byte)'"';
        Length += n + 2;
    }

    private static ReadOnlySpan<byte> Hex => "0123456789ABCDEF"u8;

    /// <summary>A JSON string: bytes are copied as they are, only quote, backslash and control bytes escaped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void String(ReadOnlySpan<byte> s)
    {
        int special;
        fixed (byte* ps = s) special = JsonScan.IndexOfSpecial(ps, s.Length);
        if (special < 0)
        {
            // Nothing to escape, the usual case: quotes and bytes in one write.
            var whole = Reserve(s.Length + 2);
            whole[0] = (byte)'"';
            s.CopyTo(whole[1..]);
            whole[s.Length + 1] = (byte)'"';
            Length += s.Length + 2;
            return;
        }
        Byte((byte)'"');
        while (true)
        {
            int i;
            fixed (byte* ps = s) i = JsonScan.IndexOfSpecial(ps, s.Length);
            if (i < 0)
            {
                Bytes(s);
                break;
            }
            Bytes(s[..i]);
            byte c = s[i];
            var dst = Reserve(6);
            dst[0] = (byte)'\\';
            int n = 2;
            switch (c)
            {
                case (byte)'"': dst[1] = (byte)'"'; break;
                case (byte)'\\': dst[1] = (byte)'\\'; break;
                case 0x08: dst[1] = (byte)'b'; break;
                case 0x09: dst[1] = (byte)'t'; break;
                case 0x0A: dst[1] = (byte)'n'; break;
                case 0x0C: dst[1] = (byte)'f'; break;
                case 0x0D: dst[1] = (byte)'r'; break;
                default:
                    dst[1] = (byte)'u';
                    dst[2] = (byte)'0';
                    dst[3] = (byte)'0';
                    dst[4] = Hex[c >> 4];
                    dst[5] = Hex[c & 15];
                    n = 6;
                    break;
            }
            Length += n;
            s = s[(i + 1)..];
        }
        Byte((byte)'"');
    }
}
