/*
 * Parses JSON text into a stream of events for a sink and reports the first error with its byte
 * offset. Parse drives the work: it tracks the open containers in two parallel arrays, hands
 * strings to ParseString and numbers to ParseNumber, and calls the sink as soon as each piece is
 * known, so a sink may have received events from a document that later fails. Callers take a
 * reader with Rent and give it back with Return, which keeps one idle reader per thread. The byte
 * after the data must be 0, because most scans stop on that byte and not on the length.
 */
using System.Runtime.CompilerServices;
using System.Buffers;
using System.Globalization;

namespace Ardent.Lua.Modules.Rapidjson;

internal enum JsonError
{
    None,
    DocumentEmpty,
    RootNotSingular,
    ValueInvalid,
    ObjectMissName,
    ObjectMissColon,
    ObjectMissCommaOrCurlyBracket,
    ArrayMissCommaOrSquareBracket,
    StringUnicodeEscapeInvalidHex,
    StringUnicodeSurrogateInvalid,
    StringEscapeInvalid,
    StringMissQuotationMark,
    StringInvalidEncoding,
    NumberTooBig,
    NumberMissFraction,
    NumberMissExponent,
    Termination,
}

/// <summary>
/// Offset is the byte position of the error, and 0 when parsing succeeded.
/// </summary>
internal readonly record struct ParseResult(JsonError Error, long Offset)
{
    public bool Ok => Error == JsonError.None;

    public static string Text(JsonError e) => e switch
    {
        JsonError.DocumentEmpty => "The document is empty.",
        JsonError.RootNotSingular => "The document root must not be followed by other values.",
        JsonError.ValueInvalid => "Invalid value.",
        JsonError.ObjectMissName => "Missing a name for object member.",
        JsonError.ObjectMissColon => "Missing a colon after a name of object member.",
        JsonError.ObjectMissCommaOrCurlyBracket => "Missing a comma or '}' after an object member.",
        JsonError.ArrayMissCommaOrSquareBracket => "Missing a comma or ']' after an array element.",
        JsonError.StringUnicodeEscapeInvalidHex => "Incorrect hex digit after \\u escape in string.",
        JsonError.StringUnicodeSurrogateInvalid => "The surrogate pair in string is invalid.",
        JsonError.StringEscapeInvalid => "Invalid escape character in string.",
        JsonError.StringMissQuotationMark => "Missing a closing quotation mark in string.",
        JsonError.StringInvalidEncoding => "Invalid encoding in string.",
        JsonError.NumberTooBig => "Number too big to be stored in double.",
        JsonError.NumberMissFraction => "Miss fraction part in number.",
        JsonError.NumberMissExponent => "Miss exponent in number.",
        JsonError.Termination => "Terminate parsing due to Handler error.",
        _ => "No error.",
    };
}

/// <summary>Receives parse events; returning false stops parsing with a termination error.</summary>
internal unsafe interface IJsonSink
{
    bool Null();
    bool Bool(bool b);
    /// <summary>
    /// Receives integers that fit a long, negative ones included. Integers outside both this range
    /// and that of UInteger arrive as Double.
    /// </summary>
    bool Integer(long v);
    /// <summary>An integer from 2^63 to 2^64-1.</summary>
    bool UInteger(ulong v);
    bool Double(double v);
    /// <summary>Whether the sink takes <see cref="DoubleText"/>; the others get <see cref="Double"/> only.</summary>
    bool KeepsNumberText { get; }
    /// <summary>A float whose text (n bytes at p) is exactly the form the writer prints for it.</summary>
    bool DoubleText(double v, byte* p, int n);
    /// <summary>
    /// The pointer is valid only during the call: it may point into the input or into a buffer that
    /// the next string overwrites. The text may contain 0 bytes, so go by n. The same holds for
    /// Key.
    /// </summary>
    bool String(byte* p, int n);
    bool Key(byte* p, int n);
    /// <summary>
    /// {"a":[1]} gives StartObject, Key, StartArray, Integer, Element(1), EndArray, Member,
    /// EndObject.
    /// </summary>
    bool StartObject();
    bool StartArray();
    /// <summary>The value just produced becomes element <paramref name="index"/> (1-based) of the open array.</summary>
    bool Element(long index);
    /// <summary>The key and value just produced become a member of the open object.</summary>
    bool Member();
    bool EndObject();
    bool EndArray();
}

/// <summary>
/// Strict JSON reader over UTF-8 bytes. It is iterative (an explicit frame stack), so nesting
/// depth is bounded by memory and by the sink, never by the machine stack. The input must be
/// followed by a 0 byte and hold no 0 byte before its end: a 0 byte ends the data.
/// </summary>
internal sealed unsafe class JsonReader
{
    /// <summary>
    /// One idle reader for each thread, so no locking is needed.
    /// </summary>
    [ThreadStatic] private static JsonReader? _cached;

    /// <summary>
    /// Receives the decoded bytes of a string that contains escapes. ParseString grows it as
    /// needed.
    /// </summary>
    private byte[] _scratch = GC.AllocateArray<byte>(1024, pinned: true);
    /// <summary>
    /// This and _count form one stack indexed by nesting level. Both must keep the same length,
    /// since Push tests only one of them.
    /// </summary>
    private bool[] _isObject = new bool[64];
    private long[] _count = new long[64];

    /// <summary>
    /// The slot is emptied while the reader is out, so a parse started from inside a sink gets its
    /// own reader and cannot overwrite the outer one's stack or scratch.
    /// </summary>
    public static JsonReader Rent()
    {
        var r = _cached;
        if (r is null) return new JsonReader();
        _cached = null;
        return r;
    }

    public static void Return(JsonReader r)
    {
        // Limits what an idle thread holds on to: a scratch buffer over 16 MiB, or stacks over
        // 65536 levels, go back to their starting sizes. The caller must not use the reader after
        // this call.
        if (r._scratch.Length > (16 << 20)) r._scratch = GC.AllocateArray<byte>(1024, pinned: true);
        if (r._count.Length > 65536)
        {
            r._isObject = new bool[64];
            r._count = new long[64];
        }
        _cached = r;
    }

    /// <summary>Length up to the first 0 byte.</summary>
    public static int EffectiveLength(ReadOnlySpan<byte> s)
    {
        int z = s.IndexOf((byte)0);
        return z < 0 ? s.Length : z;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsWs(byte c) => c == ' ' || c == '\n' || c == '\r' || c == '\t';

    /// <summary>
    /// 10^22 is the last power of ten that a double holds exactly, since 5^22 is below 2^53 and
    /// 5^23 is not. ParseNumber relies on that exactness.
    /// </summary>
    private static readonly double[] ExactPow10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15,
        1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    /// <summary>
    /// The top of the outer loop reads one value. Key reads a name and its colon and returns to the
    /// top, and ValueDone credits a finished value to its container. The whitespace loops have no
    /// length test: the 0 byte after the data is not whitespace, so they stop on it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ParseResult Parse<TSink>(byte* p, int len, ref TSink sink) where TSink : struct, IJsonSink
    {
        int pos = 0;
        int depth = 0;
        while (pos < len && IsWs(p[pos])) pos++;
        if (pos >= len) return new(JsonError.DocumentEmpty, pos);

        while (true)
        {
            // A value starts at pos.
            byte c = p[pos];
            JsonError err;
            switch (c)
            {
                case (byte)'{':
                    pos++;
                    if (!sink.StartObject()) return new(JsonError.Termination, pos);
                    Push(ref depth, true);
                    while (IsWs(p[pos])) pos++;
                    if (p[pos] == '}')
                    {
                        // An empty object raises no Member event of its own. It goes to ValueDone
                        // as a finished value of whatever encloses it.
                        pos++;
                        depth--;
                        if (!sink.EndObject()) return new(JsonError.Termination, pos);
                        goto ValueDone;
                    }
                    if (p[pos] != '"') return new(JsonError.ObjectMissName, pos);
                    goto Key;
                case (byte)'[':
                    pos++;
                    if (!sink.StartArray()) return new(JsonError.Termination, pos);
                    Push(ref depth, false);
                    while (IsWs(p[pos])) pos++;
                    if (p[pos] == ']')
                    {
                        pos++;
                        depth--;
                        if (!sink.EndArray()) return new(JsonError.Termination, pos);
                        goto ValueDone;
                    }
                    // pos is on the first element, which the top of the loop reads like any other
                    // value.
                    continue;
                case (byte)'"':
                    err = ParseString(p, len, ref pos, ref sink, false);
                    if (err != JsonError.None) return new(err, pos);
                    goto ValueDone;
                case (byte)'n':
                    // Testing byte by byte gives the offset of the first wrong byte and stops at
                    // the ending 0: the input nu fails at offset 2 without reading further.
                    if (p[pos + 1] != 'u') return new(JsonError.ValueInvalid, pos + 1);
                    if (p[pos + 2] != 'l') return new(JsonError.ValueInvalid, pos + 2);
                    if (p[pos + 3] != 'l') return new(JsonError.ValueInvalid, pos + 3);
                    pos += 4;
                    if (!sink.Null()) return new(JsonError.Termination, pos);
                    goto ValueDone;
                case (byte)'t':
                    if (p[pos + 1] != 'r') return new(JsonError.ValueInvalid, pos + 1);
                    if (p[pos + 2] != 'u') return new(JsonError.ValueInvalid, pos + 2);
                    if (p[pos + 3] != 'e') return new(JsonError.ValueInvalid, pos + 3);
                    pos += 4;
                    if (!sink.Bool(true)) return new(JsonError.Termination, pos);
                    goto ValueDone;
                case (byte)'f':
                    if (p[pos + 1] != 'a') return new(JsonError.ValueInvalid, pos + 1);
                    if (p[pos + 2] != 'l') return new(JsonError.ValueInvalid, pos + 2);
                    if (p[pos + 3] != 's') return new(JsonError.ValueInvalid, pos + 3);
                    if (p[pos + 4] != 'e') return new(JsonError.ValueInvalid, pos + 4);
                    pos += 5;
                    if (!sink.Bool(false)) return new(JsonError.Termination, pos);
                    goto ValueDone;
                // Everything else is tried as a number, including a stray bracket or the ending 0,
                // which ParseNumber rejects as ValueInvalid.
                default:
                    {
                        int start = pos;
                        err = ParseNumber(p, ref pos, ref sink);
                        // A number out of range is reported at its first byte, other errors at the
                        // byte where reading stopped.
                        if (err != JsonError.None)
                            return new(err, err == JsonError.NumberTooBig ? start : pos);
                        goto ValueDone;
                    }
            }

        // Both jumps to this label have checked that pos is on the opening quote of a name.
        Key:
            err = ParseString(p, len, ref pos, ref sink, true);
            if (err != JsonError.None) return new(err, pos);
            while (IsWs(p[pos])) pos++;
            if (p[pos] != ':') return new(JsonError.ObjectMissColon, pos);
            pos++;
            while (IsWs(p[pos])) pos++;
            continue;

        // Closing a container finishes a value of the next level out, so this repeats until a
        // comma or the root. In [[1]] the 1 becomes Element(1) of the inner array, which closes
        // and becomes Element(1) of the outer one, which closes and leaves depth 0.
        ValueDone:
            while (true)
            {
                if (depth == 0)
                {
                    while (IsWs(p[pos])) pos++;
                    // Only whitespace may follow the root, so any other byte before len is a
                    // second value or garbage.
                    if (pos < len) return new(JsonError.RootNotSingular, pos);
                    return new(JsonError.None, 0);
                }
                int top = depth - 1;
                while (IsWs(p[pos])) pos++;
                if (_isObject[top])
                {
                    _count[top]++;
                    // Raised before the next byte is checked, so the sink sees the member even if
                    // the comma or brace after it turns out to be missing.
                    if (!sink.Member()) return new(JsonError.Termination, pos);
                    if (p[pos] == ',')
                    {
                        pos++;
                        while (IsWs(p[pos])) pos++;
                        // A name must follow the comma, so {"a":1,} is refused here.
                        if (p[pos] != '"') return new(JsonError.ObjectMissName, pos);
                        goto Key;
                    }
                    if (p[pos] != '}') return new(JsonError.ObjectMissCommaOrCurlyBracket, pos);
                    pos++;
                    depth--;
                    if (!sink.EndObject()) return new(JsonError.Termination, pos);
                }
                else
                {
                    long n = ++_count[top];
                    if (!sink.Element(n)) return new(JsonError.Termination, pos);
                    if (p[pos] == ',')
                    {
                        pos++;
                        while (IsWs(p[pos])) pos++;
                        // Leaves only the inner loop, and the outer one reads the next element. In
                        // [1,] that is the closing bracket, which fails as ValueInvalid.
                        break;
                    }
                    if (p[pos] != ']') return new(JsonError.ArrayMissCommaOrSquareBracket, pos);
                    pos++;
                    depth--;
                    if (!sink.EndArray()) return new(JsonError.Termination, pos);
                }
            }
        }
    }

    /// <summary>
    /// Records a new container at index depth and increments the caller's depth. Both arrays double
    /// together when full.
    /// </summary>
    private void Push(ref int depth, bool isObject)
    {
        if (depth == _count.Length)
        {
            Array.Resize(ref _count, depth * 2);
            Array.Resize(ref _isObject, depth * 2);
        }
        // Slots are reused by later containers at the same level, so both values must be set
        // afresh.
        _isObject[depth] = isObject;
        _count[depth] = 0;
        depth++;
    }

    private static int Hex(byte c)
    {
        if (c >= '0' && c <= '9') return c - '0';
        // Setting bit 0x20 folds capitals onto small letters: F (0x46) becomes f (0x66) and gives
        // 15.
        c |= 0x20;
        if (c >= 'a' && c <= 'f') return c - 'a' + 10;
        return -1;
    }

    /// <summary>
    /// Returns 0 to 0xFFFF, or -1 if one of the four bytes is not a hex digit; 00e9 gives 233.
    /// </summary>
    private static int Hex4(byte* s)
    {
        int a = Hex(s[0]);
        if (a < 0) return -1;
        int b = Hex(s[1]);
        if (b < 0) return -1;
        int c = Hex(s[2]);
        if (c < 0) return -1;
        int d = Hex(s[3]);
        if (d < 0) return -1;
        return (a << 12) | (b << 8) | (c << 4) | d;
    }

    /// <summary>
    /// Whether the printer gives this text back for v: digits without exponent and with a last
    /// fraction digit other than 0, the only shortest form of v (see
    /// <see cref="DoubleFormat.IsOnlyShortForm"/>), and a layout the printer uses for it (a
    /// value below 1 prints this way with fewer than 6 zeros after the point).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool PrintsAsWritten(byte* digits, int intDigits, double v, ulong mant, int fracDigits)
    {
        // A single 0 before the point means a value below 1, with its fraction starting at index
        // 2. The caller has checked that the last digit is not 0, so the count of zeros ends
        // inside the number. 0.000001 has five and passes; 0.0000001 has six and would be printed
        // with an exponent.
        if (intDigits == 1 && digits[0] == '0')
        {
            int zeros = 0;
            while (digits[2 + zeros] == '0') zeros++;
            if (zeros >= 6) return false;
        }
        // The check needs a positive value, and the digits passed in exclude the minus sign, so
        // the sign is dropped here as well.
        return DoubleFormat.IsOnlyShortForm(Math.Abs(v), mant, fracDigits);
    }

    /// <summary>
    /// Entry i is 5^i. LongDecimal needs only the power of five in 10^j, because the factor 2^j
    /// goes into its shift.
    /// </summary>
    private static ReadOnlySpan<ulong> Pow5 =>
    [
        1, 5, 25, 125, 625, 3125, 15625, 78125, 390625, 1953125, 9765625, 48828125, 244140625,
        1220703125, 6103515625, 30517578125, 152587890625, 762939453125, 3814697265625,
        19073486328125, 95367431640625, 476837158203125, 2384185791015625,
    ];

    /// <summary>
    /// A number written without exponent whose digits fit 64 bits and whose decimals are at most
    /// 22, such as a ratio printed with 17 digits: correctly rounded from a first guess and an
    /// exact check. False (leave it to the general parser) for anything else or a tie.
    /// </summary>
    /// <remarks>
    /// With the guess v = M·2^e and x = m/10^j, v is the nearest double exactly when
    /// 2·|M·5^j - m·2^-(e+j)| &lt; 5^j (half as much below a power of two, whose lower neighbour is
    /// nearer), all in 128-bit integers. Two roundings put the guess at most one step away.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool LongDecimal(byte* s, int n, out double v)
    {
        v = 0;
        int i = 0;
        bool neg = s[0] == '-';
        if (neg) i++;
        ulong m = 0;
        int digits = 0, j = 0;
        bool frac = false;
        for (; i < n; i++)
        {
            byte c = s[i];
            if (c == '.')
            {
                frac = true;
                continue;
            }
            if (c < '0' || c > '9') return false;     // an exponent
            // Leading zeros are not counted. At most 19 counted digits keep m below 10^19, which
            // fits 64 bits.
            if (m != 0 || c != '0') digits++;
            if (digits > 19) return false;
            m = m * 10 + (uint)(c - '0');
            if (frac) j++;
        }
        // Zero goes to the general parser, as do numbers without a fraction and those with more
        // decimals than the power tables cover.
        if (m == 0 || j == 0 || j > 22) return false;
        double guess = (double)m / ExactPow10[j];
        for (int attempt = 0; attempt < 3; attempt++)
        {
            ulong bits = BitConverter.DoubleToUInt64Bits(guess);
            int biased = (int)(bits >> 52);
            if (biased == 0) return false;
            ulong mant = (bits & ((1UL << 52) - 1)) | (1UL << 52);
            // Scales both sides to integers. For 0.5, m is 5 and j is 1, the guess has mant 2^52
            // and biased exponent 1022, so shift is 52 and both a and b are 5·2^52: the difference
            // is 0 and the guess stands.
            int shift = -(biased - 1075 + j);
            // The upper limit keeps b below 2^125, so the later shift of the difference by up to 2
            // bits cannot overflow 128 bits.
            if (shift <= 0 || shift > 61) return false;
            UInt128 a = (UInt128)mant * Pow5[j];
            UInt128 b = (UInt128)m << shift;
            bool above = a > b;
            // Below a power of two the lower neighbour is half a step away: 4·|R| then.
            UInt128 r = (above ? a - b : b - a) << (above && mant == 1UL << 52 ? 2 : 1);
            UInt128 limit = Pow5[j];
            // One step of mant changes a by 5^j, so a doubled difference below 5^j means the guess
            // is within half a step of the decimal.
            if (r < limit)
            {
                v = neg ? -guess : guess;
                return true;
            }
            if (r == limit) return false;               // a tie: the general parser decides
            guess = above ? Math.BitDecrement(guess) : Math.BitIncrement(guess);
        }
        return false;
    }

    /// <summary>Reads the string starting at the quote at pos; on error pos is the offset to report.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private JsonError ParseString<TSink>(byte* p, int len, ref int pos, ref TSink sink, bool isKey) where TSink : struct, IJsonSink
    {
        int start = pos + 1;
        int i = start;
        var first = JsonScan.IndexOfSpecial(p + start, len - start);
        // The first special byte is the closing quote, so there are no escapes and the sink can
        // read the text straight from the input without a copy. For "ab" at offset 0, first is 2
        // and pos becomes 4.
        if (first >= 0 && p[start + first] == '"')
        {
            pos = start + first + 1;
            bool ok = isKey ? sink.Key(p + start, first) : sink.String(p + start, first);
            if (!ok)
                return JsonError.Termination;
            return JsonError.None;
        }
        if (_scratch.Length < len - start)
            _scratch = GC.AllocateArray<byte>(Math.Max(len - start, _scratch.Length * 2), pinned: true);
        fixed (byte* dst0 = _scratch)
        {
            byte* dst = dst0;
            while (true)
            {
                int run = JsonScan.IndexOfSpecial(p + i, len - i);
                if (run < 0)
                {
                    pos = len;
                    return JsonError.StringMissQuotationMark;
                }
                // Copies the plain bytes up to the next special one, which i then points at.
                Buffer.MemoryCopy(p + i, dst, run, run);
                dst += run;
                i += run;
                byte c = p[i];
                if (c == '"')
                {
                    pos = i + 1;
                    int n = (int)(dst - dst0);
                    bool ok = isKey ? sink.Key(dst0, n) : sink.String(dst0, n);
                    return ok ? JsonError.None : JsonError.Termination;
                }
                // A byte that stops the scan but is neither quote nor backslash may not stand in a
                // string. A 0 means the data ended, so it counts as a missing quote.
                if (c != '\\')
                {
                    pos = i;
                    return c == 0 ? JsonError.StringMissQuotationMark : JsonError.StringInvalidEncoding;
                }
                // Errors in an escape are reported at its backslash, even when i has already moved
                // on to the second half of a pair.
                int esc = i;
                byte e = p[i + 1];
                switch (e)
                {
                    case (byte)'"': *dst++ = (byte)'"'; i += 2; break;
                    case (byte)'\\': *dst++ = (byte)'\\'; i += 2; break;
                    case (byte)'/': *dst++ = (byte)'/'; i += 2; break;
                    case (byte)'b': *dst++ = 0x08; i += 2; break;
                    case (byte)'f': *dst++ = 0x0C; i += 2; break;
                    case (byte)'n': *dst++ = 0x0A; i += 2; break;
                    case (byte)'r': *dst++ = 0x0D; i += 2; break;
                    case (byte)'t': *dst++ = 0x09; i += 2; break;
                    case (byte)'u':
                        {
                            // Hex4 stops at the first non-hex byte, so it never reads past the ending 0.
                            int cp = Hex4(p + i + 2);
                            if (cp < 0)
                            {
                                pos = esc;
                                return JsonError.StringUnicodeEscapeInvalidHex;
                            }
                            i += 6;
                            if (cp >= 0xD800 && cp <= 0xDBFF)
                            {
                                // The second byte is read only if the first is a backslash, so
                                // this cannot pass the ending 0.
                                if (p[i] != '\\' || p[i + 1] != 'u')
                                {
                                    pos = esc;
                                    return JsonError.StringUnicodeSurrogateInvalid;
                                }
                                int lo = Hex4(p + i + 2);
                                if (lo < 0)
                                {
                                    pos = esc;
                                    return JsonError.StringUnicodeEscapeInvalidHex;
                                }
                                if (lo < 0xDC00 || lo > 0xDFFF)
                                {
                                    pos = esc;
                                    return JsonError.StringUnicodeSurrogateInvalid;
                                }
                                i += 6;
                                // Each half carries 10 bits: D83D and DE00 give 0x10000 + 0xF400 +
                                // 0x200 = 0x1F600.
                                cp = 0x10000 + ((cp - 0xD800) << 10) + (lo - 0xDC00);
                            }
                            if (cp < 0x80)
                            {
                                *dst++ = (byte)cp;
                            }
                            else if (cp < 0x800)
                            {
                                *dst++ = (byte)(0xC0 | (cp >> 6));
                                *dst++ = (byte)(0x80 | (cp & 0x3F));
                            }
                            else if (cp < 0x10000)
                            {
                                *dst++ = (byte)(0xE0 | (cp >> 12));
                                *dst++ = (byte)(0x80 | ((cp >> 6) & 0x3F));
                                *dst++ = (byte)(0x80 | (cp & 0x3F));
                            }
                            else
                            {
                                *dst++ = (byte)(0xF0 | (cp >> 18));
                                *dst++ = (byte)(0x80 | ((cp >> 12) & 0x3F));
                                *dst++ = (byte)(0x80 | ((cp >> 6) & 0x3F));
                                *dst++ = (byte)(0x80 | (cp & 0x3F));
                            }
                            break;
                        }
                    default:
                        pos = esc;
                        return JsonError.StringEscapeInvalid;
                }
            }
        }
    }

    /// <summary>
    /// Bytes below '0' wrap to large unsigned values, so one comparison tests both ends of the
    /// range.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsDigit(byte c) => (uint)(c - '0') < 10;

    /// <summary>
    /// Reads a number. Integers that fit 64 bits stay integers; everything else becomes a
    /// correctly rounded double. The range error keeps the exponent rule of the stored format
    /// (a positive exponent above 308 plus the fraction digits taken fails even for a zero).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static JsonError ParseNumber<TSink>(byte* p, ref int pos, ref TSink sink) where TSink : struct, IJsonSink
    {
        int start = pos;
        bool neg = false;
        if (p[pos] == '-')
        {
            neg = true;
            pos++;
        }
        ulong mant = 0;
        bool big = false;   // the integer digits no longer fit 64 bits
        int sig = 0;        // significant digits taken so far (for the exponent limit)
        int intDigits;
        // A leading 0 ends the integer part, so in 01 the 1 is left for the caller to reject. sig
        // stays 0 because this digit is not significant.
        if (p[pos] == '0')
        {
            pos++;
            intDigits = 1;
        }
        else if (p[pos] >= '1' && p[pos] <= '9')
        {
            int s = pos;
            while (IsDigit(p[pos]))
            {
                uint d = (uint)(p[pos] - '0');
                if (!big)
                {
                    // Tests for overflow before multiplying. With mant 1844674407370955161 a 5
                    // still fits and gives 2^64 - 1, while a 6 sets big. From then on digits are
                    // only skipped, and the value is read again from the text.
                    if (mant > (ulong.MaxValue - d) / 10) big = true;
                    else mant = mant * 10 + d;
                }
                pos++;
            }
            intDigits = pos - s;
            sig = intDigits;
        }
        else
        {
            return JsonError.ValueInvalid;
        }

        bool isFloat = false;
        int fracTaken = 0;
        int fracDigits = 0;
        // Fifteen digits always stay below 2^53, so mant converts to a double without rounding.
        bool exactMant = !big && intDigits <= 15;
        if (p[pos] == '.')
        {
            isFloat = true;
            pos++;
            if (!IsDigit(p[pos])) return JsonError.NumberMissFraction;
            ulong m = big ? ulong.MaxValue : mant;
            bool folded = true;
            while (IsDigit(p[pos]))
            {
                uint d = (uint)(p[pos] - '0');
                // Fraction digits are folded into m while it is below 2^53. The last one folded
                // may carry m past that, which the test after the loop catches.
                if (!big && m <= (1UL << 53) - 1)
                {
                    m = m * 10 + d;
                    fracTaken++;
                    // Zeros straight after "0." are not significant: 0.001 ends with sig 1 but
                    // fracTaken 3.
                    if (m != 0) sig++;
                }
                else
                {
                    folded = false;
                    // Digits that no longer fit m count towards the exponent limit only up to 17
                    // significant ones; fracDigits still counts them all.
                    if (sig < 17)
                    {
                        fracTaken++;
                        sig++;
                    }
                }
                fracDigits++;
                pos++;
            }
            // mant now holds all the digits without the point, so 1.25 gives 125 with fracDigits
            // 2.
            if (!big && folded && m <= (1UL << 53))
                mant = m;
            else
                exactMant = false;
        }

        long exp = 0;
        bool hasExp = false;
        if (p[pos] == 'e' || p[pos] == 'E')
        {
            hasExp = true;
            isFloat = true;
            pos++;
            bool expNeg = false;
            if (p[pos] == '+') pos++;
            else if (p[pos] == '-')
            {
                expNeg = true;
                pos++;
            }
            if (!IsDigit(p[pos])) return JsonError.NumberMissExponent;
            // Fraction digits raise the limit because they shift the value down: 0.01e310 is 1e308
            // and must pass, and with two digits taken the limit is 310.
            long maxExp = 308 + fracTaken;
            while (IsDigit(p[pos]))
            {
                // exp stops growing at 10^8, so a long exponent cannot overflow. Only negative
                // ones get that far, as positive ones fail on the next line first.
                if (exp < 100000000) exp = exp * 10 + (p[pos] - '0');
                if (!expNeg && exp > maxExp) return JsonError.NumberTooBig;
                pos++;
            }
            if (expNeg) exp = -exp;
        }

        if (!isFloat && !big)
        {
            if (!neg)
            {
                // The sink gets an integer in the signed form where it fits, and as unsigned only
                // from 2^63 up.
                if (mant <= long.MaxValue) return sink.Integer((long)mant) ? JsonError.None : JsonError.Termination;
                return sink.UInteger(mant) ? JsonError.None : JsonError.Termination;
            }
            // The magnitude 2^63 has no positive long, so it is mapped to long.MinValue directly.
            // -0 becomes the integer 0, and anything below -2^63 goes on to become a double.
            if (mant <= 1UL << 63)
                return sink.Integer(mant == 1UL << 63 ? long.MinValue : -(long)mant) ? JsonError.None : JsonError.Termination;
        }

        double v;
        // Power of ten that applies to mant once the point is removed: 1.25e3 is 125 with e10 = 3
        // - 2 = 1, giving 1250.
        long e10 = exp - fracDigits;
        if (exactMant && mant <= (1UL << 53) && e10 >= -22 && e10 <= 22)
        {
            // Both operands are exact, so one IEEE operation rounds correctly.
            v = mant;
            v = e10 >= 0 ? v * ExactPow10[e10] : v / ExactPow10[-e10];
            if (neg) v = -v;
            // The source text is offered only if printing v would give it back unchanged. 1.50
            // fails on its last 0, since it prints as 1.5, and an exponent rules it out too.
            if (sink.KeepsNumberText && !hasExp && fracDigits > 0 && p[pos - 1] != '0'
                && PrintsAsWritten(p + start + (neg ? 1 : 0), intDigits, v, mant, fracDigits))
                return sink.DoubleText(v, p + start, pos - start) ? JsonError.None : JsonError.Termination;
        }
        else if (!LongDecimal(p + start, pos - start, out v))
        {
            // Handles whatever the two quicker ways leave, from the whole source text, so digits
            // dropped from mant still count. The invariant culture keeps the point as the decimal
            // separator on every machine.
            v = double.Parse(new ReadOnlySpan<byte>(p + start, pos - start), NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        // The exponent limit alone lets 9e308 through; it overflows to infinity and is refused
        // here.
        if (double.IsInfinity(v)) return JsonError.NumberTooBig;
        return sink.Double(v) ? JsonError.None : JsonError.Termination;
    }
}
