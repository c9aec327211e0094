using System;
using System.Collections.Generic;

namespace Ardent.Lua.Generator;

/// <summary>
/// What a binding list says to script writers, read from the text file beside the list
/// (<c>&lt;List&gt;.descriptions.txt</c>). Line by line:
/// <code>
/// # a comment
/// family Maths                    classes below belong to this family
/// &gt; local v = Vector3.New(1, 2, 3)   example lines (of the family, or of the class above them)
/// class Vector3: a point or direction in metres
///   Dot: the dot product of two vectors
///   + field x: number -- the part along +X      members written in Lua, with their signature
///   + static zero: Vector3 -- (0, 0, 0)
///   + static New(x: number?) -> Vector3 -- a new vector
///   + method Magnitude() -> number -- its length
///   + operator add(Vector3): Vector3 -- a + b
/// </code>
/// </summary>
internal sealed class Descriptions
{
    internal sealed class Extra
    {
        public string Kind = "", Name = "", Signature = "", Text = "";
    }

    internal sealed class ClassNote
    {
        public string Summary = "", Family = "";
        public readonly List<string> Example = new();
        public readonly Dictionary<string, string> Members = new(StringComparer.Ordinal);
        public readonly List<Extra> Extras = new();
        public readonly HashSet<string> Seen = new(StringComparer.Ordinal);
    }

    public readonly Dictionary<string, ClassNote> Classes = new(StringComparer.Ordinal);
    public readonly List<(string Name, List<string> Example)> Families = new();
    public readonly List<string> Problems = new();

    public static Descriptions Parse(string? text)
    {
        var d = new Descriptions();
        if (text == null)
            return d;
        string family = "";
        List<string>? example = null;
        ClassNote? current = null;
        int n = 0;
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            n++;
            var line = raw.TrimEnd();
            var trimmed = line.TrimStart();
            if (trimmed.Length == 0 || trimmed.StartsWith("#", StringComparison.Ordinal))
                continue;
            if (trimmed.StartsWith(">", StringComparison.Ordinal))
            {
                if (example == null) d.Problems.Add($"line {n}: an example line outside a family or class");
                else example.Add(trimmed.Length > 1 && trimmed[1] == ' ' ? trimmed.Substring(2) : trimmed.Substring(1));
                continue;
            }
            if (line.StartsWith("family ", StringComparison.Ordinal))
            {
                family = line.Substring(7).Trim();
                example = new List<string>();
                d.Families.Add((family, example));
                current = null;
                continue;
            }
            if (line.StartsWith("class ", StringComparison.Ordinal))
            {
                var (name, summary) = Split(line.Substring(6));
                current = new ClassNote { Summary = summary, Family = family };
                if (d.Classes.ContainsKey(name)) d.Problems.Add($"line {n}: class {name} described twice");
                d.Classes[name] = current;
                example = current.Example;
                continue;
            }
            if (current == null || !char.IsWhiteSpace(line[0]))
            {
                d.Problems.Add($"line {n}: not a family, class or member line");
                continue;
            }
            example = null;
            if (trimmed.StartsWith("+ ", StringComparison.Ordinal))
            {
                var body = trimmed.Substring(2);
                int sep = body.IndexOf(" -- ", StringComparison.Ordinal);
                int space = body.IndexOf(' ');
                if (sep < 0 || space < 0 || space > sep)
                {
                    d.Problems.Add($"line {n}: a Lua member is '+ kind signature -- description'");
                    continue;
                }
                var sig = body.Substring(space + 1, sep - space - 1).Trim();
                int end = sig.IndexOfAny(new[] { '(', ':', ' ' });
                current.Extras.Add(new Extra
                {
                    Kind = body.Substring(0, space),
                    Name = end < 0 ? sig : sig.Substring(0, end),
                    Signature = sig,
                    Text = body.Substring(sep + 4).Trim(),
                });
                continue;
            }
            var (member, text2) = Split(trimmed);
            if (text2.Length == 0) d.Problems.Add($"line {n}: {member} has an empty description");
            current.Members[member] = text2;
        }
        return d;
    }

    private static (string Name, string Text) Split(string s)
    {
        int colon = s.IndexOf(": ", StringComparison.Ordinal);
        if (colon < 0)
            return (s.TrimEnd(':').Trim(), "");
        return (s.Substring(0, colon).Trim(), s.Substring(colon + 2).Trim());
    }
}
