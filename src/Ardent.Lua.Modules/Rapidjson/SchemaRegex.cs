/*
 * Translates schema patterns into .NET regular expressions that run on the non-backtracking
 * engine. Compile decodes the pattern and hands it to a recursive descent Parser, whose methods
 * share a cursor and an output buffer and signal an unsupported construct by returning false or a
 * negative number. Any such signal makes Compile return null, and the partly written output is
 * dropped.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Ardent.Lua.Modules.Rapidjson;

/// <summary>
/// Schema patterns: a small ECMAScript subset (alternation, groups, the usual quantifiers,
/// anchors, '.', classes and escapes of special characters and of \f \n \r \t \v). A pattern
/// is checked against that subset and rewritten for the non-backtracking engine, so matching
/// time stays linear whatever the pattern; anything outside the subset yields null (ignored).
/// </summary>
internal static class SchemaRegex
{
    /// <summary>
    /// Used for patterns and for the text they are matched against, so both are UTF-16. A character
    /// beyond U+FFFF is two units, and '.' matches one unit at a time.
    /// </summary>
    public static string Text(byte[] utf8) => Encoding.UTF8.GetString(utf8);

    public static Regex? Compile(byte[] pattern)
    {
        var p = new Parser(Text(pattern));
        string? translated = p.Translate();
        if (translated == null) return null;
        try
        {
            // Singleline lets '.' match a line feed as well.
            return new Regex(translated, RegexOptions.NonBacktracking | RegexOptions.CultureInvariant | RegexOptions.Singleline);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InsufficientExecutionStackException)
        {
            // Too large for the engine (its automaton limit bounds the compile time): unsupported, so ignored.
            return null;
        }
    }

    /// <summary>Deeper group nesting is treated as unsupported: the parser and the engine recurse on it.</summary>
    public const int MaxGroupDepth = 200;

    private sealed class Parser(string s)
    {
        /// <summary>
        /// Points at the next unread character. After a success it stands just past the construct
        /// that was read; after a failure its position has no meaning.
        /// </summary>
        private int _i;
        private readonly StringBuilder _out = new();

        public string? Translate()
        {
            if (!Alternation(0)) return null;
            return _i == s.Length ? _out.ToString() : null;
        }

        /// <summary>
        /// Empty branches are accepted, because Concatenation succeeds without reading anything:
        /// "a|" matches "a" or the empty text.
        /// </summary>
        private bool Alternation(int depth)
        {
            if (!Concatenation(depth)) return false;
            while (_i < s.Length && s[_i] == '|')
            {
                _i++;
                _out.Append('|');
                if (!Concatenation(depth)) return false;
            }
            return true;
        }

        private bool Concatenation(int depth)
        {
            // Inside a group ')' ends the sequence and is left for the caller to consume. At depth
            // 0 it enters the loop and is rejected there.
            while (_i < s.Length && s[_i] != '|' && !(s[_i] == ')' && depth > 0))
            {
                char c = s[_i];
                switch (c)
                {
                    case '(':
                        if (depth >= MaxGroupDepth) return false;
                        _i++;
                        // Groups are written as non-capturing. Input such as "(?=" or "(?:" is
                        // refused, because the '?' is then read as a quantifier with nothing
                        // before it.
                        _out.Append("(?:");
                        if (!Alternation(depth + 1)) return false;
                        if (_i >= s.Length || s[_i] != ')') return false;
                        _i++;
                        _out.Append(')');
                        break;
                    case ')':
                        return false;
                    case '[':
                        if (!Class()) return false;
                        break;
                    case '.':
                        _i++;
                        _out.Append('.');
                        break;
                    case '^':
                        _i++;
                        // \A and \z tie the anchors to the ends of the whole text; a plain '$' in
                        // .NET would also match before a final line feed. The continue skips
                        // Quantifier, so "^*" fails on the next round.
                        _out.Append(@"\A");
                        continue;
                    case '$':
                        _i++;
                        _out.Append(@"\z");
                        continue;
                    case '\\':
                        {
                            _i++;
                            int e = Escape();
                            if (e < 0) return false;
                            Literal(e);
                            break;
                        }
                    // Reached only where an atom should start, so there is nothing to repeat. '}'
                    // and ']' fall through to the default branch and stand for themselves.
                    case '?' or '*' or '+' or '{':
                        return false;
                    default:
                        _i++;
                        Literal(c);
                        break;
                }
                if (!Quantifier()) return false;
            }
            return true;
        }

        /// <summary>
        /// Loops so that the lazy form "a+?" is copied whole. An invalid stack such as "a**" is
        /// copied too; the Regex constructor rejects it and Compile returns null.
        /// </summary>
        private bool Quantifier()
        {
            while (_i < s.Length)
            {
                char c = s[_i];
                if (c is '?' or '*' or '+')
                {
                    _i++;
                    _out.Append(c);
                }
                else if (c == '{')
                {
                    _i++;
                    int n = Number();
                    if (n < 0) return false;
                    int m = n;
                    if (_i < s.Length && s[_i] == ',')
                    {
                        _i++;
                        // Here -1 means an open upper end and -2 a missing number: {2,} gives m =
                        // -1 and is written {2,}, {2,5} is kept, {2,x} and {5,2} are refused, and
                        // {2,2} becomes {2}.
                        m = _i < s.Length && s[_i] == '}' ? -1 : Number();
                        if (m == -2 || (m >= 0 && m < n)) return false;
                    }
                    if (_i >= s.Length || s[_i] != '}') return false;
                    _i++;
                    _out.Append('{').Append(n);
                    if (m != n) _out.Append(',').Append(m >= 0 ? m.ToString() : "");
                    _out.Append('}');
                }
                else
                {
                    break;
                }
            }
            return true;
        }

        /// <summary>A decimal count; -1 when absent, -2 when absent after a comma.</summary>
        private int Number()
        {
            int start = _i;
            long v = 0;
            while (_i < s.Length && char.IsAsciiDigit(s[_i]))
            {
                // Capping at every digit keeps long digit runs from overflowing: 250000 goes
                // 25000, then 250000, and is stored as 100000.
                v = Math.Min(v * 10 + (s[_i] - '0'), 100000);
                _i++;
            }
            if (_i == start) return start > 0 && s[start - 1] == ',' ? -2 : -1;
            return (int)v;
        }

        /// <summary>
        /// Expects the cursor just after the backslash and returns the character meant. A trailing
        /// backslash or an unlisted escape such as \d or \w gives -1, which rejects the whole
        /// pattern.
        /// </summary>
        private int Escape()
        {
            if (_i >= s.Length) return -1;
            char e = s[_i++];
            return e switch
            {
                'f' => '\f',
                'n' => '\n',
                'r' => '\r',
                't' => '\t',
                'v' => '\v',
                '^' or '$' or '|' or '(' or ')' or '?' or '*' or '+' or '.' or '[' or ']' or '{' or '}' or '\\' or '/' or '-' => e,
                _ => -1,
            };
        }

        private void Literal(int c) => _out.Append(@"\u").Append(c.ToString("X4"));

        private bool Class()
        {
            _i++;
            _out.Append('[');
            if (_i < s.Length && s[_i] == '^')
            {
                _i++;
                _out.Append('^');
            }
            int items = 0;
            while (true)
            {
                if (_i >= s.Length) return false;
                char c = s[_i];
                // A ']' in first position is a member, so "[]a]" holds ']' and 'a', while "[]"
                // runs to the end of the pattern and fails.
                if (c == ']' && items > 0)
                {
                    _i++;
                    _out.Append(']');
                    return true;
                }
                int lo = ClassChar();
                if (lo < 0) return false;
                Literal(lo);
                if (_i + 1 < s.Length && s[_i] == '-' && s[_i + 1] != ']')
                {
                    _i++;
                    int hi = ClassChar();
                    if (hi < 0 || hi < lo) return false;
                    _out.Append('-');
                    Literal(hi);
                }
                items++;
            }
        }

        /// <summary>
        /// The caller must make sure that a character remains. An unescaped '[' is refused, while
        /// \[ is accepted.
        /// </summary>
        private int ClassChar()
        {
            char c = s[_i];
            if (c == '\\')
            {
                _i++;
                return Escape();
            }
            if (c == '[') return -1;
            _i++;
            return c;
        }
    }
}
