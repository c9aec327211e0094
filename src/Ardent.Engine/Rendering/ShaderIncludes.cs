using System.Text;

namespace Ardent.Engine.Rendering;

/// <summary>The text of a shared shader snippet by its name, or null when there is none.</summary>
public delegate string? ShaderIncludeResolver(string name);

/// <summary>
/// Expands <c>#include "Name"</c> lines of a shader's GLSL blocks. A name is looked up with the
/// shader's own resolver (its bundle or folder) and then among the engine's snippets
/// ("Ardent/..."). Each snippet is pulled in once per stage, so snippets may include each other
/// freely. The expanded text carries <c>#line</c> directives that put the file's number into the
/// line number (<see cref="LineBase"/>), so that compile errors name the snippet and its line
/// (<see cref="Files"/>). A missing snippet is a <see cref="ShaderParseException"/> naming the
/// including file and line.
/// </summary>
internal sealed class ShaderIncludes
{
    /// <summary>
    /// Line numbers of snippet n run from n * LineBase. Mesa drops the source-string number of
    /// "#line line source" from most of its messages, so the number rides in the line instead.
    /// </summary>
    public const int LineBase = 1_000_000;

    public static int EncodeLine(int file, int line) => file * LineBase + line;

    private readonly ShaderIncludeResolver? _resolver;
    private readonly List<string> _files;
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public ShaderIncludes(string source, ShaderIncludeResolver? resolver)
    {
        _resolver = resolver;
        _files = [source];
    }

    /// <summary>Source names by GLSL source-string number: 0 is the shader's own text, then each snippet used.</summary>
    public IReadOnlyList<string> Files => _files;

    public string Expand(string body, int firstLine, HashSet<string> seen)
    {
        if (body.Length == 0 || !body.Contains("#include", StringComparison.Ordinal))
            return body;
        var sb = new StringBuilder(body.Length + 256);
        Expand(body, firstLine, 0, seen, sb);
        return sb.ToString();
    }

    private void Expand(string body, int firstLine, int fileIndex, HashSet<string> seen, StringBuilder sb)
    {
        int line = firstLine;
        int pos = 0;
        while (pos < body.Length)
        {
            int end = body.IndexOf('\n', pos);
            if (end < 0) end = body.Length;
            var text = body.AsSpan(pos, end - pos);
            pos = end + 1;
            var name = IncludeName(text, fileIndex, line);
            if (name is null)
            {
                sb.Append(text).Append('\n');
            }
            else if (!seen.Add(name))
            {
                // Already in this stage: the line stays, empty, so that numbering holds.
                sb.Append('\n');
            }
            else
            {
                var snippet = Resolve(name)
                    ?? throw new ShaderParseException($"{_files[fileIndex]}({line}): include \"{name}\" was not found");
                int index = _files.IndexOf(name);
                if (index < 0)
                {
                    index = _files.Count;
                    _files.Add(name);
                }
                sb.Append("#line ").Append(EncodeLine(index, 1)).Append(' ').Append(index).Append('\n');
                Expand(snippet, 1, index, seen, sb);
                sb.Append("#line ").Append(EncodeLine(fileIndex, line + 1)).Append(' ').Append(fileIndex).Append('\n');
            }
            line++;
        }
    }

    private string? IncludeName(ReadOnlySpan<char> text, int fileIndex, int line)
    {
        var t = text.Trim();
        if (!t.StartsWith("#include", StringComparison.Ordinal))
            return null;
        var rest = t["#include".Length..].Trim();
        int close = rest.Length > 1 ? rest[1..].IndexOf('"') : -1;
        if (rest.Length < 2 || rest[0] != '"' || close <= 0 || !rest[(close + 2)..].Trim().IsEmpty)
            throw new ShaderParseException($"{_files[fileIndex]}({line}): write an include as #include \"Name\"");
        return rest.Slice(1, close).ToString();
    }

    private string? Resolve(string name)
    {
        if (_texts.TryGetValue(name, out var t))
            return t;
        t = _resolver?.Invoke(name) ?? BuiltinShaderSnippets.Find(name);
        if (t is not null)
        {
            t = t.Replace("\r\n", "\n");
            _texts[name] = t;
        }
        return t;
    }
}
