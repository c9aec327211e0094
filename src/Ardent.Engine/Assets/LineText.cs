/*
 * Splits text into numbered lines of words and turns single words into numbers, colours and
 * vectors, reporting bad input as a ContentException with source and line number. A caller runs
 * Read once, then hands each Line with a word index to the typed readers; index 0 is the
 * statement's own name, so values start at 1. Number and Quote serve the opposite direction,
 * formatting values for text that is to be read again.
 */
using System.Globalization;
using System.Numerics;

namespace Ardent.Engine;

/// <summary>
/// The small line formats of materials, sprites, atlases and animation clips: one statement a
/// line, words separated by blanks, "double quoted" texts, '#' comments.
/// </summary>
internal static class LineText
{
    /// <summary>
    /// Number counts from 1. Lines made by Read have at least one word, which is why the readers
    /// below can use Words[0] in their messages.
    /// </summary>
    public readonly record struct Line(int Number, string[] Words);

    public static List<Line> Read(string text, string source)
    {
        var lines = new List<Line>();
        int number = 0;
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            // Counted before empty lines are dropped, so that messages give the line number an
            // editor shows.
            number++;
            var words = Split(raw.ToString(), source, number);
            if (words.Count > 0)
                lines.Add(new Line(number, words.ToArray()));
        }
        return lines;
    }

    private static List<string> Split(string line, string source, int number)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // A '#' at the start of a word opens a comment unless six hex digits follow it: "#
            // note" is dropped, "#FF8000" is a word. Inside a word, as in "a#b", it is an ordinary
            // character.
            if (c == '#' && (i + 1 >= line.Length || !IsHex(line, i + 1)))
                break;
            if (c == '"')
            {
                var sb = new System.Text.StringBuilder();
                i++;
                while (true)
                {
                    if (i >= line.Length)
                        throw new ContentException($"{source}:{number}: unterminated text.");
                    char d = line[i++];
                    if (d == '"') break;
                    if (d == '\\' && i < line.Length) { sb.Append(Unescape(line[i++])); continue; }
                    sb.Append(d);
                }
                // An empty text "" still adds a word, so a statement can give an empty value
                // without shifting the words after it.
                words.Add(sb.ToString());
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            words.Add(line[start..i]);
        }
        return words;
    }

    private static bool IsHex(string s, int i) => i < s.Length && Uri.IsHexDigit(s[i]) &&
        (s.Length - i >= 6) && s.AsSpan(i, 6).IndexOfAnyExcept("0123456789abcdefABCDEF") < 0;

    /// <summary>
    /// Any other escaped character stands for itself, which is what makes \" and \\ work.
    /// </summary>
    private static char Unescape(char c) => c switch { 'n' => '\n', 't' => '\t', _ => c };

    public static float Float(Line line, int index, string source)
    {
        if (index >= line.Words.Length)
            throw new ContentException($"{source}:{line.Number}: '{line.Words[0]}' needs more values.");
        // Infinity and NaN parse as floats, so they are turned away separately.
        if (!float.TryParse(line.Words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !float.IsFinite(f))
            throw new ContentException($"{source}:{line.Number}: '{line.Words[index]}' is not a number.");
        return f;
    }

    public static int Int(Line line, int index, string source)
    {
        if (index >= line.Words.Length)
            throw new ContentException($"{source}:{line.Number}: '{line.Words[0]}' needs more values.");
        if (!int.TryParse(line.Words[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new ContentException($"{source}:{line.Number}: '{line.Words[index]}' is not a whole number.");
        return v;
    }

    public static string Word(Line line, int index, string source)
    {
        if (index >= line.Words.Length)
            throw new ContentException($"{source}:{line.Number}: '{line.Words[0]}' needs more values.");
        return line.Words[index];
    }

    /// <summary>A colour as #RRGGBB[AA] or as three or four numbers.</summary>
    public static Color Color(Line line, int index, string source)
    {
        var w = Word(line, index, source);
        if (w.StartsWith('#'))
            return ParseHexColor(w) ?? throw new ContentException($"{source}:{line.Number}: '{w}' is not a colour.");
        // Alpha is optional: "color tint 1 0 0" read from index 2 has 5 words, 5 > 5 is false, and
        // alpha becomes 1.
        float a = line.Words.Length > index + 3 ? Float(line, index + 3, source) : 1f;
        return new Color(Float(line, index, source), Float(line, index + 1, source), Float(line, index + 2, source), a);
    }

    /// <summary>
    /// Drops the first character without looking at it, so the caller must have found the '#'.
    /// Returns null when the rest is not 6 or 8 hex digits.
    /// </summary>
    public static Color? ParseHexColor(string w)
    {
        var hex = w.AsSpan(1);
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return null;
        // Moves RGB up a byte and adds full alpha, so both lengths unpack alike: "#FF8000" becomes
        // 0xFF8000FF, giving 255, 128, 0, 255.
        if (hex.Length == 6)
            v = (v << 8) | 0xFF;
        return Engine.Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Vector4 Vector(Line line, int index, string source)
    {
        var v = new float[4];
        // Missing components become 0, so a vector may be given with fewer than four numbers.
        for (int i = 0; i < 4; i++)
            v[i] = line.Words.Length > index + i ? Float(line, index + i, source) : 0f;
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    public static string Number(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Backslashes are doubled first; done later, that would also double the ones added for quotes
    /// and line breaks. A line break has to be escaped because a quoted text must end on its own
    /// line.
    /// </summary>
    public static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"";
}
